using static Tamerok.Game.SceneryKit;
using static Tamerok.Platform.Curves;

namespace Tamerok.Game;

public static partial class AnimalTemplates
{
    /// <summary>Resource path of the bee template.</summary>
    public const string BeePath = "Animals/Bee/0";

    /// <summary>Radius of the bee's body collider, units.</summary>
    public const float BeeRadius = 0.14f;

    /// <summary>Names of the parts the bee's clips move.</summary>
    public const string BeeWingLeft = "Wing.L", BeeWingRight = "Wing.R", Abdomen = "Abdomen";

    /// <summary>Wing beats per second of a flying bee.</summary>
    public const float BeeBeatsPerSecond = 14f;

    private static readonly Material BeeYellow = Lit("Bee Yellow", 0xFFC107);
    private static readonly Material BeeBlack = Lit("Bee Black", 0x2B2118);
    private static readonly Material BeeWing = new("Bee Wing") { Color = new Color(0.85f, 0.95f, 1f, 0.6f), Unlit = true };

    /// <summary>
    /// A bee facing +Z: a fast, gravity-free body with continuous collision and a small sphere collider, and a
    /// model of a striped abdomen with a stinger, a fuzzy thorax, a black head with antennae and two buzzing wings.
    /// </summary>
    public static SceneObject BuildBee(Engine engine)
    {
        var root = engine.CreateTemplate("Bee");
        root.Tag = KeySave.TagAnimalBee;
        root.Layer = LayerAnimal;
        FlyingBody(root, mass: 0.1f, BeeRadius);

        var model = Point(root, "Model", Vector3.Zero);
        var kit = new ModelKit("Bee");
        var abdomen = Point(model, Abdomen, new Vector3(0f, 0f, -0.02f));
        kit.Piece(abdomen, "Body", PrimitiveType.Sphere, BeeYellow, new Vector3(0f, 0f, -0.1f), new Vector3(0.22f, 0.21f, 0.3f));
        foreach (float z in (ReadOnlySpan<float>)[-0.04f, -0.12f, -0.19f])
            kit.Piece(abdomen, "Stripe", PrimitiveType.Cylinder, BeeBlack, new Vector3(0f, 0f, z), new Vector3(0.215f - 0.25f * MathF.Abs(z + 0.1f), 0.022f, 0.205f - 0.25f * MathF.Abs(z + 0.1f)), new Vector3(90f, 0f, 0f));
        kit.Piece(abdomen, "Stinger", PrimitiveType.Cone, BeeBlack, new Vector3(0f, -0.01f, -0.28f), new Vector3(0.04f, 0.08f, 0.04f), new Vector3(-90f, 0f, 0f));
        kit.Piece(model, "Thorax", PrimitiveType.Sphere, kit.Lit("Fuzz", 0xE0A800), new Vector3(0f, 0.01f, 0.08f), new Vector3(0.17f));
        var head = kit.Piece(model, "Head", PrimitiveType.Sphere, BeeBlack, new Vector3(0f, 0.02f, 0.19f), new Vector3(0.13f));
        kit.Eyes(head, new Vector3(0.35f, 0.15f, 0.25f), 0.35f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            kit.Piece(head, "Antenna", PrimitiveType.Cylinder, BeeBlack, new Vector3(0.2f * side, 0.55f, 0.3f), new Vector3(0.06f, 0.3f, 0.06f), new Vector3(40f, 0f, -25f * side));

        foreach (var (name, side) in (ReadOnlySpan<(string, float)>)[(BeeWingLeft, -1f), (BeeWingRight, 1f)])
        {
            var hinge = Point(model, name, new Vector3(0.05f * side, 0.08f, 0.07f));
            var wing = Part(hinge, "Wing", PrimitiveType.Sphere, BeeWing, new Vector3(0.12f * side, 0.01f, -0.02f), new Vector3(0.24f, 0.01f, 0.12f), new Vector3(0f, -15f * side, 0f));
            wing.GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        var bee = root.AddComponent<AnimalBee>();
        var anim = root.AddComponent<Animator>();
        anim.Controller = BeeFlight.Value;
        bee.Anim = anim;
        bee.MeshSkin = kit.Coloured;
        return root;
    }

    // Wings buzz in flight; the sting jabs the abdomen down and forward again and again while the wings flutter.
    private static readonly Lazy<AnimatorController> BeeFlight = new(() =>
    {
        var buzz = new AnimationClip("Bee Buzz", 1f, loop: true)
            .Rotate(BeeWingLeft, t => new Vector3(0f, 0f, 35f * Wave(t)))
            .Rotate(BeeWingRight, t => new Vector3(0f, 0f, -35f * Wave(t)));
        var sting = new AnimationClip("Bee Sting", 0.25f, loop: true)
            .Rotate(Abdomen, t => new Vector3(25f + 20f * Wave(t), 0f, 0f))
            .Rotate(BeeWingLeft, t => new Vector3(0f, 0f, 20f * Wave(t, 3f)))
            .Rotate(BeeWingRight, t => new Vector3(0f, 0f, -20f * Wave(t, 3f)));
        var c = new AnimatorController("Bee").AddTrigger(KeySave.AnimAttack);
        var fly = c.AddState("Fly", buzz, BeeBeatsPerSecond);
        var stinging = c.AddState("Sting", sting);
        c.AddTransition(fly, stinging, 0.05f).OnTrigger(KeySave.AnimAttack);
        return c;
    });
}
