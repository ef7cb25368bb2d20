namespace Tamerok.Game.Tests.Animals;

/// <summary>Launches animals from the pool the way the player does: copy the template, place, turn, parent, activate.</summary>
internal static class Launch
{
    /// <summary>Far above the islands, where a bird strikes nothing.</summary>
    public static readonly Vector3 Sky = new(0f, 60f, 0f);

    public static AnimalBird Bird(GameHarness h, Vector3 position, Vector3 direction, int tier = 0)
    {
        var template = PoolAnimal.Instance!.Get_Animal(0, tier);
        var bird = (AnimalBird)h.Engine.Instantiate(template);
        bird.IndexAnimal = tier;
        bird.Node.Position = position;
        bird.Node.Forward = direction;
        bird.Node.SetParent(h.Player.ParentAnimal!.Node);
        bird.SceneObject.SetActive(true);
        return bird;
    }

    /// <summary>The birds under the level's animal parent: the launched one first, then its copies in the order made.</summary>
    public static List<AnimalBird> Flock(GameHarness h) => [.. h.Player.ParentAnimal!.GetComponentsInChildren<AnimalBird>(includeInactive: true)];
}
