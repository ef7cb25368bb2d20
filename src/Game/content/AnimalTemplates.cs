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

    /// <summary>Radius of a bird's body collider at tier size 1, units.</summary>
    public const float BirdRadius = 0.2f;

    /// <summary>How a bird tier looks: colours, size, wing span and tail length (units), crest, wing beats per second, and a head of its own colour.</summary>
    public sealed record BirdLook(string Name, uint Body, uint Belly, uint Wing, uint Beak, uint Tail,
        float Size, float WingSpan, float TailLength, bool Crest, float BeatsPerSecond, uint? Head = null);

    /// <summary>The bird tiers: a round yellow canary, a crested blue jay, a big red macaw with blue wings and a long tail.</summary>
    public static readonly BirdLook[] Birds =
    [
        new("Canary", 0xFFD23F, 0xFFF1A8, 0xF2B01E, 0xFF8F00, 0xE8A317, 1.0f, 0.34f, 0.18f, false, 5f),
        new("Jay", 0x4FC3F7, 0xF2F7FA, 0x1E6FB8, 0x37474F, 0x1E6FB8, 1.1f, 0.42f, 0.36f, true, 4.2f),
        new("Macaw", 0xEF5350, 0xE53935, 0x1E88E5, 0xECEFF1, 0xFFCA28, 1.25f, 0.56f, 0.62f, false, 3.2f),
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

    /// <summary>The pool object: per animal type its templates, one per tier.</summary>
    public static PoolAnimal BuildPool(Scene scene)
    {
        var pool = scene.CreateObject("PoolAnimal").AddComponent<PoolAnimal>();
        var groups = new GroupAnimal[PlayerController.TypeCount];
        for (int type = 0; type < groups.Length; type++) groups[type] = new GroupAnimal();
        groups[0].Arr_Animal = Tiers<AnimalBird>(scene.Engine, BirdPath, Birds.Length);
        groups[PlayerController.TypePrimate].Arr_Animal = Tiers<AnimalPrimate>(scene.Engine, PrimatePath, Primates.Length);
        groups[PlayerController.TypeHerbivore].Arr_Animal = Tiers<AnimalHerbivore>(scene.Engine, HerbivorePath, Herbivores.Length);
        groups[PlayerController.TypeBee].Arr_Animal = [Load<AnimalBee>(scene.Engine, BeePath)];
        pool.Arr_GroupAnimal = groups;
        return pool;
    }

    private static AnimalBase[] Tiers<T>(Engine engine, string path, int count) where T : AnimalBase =>
        [.. Enumerable.Range(0, count).Select(tier => Load<T>(engine, path + tier))];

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

    // The body, collider and model every winged animal has.
    private static void Wings(SceneObject root, WingedAnimal animal, BirdLook look)
    {
        var rig = root.AddComponent<Rigidbody>();
        rig.Mass = 0.5f;
        rig.UseGravity = false;
        rig.ContinuousCollision = true;
        rig.Constraints = RigidbodyConstraints.FreezeRotation;
        root.AddComponent<SphereCollider>().Radius = BirdRadius * look.Size;

        var model = Point(root, "Model", Vector3.Zero);
        model.Node.LocalScale = new Vector3(look.Size);
        var kit = new ModelKit(look.Name);
        var body = kit.Lit("Body", look.Body);
        kit.Piece(model, "Body", PrimitiveType.Sphere, body, Vector3.Zero, new Vector3(0.32f, 0.3f, 0.5f));
        kit.Piece(model, "Belly", PrimitiveType.Sphere, kit.Lit("Belly", look.Belly), new Vector3(0f, -0.05f, 0.03f), new Vector3(0.26f, 0.22f, 0.4f));
        var head = kit.Piece(model, "Head", PrimitiveType.Sphere, look.Head is { } h ? kit.Lit("Head", h) : body, new Vector3(0f, 0.1f, 0.24f), new Vector3(0.26f));
        kit.Eyes(head, new Vector3(0.36f, 0.15f, 0.3f), 0.2f);
        kit.Piece(model, "Beak", PrimitiveType.Cone, kit.Lit("Beak", look.Beak), new Vector3(0f, 0.08f, 0.4f), new Vector3(0.09f, 0.16f, 0.07f), new Vector3(90f, 0f, 0f));
        if (look.Crest)
            kit.Piece(head, "Crest", PrimitiveType.Cone, kit.Lit("Crest", look.Wing), new Vector3(0f, 0.55f, -0.2f), new Vector3(0.25f, 0.6f, 0.35f), new Vector3(-38.66f, 0f, 0f));

        var wing = kit.Lit("Wing", look.Wing);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var shoulder = Point(model, side < 0f ? WingLeft : WingRight, new Vector3(0.13f * side, 0.05f, 0.02f));
            kit.Piece(shoulder, "Feathers", PrimitiveType.Cube, wing, new Vector3(look.WingSpan * 0.5f * side, 0f, -0.02f), new Vector3(look.WingSpan, 0.03f, 0.2f));
            kit.Piece(shoulder, "Tip", PrimitiveType.Cube, wing, new Vector3(look.WingSpan * 0.85f * side, 0f, -0.07f), new Vector3(look.WingSpan * 0.35f, 0.025f, 0.14f));
        }

        var tail = Point(model, "Tail", new Vector3(0f, 0.03f, -0.22f));
        tail.Node.LocalRotation = Mathx.Euler(-12f, 0f, 0f);
        kit.Piece(tail, "Feathers", PrimitiveType.Cube, kit.Lit("Tail", look.Tail), new Vector3(0f, 0f, -look.TailLength * 0.5f), new Vector3(0.15f, 0.025f, look.TailLength));

        animal.CatchPosObj = Point(root, CatchPos, new Vector3(0f, -0.2f * look.Size, 0.05f * look.Size));
        animal.MeshSkin = kit.Coloured;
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
