namespace Tamerok.Game.Tests.Animals;

/// <summary>Launches animals from the pool the way the player does: copy the template, place, turn, parent, activate.</summary>
internal static class Launch
{
    /// <summary>Far above the islands, where a bird strikes nothing.</summary>
    public static readonly Vector3 Sky = new(0f, 60f, 0f);

    public static AnimalBird Bird(GameHarness h, Vector3 position, Vector3 direction, int tier = 0) =>
        Animal<AnimalBird>(h, 0, position, direction, tier);

    /// <summary>A herbivore, which also takes its run direction.</summary>
    public static AnimalHerbivore Herbivore(GameHarness h, Vector3 position, Vector3 direction, int tier = 0) =>
        Animal<AnimalHerbivore>(h, PlayerController.TypeHerbivore, position, direction, tier);

    public static T Animal<T>(GameHarness h, int type, Vector3 position, Vector3 direction, int tier = 0) where T : AnimalBase
    {
        var template = PoolAnimal.Instance!.Get_Animal(type, tier);
        var animal = (T)h.Engine.Instantiate(template);
        animal.IndexAnimal = tier;
        animal.Node.Position = position;
        animal.Node.Forward = direction;
        animal.forward = direction;
        animal.Node.SetParent(h.Player.ParentAnimal!.Node);
        animal.SceneObject.SetActive(true);
        return animal;
    }

    /// <summary>The birds under the level's animal parent: the launched one first, then its copies in the order made.</summary>
    public static List<AnimalBird> Flock(GameHarness h) => All<AnimalBird>(h);

    /// <summary>The animals of one kind under the level's animal parent, launched ones and copies, in the order made.</summary>
    public static List<T> All<T>(GameHarness h) where T : AnimalBase => [.. h.Player.ParentAnimal!.GetComponentsInChildren<T>(includeInactive: true)];
}
