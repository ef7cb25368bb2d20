using static Tamerok.Game.SceneryKit;
using static Tamerok.Platform.Curves;

namespace Tamerok.Game;

/// <summary>
/// The player's two hands at the bottom of the view: low-poly forearms in sleeves with a palm, fingers and a
/// thumb, each with its own animation controller. The selector floats pick a pose per animal type (the type
/// index): an idle hold and a throw. Angles are degrees from the rest pose; a positive X bends a joint
/// downwards (the forearm drops, the fingers curl under the palm).
/// </summary>
public static class Hands
{
    /// <summary>State names, as <see cref="Animator.CurrentStateName"/> reports them.</summary>
    public const string Idle = "Idle", Attack = "Attack";

    /// <summary>Names of the animated joints below each hand's root.</summary>
    public const string Arm = "Arm", Wrist = "Wrist", Fingers = "Fingers", Thumb = "Thumb";

    /// <summary>Seconds one throw takes.</summary>
    public const float ThrowSeconds = 0.45f;

    private static readonly Material Skin = Lit("HandSkin", 0xF0B98D);
    private static readonly Material Sleeve = Lit("HandSleeve", 0x3C6FD1);
    private static readonly Material Cuff = Lit("HandCuff", 0xF2F2F2);

    /// <summary>The effect colour shown at the palm for each animal type's launch.</summary>
    private static readonly uint[] BurstColours = [0xFFE45C, 0xC98A4B, 0x8BE36B, 0xFFB300];

    // Per animal type: how far the fingers curl at rest, and the throw's back swing, follow-through and sweep.
    private static readonly float[] HoldCurl = [30f, 75f, 8f, 50f];
    private static readonly (float Back, float Through, float Sweep)[] Throws =
    [
        (18f, -40f, 12f), // bird: an upward toss
        (-20f, 35f, 0f),  // primate: a downward point at the spot
        (10f, -20f, 35f), // herbivore: a sideways push
        (12f, -30f, 6f),  // bee: a flick
    ];

    /// <summary>The two hands and one launch effect per animal type.</summary>
    public readonly record struct Rig(Animator Right, Animator Left, SceneObject[] Effects);

    /// <summary>Builds the hands under the camera's object.</summary>
    public static Rig Build(SceneObject camera)
    {
        var right = Hand(camera, "HandRight", 1f, out var rightWrist);
        var left = Hand(camera, "HandLeft", -1f, out _);
        var effects = new SceneObject[BurstColours.Length];
        for (int type = 0; type < effects.Length; type++) effects[type] = Burst(rightWrist, type);
        return new Rig(right, left, effects);
    }

    private static Animator Hand(SceneObject camera, string name, float side, out SceneObject wrist)
    {
        // The root sits at the elbow, low in the corner of the view; the forearm reaches in and up.
        var root = new SceneObject(name, camera);
        root.Node.LocalPosition = new Vector3(0.17f * side, -0.27f, 0.35f);
        root.Node.LocalRotation = Mathx.Euler(0f, -14f * side, 0f);
        root.Node.LocalScale = new Vector3(0.65f);
        var arm = new SceneObject(Arm, root);
        arm.Node.LocalRotation = Mathx.Euler(-28f, 0f, 10f * side);
        Shape(arm, "Sleeve", PrimitiveType.Cylinder, Sleeve, new(0f, 0f, 0.06f), new(0.1f, 0.09f, 0.1f), new(90f, 0f, 0f));
        Shape(arm, "Cuff", PrimitiveType.Cylinder, Cuff, new(0f, 0f, 0.15f), new(0.105f, 0.015f, 0.105f), new(90f, 0f, 0f));
        Shape(arm, "Forearm", PrimitiveType.Capsule, Skin, new(0f, 0f, 0.22f), new(0.07f, 0.11f, 0.065f), new(90f, 0f, 0f));

        wrist = new SceneObject(Wrist, arm);
        wrist.Node.LocalPosition = new Vector3(0f, 0f, 0.32f);
        wrist.Node.LocalRotation = Mathx.Euler(8f, 0f, -25f * side);
        Shape(wrist, "Palm", PrimitiveType.Cube, Skin, new(0f, 0f, 0.05f), new(0.085f, 0.03f, 0.1f));

        var fingers = new SceneObject(Fingers, wrist);
        fingers.Node.LocalPosition = new Vector3(0f, 0f, 0.1f);
        for (int i = 0; i < 4; i++)
        {
            float x = (-0.033f + 0.022f * i) * side;
            float length = i switch { 1 => 0.08f, 2 => 0.075f, 0 => 0.055f, _ => 0.065f };
            Shape(fingers, "Finger " + i, PrimitiveType.Capsule, Skin, new(x, 0f, length * 0.5f), new(0.018f, length * 0.5f, 0.02f), new(90f, 0f, 0f));
        }

        var thumb = new SceneObject(Thumb, wrist);
        thumb.Node.LocalPosition = new Vector3(-0.045f * side, -0.005f, 0.02f);
        thumb.Node.LocalRotation = Mathx.Euler(0f, -45f * side, 0f);
        Shape(thumb, "Thumb", PrimitiveType.Capsule, Skin, new(0f, 0f, 0.03f), new(0.024f, 0.032f, 0.024f), new(90f, 0f, 0f));

        var animator = root.AddComponent<Animator>();
        animator.Controller = BuildController(side);
        return animator;
    }

    private static void Shape(SceneObject parent, string name, PrimitiveType shape, Material material, Vector3 position, Vector3 scale, Vector3 euler = default) =>
        Part(parent, name, shape, material, position, scale, euler).GetComponent<MeshRenderer>()!.CastShadows = false;

    // A glowing puff at the palm that pops up and fades out each time it is switched on.
    private static SceneObject Burst(SceneObject wrist, int type)
    {
        var glow = new Material("HandBurst " + type) { Color = Color.FromHex(BurstColours[type]), Unlit = true };
        var o = Part(wrist, "VfxHand " + type, PrimitiveType.Sphere, glow, new(0f, 0.05f, 0.1f), Vector3.Zero);
        o.GetComponent<MeshRenderer>()!.CastShadows = false;
        o.AddComponent<PuffEffect>().Size = 0.09f;
        o.SetActive(false);
        return o;
    }

    /// <summary>A controller for the hand on <paramref name="side"/> (1 right, −1 left; the left mirrors the right).</summary>
    public static AnimatorController BuildController(float side)
    {
        var c = new AnimatorController(side > 0f ? "HandRight" : "HandLeft")
            .AddTrigger(KeySave.AnimHandIdle)
            .AddTrigger(KeySave.AnimHandAttack)
            .AddFloat(KeySave.AnimIndexHandIdle)
            .AddFloat(KeySave.AnimIndexHandAttack);
        var idle = new BlendTree1D(KeySave.AnimIndexHandIdle);
        var attack = new BlendTree1D(KeySave.AnimIndexHandAttack);
        for (int type = 0; type < HoldCurl.Length; type++)
        {
            idle.Add(type, HoldClip(type, side));
            attack.Add(type, ThrowClip(type, side));
        }
        var idleState = c.AddState(Idle, idle);
        var attackState = c.AddState(Attack, attack);
        c.AddAnyStateTransition(idleState, 0.15f).OnTrigger(KeySave.AnimHandIdle).AllowSelf();
        c.AddAnyStateTransition(attackState, 0.05f).OnTrigger(KeySave.AnimHandAttack).AllowSelf();
        c.AddTransition(attackState, idleState, 0.2f).AtExitTime(0.95f);
        return c;
    }

    // Mirrors a turn for the left hand: the sideways angles change sign.
    private static Vector3 Turn(float x, float y, float z, float side) => new(x, y * side, z * side);

    // A slow breath: the forearm rises and falls a little while the fingers hold the type's grip.
    private static AnimationClip HoldClip(int type, float side)
    {
        float curl = HoldCurl[type];
        float phase = side > 0f ? 0f : 0.3f;
        return new AnimationClip("Hold " + type, 2.4f, loop: true)
            .Rotate(Arm, t => Turn(2.5f * Wave(t, 1f, phase), 0f, 1.5f * Wave(t, 1f, phase + 0.25f), side))
            .Move(Arm, t => new Vector3(0f, 0.006f * Wave(t, 1f, phase), 0f))
            .Rotate(Fingers, _ => new Vector3(curl, 0f, 0f))
            .Rotate(Thumb, _ => Turn(0f, curl * 0.3f, 0f, side));
    }

    // Wind back, snap through past rest with the wrist flicking and the fingers opening, then settle.
    private static AnimationClip ThrowClip(int type, float side)
    {
        var (back, through, sweep) = Throws[type];
        float curl = HoldCurl[type];
        return new AnimationClip("Throw " + type, ThrowSeconds)
            .Rotate(Arm, Keys(
                (0f, Vector3.Zero),
                (0.25f, Turn(back, -sweep * 0.3f, 0f, side)),
                (0.55f, Turn(through, sweep, 0f, side)),
                (1f, Vector3.Zero)))
            .Move(Arm, Keys(
                (0f, Vector3.Zero),
                (0.25f, new Vector3(0f, -0.02f, -0.04f)),
                (0.55f, new Vector3(0f, 0.03f, 0.08f)),
                (1f, Vector3.Zero)))
            .Rotate(Wrist, Keys(
                (0f, Vector3.Zero),
                (0.25f, new Vector3(-25f, 0f, 0f)),
                (0.6f, new Vector3(30f, 0f, 0f)),
                (1f, Vector3.Zero)))
            .Rotate(Fingers, Keys(
                (0f, new Vector3(curl, 0f, 0f)),
                (0.3f, new Vector3(curl, 0f, 0f)),
                (0.5f, new Vector3(-10f, 0f, 0f)),
                (1f, new Vector3(curl, 0f, 0f))))
            .Rotate(Thumb, Keys(
                (0f, Turn(0f, curl * 0.3f, 0f, side)),
                (0.5f, Turn(0f, -15f, 0f, side)),
                (1f, Turn(0f, curl * 0.3f, 0f, side))));
    }
}
