/*
 * Plays each kind of tween in a headless test engine and compares the node or value with worked
 * positions part way and at the end. A test builds an engine and a node, starts a tween, then
 * advances whole frames, since a tween moves only when its engine runs. Points along the way are
 * compared with a small tolerance where rounding enters; landings on positions must be exact.
 */
namespace Tamerok.Platform.Tests.Tweens;

/// <summary>What each kind of tween does to its value.</summary>
public class TweenMotionTests
{
    // A power of two: frame times add up exactly, so a 1 s tween ends on frame 16.
    private const float Dt = 1f / 16f;

    /// <summary>
    /// The position is the world one, set before a tween starts, so the tween reads it as its
    /// start.
    /// </summary>
    private static Node NewNode(Engine engine, Vector3 position = default)
    {
        var node = engine.CreateObject("n").Node;
        node.Position = position;
        return node;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<Ease?, float> HalfwayByEase => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { null, 0.75f }, // out-quad is the default
    };

    [Theory]
    [MemberData(nameof(HalfwayByEase))]
    public void A_move_is_halfway_along_its_ease_at_half_time_and_ends_exactly_on_the_target(Ease? ease, float halfway)
    {
        var engine = TestScenes.NewEngine();
        var node = NewNode(engine, new Vector3(1, 2, 3));
        var target = new Vector3(5, 2, -1);
        var tween = node.TweenMove(target, 1f);
        // A null ease leaves SetEase uncalled, so that row tests what a tween plays when nobody
        // chooses.
        if (ease is { } e) tween.SetEase(e);

        engine.RunFrames(8, Dt);
        // Linear gives (3, 2, 1) here; out-quad, three quarters along, gives (4, 2, 0).
        AssertNear(Vector3.Lerp(new Vector3(1, 2, 3), target, halfway), node.Position);
        engine.RunFrames(8, Dt);
        Assert.Equal(target, node.Position);
        Assert.True(tween.IsCompleted);
    }

    [Fact]
    public void A_local_move_and_a_scale_work_in_the_parents_space()
    {
        var engine = TestScenes.NewEngine();
        var parent = NewNode(engine, new Vector3(10, 0, 0));
        var child = new SceneObject("c", parent.SceneObject).Node;
        child.TweenLocalMove(new Vector3(0, 0, 2), 0.5f);
        child.TweenScale(new Vector3(2, 2, 2), 0.5f);

        engine.RunFrames(8, Dt);
        Assert.Equal(new Vector3(0, 0, 2), child.LocalPosition);
        // The parent is neither turned nor scaled, so its offset of 10 on X is simply added to the
        // local position.
        Assert.Equal(new Vector3(10, 0, 2), child.Position);
        Assert.Equal(new Vector3(2, 2, 2), child.LocalScale);
    }

    [Fact]
    public void A_local_height_tween_moves_only_local_y_and_leaves_the_other_axes_to_others()
    {
        var engine = TestScenes.NewEngine();
        var node = NewNode(engine, new Vector3(1, 0, 1));
        node.TweenLocalHeight(200f, 0.5f).SetEase(Ease.Linear);

        // Four frames are 0.25 s, half the tween, so linear Y is 100 of 200.
        engine.RunFrames(4, Dt);
        Assert.Equal(new Vector3(1, 100, 1), node.LocalPosition);
        // Someone else moves the node sideways mid-tween: the tween keeps their X and Z.
        node.LocalPosition = new Vector3(-7, node.LocalPosition.Y, 3);
        engine.RunFrames(4, Dt);
        Assert.Equal(new Vector3(-7, 200, 3), node.LocalPosition);
    }

    /// <summary>
    /// Each midpoint is the eased point on the straight line plus the full height. In the second
    /// row the line's middle is (0, 2, 2), and 2.5 more gives Y 4.5. In the third, out-quad puts X
    /// at 0.75 · 4 = 3 while Y is still the full 2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Ease, Vector3> JumpMidpoints => new()
    {
        // start, target, height, ease, position at half time
        { Vector3.Zero, new Vector3(4, 0, 0), 2f, Ease.Linear, new Vector3(2, 2, 0) },
        { new Vector3(0, 1, 0), new Vector3(0, 3, 4), 2.5f, Ease.Linear, new Vector3(0, 4.5f, 2) },
        // The ease carries the node across; the hop itself runs on plain time.
        { Vector3.Zero, new Vector3(4, 0, 0), 2f, Ease.OutQuad, new Vector3(3, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(JumpMidpoints))]
    public void A_jump_is_at_its_height_above_the_line_at_half_time_and_lands_exactly(
        Vector3 start, Vector3 target, float height, Ease ease, Vector3 midpoint)
    {
        var engine = TestScenes.NewEngine();
        var node = NewNode(engine, start);
        var tween = node.TweenJump(target, height, 1, 1f).SetEase(ease);

        engine.RunFrames(8, Dt);
        AssertNear(midpoint, node.Position);
        engine.RunFrames(8, Dt);
        Assert.Equal(target, node.Position);
        Assert.True(tween.IsCompleted);
    }

    [Fact]
    public void Two_jumps_make_two_peaks_of_the_full_height_and_touch_the_line_between_them()
    {
        var engine = TestScenes.NewEngine();
        var node = NewNode(engine);
        node.TweenJump(new Vector3(8, 0, 0), 1.5f, 2, 1f).SetEase(Ease.Linear);

        // Seeded with the starting height, so index i is the height after i frames of 1/64 s.
        var heights = new List<float> { 0f };
        for (int i = 0; i < 64; i++)
        {
            engine.Frame(1f / 64f);
            heights.Add(node.Position.Y);
        }
        // The range leaves out the first and last samples, which lack a neighbour. Rising strictly
        // on the left but not on the right counts a flat top once, at its first sample.
        var peaks = Enumerable.Range(1, heights.Count - 2)
            .Where(i => heights[i] > heights[i - 1] && heights[i] >= heights[i + 1]).ToList();
        Assert.Equal([16, 48], peaks); // a quarter and three quarters of the way
        Assert.Equal(1.5f, heights[16], 4);
        Assert.Equal(1.5f, heights[48], 4);
        Assert.Equal(0f, heights[32], 4);
        Assert.Equal(new Vector3(8, 0, 0), node.Position);
    }

    [Fact]
    public void A_local_jump_hops_along_the_parents_up_and_lands_on_the_local_target()
    {
        var engine = TestScenes.NewEngine();
        var cabin = NewNode(engine, new Vector3(0, 10, 0));
        cabin.LocalRotation = Mathx.Euler(0, 0, 90); // the parent's up points along world −X
        var rider = new SceneObject("rider", cabin.SceneObject).Node;
        rider.LocalPosition = new Vector3(0, 0, -3);
        var target = new Vector3(0.7f, 0.6f, -5.17f);
        rider.TweenLocalJump(target, 1f, 1, 1f).SetEase(Ease.Linear);

        engine.RunFrames(8, Dt);
        // The line's middle is (0.35, 0.3, −4.085); the hop adds 1 on local Y, giving 1.3.
        AssertNear(new Vector3(0.35f, 1.3f, -4.085f), rider.LocalPosition);
        // The same point seen from the world: the hop must follow the turned cabin's up, not world
        // Y.
        AssertNear(cabin.TransformPoint(new Vector3(0.35f, 0.3f, -4.085f)) + cabin.Up, rider.Position);
        engine.RunFrames(8, Dt);
        Assert.Equal(target, rider.LocalPosition);
    }

    [Fact]
    public void A_rotation_from_plus_85_to_minus_85_degrees_swings_through_zero_not_round_the_back()
    {
        var engine = TestScenes.NewEngine();
        var arrow = NewNode(engine);
        arrow.LocalEulerAngles = new Vector3(0, 0, 85);
        arrow.TweenLocalRotation(new Vector3(0, 0, -85), 1f).SetEase(Ease.Linear);

        var angles = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            engine.Frame(Dt);
            // Euler angles read back as 0 to 360, so −85 comes as 275; DeltaAngle from zero makes
            // it signed again, and a swing round the back would leave the checked range.
            angles.Add(Mathx.DeltaAngle(0f, arrow.LocalEulerAngles.Z));
        }
        // Index 7 is the eighth frame, 0.5 s into the 1 s turn.
        Assert.Equal(0f, angles[7], 3); // half time
        Assert.All(angles, a => Assert.InRange(a, -85.01f, 85.01f));
        Assert.Equal(275f, arrow.LocalEulerAngles.Z, 3); // −85° as the engine reports it
    }

    [Fact]
    public void A_float_tween_reads_and_writes_through_its_getter_and_setter()
    {
        var engine = TestScenes.NewEngine();
        var fill = new FillBox { Value = 1f };
        // The box is only the tween's target; the value moves solely through the two delegates.
        engine.Tweens.To(fill, () => fill.Value, v => fill.Value = v, 0f, 5f).SetEase(Ease.Linear);

        engine.RunSeconds(2.5f, Dt);
        Assert.Equal(0.5f, fill.Value, 5);
        engine.RunSeconds(2.5f, Dt);
        Assert.Equal(0f, fill.Value);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_is_over_not_when_the_tween_is_made()
    {
        var engine = TestScenes.NewEngine();
        var node = NewNode(engine);
        node.TweenMove(new Vector3(3, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        // The delay is 8 frames, so this stops in the middle of it and the node can still be moved
        // before its start is read.
        engine.RunFrames(4, Dt);
        Assert.Equal(Vector3.Zero, node.Position); // the delay holds it
        node.Position = new Vector3(1, 0, 0);
        engine.RunFrames(4 + 8, Dt); // the delay ends, then half the move
        // Half way from the moved start 1 to 3 is 2; a start read when the tween was made would
        // give 1.5.
        AssertNear(new Vector3(2, 0, 0), node.Position);
    }

    internal sealed class FillBox
    {
        public float Value;
    }
}
