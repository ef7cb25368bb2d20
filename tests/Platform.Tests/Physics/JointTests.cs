/*
 * Checks how a CharacterJoint ties a hanging arm to a shoulder body while the physics engine
 * steps. Pendulum builds the same two-body rig in a fresh engine for each test, and Pivot turns
 * the arm's anchor into a world point whose distance from the expected spot shows how far the
 * joint has drifted. Tests change the rig, step the engine, then compare positions within
 * tolerances, since the simulated result is approximate. Vector3Tolerance supplies that slack
 * where whole vectors are compared.
 */
namespace Tamerok.Platform.Tests.Physics;

public class JointTests
{
    /// <summary>A kinematic shoulder with a one-unit arm hanging from a joint at its bottom.</summary>
    private static (Rigidbody Shoulder, Rigidbody Arm, CharacterJoint Joint) Pendulum(Engine engine)
    {
        var shoulder = engine.Box(new Vector3(0f, 5f, 0f), 0.4f, "Shoulder");
        // Kinematic, so the arm's weight and swing can't drag the shoulder; one test relies on
        // this by comparing its position exactly.
        shoulder.IsKinematic = true;
        var arm = engine.CreateObject("Arm", shoulder.SceneObject);
        // The offset and the anchor must agree: the arm's centre is at 5 - 0.7 = 4.3, and the
        // anchor 0.5 above it is at 4.8, which is also the shoulder's bottom (5 - 0.2). Changing
        // one alone breaks the expected heights in the tests.
        arm.Node.LocalPosition = new Vector3(0f, -0.7f, 0f);
        var capsule = arm.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.1f;
        capsule.Height = 1f;
        var armBody = arm.AddComponent<Rigidbody>();
        var joint = arm.AddComponent<CharacterJoint>();
        joint.ConnectedBody = shoulder;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.Axis = Vector3.UnitY;
        joint.SwingLimit = 30f;
        return (shoulder, armBody, joint);
    }

    /// <summary>
    /// Goes through the arm's node, so it gives where the arm's end of the joint really is, not
    /// where the shoulder wants it.
    /// </summary>
    private static Vector3 Pivot(CharacterJoint j) => j.Node.TransformPoint(j.Anchor);

    [Fact]
    public void A_jointed_limb_hangs_from_its_anchor_and_swings_no_further_than_its_cone()
    {
        var engine = TestScenes.NewEngine();
        var (shoulder, arm, joint) = Pendulum(engine);
        engine.Frame(0.02f);
        Assert.True(joint.IsHolding);

        arm.Velocity = new Vector3(6f, 0f, 0f); // a hard kick sideways
        float widest = 0f;
        for (int i = 0; i < 150; i++)
        {
            engine.Frame(0.02f);
            // The angle between the arm's up and world up equals the swing from rest, because the
            // shoulder never turns here. Rounding can push the dot product of two unit vectors
            // just past 1, where Acos returns NaN, hence the clamp.
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector3.Dot(arm.Node.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI);
            Assert.True(Vector3.Distance(Pivot(joint), new Vector3(0f, 4.8f, 0f)) < 0.05f, $"the joint came apart at step {i}");
        }

        // The lower bound proves that the kick really swung the arm; the upper one allows 6
        // degrees of overshoot past the 30 degree limit.
        Assert.InRange(widest, 20f, 36f);
        Assert.Equal(new Vector3(0f, 5f, 0f), shoulder.Node.Position);
    }

    [Fact]
    public void A_joint_follows_a_kinematic_parent_that_moves_and_keeps_holding_after_a_switch_to_dynamic()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var (shoulder, arm, joint) = Pendulum(engine);
        engine.Frame(0.02f);

        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.02 add up to the 1.2 expected below. A frame follows each move, so
            // the joint is pulled along in small steps rather than one jump.
            shoulder.Node.Position += new Vector3(0.02f, 0f, 0f);
            engine.Frame(TestScenes.Frame);
        }
        Assert.Equal(1.2f, shoulder.Node.Position.X, 0.001f);
        Assert.True(Vector3.Distance(Pivot(joint), new Vector3(1.2f, 4.8f, 0f)) < 0.05f, "the arm is carried along");

        shoulder.IsKinematic = false;
        engine.RunSeconds(3f);

        Assert.True(joint.IsHolding);
        // Once dynamic, the shoulder may tip over as it lands, so its bottom is found through its
        // own transform instead of by subtracting 0.2 from its height.
        var shoulderBottom = shoulder.Node.TransformPoint(new Vector3(0f, -0.2f, 0f));
        Assert.True(Vector3.Distance(Pivot(joint), shoulderBottom) < 0.05f);
        Assert.True(shoulder.Node.Position.Y < 1f, "the pair fell to the ground");
    }

    [Fact]
    public void A_joint_lets_go_while_either_body_is_away_and_holds_again_when_both_are_back()
    {
        var engine = TestScenes.NewEngine();
        var (shoulder, arm, joint) = Pendulum(engine);
        engine.Frame(0.02f);

        // The arm is a child of the shoulder, so this takes both bodies away. The joint must
        // report letting go at once, with no frame in between.
        shoulder.SceneObject.SetActive(false);
        Assert.False(joint.IsHolding);
        shoulder.SceneObject.SetActive(true);
        engine.RunSeconds(1f);
        Assert.True(joint.IsHolding);
        Assert.Equal(4.3f, arm.Node.Position.Y, 0.05f);

        joint.Enabled = false;
        engine.RunSeconds(1f);
        // There is no ground in this scene, so the freed arm can drop the 4.3 units needed to get
        // below zero.
        Assert.True(arm.Node.Position.Y < 0f, "without the joint the arm falls");
    }

    [Fact]
    public void Copies_of_a_ragdoll_get_their_own_joints()
    {
        var engine = TestScenes.NewEngine();
        var (shoulder, arm, _) = Pendulum(engine);
        var copy = engine.Instantiate(shoulder.SceneObject);
        copy.Node.Position = new Vector3(3f, 5f, 0f);
        var copyJoint = copy.GetComponentInChildren<CharacterJoint>()!;

        engine.RunSeconds(1f);

        // The copied joint must point to the copied shoulder; a reference left on the source would
        // tie the two ragdolls together.
        Assert.Same(copy.GetComponent<Rigidbody>(), copyJoint.ConnectedBody);
        Assert.True(copyJoint.IsHolding);
        // Two bodies for each pendulum, so copying neither lost nor doubled one.
        Assert.Equal(4, engine.Physics.BodyCount);
        Assert.Equal(new Vector3(3f, 4.3f, 0f), copyJoint.Node.Position, new Vector3Tolerance(0.05f));
        Assert.Equal(new Vector3(0f, 4.3f, 0f), arm.Node.Position, new Vector3Tolerance(0.05f));
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance limits the straight-line distance, not each axis: a difference of (0.04, 0.04,
    /// 0) is about 0.057 long and fails a tolerance of 0.05.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and nearness can't be hashed consistently, so
    /// one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
