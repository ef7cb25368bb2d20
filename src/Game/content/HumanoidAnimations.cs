using static Tamerok.Platform.Curves;

namespace Tamerok.Game;

/// <summary>
/// The humanoid figure's clips and its animation controller, driven by the enemy parameters of
/// <see cref="KeySave"/>. Angles are degrees from the rest pose: for a limb that hangs down a negative X
/// swings it forward; a positive X on a lower leg folds the knee; on the spine it leans forward.
/// </summary>
public static class HumanoidAnimations
{
    /// <summary>State names, as <see cref="Animator.CurrentStateName"/> reports them.</summary>
    public const string Idle = "Idle", Walk = "Walk", Attack = "Attack", Stop = "Stop", Jump = "Jump", GetUp = "GetUp";

    /// <summary>The thresholds of the "TreeAttack" blend: two attacks against the player, one against a small animal.</summary>
    public const float AttackPunch = 1f, AttackSmash = 2f, AttackSwat = 3f;

    /// <summary>The "TreeAttack" threshold of the swing of a bat at a bird.</summary>
    public const float AttackBat = 0f;

    /// <summary>The thresholds of the "TreeJump" blend.</summary>
    public const float JumpLeap = 0f, JumpRoll = 1f;

    /// <summary>A new controller with its own clips; every copy of a figure shares the one it was built with.</summary>
    public static AnimatorController BuildController()
    {
        var c = new AnimatorController(HumanoidRig.Root)
            .AddBool(KeySave.AnimIdle, true)
            .AddTrigger(KeySave.AnimStop)
            .AddTrigger(KeySave.AnimWalk)
            .AddTrigger(KeySave.AnimGetUp)
            .AddTrigger(KeySave.AnimAttack)
            .AddTrigger(KeySave.AnimJump)
            .AddFloat(KeySave.AnimTreeWalk)
            .AddFloat(KeySave.AnimTreeAttack, AttackPunch)
            .AddFloat(KeySave.AnimTreeJump, JumpLeap);

        var idle = c.AddState(Idle, IdleClip());
        var walk = c.AddState(Walk, new BlendTree1D(KeySave.AnimTreeWalk).Add(0f, WalkClip()).Add(1f, RunClip()));
        var attack = c.AddState(Attack, new BlendTree1D(KeySave.AnimTreeAttack)
            .Add(AttackBat, BatClip()).Add(AttackPunch, PunchClip()).Add(AttackSmash, SmashClip()).Add(AttackSwat, SwatClip()));
        var stop = c.AddState(Stop, StopClip());
        var jump = c.AddState(Jump, new BlendTree1D(KeySave.AnimTreeJump).Add(JumpLeap, LeapClip()).Add(JumpRoll, RollClip()));
        var getUp = c.AddState(GetUp, GetUpClip());

        c.AddAnyStateTransition(walk, 0.2f).OnTrigger(KeySave.AnimWalk);
        c.AddAnyStateTransition(stop, 0.15f).OnTrigger(KeySave.AnimStop);
        c.AddAnyStateTransition(attack, 0.1f).OnTrigger(KeySave.AnimAttack).AllowSelf();
        c.AddAnyStateTransition(jump, 0.1f).OnTrigger(KeySave.AnimJump).AllowSelf();
        // The ragdoll agent fades the lying pose into this itself.
        c.AddAnyStateTransition(getUp, 0f).OnTrigger(KeySave.AnimGetUp);

        c.AddTransition(idle, walk, 0.25f).When(KeySave.AnimIdle, false);
        c.AddTransition(walk, idle, 0.25f).When(KeySave.AnimIdle, true);
        // An attack on the player keeps going (the enemy idles there); a swat at an animal walks on.
        c.AddTransition(attack, walk, 0.2f).AtExitTime(0.95f).When(KeySave.AnimIdle, false);
        foreach (var once in (ReadOnlySpan<AnimatorState>)[stop, jump, getUp])
        {
            c.AddTransition(once, idle, 0.2f).AtExitTime(0.95f).When(KeySave.AnimIdle, true);
            c.AddTransition(once, walk, 0.2f).AtExitTime(0.95f).When(KeySave.AnimIdle, false);
        }
        return c;
    }

    private static Vector3 X(float degrees) => new(degrees, 0f, 0f);

    private static Vector3 Y(float units) => new(0f, units, 0f);

    // The knee folds while its leg swings forward, most as it passes under the body.
    private static float Fold(float t) => MathF.Max(0f, Wave(t, 1f, 0.25f));

    /// <summary>A stride cycle: legs swing ±<paramref name="legs"/>, arms counter-swing, hips bob twice per cycle.</summary>
    private static AnimationClip Stride(string name, float length, float legs, float knees, float arms, float elbows, float lean, float bob, float crouch) =>
        new AnimationClip(name, length, loop: true)
            .Rotate(HumanBone.LeftUpperLeg, t => X(-legs * Wave(t)))
            .Rotate(HumanBone.RightUpperLeg, t => X(legs * Wave(t)))
            .Rotate(HumanBone.LeftLowerLeg, t => X(5f + knees * Fold(t)))
            .Rotate(HumanBone.RightLowerLeg, t => X(5f + knees * Fold(t + 0.5f)))
            // Feet stay level with the ground.
            .Rotate(HumanBone.LeftFoot, t => X(legs * Wave(t) - 5f - knees * Fold(t)))
            .Rotate(HumanBone.RightFoot, t => X(-legs * Wave(t) - 5f - knees * Fold(t + 0.5f)))
            .Rotate(HumanBone.LeftUpperArm, t => new Vector3(arms * Wave(t), 0f, -6f))
            .Rotate(HumanBone.RightUpperArm, t => new Vector3(-arms * Wave(t), 0f, 6f))
            .Rotate(HumanBone.LeftLowerArm, _ => X(-elbows))
            .Rotate(HumanBone.RightLowerArm, _ => X(-elbows))
            .Rotate(HumanBone.Spine, t => new Vector3(lean, 0.3f * arms * Wave(t), 0f))
            .Move(HumanBone.Hips, t => Y(bob * Wave(t, 2f, 0.25f) - crouch));

    private static AnimationClip WalkClip() => Stride("Walk", 1.4f, legs: 18f, knees: 30f, arms: 14f, elbows: 15f, lean: 3f, bob: 0.02f, crouch: 0.01f);

    private static AnimationClip RunClip() => Stride("Run", 0.55f, legs: 40f, knees: 75f, arms: 35f, elbows: 75f, lean: 12f, bob: 0.04f, crouch: 0.05f);

    private static AnimationClip IdleClip() => new AnimationClip("Idle", 2.4f, loop: true)
        .Rotate(HumanBone.Spine, t => X(2f + 1.5f * Wave(t)))
        .Rotate(HumanBone.Head, t => X(-1.5f * Wave(t)))
        .Rotate(HumanBone.LeftUpperArm, t => new Vector3(0f, 0f, -6f - 1.5f * Wave(t)))
        .Rotate(HumanBone.RightUpperArm, t => new Vector3(0f, 0f, 6f + 1.5f * Wave(t)))
        .Rotate(HumanBone.LeftLowerArm, _ => X(-8f))
        .Rotate(HumanBone.RightLowerArm, _ => X(-8f))
        .Move(HumanBone.Hips, t => Y(0.004f * Wave(t)));

    internal static AnimationClip PunchClip() => new AnimationClip("Punch", 0.9f, loop: true)
        .Rotate(HumanBone.RightUpperArm, Keys((0f, new(-50f, 0f, 10f)), (0.35f, new(-30f, 0f, 25f)), (0.5f, new(-88f, 0f, -5f)), (0.7f, new(-60f, 0f, 5f)), (1f, new(-50f, 0f, 10f))))
        .Rotate(HumanBone.RightLowerArm, Keys((0f, X(-100f)), (0.35f, X(-120f)), (0.5f, X(-5f)), (0.7f, X(-60f)), (1f, X(-100f))))
        .Rotate(HumanBone.LeftUpperArm, _ => new Vector3(-60f, 0f, -10f))
        .Rotate(HumanBone.LeftLowerArm, _ => X(-110f))
        .Rotate(HumanBone.Spine, Keys((0f, X(5f)), (0.35f, new(5f, 20f, 0f)), (0.5f, new(12f, -20f, 0f)), (1f, X(5f))))
        .Rotate(HumanBone.LeftUpperLeg, _ => X(-15f))
        .Rotate(HumanBone.RightUpperLeg, _ => X(10f))
        .Rotate(HumanBone.LeftLowerLeg, _ => X(15f))
        .Rotate(HumanBone.RightLowerLeg, _ => X(15f))
        .Move(HumanBone.Hips, _ => Y(-0.03f));

    private static AnimationClip SmashClip()
    {
        var lift = Keys((0f, X(-40f)), (0.4f, X(-165f)), (0.55f, X(-70f)), (0.75f, X(-50f)), (1f, X(-40f)));
        var forearm = Keys((0f, X(-40f)), (0.4f, X(-30f)), (0.55f, X(-10f)), (1f, X(-40f)));
        var thigh = Keys((0f, X(-5f)), (0.55f, X(-25f)), (1f, X(-5f)));
        var knee = Keys((0f, X(10f)), (0.55f, X(35f)), (1f, X(10f)));
        return new AnimationClip("Smash", 1f, loop: true)
            .Rotate(HumanBone.LeftUpperArm, t => lift(t) - new Vector3(0f, 0f, 10f))
            .Rotate(HumanBone.RightUpperArm, t => lift(t) + new Vector3(0f, 0f, 10f))
            .Rotate(HumanBone.LeftLowerArm, forearm)
            .Rotate(HumanBone.RightLowerArm, forearm)
            .Rotate(HumanBone.Spine, Keys((0f, X(5f)), (0.4f, X(-12f)), (0.55f, X(30f)), (0.75f, X(20f)), (1f, X(5f))))
            .Rotate(HumanBone.Head, Keys((0f, X(0f)), (0.55f, X(-15f)), (1f, X(0f))))
            .Rotate(HumanBone.LeftUpperLeg, thigh)
            .Rotate(HumanBone.RightUpperLeg, thigh)
            .Rotate(HumanBone.LeftLowerLeg, knee)
            .Rotate(HumanBone.RightLowerLeg, knee)
            .Move(HumanBone.Hips, Keys((0f, Vector3.Zero), (0.55f, Y(-0.08f)), (1f, Vector3.Zero)));
    }

    private static AnimationClip SwatClip() => new AnimationClip("Swat", 0.6f, loop: true)
        .Rotate(HumanBone.Spine, Keys((0f, X(10f)), (0.4f, X(35f)), (1f, X(10f))))
        .Rotate(HumanBone.RightUpperArm, Keys((0f, new(-30f, 0f, 30f)), (0.35f, new(-60f, 0f, 50f)), (0.55f, new(-75f, 0f, -30f)), (1f, new(-30f, 0f, 30f))))
        .Rotate(HumanBone.RightLowerArm, _ => X(-20f))
        .Rotate(HumanBone.LeftUpperArm, _ => new Vector3(-20f, 0f, -15f))
        .Rotate(HumanBone.LeftLowerLeg, _ => X(20f))
        .Rotate(HumanBone.RightLowerLeg, _ => X(20f))
        .Rotate(HumanBone.LeftUpperLeg, _ => X(-10f))
        .Rotate(HumanBone.RightUpperLeg, _ => X(-10f))
        .Move(HumanBone.Hips, _ => Y(-0.05f));

    // The bat comes up over the right shoulder and round in front, the body turning into the swing.
    private static AnimationClip BatClip() => new AnimationClip("BatSwing", 0.7f, loop: true)
        .Rotate(HumanBone.RightUpperArm, Keys((0f, new(-40f, 0f, 20f)), (0.35f, new(-165f, 0f, 35f)), (0.6f, new(-85f, 0f, -45f)), (1f, new(-40f, 0f, 20f))))
        .Rotate(HumanBone.RightLowerArm, Keys((0f, X(-40f)), (0.35f, X(-70f)), (0.6f, X(-5f)), (1f, X(-40f))))
        .Rotate(HumanBone.LeftUpperArm, _ => new Vector3(-30f, 0f, -15f))
        .Rotate(HumanBone.LeftLowerArm, _ => X(-60f))
        .Rotate(HumanBone.Spine, Keys((0f, X(5f)), (0.35f, new(0f, -35f, 0f)), (0.6f, new(10f, 40f, 0f)), (1f, X(5f))))
        .Rotate(HumanBone.LeftUpperLeg, _ => X(-15f))
        .Rotate(HumanBone.RightUpperLeg, _ => X(10f))
        .Rotate(HumanBone.LeftLowerLeg, _ => X(15f))
        .Rotate(HumanBone.RightLowerLeg, _ => X(15f))
        .Move(HumanBone.Hips, _ => Y(-0.03f));

    private static AnimationClip StopClip() => new AnimationClip("Stop", 0.5f)
        .Rotate(HumanBone.Spine, Keys((0f, X(8f)), (0.4f, X(-8f)), (1f, X(0f))))
        .Rotate(HumanBone.LeftUpperLeg, Keys((0f, X(-20f)), (0.5f, X(-15f)), (1f, X(0f))))
        .Rotate(HumanBone.RightUpperLeg, Keys((0f, X(12f)), (1f, X(0f))))
        .Rotate(HumanBone.LeftLowerLeg, Keys((0f, X(20f)), (1f, X(3f))))
        .Rotate(HumanBone.RightLowerLeg, Keys((0f, X(20f)), (1f, X(3f))))
        .Rotate(HumanBone.LeftUpperArm, Keys((0f, new(0f, 0f, -15f)), (0.5f, new(0f, 0f, -20f)), (1f, new(0f, 0f, -6f))))
        .Rotate(HumanBone.RightUpperArm, Keys((0f, new(0f, 0f, 15f)), (0.5f, new(0f, 0f, 20f)), (1f, new(0f, 0f, 6f))))
        .Move(HumanBone.Hips, Keys((0f, Y(-0.02f)), (0.5f, Y(-0.04f)), (1f, Vector3.Zero)));

    private static AnimationClip LeapClip()
    {
        var thigh = Keys((0f, X(0f)), (0.2f, X(-40f)), (0.5f, X(-60f)), (0.8f, X(-20f)), (0.9f, X(-40f)), (1f, X(0f)));
        var knee = Keys((0f, X(0f)), (0.2f, X(70f)), (0.5f, X(90f)), (0.8f, X(20f)), (0.9f, X(70f)), (1f, X(0f)));
        var foot = Keys((0f, X(0f)), (0.2f, X(-30f)), (0.5f, X(-30f)), (0.8f, X(0f)), (0.9f, X(-30f)), (1f, X(0f)));
        var arms = Keys((0f, X(0f)), (0.2f, X(40f)), (0.5f, X(-150f)), (0.8f, X(-60f)), (1f, X(0f)));
        return new AnimationClip("Leap", 0.75f)
            .Move(HumanBone.Hips, Keys((0f, Vector3.Zero), (0.2f, Y(-0.15f)), (0.5f, Y(0.45f)), (0.8f, Vector3.Zero), (0.9f, Y(-0.12f)), (1f, Vector3.Zero)))
            .Rotate(HumanBone.Spine, Keys((0f, X(0f)), (0.2f, X(25f)), (0.5f, X(10f)), (0.9f, X(20f)), (1f, X(0f))))
            .Rotate(HumanBone.LeftUpperLeg, thigh).Rotate(HumanBone.RightUpperLeg, thigh)
            .Rotate(HumanBone.LeftLowerLeg, knee).Rotate(HumanBone.RightLowerLeg, knee)
            .Rotate(HumanBone.LeftFoot, foot).Rotate(HumanBone.RightFoot, foot)
            .Rotate(HumanBone.LeftUpperArm, arms).Rotate(HumanBone.RightUpperArm, arms);
    }

    private static AnimationClip RollClip()
    {
        // A forward dive roll: the curled body turns once about the hips.
        var thigh = Keys((0f, X(0f)), (0.15f, X(-60f)), (0.5f, X(-110f)), (0.85f, X(-60f)), (1f, X(0f)));
        var knee = Keys((0f, X(0f)), (0.15f, X(80f)), (0.5f, X(130f)), (0.85f, X(80f)), (1f, X(0f)));
        var arms = Keys((0f, X(0f)), (0.15f, X(-80f)), (0.5f, X(-100f)), (0.85f, X(-60f)), (1f, X(0f)));
        return new AnimationClip("Roll", 0.75f)
            .Rotate(HumanBone.Hips, Keys((0f, X(0f)), (0.15f, X(30f)), (0.85f, X(360f)), (1f, X(360f))))
            .Move(HumanBone.Hips, Keys((0f, Vector3.Zero), (0.15f, Y(-0.35f)), (0.5f, Y(-0.35f)), (0.85f, Y(-0.35f)), (1f, Vector3.Zero)))
            .Rotate(HumanBone.Spine, Keys((0f, X(0f)), (0.15f, X(40f)), (0.5f, X(50f)), (0.85f, X(30f)), (1f, X(0f))))
            .Rotate(HumanBone.Head, Keys((0f, X(0f)), (0.5f, X(30f)), (1f, X(0f))))
            .Rotate(HumanBone.LeftUpperLeg, thigh).Rotate(HumanBone.RightUpperLeg, thigh)
            .Rotate(HumanBone.LeftLowerLeg, knee).Rotate(HumanBone.RightLowerLeg, knee)
            .Rotate(HumanBone.LeftUpperArm, arms).Rotate(HumanBone.RightUpperArm, arms)
            .Rotate(HumanBone.LeftLowerArm, _ => X(-90f)).Rotate(HumanBone.RightLowerArm, _ => X(-90f));
    }

    /// <summary>
    /// Getting up from lying face down: push up onto hands and knees, come to a crouch, stand. It starts with the
    /// hips as low as a fallen body's, so the ragdoll agent's ray from the hips finds what the body lies on, and
    /// with the head ahead of the feet, so the agent can turn the figure the way the body lay.
    /// </summary>
    private static AnimationClip GetUpClip()
    {
        // Lying, on hands and knees, crouching, half up, standing.
        float[] at = [0f, 0.28f, 0.53f, 0.76f, 1f];
        Func<float, Vector3> Pose(params Vector3[] values) => Keys([.. at.Select((t, i) => (t, values[i]))]);
        var thigh = Pose(X(0f), X(-75f), X(-100f), X(-60f), X(0f));
        var knee = Pose(X(0f), X(90f), X(130f), X(80f), X(0f));
        var foot = Pose(X(20f), X(-10f), X(-30f), X(-20f), X(0f));
        var arms = Pose(X(-10f), X(-70f), X(-40f), X(-20f), X(0f));
        var elbows = Pose(X(-70f), X(-5f), X(-60f), X(-35f), X(-10f));
        return new AnimationClip("GetUp", 1.8f)
            .Rotate(HumanBone.Hips, Pose(X(90f), X(75f), X(0f), X(0f), X(0f)))
            .Move(HumanBone.Hips, Pose(Y(-0.9f), Y(-0.42f), Y(-0.55f), Y(-0.35f), Vector3.Zero))
            .Rotate(HumanBone.Spine, Pose(X(0f), X(10f), X(50f), X(35f), X(0f)))
            .Rotate(HumanBone.Head, Pose(X(-35f), X(-40f), X(-20f), X(-10f), X(0f)))
            .Rotate(HumanBone.LeftUpperLeg, thigh).Rotate(HumanBone.RightUpperLeg, thigh)
            .Rotate(HumanBone.LeftLowerLeg, knee).Rotate(HumanBone.RightLowerLeg, knee)
            .Rotate(HumanBone.LeftFoot, foot).Rotate(HumanBone.RightFoot, foot)
            .Rotate(HumanBone.LeftUpperArm, arms).Rotate(HumanBone.RightUpperArm, arms)
            .Rotate(HumanBone.LeftLowerArm, elbows).Rotate(HumanBone.RightLowerArm, elbows);
    }
}
