using static Tamerok.Game.SceneryKit;

namespace Tamerok.Game;

/// <summary>
/// Builds the island obstacles of a level template: the bridge button with its drawbridge at the island's end,
/// the log that breaks into pieces, and the rock pointer that crumbles.
/// </summary>
public static class ObstacleTemplates
{
    /// <summary>Name of the drawbridge's moving part, and how far it stands up while closed, degrees.</summary>
    public const string BridgeDeck = "Deck";
    public const float BridgeRaised = -80f;

    /// <summary>Seconds the drawbridge takes to come down.</summary>
    public const float BridgeOpenSeconds = 1.2f;

    /// <summary>Pieces the log and the rock pointer break into.</summary>
    public const int LogPieces = 5, PointerPieces = 7;

    private static readonly Material Bark = Lit("Bark", 0x7A5230);
    private static readonly Material Heartwood = Lit("Heartwood", 0xD9A866);
    private static readonly Material Dust = Lit("Dust", 0xC9BFA8);

    /// <summary>
    /// The button on a post, and the drawbridge standing raised at the island's end point; lowered, it spans the
    /// gap to <paramref name="across"/> (the next island's enter point, in the island's terms) when there is one.
    /// </summary>
    public static EagleTriggerBtn BuildBridgeButton(SceneObject island, ObstacleFile file, SceneObject end, Vector3? across)
    {
        var o = Place(island, "BridgeButton", file);
        Part(o, "Post", PrimitiveType.Cylinder, Wood, new Vector3(0f, 0.5f, 0f), new Vector3(0.25f, 0.5f, 0.25f));
        Part(o, "Base", PrimitiveType.Cylinder, Metal, new Vector3(0f, 1.02f, 0f), new Vector3(0.75f, 0.04f, 0.75f));
        Part(o, "Button", PrimitiveType.Cylinder, ButtonRed, new Vector3(0f, 1.1f, 0f), new Vector3(0.6f, 0.08f, 0.6f));
        var button = o.AddComponent<EagleTriggerBtn>();
        button.Icon = Markers.IconPlate(o, new Vector3(0f, 0.55f, 0.16f), 0, 0.55f);
        button.LookPoint = LookPoint(o, file);
        button.crosshair = Markers.Crosshair(o, button.LookPoint.Node.LocalPosition + new Vector3(0f, 0.15f, 0.2f), 1.1f);
        button.Arrow = Markers.Arrow(o, new Vector3(0f, 2.3f, 0f));
        button.AnimBridge = BuildBridge(island, end, across);
        // Roomy, so a bird sent at the marker is caught between two physics steps.
        Trigger(o, new Vector3(0f, 1.2f, 0f), new Vector3(1.8f, 2f, 1.8f));
        return button;
    }

    // The deck is hinged at the end point and turned towards the far side; it rests raised until "Open".
    private static Animator BuildBridge(SceneObject island, SceneObject end, Vector3? across)
    {
        var at = end.Node.LocalPosition;
        var heading = across is { } to ? (to - at) with { Y = 0f } : Vector3.Transform(Vector3.UnitZ, end.Node.LocalRotation);
        float length = across is null ? 6f : MathF.Max(2f, heading.Length() - 0.3f);
        var bridge = Point(island, "Bridge", at);
        bridge.Node.LocalRotation = Mathx.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
        foreach (float side in (ReadOnlySpan<float>)[-0.8f, 0.8f])
            Part(bridge, side < 0f ? "Pillar.L" : "Pillar.R", PrimitiveType.Cylinder, Trunk, new Vector3(side, 0.7f, 0.1f), new Vector3(0.22f, 0.85f, 0.22f));
        var deck = Point(bridge, BridgeDeck, new Vector3(0f, 0.05f, 0.1f));
        Part(deck, "Boards", PrimitiveType.Cube, Wood, new Vector3(0f, 0f, length * 0.5f), new Vector3(1.3f, 0.08f, length));
        int slats = (int)(length / 0.6f);
        for (int i = 0; i < slats; i++)
            Part(deck, "Slat " + i, PrimitiveType.Cube, Trunk, new Vector3(0f, 0.05f, 0.3f + i * 0.6f), new Vector3(1.4f, 0.04f, 0.12f));
        foreach (float side in (ReadOnlySpan<float>)[-0.62f, 0.62f])
            Part(deck, side < 0f ? "Rail.L" : "Rail.R", PrimitiveType.Cube, Trunk, new Vector3(side, 0.3f, length * 0.5f), new Vector3(0.06f, 0.06f, length));
        var anim = bridge.AddComponent<Animator>();
        anim.Controller = Drawbridge.Value;
        return anim;
    }

    private static readonly Lazy<AnimatorController> Drawbridge = new(() =>
    {
        var c = new AnimatorController("Drawbridge").AddTrigger(KeySave.AnimOpenBridge);
        var raised = new AnimationClip("Raised", 1f, loop: true).Rotate(BridgeDeck, _ => new Vector3(BridgeRaised, 0f, 0f));
        // Down with a bounce at the end, as a heavy deck lands.
        var lower = new AnimationClip("Open", BridgeOpenSeconds)
            .Rotate(BridgeDeck, t => new Vector3(BridgeRaised * (1f - t * t) - 4f * MathF.Sin(MathF.PI * Math.Clamp((t - 0.8f) / 0.2f, 0f, 1f)), 0f, 0f));
        var closed = c.AddState("Raised", raised);
        var open = c.AddState("Open", lower);
        c.AddTransition(closed, open, 0f).OnTrigger(KeySave.AnimOpenBridge);
        return c;
    });

    /// <summary>
    /// A trunk laid across two stumps: drawn whole by the obstacle itself, with the pieces it breaks into inside
    /// it, kept still until a herbivore smashes it and they drop and roll; a sign on a stake in front shows the
    /// herbivore it needs.
    /// </summary>
    public static ElephantBreakLog BuildLog(SceneObject island, ObstacleFile file)
    {
        const float length = 3.4f, thick = 0.9f, gap = 0.03f;
        var o = Place(island, "Log", file);
        var whole = o.AddComponent<MeshRenderer>();
        whole.Mesh = WholeLog.Value;
        whole.SharedMaterial = Bark;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var stump = Part(o, side < 0f ? "Stump.L" : "Stump.R", PrimitiveType.Cylinder, Trunk, new Vector3(side * length * 0.36f, LogLift * 0.5f, 0f), new Vector3(0.55f, LogLift * 0.5f, 0.55f));
            stump.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2f, 0.8f);
        }
        var pieces = Point(o, "MainBreak", new Vector3(0f, LogLift + thick * 0.5f, 0f));
        float step = length / LogPieces;
        for (int i = 0; i < LogPieces; i++)
        {
            // Bark and pale wood by turns, so the pieces read apart once broken.
            var piece = Part(pieces, "Piece " + i, PrimitiveType.Cylinder, i % 2 == 0 ? Bark : Heartwood,
                new Vector3(-length * 0.5f + step * (i + 0.5f), 0f, 0f), new Vector3(thick * 0.96f, (step - gap) * 0.5f, thick * 0.96f), new Vector3(0f, 0f, 90f));
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = 4f;
            body.IsKinematic = true;
            piece.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        }
        var log = o.AddComponent<ElephantBreakLog>();
        log.MainBreak = pieces;
        var stake = Point(o, "Sign", new Vector3(length * 0.3f, 0f, thick * 0.5f + 0.45f));
        Part(stake, "Stake", PrimitiveType.Cylinder, Trunk, new Vector3(0f, 0.55f, 0f), new Vector3(0.09f, 0.55f, 0.09f));
        log.Icon = Markers.IconPlate(stake, new Vector3(0f, 1.25f, 0.06f), PlayerController.TypeHerbivore, 0.6f);
        log.LookPoint = LookPoint(o, file);
        log.crosshairMain = Markers.Crosshair(o, new Vector3(0f, LogLift + thick + 0.6f, 0.3f), 1.2f);
        Trigger(o, new Vector3(0f, 0.8f, 0f), new Vector3(length + 0.8f, 1.8f, thick + 1.2f));
        return log;
    }

    /// <summary>How high the stumps hold the log, units.</summary>
    public const float LogLift = 0.5f;

    private static readonly Lazy<Mesh> WholeLog = new(() =>
        Baked("Whole Log", PrimitiveType.Cylinder, new Vector3(0f, LogLift + 0.45f, 0f), new Vector3(0.9f, 1.7f, 0.9f), new Vector3(0f, 0f, 90f)));

    /// <summary>
    /// A spire of stacked stones topped by a pointing rock: its pieces are listed top first, so it crumbles from
    /// the top; a solid core stops animals and takes the primate's placement ray.
    /// </summary>
    public static GorillaPointer BuildRockPointer(SceneObject island, ObstacleFile file)
    {
        var o = Place(island, "RockPointer", file);
        var main = Point(o, "MainBreak", Vector3.Zero);
        var pieces = new SceneObject[PointerPieces];
        // Bottom to top: boulders shrinking upwards, then the pointing finger of rock.
        float y = 0f;
        for (int i = 0; i < PointerPieces - 1; i++)
        {
            float w = 1.3f - i * 0.14f, h = 0.55f - i * 0.03f;
            pieces[PointerPieces - 1 - i] = Part(main, "Stone " + i, PrimitiveType.Sphere, Rock, new Vector3(0.04f * (i % 2 == 0 ? 1 : -1), y + h * 0.5f, 0f),
                new Vector3(w, h, w * 0.9f), new Vector3(0f, i * 37f, 0f));
            y += h * 0.85f;
        }
        pieces[0] = Part(main, "Finger", PrimitiveType.Cone, Rock, new Vector3(0.35f, y + 0.2f, 0f), new Vector3(0.4f, 1f, 0.4f), new Vector3(0f, 0f, -70f));
        var pointer = o.AddComponent<GorillaPointer>();
        pointer.MainBreak = main;
        pointer.ObjBreak = pieces;
        var phys = Point(o, "Phys", Vector3.Zero);
        var core = phys.AddComponent<BoxCollider>();
        core.Size = new Vector3(1.1f, y, 1f);
        core.Center = new Vector3(0f, y * 0.5f, 0f);
        pointer.Phys = phys;
        pointer.VfxBreak = Markers.Burst(o, "VfxBreak", new Vector3(0f, y * 0.6f, 0f), Dust, 8, 0.7f, 1f);
        pointer.Icon = Markers.IconPlate(o, new Vector3(0f, 0.45f, 0.62f), PlayerController.TypePrimate, 0.55f);
        pointer.LookPoint = LookPoint(o, file);
        pointer.Arrow = Markers.Arrow(o, new Vector3(0f, y + 1.2f, 0f));
        Trigger(o, new Vector3(0f, y * 0.5f, 0f), new Vector3(2.2f, y + 1f, 2.2f));
        return pointer;
    }

    private static SceneObject Place(SceneObject island, string name, ObstacleFile file) =>
        Point(island, name, file.Position, file.Facing);

    // The look point is given in island terms; it becomes a child of the obstacle at that place.
    private static SceneObject LookPoint(SceneObject obstacle, ObstacleFile file)
    {
        var look = new SceneObject("LookPoint", obstacle);
        var islandLocal = file.LookPoint ?? file.Position + Vector3.UnitY;
        look.Node.LocalPosition = obstacle.Node.InverseTransformPoint(obstacle.Parent!.Node.TransformPoint(islandLocal));
        return look;
    }

    /// <summary>A trigger volume on <paramref name="o"/>: its animals are recognised by what enters it.</summary>
    public static BoxCollider Trigger(SceneObject o, Vector3 center, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
        return box;
    }
}
