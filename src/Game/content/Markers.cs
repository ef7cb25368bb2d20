using static Tamerok.Game.SceneryKit;

namespace Tamerok.Game;

/// <summary>
/// The small signs obstacles and cages carry: the bobbing tutorial arrow, the spinning aim marker, the plate with
/// the needed animal's icon, and the puff they open or crumble with.
/// </summary>
public static class Markers
{
    /// <summary>Names of the parts the arrow's and the marker's clips move.</summary>
    public const string ArrowTip = "Tip", CrosshairRing = "Ring";

    private static readonly Material Aim = new("Aim") { Color = Color.FromHex(0xFF3B30), Unlit = true };
    private static readonly Material Board = Lit("Board", 0xF4EEDC);

    /// <summary>A hidden arrow at <paramref name="at"/> that points down and bobs while it shows.</summary>
    public static SceneObject Arrow(SceneObject parent, Vector3 at)
    {
        var arrow = Point(parent, "Arrow", at);
        var tip = Point(arrow, ArrowTip, Vector3.Zero);
        Part(tip, "Head", PrimitiveType.Cone, Glow, new Vector3(0f, 0.35f, 0f), new Vector3(0.7f, 0.7f, 0.7f), new Vector3(180f, 0f, 0f));
        Part(tip, "Shaft", PrimitiveType.Cylinder, Glow, new Vector3(0f, 1f, 0f), new Vector3(0.28f, 0.35f, 0.28f));
        arrow.AddComponent<Animator>().Controller = Bob.Value;
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>A red aim marker at <paramref name="at"/>, upright and facing the parent's forward, slowly turning.</summary>
    public static SceneObject Crosshair(SceneObject parent, Vector3 at, float size = 0.9f)
    {
        var marker = Point(parent, "Crosshair", at);
        var ring = Point(marker, CrosshairRing, Vector3.Zero);
        float half = size * 0.5f, bar = size * 0.12f;
        for (int i = 0; i < 4; i++)
        {
            // Four bars with a gap at the middle, in the marker's upright plane.
            var arm = Point(ring, "Arm " + i, Vector3.Zero);
            arm.Node.LocalRotation = Mathx.Euler(0f, 0f, i * 90f);
            Part(arm, "Bar", PrimitiveType.Cube, Aim, new Vector3(half * 0.62f, 0f, 0f), new Vector3(half * 0.55f, bar, bar * 0.5f)).GetComponent<MeshRenderer>()!.CastShadows = false;
        }
        Part(ring, "Dot", PrimitiveType.Sphere, Aim, Vector3.Zero, new Vector3(bar * 1.2f)).GetComponent<MeshRenderer>()!.CastShadows = false;
        marker.AddComponent<Animator>().Controller = Spin.Value;
        return marker;
    }

    /// <summary>A board at <paramref name="at"/> facing the parent's forward, with the icon of animal type <paramref name="type"/> on it; returns the icon's renderer.</summary>
    public static MeshRenderer IconPlate(SceneObject parent, Vector3 at, int type, float size = 0.8f)
    {
        var plate = Point(parent, "IconPlate", at);
        Part(plate, "Board", PrimitiveType.Cube, Board, Vector3.Zero, new Vector3(size, size, 0.06f));
        var icon = new Material("Icon " + type) { Unlit = true, MainTexture = UiArt.AnimalIcons[type][0].Texture };
        // The quad shows its face to -Z: turned round, it faces where the plate does.
        var face = Part(plate, "Icon", PrimitiveType.Quad, icon, new Vector3(0f, 0f, 0.035f), new Vector3(size * 0.9f, size * 0.9f, 1f), new Vector3(0f, 180f, 0f));
        return face.GetComponent<MeshRenderer>()!;
    }

    /// <summary>A hidden puff at <paramref name="at"/>: <paramref name="count"/> balls in a ring that swell to <paramref name="size"/> and vanish, each time it is switched on.</summary>
    public static SceneObject Burst(SceneObject parent, string name, Vector3 at, Material material, int count, float spread, float size, float seconds = 0.6f)
    {
        var burst = AnimalTemplates.Puffs(parent, name, at, material, count, spread, size, seconds);
        burst.SetActive(false);
        return burst;
    }

    private static readonly Lazy<AnimatorController> Bob = new(() => Looping("Arrow Bob", new AnimationClip("Bob", 1f, loop: true)
        .Move(ArrowTip, t => new Vector3(0f, 0.25f * Curves.Wave(t), 0f))));

    private static readonly Lazy<AnimatorController> Spin = new(() => Looping("Crosshair Spin", new AnimationClip("Spin", 4f, loop: true)
        .Rotate(CrosshairRing, t => new Vector3(0f, 0f, 360f * t))));

    private static AnimatorController Looping(string name, AnimationClip clip)
    {
        var c = new AnimatorController(name);
        c.AddState(clip.Name, clip);
        return c;
    }
}
