using static Tamerok.Game.SceneryKit;

namespace Tamerok.Game;

/// <summary>
/// The animal templates of the pool, built from primitives, the gold material of power boosts, and the pool
/// object of the main scene. Templates are built once per engine, on first load.
/// </summary>
public static partial class AnimalTemplates
{
    /// <summary>Resource path prefix of the bird templates; the tier follows.</summary>
    public const string BirdPath = "Animals/Bird/";

    /// <summary>Names of the parts the bird's flight clip moves, and of its carrying point.</summary>
    public const string WingLeft = "Wing.L", WingRight = "Wing.R", CatchPos = "CatchPos";

    /// <summary>
    /// Physics layer of the bodies of flying and running animals: they strike everything, but the ray that puts a
    /// primate down looks through them, so one is never set on a bird or a charging herbivore.
    /// </summary>
    public const int LayerAnimal = 11;

    /// <summary>Radius of a bird's body collider, units; the same for every tier (tiers differ only in looks).</summary>
    public const float BirdRadius = 0.2f;

    /// <summary>The shapes of bird: a songbird's round head and small beak, or a kind's own head, beak, wings and tail.</summary>
    public enum BirdKind { Songbird, Eagle, Owl, Toucan }

    /// <summary>
    /// How a bird tier looks: colours, size, wing span and tail length (units), crest, wing beats per second, a head of
    /// its own colour, its shape, and the colour of what marks the kind (an owl's eye rings, a toucan's beak tip).
    /// </summary>
    public sealed record BirdLook(string Name, uint Body, uint Belly, uint Wing, uint Beak, uint Tail,
        float Size, float WingSpan, float TailLength, bool Crest, float BeatsPerSecond, uint? Head = null,
        BirdKind Kind = BirdKind.Songbird, uint Mark = 0x000000);

    /// <summary>
    /// The bird tiers: a round yellow canary, a crested blue jay, a big red macaw with blue wings and a long tail, a
    /// brown eagle with a white head, a hooked beak and fingered wings, a round-headed snowy owl with ear tufts and
    /// yellow eye rings, and a black toucan with a huge orange beak.
    /// </summary>
    public static readonly BirdLook[] Birds =
    [
        new("Canary", 0xFFD23F, 0xFFF1A8, 0xF2B01E, 0xFF8F00, 0xE8A317, 1.0f, 0.34f, 0.18f, false, 5f),
        new("Jay", 0x4FC3F7, 0xF2F7FA, 0x1E6FB8, 0x37474F, 0x1E6FB8, 1.1f, 0.42f, 0.36f, true, 4.2f),
        new("Macaw", 0xEF5350, 0xE53935, 0x1E88E5, 0xECEFF1, 0xFFCA28, 1.25f, 0.56f, 0.62f, false, 3.2f),
        new("Eagle", 0x5D4037, 0x6D4C41, 0x4E342E, 0xFFC107, 0xF5F5F5, 1.3f, 0.7f, 0.3f, false, 2.4f, Head: 0xFAFAFA, Kind: BirdKind.Eagle),
        new("Owl", 0xECEFF1, 0xFFFFFF, 0xCFD8DC, 0x455A64, 0xCFD8DC, 1.15f, 0.46f, 0.14f, false, 3f, Kind: BirdKind.Owl, Mark: 0xFFC400),
        new("Toucan", 0x263238, 0xFFF176, 0x263238, 0xFF8F00, 0x263238, 1.1f, 0.4f, 0.3f, false, 4f, Kind: BirdKind.Toucan, Mark: 0x29B6F6),
    ];

    /// <summary>The power boosts' look.</summary>
    public static readonly Material Gold = Lit("Gold", 0xFFC62E);

    private static readonly Material Eye = Lit("Eye", 0x1B1B1F);

    /// <summary>Makes the gold material and the bird templates loadable by path.</summary>
    public static void Register(Engine engine)
    {
        engine.Resources.Register(AnimalBase.GoldPath, Gold);
        RegisterTiers(engine, BirdPath, Birds, BuildBird);
        RegisterTiers(engine, PrimatePath, Primates, BuildPrimate);
        RegisterTiers(engine, HerbivorePath, Herbivores, BuildHerbivore);
        engine.Resources.Register(BeePath, () => BuildBee(engine));
    }

    private static void RegisterTiers<TLook>(Engine engine, string path, TLook[] looks, Func<Engine, TLook, SceneObject> build)
    {
        for (int tier = 0; tier < looks.Length; tier++)
        {
            var look = looks[tier];
            engine.Resources.Register(path + tier, () => build(engine, look));
        }
    }

    /// <summary>How many tiers the pool holds of animal type <paramref name="type"/>.</summary>
    public static int TierCount(int type) => type switch
    {
        0 => Birds.Length,
        PlayerController.TypePrimate => Primates.Length,
        PlayerController.TypeHerbivore => Herbivores.Length,
        _ => 1,
    };

    /// <summary>The pool object: per animal type its templates, one per tier.</summary>
    public static PoolAnimal BuildPool(Scene scene)
    {
        var pool = scene.CreateObject("PoolAnimal").AddComponent<PoolAnimal>();
        var groups = new GroupAnimal[PlayerController.TypeCount];
        for (int type = 0; type < groups.Length; type++) groups[type] = new GroupAnimal();
        groups[0].Arr_Animal = Tiers<AnimalBird>(scene.Engine, BirdPath, 0);
        groups[PlayerController.TypePrimate].Arr_Animal = Tiers<AnimalPrimate>(scene.Engine, PrimatePath, PlayerController.TypePrimate);
        groups[PlayerController.TypeHerbivore].Arr_Animal = Tiers<AnimalHerbivore>(scene.Engine, HerbivorePath, PlayerController.TypeHerbivore);
        groups[PlayerController.TypeBee].Arr_Animal = [Load<AnimalBee>(scene.Engine, BeePath)];
        pool.Arr_GroupAnimal = groups;
        // PERF: copying each tier is compiled here, behind the loading screen, not in the frame of its first launch.
        foreach (var group in groups)
            foreach (var animal in group.Arr_Animal) scene.Engine.PrepareCopies(animal.SceneObject);
        return pool;
    }

    private static AnimalBase[] Tiers<T>(Engine engine, string path, int type) where T : AnimalBase =>
        [.. Enumerable.Range(0, TierCount(type)).Select(tier => Load<T>(engine, path + tier))];

    private static T Load<T>(Engine engine, string path) where T : AnimalBase =>
        engine.Resources.Load<SceneObject>(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' is not a registered {typeof(T).Name} template.");

    /// <summary>
    /// A bird facing +Z: a fast, gravity-free body with continuous collision (so it cannot pass through thin
    /// limbs), a sphere collider, and a model of body, belly, head, eyes, beak, beating wings and a tail.
    /// </summary>
    public static SceneObject BuildBird(Engine engine, BirdLook look)
    {
        var root = engine.CreateTemplate("Bird " + look.Name);
        root.Tag = KeySave.TagAnimalBird;
        root.Layer = LayerAnimal;
        Wings(root, root.AddComponent<AnimalBird>(), look);
        root.AddComponent<Animator>().Controller = Flight(look.BeatsPerSecond);
        return root;
    }

    /// <summary>A parrot of the bird cages: green with a red head and a yellow tail.</summary>
    public static readonly BirdLook Parrot = new("Parrot", 0x43A047, 0xC0E57A, 0x1E88E5, 0x37474F, 0xFFCA28, 0.9f, 0.4f, 0.42f, false, 4.5f, Head: 0xE53935);

    /// <summary>
    /// A parrot perched at <paramref name="at"/> in a cage, facing the cage's front: a bird's body and model,
    /// kinematic and with its collider off until it is freed, then beating its wings.
    /// </summary>
    public static CageParrot BuildParrot(SceneObject cage, string name, Vector3 at)
    {
        var root = Point(cage, name, at);
        Wings(root, root.AddComponent<CageParrot>(), Parrot);
        root.GetComponent<Rigidbody>()!.IsKinematic = true;
        root.GetComponent<Collider>()!.Enabled = false;
        root.AddComponent<Animator>().Controller = Perch.Value;
        return root.GetComponent<CageParrot>()!;
    }

    // A body that flies straight and upright, ignores gravity and is fast enough to need swept collisions: the
    // winged animals' and the bee's.
    private static void FlyingBody(SceneObject root, float mass, float radius)
    {
        var rig = root.AddComponent<Rigidbody>();
        rig.Mass = mass;
        rig.UseGravity = false;
        rig.ContinuousCollision = true;
        rig.Constraints = RigidbodyConstraints.FreezeRotation;
        root.AddComponent<SphereCollider>().Radius = radius;
    }

    // The body, collider and model every winged animal has.
    private static void Wings(SceneObject root, WingedAnimal animal, BirdLook look)
    {
        FlyingBody(root, mass: 0.5f, BirdRadius);

        var model = Point(root, "Model", Vector3.Zero);
        model.Node.LocalScale = new Vector3(look.Size);
        var kit = new ModelKit(look.Name);
        var body = kit.Lit("Body", look.Body);
        kit.Piece(model, "Body", PrimitiveType.Sphere, body, Vector3.Zero, new Vector3(0.32f, 0.3f, 0.5f));
        kit.Piece(model, "Belly", PrimitiveType.Sphere, kit.Lit("Belly", look.Belly), new Vector3(0f, -0.05f, 0.03f), new Vector3(0.26f, 0.22f, 0.4f));
        var head = look.Head is { } h ? kit.Lit("Head", h) : body;
        var beak = kit.Lit("Beak", look.Beak);
        switch (look.Kind)
        {
            case BirdKind.Eagle: EagleHead(kit, model, head, beak); break;
            case BirdKind.Owl: OwlHead(kit, model, look, head, beak); break;
            case BirdKind.Toucan: ToucanHead(kit, model, look, head, beak); break;
            default: SongbirdHead(kit, model, look, head, beak); break;
        }

        var wing = kit.Lit("Wing", look.Wing);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var shoulder = Point(model, side < 0f ? WingLeft : WingRight, new Vector3(0.13f * side, 0.05f, 0.02f));
            kit.Piece(shoulder, "Feathers", PrimitiveType.Cube, wing, new Vector3(look.WingSpan * 0.5f * side, 0f, -0.02f), new Vector3(look.WingSpan, 0.03f, 0.2f));
            kit.Piece(shoulder, "Tip", PrimitiveType.Cube, wing, new Vector3(look.WingSpan * 0.85f * side, 0f, -0.07f), new Vector3(look.WingSpan * 0.35f, 0.025f, 0.14f));
            // An eagle's primaries spread like fingers at the wing's end.
            if (look.Kind == BirdKind.Eagle)
                for (int f = 0; f < 3; f++)
                    kit.Piece(shoulder, "Finger " + f, PrimitiveType.Cube, wing, new Vector3((look.WingSpan * 1.07f + 0.03f * f) * side, 0f, -0.02f - 0.06f * f), new Vector3(0.16f, 0.02f, 0.045f), new Vector3(0f, (12f - 14f * f) * side, 0f));
        }

        var tail = Point(model, "Tail", new Vector3(0f, 0.03f, -0.22f));
        tail.Node.LocalRotation = Mathx.Euler(-12f, 0f, 0f);
        // An eagle fans its tail wide.
        float tailWidth = look.Kind == BirdKind.Eagle ? 0.3f : 0.15f;
        kit.Piece(tail, "Feathers", PrimitiveType.Cube, kit.Lit("Tail", look.Tail), new Vector3(0f, 0f, -look.TailLength * 0.5f), new Vector3(tailWidth, 0.025f, look.TailLength));

        animal.CatchPosObj = Point(root, CatchPos, new Vector3(0f, -0.2f * look.Size, 0.05f * look.Size));
        animal.MeshSkin = kit.Coloured;
    }

    // A round head with a small pointed beak, and the jay's crest.
    private static void SongbirdHead(ModelKit kit, SceneObject model, BirdLook look, Material head, Material beak)
    {
        var skull = kit.Piece(model, "Head", PrimitiveType.Sphere, head, new Vector3(0f, 0.1f, 0.24f), new Vector3(0.26f));
        kit.Eyes(skull, new Vector3(0.36f, 0.15f, 0.3f), 0.2f);
        kit.Piece(model, "Beak", PrimitiveType.Cone, beak, new Vector3(0f, 0.08f, 0.4f), new Vector3(0.09f, 0.16f, 0.07f), new Vector3(90f, 0f, 0f));
        if (look.Crest)
            kit.Piece(skull, "Crest", PrimitiveType.Cone, kit.Lit("Crest", look.Wing), new Vector3(0f, 0.55f, -0.2f), new Vector3(0.25f, 0.6f, 0.35f), new Vector3(-38.66f, 0f, 0f));
    }

    // A long flat white head under a stern brow, and a heavy beak whose tip hooks down.
    private static void EagleHead(ModelKit kit, SceneObject model, Material head, Material beak)
    {
        var skull = kit.Piece(model, "Head", PrimitiveType.Sphere, head, new Vector3(0f, 0.12f, 0.26f), new Vector3(0.22f, 0.22f, 0.3f));
        kit.Piece(skull, "Brow", PrimitiveType.Cube, head, new Vector3(0f, 0.3f, 0.2f), new Vector3(0.95f, 0.18f, 0.5f), new Vector3(18f, 0f, 0f));
        kit.Eyes(skull, new Vector3(0.36f, 0.15f, 0.25f), 0.16f);
        kit.Piece(model, "Beak", PrimitiveType.Cone, beak, new Vector3(0f, 0.1f, 0.44f), new Vector3(0.11f, 0.16f, 0.1f), new Vector3(90f, 0f, 0f));
        kit.Piece(model, "Hook", PrimitiveType.Cone, beak, new Vector3(0f, 0.06f, 0.51f), new Vector3(0.05f, 0.09f, 0.05f), new Vector3(160f, 0f, 0f));
    }

    // A big round head sat on the body with no neck, a pale face disc, large eyes in coloured rings and ear tufts.
    private static void OwlHead(ModelKit kit, SceneObject model, BirdLook look, Material head, Material beak)
    {
        var skull = kit.Piece(model, "Head", PrimitiveType.Sphere, head, new Vector3(0f, 0.12f, 0.17f), new Vector3(0.36f, 0.33f, 0.32f));
        kit.Piece(skull, "Face", PrimitiveType.Sphere, kit.Lit("Face", look.Belly), new Vector3(0f, -0.02f, 0.3f), new Vector3(0.82f, 0.74f, 0.3f));
        var ring = kit.Lit("Eye Ring", look.Mark);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            kit.Piece(skull, "Eye Ring", PrimitiveType.Sphere, ring, new Vector3(0.2f * side, 0.05f, 0.42f), new Vector3(0.3f, 0.3f, 0.1f));
            kit.Piece(skull, "Tuft", PrimitiveType.Cone, head, new Vector3(0.3f * side, 0.5f, 0.02f), new Vector3(0.2f, 0.42f, 0.14f), new Vector3(0f, 0f, -22f * side));
        }
        kit.Eyes(skull, new Vector3(0.2f, 0.05f, 0.47f), 0.15f);
        kit.Piece(skull, "Beak", PrimitiveType.Cone, beak, new Vector3(0f, -0.12f, 0.48f), new Vector3(0.1f, 0.2f, 0.1f), new Vector3(160f, 0f, 0f));
    }

    // A black head with a pale throat and blue eye rings behind a beak as long as the body, orange with a black tip.
    private static void ToucanHead(ModelKit kit, SceneObject model, BirdLook look, Material head, Material beak)
    {
        var skull = kit.Piece(model, "Head", PrimitiveType.Sphere, head, new Vector3(0f, 0.1f, 0.22f), new Vector3(0.26f));
        kit.Piece(skull, "Throat", PrimitiveType.Sphere, kit.Lit("Throat", look.Belly), new Vector3(0f, -0.2f, 0.22f), new Vector3(0.75f, 0.55f, 0.55f));
        var ring = kit.Lit("Eye Ring", look.Mark);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            kit.Piece(skull, "Eye Ring", PrimitiveType.Sphere, ring, new Vector3(0.36f * side, 0.15f, 0.26f), new Vector3(0.1f, 0.3f, 0.3f));
        kit.Eyes(skull, new Vector3(0.42f, 0.15f, 0.28f), 0.15f);
        kit.Piece(model, "Beak", PrimitiveType.Sphere, beak, new Vector3(0f, 0.08f, 0.5f), new Vector3(0.12f, 0.15f, 0.44f));
        kit.Piece(model, "Ridge", PrimitiveType.Sphere, kit.Lit("Ridge", 0x9CCC65), new Vector3(0f, 0.14f, 0.46f), new Vector3(0.06f, 0.05f, 0.36f));
        kit.Piece(model, "Beak Tip", PrimitiveType.Sphere, kit.Lit("Beak Tip", 0x212121), new Vector3(0f, 0.06f, 0.7f), new Vector3(0.07f, 0.08f, 0.1f));
        kit.Piece(model, "Vent", PrimitiveType.Sphere, kit.Lit("Vent", 0xE53935), new Vector3(0f, -0.08f, -0.2f), new Vector3(0.14f, 0.1f, 0.12f));
    }

    // One beat of both wings, up and down; the state's speed sets how many beats a second.
    private static readonly AnimationClip Beat = new AnimationClip("Bird Beat", 1f, loop: true)
        .Rotate(WingLeft, t => new Vector3(0f, 0f, -40f * Curves.Wave(t)))
        .Rotate(WingRight, t => new Vector3(0f, 0f, 40f * Curves.Wave(t)));

    private static AnimatorController Flight(float beatsPerSecond)
    {
        var c = new AnimatorController("Bird Flight");
        c.AddState("Fly", Beat, beatsPerSecond);
        return c;
    }

    // A perched parrot keeps its wings folded and bobs its head; "Fly" sets it beating.
    private static readonly Lazy<AnimatorController> Perch = new(() =>
    {
        var c = new AnimatorController("Parrot").AddTrigger(KeySave.AnimFly);
        var sit = new AnimationClip("Perch", 1.6f, loop: true)
            .Rotate(WingLeft, _ => new Vector3(0f, 70f, -10f))
            .Rotate(WingRight, _ => new Vector3(0f, -70f, 10f))
            .Rotate("Head", t => new Vector3(12f * MathF.Max(0f, Curves.Wave(t)), 0f, 0f));
        var perched = c.AddState("Perch", sit);
        var fly = c.AddState("Fly", Beat, Parrot.BeatsPerSecond);
        c.AddTransition(perched, fly, 0.1f).OnTrigger(KeySave.AnimFly);
        return c;
    });

    /// <summary>
    /// An effect of <paramref name="count"/> unlit balls in a ring of radius <paramref name="spread"/> that swells to
    /// <paramref name="size"/> times its build and vanishes in <paramref name="seconds"/>, each time it is switched on.
    /// </summary>
    internal static SceneObject Puffs(SceneObject parent, string name, Vector3 at, Material material, int count, float spread, float size, float seconds)
    {
        var o = Point(parent, name, at);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var ball = Part(o, "Puff " + i, PrimitiveType.Sphere, material, new Vector3(spread * MathF.Cos(a), 0.2f * (i % 2), spread * MathF.Sin(a)), new Vector3(0.7f + 0.2f * (i % 3)));
            ball.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
        var puff = o.AddComponent<PuffEffect>();
        puff.Size = size;
        puff.Seconds = seconds;
        return o;
    }

    /// <summary>Builds an animal's model from primitives with materials of its own, keeping the renderers that turn golden.</summary>
    private sealed class ModelKit(string name)
    {
        private readonly List<MeshRenderer> coloured = [];

        /// <summary>The renderers of every piece, for the golden boost.</summary>
        public MeshRenderer[] Coloured => [.. coloured];

        /// <summary>A lit material of this animal's part.</summary>
        public Material Lit(string part, uint rgb) => SceneryKit.Lit(name + " " + part, rgb);

        /// <summary>A coloured piece of the model.</summary>
        public SceneObject Piece(SceneObject parent, string part, PrimitiveType shape, Material material, Vector3 at, Vector3 size, Vector3 euler = default)
        {
            var o = Part(parent, part, shape, material, at, size, euler);
            coloured.Add(o.GetComponent<MeshRenderer>()!);
            return o;
        }

        /// <summary>Two black eyes mirrored across the head's middle; eyes stay black on a golden animal.</summary>
        public void Eyes(SceneObject head, Vector3 right, float size)
        {
            Part(head, "Eye.L", PrimitiveType.Sphere, Eye, right with { X = -right.X }, new Vector3(size));
            Part(head, "Eye.R", PrimitiveType.Sphere, Eye, right, new Vector3(size));
        }
    }
}
