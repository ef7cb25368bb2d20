using static Tamerok.Game.SceneryKit;
using static Tamerok.Platform.Curves;

namespace Tamerok.Game;

public static partial class AnimalTemplates
{
    /// <summary>Resource path prefix of the primate templates; the tier follows.</summary>
    public const string PrimatePath = "Animals/Primate/";

    /// <summary>The primate's trigger volume: enemies that come into it are seized or knocked down.</summary>
    public const string Reach = "Reach";

    /// <summary>Radius of a primate's reach, units; the same for every tier, as the body is (tiers differ only in looks).</summary>
    public const float PrimateReach = 1.1f;

    /// <summary>Names of the primate's model and the parts its clips move.</summary>
    public const string PrimateModel = "Model", Chest = "Chest", PrimateHead = "Head", ArmLeft = "Arm.L", ArmRight = "Arm.R", LegLeft = "Leg.L", LegRight = "Leg.R";

    /// <summary>Where in a slam's cycle (normalised) the fists hit the ground.</summary>
    public const float SlamMark = 0.6f;

    public enum PrimateKind { Chimp, Gorilla, Orangutan, Baboon, Lemur, GoldenMonkey }

    /// <summary>Seconds from one slam to the next: four slams fit in a life once it holds an enemy, whatever the tier.</summary>
    public const float SlamSeconds = 0.75f;

    /// <summary>How a primate tier looks: colours of fur, face and chest, and the model's size.</summary>
    public sealed record PrimateLook(string Name, PrimateKind Kind, uint Fur, uint Face, uint Chest, float Size);

    /// <summary>
    /// The primate tiers: a brown chimp with big ears, a broad grey gorilla with a silver back, a long-haired orange
    /// orangutan with cheek pads, an olive baboon with a long snout, a mane and an arched tail, a grey ring-tailed
    /// lemur with a masked white face, and a golden monkey with a blue face and a long hanging tail.
    /// </summary>
    public static readonly PrimateLook[] Primates =
    [
        new("Chimp", PrimateKind.Chimp, 0x5D4037, 0xD7B48E, 0x8D6E63, 1.0f),
        new("Gorilla", PrimateKind.Gorilla, 0x37474F, 0x263238, 0x546E7A, 1.25f),
        new("Orangutan", PrimateKind.Orangutan, 0xE0662E, 0xC9A27E, 0xFF8A65, 1.1f),
        new("Baboon", PrimateKind.Baboon, 0x9E8F5E, 0xE57373, 0xC2B280, 1.05f),
        new("Lemur", PrimateKind.Lemur, 0x9E9E9E, 0xFAFAFA, 0xF5F5F5, 0.95f),
        new("Golden Monkey", PrimateKind.GoldenMonkey, 0xF9A825, 0xFFE0B2, 0xFFF3C4, 1.0f),
    ];

    // The dark of a lemur's mask and rings, and a golden monkey's blue face.
    private const uint LemurBlack = 0x212121, MonkeyBlue = 0x64B5F6;

    private static readonly Material SlamDust = new("Slam Dust") { Color = Color.FromHex(0xE8D3A2), Unlit = true };
    private static readonly Material Poof = new("Poof") { Color = Color.FromHex(0xFFF6E0), Unlit = true };

    /// <summary>
    /// A primate facing −Z: a body that stands where it is put (frozen until a giant's blow sets it free) on a layer
    /// that keeps off enemies, a reach that seizes them, and a hunched ape with long arms that slam the ground in
    /// front of it, where it pins what it holds, with a puff of dust at each slam and a poof at its end.
    /// </summary>
    public static SceneObject BuildPrimate(Engine engine, PrimateLook look)
    {
        var root = engine.CreateTemplate("Primate " + look.Name);
        // A placed primate keeps this turn: it faces back down the island towards the player, so the enemy it pins
        // and pounds lies in full view between them.
        root.Node.LocalRotation = Mathx.Euler(0f, 180f, 0f);
        root.Tag = KeySave.TagAnimalPrimate;
        root.Layer = AnimalPrimate.LayerBody;
        float size = look.Size;
        var rig = root.AddComponent<Rigidbody>();
        rig.Mass = 60f;
        rig.Constraints = RigidbodyConstraints.FreezeAll;
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.35f;
        body.Height = 1.2f;
        body.Center = new Vector3(0f, 0.6f, 0f);
        var reach = new SceneObject(Reach, root) { Tag = KeySave.TagAnimalPrimate };
        var sphere = reach.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = PrimateReach;
        sphere.Center = new Vector3(0f, 0.7f, 0.3f);

        var model = Point(root, PrimateModel, Vector3.Zero);
        model.Node.LocalScale = new Vector3(size);
        var kit = new ModelKit(look.Name);
        var fur = kit.Lit("Fur", look.Fur);
        var face = kit.Lit("Face", look.Face);
        var chestFur = kit.Lit("Chest", look.Chest);
        bool gorilla = look.Kind == PrimateKind.Gorilla;

        foreach (var (name, side) in (ReadOnlySpan<(string, float)>)[(LegLeft, -1f), (LegRight, 1f)])
        {
            var hip = Point(model, name, new Vector3(0.15f * side, 0.45f, 0f));
            kit.Piece(hip, "Leg", PrimitiveType.Capsule, fur, new Vector3(0f, -0.2f, 0f), new Vector3(0.16f, 0.22f, 0.16f));
            kit.Piece(hip, "Foot", PrimitiveType.Sphere, face, new Vector3(0f, -0.42f, 0.06f), new Vector3(0.16f, 0.07f, 0.24f));
        }

        var chest = Point(model, Chest, new Vector3(0f, 0.45f, 0f));
        float broad = gorilla ? 1.25f : 1f;
        kit.Piece(chest, "Torso", PrimitiveType.Sphere, fur, new Vector3(0f, 0.32f, 0f), new Vector3(0.56f * broad, 0.66f, 0.46f));
        kit.Piece(chest, "Belly", PrimitiveType.Sphere, chestFur, new Vector3(0f, 0.28f, 0.1f), new Vector3(0.4f * broad, 0.48f, 0.32f));
        if (gorilla) kit.Piece(chest, "Silver Back", PrimitiveType.Sphere, kit.Lit("Silver", 0xB0BEC5), new Vector3(0f, 0.38f, -0.14f), new Vector3(0.55f, 0.5f, 0.25f));

        var head = Point(chest, PrimateHead, new Vector3(0f, 0.72f, 0.06f));
        kit.Piece(head, "Skull", PrimitiveType.Sphere, fur, Vector3.Zero, new Vector3(0.38f, 0.36f, 0.36f));
        kit.Piece(head, "Muzzle", PrimitiveType.Sphere, face, new Vector3(0f, -0.06f, 0.14f), new Vector3(0.26f, 0.2f, 0.16f));
        kit.Piece(head, "Brow", PrimitiveType.Cube, gorilla ? fur : face, new Vector3(0f, 0.06f, 0.15f), new Vector3(0.28f, 0.06f, 0.08f));
        kit.Eyes(head, new Vector3(0.07f, 0.02f, 0.17f), 0.06f);
        switch (look.Kind)
        {
            case PrimateKind.Chimp:
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    kit.Piece(head, "Ear", PrimitiveType.Sphere, face, new Vector3(0.2f * side, 0.02f, 0f), new Vector3(0.06f, 0.14f, 0.12f));
                break;
            case PrimateKind.Gorilla:
                kit.Piece(head, "Crest", PrimitiveType.Sphere, fur, new Vector3(0f, 0.16f, -0.04f), new Vector3(0.24f, 0.2f, 0.28f));
                break;
            case PrimateKind.Orangutan:
                // Cheek pads round the face, and long hair hanging from the arms (added below).
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    kit.Piece(head, "Cheek Pad", PrimitiveType.Cylinder, face, new Vector3(0.17f * side, -0.02f, 0.1f), new Vector3(0.16f, 0.02f, 0.22f), new Vector3(0f, 20f * side, 90f));
                break;
            case PrimateKind.Baboon:
                // A long dog-like snout, a mane over the shoulders, and a tail that rises and drops.
                kit.Piece(head, "Snout", PrimitiveType.Sphere, face, new Vector3(0f, -0.1f, 0.25f), new Vector3(0.17f, 0.15f, 0.3f));
                kit.Piece(head, "Nose", PrimitiveType.Sphere, kit.Lit("Nose", 0x4E342E), new Vector3(0f, -0.07f, 0.4f), new Vector3(0.09f, 0.06f, 0.05f));
                kit.Piece(chest, "Mane", PrimitiveType.Sphere, chestFur, new Vector3(0f, 0.58f, -0.04f), new Vector3(0.66f, 0.42f, 0.52f));
                PrimateTail(kit, model, fur, null, 4, -40f, -28f, 0.07f);
                break;
            case PrimateKind.Lemur:
                // A black mask round big orange eyes, pointed ears, and a long black-and-white ringed tail held high.
                var black = kit.Lit("Mask", LemurBlack);
                var amber = kit.Lit("Iris", 0xFF9800);
                kit.Piece(head, "Nose", PrimitiveType.Sphere, black, new Vector3(0f, -0.06f, 0.23f), new Vector3(0.1f, 0.08f, 0.06f));
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    kit.Piece(head, "Eye Patch", PrimitiveType.Sphere, black, new Vector3(0.075f * side, 0.02f, 0.155f), new Vector3(0.11f, 0.1f, 0.04f));
                    kit.Piece(head, "Iris", PrimitiveType.Sphere, amber, new Vector3(0.075f * side, 0.02f, 0.168f), new Vector3(0.075f, 0.075f, 0.03f));
                    kit.Piece(head, "Ear", PrimitiveType.Cone, fur, new Vector3(0.14f * side, 0.17f, -0.02f), new Vector3(0.1f, 0.16f, 0.05f), new Vector3(0f, 0f, -28f * side));
                }
                PrimateTail(kit, model, face, black, 10, -105f, 11f, 0.09f);
                break;
            default:
                // A blue face with an upturned nose in a ruff of pale fur, and a long tail that hangs behind.
                var blue = kit.Lit("Face Mask", MonkeyBlue);
                kit.Piece(head, "Face Mask", PrimitiveType.Sphere, blue, new Vector3(0f, 0f, 0.15f), new Vector3(0.24f, 0.22f, 0.1f));
                kit.Piece(head, "Nose", PrimitiveType.Cone, blue, new Vector3(0f, 0.0f, 0.21f), new Vector3(0.06f, 0.07f, 0.05f), new Vector3(-30f, 0f, 0f));
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    kit.Piece(head, "Ruff", PrimitiveType.Sphere, chestFur, new Vector3(0.17f * side, -0.06f, 0.04f), new Vector3(0.16f, 0.26f, 0.22f));
                PrimateTail(kit, model, fur, null, 7, -95f, -6f, 0.07f);
                break;
        }

        foreach (var (name, side) in (ReadOnlySpan<(string, float)>)[(ArmLeft, -1f), (ArmRight, 1f)])
        {
            var shoulder = Point(chest, name, new Vector3(0.3f * broad * side, 0.56f, 0f));
            kit.Piece(shoulder, "Upper Arm", PrimitiveType.Capsule, fur, new Vector3(0f, -0.22f, 0f), new Vector3(0.13f * broad, 0.24f, 0.13f * broad));
            kit.Piece(shoulder, "Forearm", PrimitiveType.Capsule, fur, new Vector3(0f, -0.62f, 0f), new Vector3(0.12f * broad, 0.22f, 0.12f * broad));
            kit.Piece(shoulder, "Fist", PrimitiveType.Sphere, face, new Vector3(0f, -0.86f, 0.02f), new Vector3(0.18f * broad));
            if (look.Kind == PrimateKind.Orangutan)
                kit.Piece(shoulder, "Hair", PrimitiveType.Cube, fur, new Vector3(0.07f * side, -0.5f, -0.03f), new Vector3(0.04f, 0.5f, 0.16f));
        }

        var anim = model.AddComponent<Animator>();
        anim.Controller = Slams(look);
        model.AddComponent<AnimHitGround>();

        var catchPos = Point(root, CatchPos, new Vector3(0f, 0.3f, 0.8f) * size);
        var hit = Puffs(root, "HitVfx", new Vector3(0f, 0.05f, 0.85f) * size, SlamDust, 4, 0.35f, 0.5f * size, 0.35f);
        hit.SetActive(false);
        var end = Puffs(root, "EndVFX", new Vector3(0f, 0.6f, 0f) * size, Poof, 6, 0.4f, 0.9f * size, 0.6f);
        end.SetActive(false);

        var primate = root.AddComponent<AnimalPrimate>();
        primate.Anim = anim;
        primate.CatchPosObj = catchPos;
        primate.HitVfx = hit;
        primate.EndVFX = end;
        primate.MeshSkin = kit.Coloured;
        primate.SkinMesh = primate.MeshSkin;
        return root;
    }

    // A tail from the hips: a chain of segments, the first turned <paramref name="start"/> degrees from up towards the
    // front (−90 points straight back), each next one bent <paramref name="bend"/> more; rings alternate with the fur.
    private static void PrimateTail(ModelKit kit, SceneObject model, Material fur, Material? rings, int segments, float start, float bend, float thickness)
    {
        const float Length = 0.11f;
        var joint = Point(model, "Tail", new Vector3(0f, 0.42f, -0.16f));
        joint.Node.LocalRotation = Mathx.Euler(start, 0f, 0f);
        for (int i = 0; i < segments; i++)
        {
            kit.Piece(joint, "Tail " + i, PrimitiveType.Cylinder, rings is not null && i % 2 == 1 ? rings : fur, new Vector3(0f, Length * 0.5f, 0f), new Vector3(thickness, Length * 0.55f, thickness));
            joint = Point(joint, "Tail Joint " + i, new Vector3(0f, Length, 0f));
            joint.Node.LocalRotation = Mathx.Euler(bend, 0f, 0f);
        }
    }

    // Waits crouched, breathing, until the attack: arms up over the head, then down on the ground in front with the
    // chest bent over them (the slam's event mark), a moment there, and back. One slam per cycle.
    private static AnimatorController Slams(PrimateLook look)
    {
        var arms = Keys((0f, Vector3.Zero), (0.45f, new Vector3(-165f, 0f, 0f)), (SlamMark, new Vector3(-35f, 0f, 0f)), (0.8f, new Vector3(-35f, 0f, 0f)), (1f, Vector3.Zero));
        var chest = Keys((0f, new Vector3(10f, 0f, 0f)), (0.45f, new Vector3(-12f, 0f, 0f)), (SlamMark, new Vector3(38f, 0f, 0f)), (0.8f, new Vector3(32f, 0f, 0f)), (1f, new Vector3(10f, 0f, 0f)));
        var head = Keys((0f, new Vector3(-10f, 0f, 0f)), (0.45f, new Vector3(10f, 0f, 0f)), (SlamMark, new Vector3(-30f, 0f, 0f)), (1f, new Vector3(-10f, 0f, 0f)));
        var slam = new AnimationClip(look.Name + " Slam", SlamSeconds, loop: true)
            .Rotate(ArmLeft, arms)
            .Rotate(ArmRight, arms)
            .Rotate(Chest, chest)
            .Rotate(PrimateHead, head)
            .AddEvent(SlamMark, nameof(AnimHitGround.onAnimHitGround));
        var wait = new AnimationClip(look.Name + " Crouch", 1.6f, loop: true)
            .Rotate(Chest, t => new Vector3(10f + 3f * Wave(t), 0f, 0f))
            .Rotate(ArmLeft, t => new Vector3(-8f, 0f, -6f + 3f * Wave(t)))
            .Rotate(ArmRight, t => new Vector3(-8f, 0f, 6f - 3f * Wave(t)));
        var c = new AnimatorController(look.Name + " Primate").AddTrigger(KeySave.AnimAttack);
        var idle = c.AddState("Crouch", wait);
        var attack = c.AddState("Slam", slam);
        c.AddTransition(idle, attack, 0.1f).OnTrigger(KeySave.AnimAttack);
        return c;
    }
}
