using static Tamerok.Game.SceneryKit;

namespace Tamerok.Game;

/// <summary>Builds the cages of a level template: island cages and the end cage with its rescued animal.</summary>
public static class CageTemplates
{
    public static IslandCage BuildIslandCage(SceneObject island, CageFile file, int index)
    {
        var o = Point(island, "Cage " + index + " (" + file.Kind + ")", file.Position, file.Facing);
        Bars(o, 1.4f);
        return o.AddComponent<IslandCage>();
    }

    public static AnimalCage BuildEndCage(SceneObject level, EndCageFile file)
    {
        var o = Point(level, "AnimalCage", file.Position, file.Facing);
        var cage = o.AddComponent<AnimalCage>();
        cage.animalUnPack = new AnimalUnPack { TypeIndex = file.Type, IndexAnimal = file.Animal };
        var bars = new SceneObject("ModelCage", o);
        Bars(bars, 1.8f);
        cage.ModelCage = bars;
        var animal = new SceneObject("Animal", o);
        Part(animal, "Body", PrimitiveType.Sphere, Trunk, new Vector3(0f, 0.6f, 0f), new Vector3(0.9f, 0.8f, 1.1f));
        Part(animal, "Head", PrimitiveType.Sphere, Trunk, new Vector3(0f, 1.1f, -0.45f), new Vector3(0.5f, 0.5f, 0.5f));
        var anim = animal.AddComponent<Animator>();
        anim.Controller = CagedAnimal.Value;
        cage.Anim = anim;
        var vfx = new SceneObject("Vfx", o);
        for (int i = 0; i < 6; i++)
            Part(vfx, "Spark " + i, PrimitiveType.Sphere, Glow, new Vector3(MathF.Cos(i * MathF.Tau / 6f), 1.8f, MathF.Sin(i * MathF.Tau / 6f)) * 1.1f, new Vector3(0.25f));
        vfx.SetActive(false);
        cage.Vfx = vfx;
        // In front of the cage (it faces along its facing): the player looks here, and walks here when a truck follows.
        cage.LookPos = Point(o, "LookPos", new Vector3(0f, 0f, 1.8f));
        return cage;
    }

    // The caged animal sways while it waits and hops for joy once freed.
    private static readonly Lazy<AnimatorController> CagedAnimal = new(() =>
    {
        var c = new AnimatorController("CagedAnimal").AddTrigger(KeySave.AnimRescue);
        var wait = new AnimationClip("Wait", 2f, loop: true)
            .Rotate("Head", t => new Vector3(0f, 25f * MathF.Sin(t * MathF.Tau), 0f));
        var hop = new AnimationClip("Rescue", 0.6f, loop: true)
            .Move("Body", t => new Vector3(0f, 0.5f * MathF.Abs(MathF.Sin(t * MathF.PI)), 0f))
            .Move("Head", t => new Vector3(0f, 0.5f * MathF.Abs(MathF.Sin(t * MathF.PI)), 0f));
        var idle = c.AddState("Wait", wait);
        var rescue = c.AddState("Rescue", hop);
        c.AddTransition(idle, rescue, 0.1f).OnTrigger(KeySave.AnimRescue);
        return c;
    });

    private static void Bars(SceneObject cage, float size)
    {
        float h = size;
        Part(cage, "Floor", PrimitiveType.Cube, Wood, new Vector3(0f, 0.05f, 0f), new Vector3(size, 0.1f, size));
        Part(cage, "Roof", PrimitiveType.Cube, Wood, new Vector3(0f, h, 0f), new Vector3(size, 0.1f, size));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var at = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (size * 0.48f) + new Vector3(0f, h * 0.5f, 0f);
            Part(cage, "Bar " + i, PrimitiveType.Cylinder, Metal, at, new Vector3(0.08f, h * 0.5f, 0.08f));
        }
    }
}
