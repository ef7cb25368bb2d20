using static Tamerok.Platform.Curves;

namespace Tamerok.Game;

/// <summary>
/// The clips and controller of a humanoid figure riding a motorbike: seated, leaning over the handlebars, with
/// swats to either side, a bat swing, and the punch of a rider that has jumped into the truck. Angles are degrees
/// from the rest pose, as in <see cref="HumanoidAnimations"/>.
/// </summary>
public static class RiderAnimations
{
    /// <summary>State names, as <see cref="Animator.CurrentStateName"/> reports them.</summary>
    public const string Ride = "Ride", Attack = "Attack";

    /// <summary>The thresholds of the "TreeAttack" blend: a swat to the left, a bat swing, a swat to the right, the punch in the truck.</summary>
    public const float SwatLeft = 0f, BatSwing = 1f, SwatRight = 2f, Punch = EnemyBikeBase.AttackInTruck;

    /// <summary>How far the seated hips sit below the standing ones: on the seat, feet on the pegs.</summary>
    public const float SeatDrop = 0.13f;

    public static AnimatorController BuildController()
    {
        var c = new AnimatorController("Rider")
            .AddBool(KeySave.AnimIdle, false)
            .AddTrigger(KeySave.AnimAttack)
            .AddFloat(KeySave.AnimTreeAttack, SwatLeft);
        var ride = c.AddState(Ride, RideClip());
        var attack = c.AddState(Attack, new BlendTree1D(KeySave.AnimTreeAttack)
            .Add(SwatLeft, Swat("SwatLeft", -1f)).Add(BatSwing, BatClip()).Add(SwatRight, Swat("SwatRight", 1f))
            .Add(Punch, HumanoidAnimations.PunchClip()));
        c.AddAnyStateTransition(attack, 0.1f).OnTrigger(KeySave.AnimAttack).AllowSelf();
        // On the bike a swing ends back in the saddle; in the truck the rider keeps punching.
        c.AddTransition(attack, ride, 0.2f).AtExitTime(0.95f).When(KeySave.AnimIdle, false);
        return c;
    }

    private static Vector3 X(float degrees) => new(degrees, 0f, 0f);

    /// <summary>Thighs level along the bike, shins down to the pegs, hips on the seat.</summary>
    private static AnimationClip Seated(string name, float length, Func<float, Vector3> spine, Func<float, Vector3> bob) =>
        new AnimationClip(name, length, loop: true)
            .Rotate(HumanBone.LeftUpperLeg, _ => new Vector3(-82f, 0f, -8f))
            .Rotate(HumanBone.RightUpperLeg, _ => new Vector3(-82f, 0f, 8f))
            .Rotate(HumanBone.LeftLowerLeg, _ => X(95f))
            .Rotate(HumanBone.RightLowerLeg, _ => X(95f))
            .Rotate(HumanBone.LeftFoot, _ => X(-10f))
            .Rotate(HumanBone.RightFoot, _ => X(-10f))
            .Rotate(HumanBone.Spine, spine)
            .Move(HumanBone.Hips, t => new Vector3(0f, -SeatDrop, -0.05f) + bob(t));

    // Both hands on the handlebars; the body rocks a little with the road.
    private static AnimationClip RideClip() =>
        Seated("Ride", 0.8f, t => new Vector3(28f + 2f * Wave(t), 0f, 0f), t => new Vector3(0f, 0.012f * Wave(t, 2f), 0f))
            .Rotate(HumanBone.LeftUpperArm, _ => new Vector3(-62f, 0f, -12f))
            .Rotate(HumanBone.RightUpperArm, _ => new Vector3(-62f, 0f, 12f))
            .Rotate(HumanBone.LeftLowerArm, _ => X(-25f))
            .Rotate(HumanBone.RightLowerArm, _ => X(-25f))
            .Rotate(HumanBone.Head, t => X(-22f + 2f * Wave(t)));

    // One hand stays on the bars; the other lashes out to its side and back.
    private static AnimationClip Swat(string name, float side)
    {
        var (free, held) = side < 0f ? (HumanBone.LeftUpperArm, HumanBone.RightUpperArm) : (HumanBone.RightUpperArm, HumanBone.LeftUpperArm);
        var (freeLower, heldLower) = side < 0f ? (HumanBone.LeftLowerArm, HumanBone.RightLowerArm) : (HumanBone.RightLowerArm, HumanBone.LeftLowerArm);
        return Seated(name, 0.6f, Keys((0f, X(25f)), (0.4f, new(20f, 25f * side, 0f)), (0.6f, new(25f, -20f * side, 0f)), (1f, X(25f))), _ => Vector3.Zero)
            .Rotate(free, Keys((0f, new(-60f, 0f, 12f * side)), (0.35f, new(-30f, 0f, 95f * side)), (0.6f, new(-80f, 0f, 20f * side)), (1f, new(-60f, 0f, 12f * side))))
            .Rotate(freeLower, Keys((0f, X(-25f)), (0.35f, X(-70f)), (0.6f, X(-5f)), (1f, X(-25f))))
            .Rotate(held, _ => new Vector3(-62f, 0f, -12f * side))
            .Rotate(heldLower, _ => X(-25f));
    }

    // The right arm raises the bat over the shoulder and brings it round in front.
    private static AnimationClip BatClip() =>
        Seated("BatSwing", 0.7f, Keys((0f, X(22f)), (0.35f, new(10f, -30f, 0f)), (0.6f, new(30f, 35f, 0f)), (1f, X(22f))), _ => Vector3.Zero)
            .Rotate(HumanBone.RightUpperArm, Keys((0f, new(-60f, 0f, 30f)), (0.35f, new(-160f, 0f, 40f)), (0.6f, new(-80f, 0f, -40f)), (1f, new(-60f, 0f, 30f))))
            .Rotate(HumanBone.RightLowerArm, Keys((0f, X(-40f)), (0.35f, X(-60f)), (0.6f, X(-5f)), (1f, X(-40f))))
            .Rotate(HumanBone.LeftUpperArm, _ => new Vector3(-62f, 0f, -12f))
            .Rotate(HumanBone.LeftLowerArm, _ => X(-25f));
}
