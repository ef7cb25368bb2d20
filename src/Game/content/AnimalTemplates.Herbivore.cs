using static Tamerok.Game.SceneryKit;
using static Tamerok.Platform.Curves;

namespace Tamerok.Game;

public static partial class AnimalTemplates
{
    /// <summary>Resource path prefix of the herbivore templates; the tier follows.</summary>
    public const string HerbivorePath = "Animals/Herbivore/";

    /// <summary>The herbivore's trigger volume, the part of it that hurts a standing enemy.</summary>
    public const string Charge = "Charge";

    /// <summary>Radius and length (caps included) of a herbivore's body, units; it lies along its run. Every tier has the same body (tiers differ only in looks).</summary>
    public const float HerbivoreRadius = 0.5f, HerbivoreLength = 2f;

    /// <summary>
    /// How far the trigger volume reaches past the body's front, units: more than a physics step
    /// of the run, so a standing enemy is hurt before the body's bump knocks it over.
    /// </summary>
    public const float ChargeLead = 0.9f;

    /// <summary>The herbivore's body floats this high above its feet's ground at launch, so it clears the island's rim.</summary>
    private const float HerbivoreLift = 0.1f;

    public enum HerbivoreKind { Elephant, Bison, Rhino, Hippo, Moose, Triceratops }

    /// <summary>How a herbivore tier looks: colours of skin, belly, horns or tusks and fur, size, and strides per second.</summary>
    public sealed record HerbivoreLook(string Name, HerbivoreKind Kind, uint Skin, uint Belly, uint Horn, uint Fur, float Size, float StridesPerSecond);

    /// <summary>
    /// The herbivore tiers: a grey elephant with tusks and a trunk, a shaggy brown bison, a big slate rhino with two
    /// horns, a round purple hippo with a huge mouth, a dark moose with broad antlers, and a green triceratops with a
    /// frill, three horns and a tapering tail.
    /// </summary>
    public static readonly HerbivoreLook[] Herbivores =
    [
        new("Elephant", HerbivoreKind.Elephant, 0x9E9E9E, 0x8A8A8A, 0xFFF8E1, 0x757575, 1.0f, 2.2f),
        new("Bison", HerbivoreKind.Bison, 0x8D6E63, 0x6D4C41, 0xEEE3C8, 0x4E342E, 1.05f, 2.6f),
        new("Rhino", HerbivoreKind.Rhino, 0x7986CB, 0x6A75B5, 0xE8E2D0, 0x5C6BC0, 1.15f, 2.4f),
        new("Hippo", HerbivoreKind.Hippo, 0x9C7FA8, 0xEFA3B0, 0xFFFDE7, 0x7E6488, 1.1f, 2.8f),
        new("Moose", HerbivoreKind.Moose, 0x5D4037, 0x4E342E, 0xE0C9A0, 0x3E2723, 1.1f, 2.0f),
        new("Triceratops", HerbivoreKind.Triceratops, 0x7CB342, 0xC5E1A5, 0xFFF3E0, 0xE65100, 1.2f, 2.3f),
    ];

    private static readonly Material DustPuff = new("Dust") { Color = Color.FromHex(0xE8D3A2), Unlit = true };

    /// <summary>Names of the parts the gallop moves.</summary>
    public const string Torso = "Torso", HerbivoreHead = "Head", Trunk = "Trunk", LegFrontLeft = "Leg.FL", LegFrontRight = "Leg.FR", LegBackLeft = "Leg.BL", LegBackRight = "Leg.BR";

    /// <summary>
    /// A herbivore facing +Z: a heavy body under gravity that slides on the ground (its speed is set every
    /// frame), a capsule along its run with continuous collision, a trigger volume reaching ahead of it, the dust it
    /// leaves at its end, and a galloping model of body, head, legs, tail and the kind's tusks, trunk, hump or horns.
    /// </summary>
    public static SceneObject BuildHerbivore(Engine engine, HerbivoreLook look)
    {
        var root = engine.CreateTemplate("Herbivore " + look.Name);
        root.Tag = KeySave.TagAnimalHerbivore;
        root.Layer = LayerAnimal;
        float size = look.Size;
        var rig = root.AddComponent<Rigidbody>();
        rig.Mass = 300f;
        rig.Friction = 0f;
        rig.ContinuousCollision = true;
        rig.Constraints = RigidbodyConstraints.FreezeRotation;
        var body = root.AddComponent<CapsuleCollider>();
        body.Direction = CapsuleAxis.Z;
        body.Radius = HerbivoreRadius;
        body.Height = HerbivoreLength;
        body.Center = new Vector3(0f, HerbivoreLift + HerbivoreRadius, 0f);
        var charge = new SceneObject(Charge, root) { Tag = KeySave.TagAnimalHerbivore };
        var reach = charge.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Size = new Vector3(1.6f, 1.5f, HerbivoreLength + ChargeLead);
        reach.Center = new Vector3(0f, HerbivoreLift + 0.75f, ChargeLead * 0.5f);

        var model = Point(root, "Model", new Vector3(0f, HerbivoreLift, 0f));
        model.Node.LocalScale = new Vector3(size);
        var kit = new ModelKit(look.Name);
        var skin = kit.Lit("Skin", look.Skin);
        var fur = kit.Lit("Fur", look.Fur);
        var horn = kit.Lit("Horn", look.Horn);

        foreach (var (name, x, z) in (ReadOnlySpan<(string, float, float)>)
            [(LegFrontLeft, -0.3f, 0.5f), (LegFrontRight, 0.3f, 0.5f), (LegBackLeft, -0.3f, -0.5f), (LegBackRight, 0.3f, -0.5f)])
        {
            var hip = Point(model, name, new Vector3(x, 0.75f, z));
            kit.Piece(hip, "Leg", PrimitiveType.Cylinder, skin, new Vector3(0f, -0.34f, 0f), new Vector3(0.3f, 0.34f, 0.3f));
            kit.Piece(hip, "Foot", PrimitiveType.Cylinder, fur, new Vector3(0f, -0.69f, 0f), new Vector3(0.34f, 0.06f, 0.34f));
        }

        var torso = Point(model, Torso, Vector3.Zero);
        kit.Piece(torso, "Body", PrimitiveType.Sphere, skin, new Vector3(0f, 1.0f, 0f), new Vector3(1.0f, 0.85f, 1.6f));
        kit.Piece(torso, "Belly", PrimitiveType.Sphere, kit.Lit("Belly", look.Belly), new Vector3(0f, 0.82f, 0f), new Vector3(0.8f, 0.5f, 1.3f));
        var tail = Point(torso, "Tail", new Vector3(0f, 1.1f, -0.78f), 0f);
        tail.Node.LocalRotation = Mathx.Euler(-30f, 0f, 0f);
        if (look.Kind == HerbivoreKind.Triceratops)
        {
            // A reptile's thick tail tapering to a point.
            kit.Piece(tail, "Tail", PrimitiveType.Cone, skin, new Vector3(0f, 0f, -0.45f), new Vector3(0.5f, 1.1f, 0.5f), new Vector3(-90f, 0f, 0f));
        }
        else
        {
            kit.Piece(tail, "Tail", PrimitiveType.Cylinder, skin, new Vector3(0f, 0f, -0.2f), new Vector3(0.05f, 0.2f, 0.05f), new Vector3(90f, 0f, 0f));
            kit.Piece(tail, "Tuft", PrimitiveType.Sphere, fur, new Vector3(0f, 0f, -0.42f), new Vector3(0.1f, 0.1f, 0.14f));
        }

        var head = Point(torso, HerbivoreHead, new Vector3(0f, 1.1f, 0.8f));
        var eyes = new Vector3(0.2f, 0.08f, 0.38f);
        switch (look.Kind)
        {
            case HerbivoreKind.Elephant:
                kit.Piece(head, "Skull", PrimitiveType.Sphere, skin, new Vector3(0f, 0.08f, 0.12f), new Vector3(0.66f, 0.66f, 0.6f));
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // Big flat ears spread to the sides, and tusks curving forward from under the eyes.
                    kit.Piece(head, "Ear", PrimitiveType.Cylinder, skin, new Vector3(0.38f * side, 0.1f, 0f), new Vector3(0.6f, 0.025f, 0.55f), new Vector3(0f, 25f * side, 80f * side));
                    kit.Piece(head, "Tusk", PrimitiveType.Cone, horn, new Vector3(0.17f * side, -0.2f, 0.38f), new Vector3(0.09f, 0.4f, 0.09f), new Vector3(70f, 0f, -12f * side));
                }
                var trunk = Point(head, Trunk, new Vector3(0f, -0.05f, 0.38f));
                kit.Piece(trunk, "Upper", PrimitiveType.Cylinder, skin, new Vector3(0f, -0.2f, 0.08f), new Vector3(0.17f, 0.22f, 0.17f), new Vector3(20f, 0f, 0f));
                kit.Piece(trunk, "Lower", PrimitiveType.Cylinder, skin, new Vector3(0f, -0.52f, 0.2f), new Vector3(0.12f, 0.16f, 0.12f), new Vector3(30f, 0f, 0f));
                break;
            case HerbivoreKind.Bison:
                kit.Piece(torso, "Hump", PrimitiveType.Sphere, fur, new Vector3(0f, 1.32f, 0.38f), new Vector3(0.95f, 0.78f, 0.9f));
                kit.Piece(head, "Skull", PrimitiveType.Sphere, fur, new Vector3(0f, -0.15f, 0.2f), new Vector3(0.55f, 0.55f, 0.55f));
                kit.Piece(head, "Muzzle", PrimitiveType.Sphere, skin, new Vector3(0f, -0.28f, 0.45f), new Vector3(0.35f, 0.28f, 0.25f));
                kit.Piece(head, "Beard", PrimitiveType.Sphere, fur, new Vector3(0f, -0.5f, 0.3f), new Vector3(0.25f, 0.3f, 0.2f));
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // Short horns out to the sides that hook up at the tips.
                    kit.Piece(head, "Horn", PrimitiveType.Cone, horn, new Vector3(0.3f * side, 0.02f, 0.22f), new Vector3(0.1f, 0.22f, 0.1f), new Vector3(0f, 0f, -70f * side));
                    kit.Piece(head, "Tip", PrimitiveType.Cone, horn, new Vector3(0.42f * side, 0.12f, 0.22f), new Vector3(0.06f, 0.15f, 0.06f), new Vector3(0f, 0f, -15f * side));
                }
                break;
            case HerbivoreKind.Hippo:
                // A barrel of a body low on its legs, a broad square muzzle with nostrils and eyes on top, and tusks.
                kit.Piece(torso, "Barrel", PrimitiveType.Sphere, skin, new Vector3(0f, 0.92f, 0f), new Vector3(1.3f, 0.95f, 1.75f));
                kit.Piece(head, "Skull", PrimitiveType.Sphere, skin, new Vector3(0f, 0f, 0.1f), new Vector3(0.62f, 0.52f, 0.55f));
                kit.Piece(head, "Muzzle", PrimitiveType.Sphere, skin, new Vector3(0f, -0.2f, 0.45f), new Vector3(0.78f, 0.46f, 0.55f));
                kit.Piece(head, "Mouth", PrimitiveType.Sphere, kit.Lit("Mouth", look.Belly), new Vector3(0f, -0.32f, 0.5f), new Vector3(0.72f, 0.1f, 0.5f));
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    kit.Piece(head, "Nostril", PrimitiveType.Sphere, fur, new Vector3(0.16f * side, 0.03f, 0.62f), new Vector3(0.12f, 0.08f, 0.1f));
                    kit.Piece(head, "Ear", PrimitiveType.Sphere, fur, new Vector3(0.2f * side, 0.26f, -0.04f), new Vector3(0.1f, 0.12f, 0.06f));
                    kit.Piece(head, "Tusk", PrimitiveType.Cone, horn, new Vector3(0.26f * side, -0.3f, 0.66f), new Vector3(0.07f, 0.16f, 0.07f));
                }
                break;
            case HerbivoreKind.Moose:
                // A shoulder hump, a long drooping face with a bell under the chin, and broad flat antlers with tines.
                kit.Piece(torso, "Hump", PrimitiveType.Sphere, fur, new Vector3(0f, 1.3f, 0.42f), new Vector3(0.8f, 0.55f, 0.75f));
                kit.Piece(head, "Skull", PrimitiveType.Sphere, skin, new Vector3(0f, 0.02f, 0.05f), new Vector3(0.42f, 0.44f, 0.45f));
                eyes = new Vector3(0.17f, 0.06f, 0.2f);
                kit.Piece(head, "Snout", PrimitiveType.Sphere, skin, new Vector3(0f, -0.14f, 0.42f), new Vector3(0.32f, 0.34f, 0.62f), new Vector3(20f, 0f, 0f));
                kit.Piece(head, "Bell", PrimitiveType.Cylinder, fur, new Vector3(0f, -0.38f, 0.06f), new Vector3(0.08f, 0.14f, 0.08f));
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    kit.Piece(head, "Ear", PrimitiveType.Cone, skin, new Vector3(0.22f * side, 0.2f, -0.08f), new Vector3(0.1f, 0.22f, 0.06f), new Vector3(0f, 0f, -60f * side));
                    var antler = Point(head, "Antler", new Vector3(0.2f * side, 0.24f, -0.04f), 0f);
                    antler.Node.LocalRotation = Mathx.Euler(0f, 0f, 20f * side);
                    kit.Piece(antler, "Beam", PrimitiveType.Cylinder, horn, new Vector3(0.12f * side, 0f, 0f), new Vector3(0.07f, 0.12f, 0.07f), new Vector3(0f, 0f, 90f));
                    // The palm tilts up and out, so it shows from the front; tines stand along its outer edge.
                    kit.Piece(antler, "Palm", PrimitiveType.Cylinder, horn, new Vector3(0.42f * side, 0.06f, 0f), new Vector3(0.55f, 0.03f, 0.45f), new Vector3(-10f, 0f, 30f * side));
                    for (int t = 0; t < 4; t++)
                        kit.Piece(antler, "Tine " + t, PrimitiveType.Cone, horn, new Vector3((0.6f + 0.02f * t) * side, 0.2f + 0.02f * t, 0.18f - 0.12f * t), new Vector3(0.07f, 0.22f, 0.07f), new Vector3(0f, 0f, -20f * side));
                }
                break;
            case HerbivoreKind.Triceratops:
                // A bony frill behind the head with an orange rim, two long brow horns and a short nose horn over a beak.
                kit.Piece(head, "Skull", PrimitiveType.Sphere, skin, new Vector3(0f, -0.05f, 0.15f), new Vector3(0.55f, 0.5f, 0.62f));
                kit.Piece(head, "Beak", PrimitiveType.Cone, horn, new Vector3(0f, -0.22f, 0.52f), new Vector3(0.26f, 0.3f, 0.22f), new Vector3(115f, 0f, 0f));
                kit.Piece(head, "Frill Rim", PrimitiveType.Cylinder, fur, new Vector3(0f, 0.22f, -0.12f), new Vector3(1.2f, 0.03f, 1.0f), new Vector3(-65f, 0f, 0f));
                kit.Piece(head, "Frill", PrimitiveType.Cylinder, kit.Lit("Frill", look.Belly), new Vector3(0f, 0.23f, -0.1f), new Vector3(1.0f, 0.035f, 0.82f), new Vector3(-65f, 0f, 0f));
                kit.Piece(head, "Nose Horn", PrimitiveType.Cone, horn, new Vector3(0f, 0.05f, 0.45f), new Vector3(0.12f, 0.26f, 0.12f), new Vector3(25f, 0f, 0f));
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    kit.Piece(head, "Brow Horn", PrimitiveType.Cone, horn, new Vector3(0.15f * side, 0.28f, 0.35f), new Vector3(0.12f, 0.75f, 0.12f), new Vector3(62f, 0f, -8f * side));
                // Dark spots along the back.
                var spot = kit.Lit("Spot", 0x558B2F);
                for (int i = 0; i < 4; i++)
                    kit.Piece(torso, "Spot " + i, PrimitiveType.Sphere, spot, new Vector3(0.2f * ((i % 2) * 2 - 1), 1.38f, 0.45f - 0.3f * i), new Vector3(0.22f, 0.1f, 0.22f));
                break;
            default:
                kit.Piece(head, "Skull", PrimitiveType.Sphere, skin, new Vector3(0f, -0.05f, 0.15f), new Vector3(0.5f, 0.5f, 0.6f));
                kit.Piece(head, "Snout", PrimitiveType.Cube, skin, new Vector3(0f, -0.15f, 0.45f), new Vector3(0.36f, 0.32f, 0.45f));
                kit.Piece(head, "Horn", PrimitiveType.Cone, horn, new Vector3(0f, 0.12f, 0.6f), new Vector3(0.16f, 0.5f, 0.16f), new Vector3(-15f, 0f, 0f));
                kit.Piece(head, "Second Horn", PrimitiveType.Cone, horn, new Vector3(0f, 0.12f, 0.35f), new Vector3(0.11f, 0.22f, 0.11f));
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    kit.Piece(head, "Ear", PrimitiveType.Cone, skin, new Vector3(0.16f * side, 0.24f, -0.02f), new Vector3(0.1f, 0.16f, 0.06f), new Vector3(0f, 0f, -20f * side));
                // Armour plates along the back.
                kit.Piece(torso, "Plate", PrimitiveType.Sphere, fur, new Vector3(0f, 1.3f, -0.2f), new Vector3(0.85f, 0.4f, 0.7f));
                break;
        }
        kit.Eyes(head, eyes, 0.09f);

        var dust = Puffs(root, CatchPos, new Vector3(0f, 0.3f, 0f), DustPuff, 5, 0.55f, 0.8f * size, 0.7f);
        dust.SetActive(false);

        var herbivore = root.AddComponent<AnimalHerbivore>();
        herbivore.CatchPosObj = dust;
        herbivore.MeshSkin = kit.Coloured;
        root.AddComponent<Animator>().Controller = Gallop(look);
        return root;
    }

    // Diagonal legs swing together, the body bobs twice a stride and the head nods; an elephant swings its trunk.
    private static AnimatorController Gallop(HerbivoreLook look)
    {
        var stride = new AnimationClip(look.Name + " Gallop", 1f, loop: true)
            .Rotate(LegFrontLeft, t => new Vector3(32f * Wave(t), 0f, 0f))
            .Rotate(LegBackRight, t => new Vector3(32f * Wave(t), 0f, 0f))
            .Rotate(LegFrontRight, t => new Vector3(-32f * Wave(t), 0f, 0f))
            .Rotate(LegBackLeft, t => new Vector3(-32f * Wave(t), 0f, 0f))
            .Move(Torso, t => new Vector3(0f, 0.06f * MathF.Abs(Wave(t)), 0f))
            .Rotate(HerbivoreHead, t => new Vector3(8f * Wave(t, 2f), 0f, 0f));
        if (look.Kind == HerbivoreKind.Elephant) stride.Rotate(Trunk, t => new Vector3(-25f + 20f * Wave(t), 12f * Wave(t, 1f, 0.25f), 0f));
        var c = new AnimatorController(look.Name + " Run");
        c.AddState("Run", stride, look.StridesPerSecond);
        return c;
    }
}
