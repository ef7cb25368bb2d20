/*
 * Drives tweens frame by frame and checks when they start, loop, complete, stop and call back,
 * mostly by counting frames of 1/16 s. Tweens step after the timed sequences of the same frame, in
 * the order they were started, and one started during that step first moves in the next frame.
 * Ending has two forms the tests keep apart: a completed tween ran to its end and called back,
 * while a stopped one, or one whose target was destroyed, is done but not completed. The last test
 * measures that stepping allocates no memory.
 */
using System.Collections;

namespace Tamerok.Platform.Tests.Tweens;

/// <summary>When tweens run, loop, complete and stop, and what their callbacks may do.</summary>
public class TweenTimingTests
{
    // A power of two: frame times add up exactly, so a 1 s tween ends on frame 16.
    private const float Dt = 1f / 16f;

    private static Node NewNode(Engine engine, string name = "n") => engine.CreateObject(name).Node;

    [Fact]
    public void A_back_and_forth_rotation_loops_forever_and_calls_its_step_callback_every_frame()
    {
        var engine = TestScenes.NewEngine();
        var arrow = NewNode(engine);
        arrow.LocalEulerAngles = new Vector3(0, 0, 85);
        int steps = 0;
        // A count of −1 loops without end, and Yoyo plays every second round backwards.
        var swing = arrow.TweenLocalRotation(new Vector3(0, 0, -85), 1f)
            .SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => steps++);

        float[] expected = [275f, 85f, 275f]; // end, start, end after 1, 2 and 3 durations
        foreach (float z in expected)
        {
            engine.RunFrames(16, Dt);
            Assert.Equal(z, arrow.LocalEulerAngles.Z, 2);
        }
        // One call per frame over 3 rounds of 16 frames, with no extra call where a round turns.
        Assert.Equal(48, steps);

        // The return plays the swing in reverse: a quarter into it, the in-quad curve is where it was at three quarters.
        engine.RunFrames(4, Dt);
        float back = arrow.LocalEulerAngles.Z;
        // In-quad at 0.75 is 0.5625, so the angle is 85 − 170 · 0.5625 = −10.625, read as 349.375.
        // Easing the return as a fresh in-quad would give another angle.
        Assert.Equal(Mathx.Wrap360(85f - 170f * Easing.Evaluate(Ease.InQuad, 0.75f)), back, 2);

        engine.RunSeconds(100f, 0.1f);
        Assert.True(swing.IsPlaying);
        // 100 s in steps of 0.1 s adds 1000 frames to the 52 so far.
        Assert.Equal(48 + 4 + 1000, steps);
    }

    /// <summary>
    /// Samples come an eighth of a second apart, half a round each. A Restart round that is not the
    /// last reads 0 at its end, because the next round has already begun there; only the last stays
    /// on 1. Two Yoyo rounds finish back on 0.
    /// </summary>
    public static TheoryData<int, LoopType, float[], float> FiniteLoops => new()
    {
        // rounds, type, value every quarter second, when it completes
        { 3, LoopType.Restart, [0.5f, 0f, 0.5f, 0f, 0.5f, 1f], 0.75f },
        { 2, LoopType.Yoyo, [0.5f, 1f, 0.5f, 0f], 0.5f },
        { 0, LoopType.Restart, [0.5f, 1f], 0.25f }, // zero rounds still play once
    };

    [Theory]
    [MemberData(nameof(FiniteLoops))]
    public void Finite_loops_play_their_rounds_and_complete_once_at_the_end(int rounds, LoopType type, float[] values, float end)
    {
        var engine = TestScenes.NewEngine();
        var box = new Box();
        int completions = 0;
        var tween = engine.Tweens.To(box, () => box.Value, v => box.Value = v, 1f, 0.25f)
            .SetEase(Ease.Linear).SetLoops(rounds, type).OnComplete(() => completions++);

        var seen = new List<float>();
        for (int i = 0; i < values.Length; i++)
        {
            engine.RunFrames(2, Dt); // an eighth of a second
            seen.Add(box.Value);
            // The left side is the time after this sample, so completion must appear at the very
            // sample where the last round ends, neither earlier nor later.
            Assert.Equal(i * 0.125f + 0.125f >= end, tween.IsCompleted);
        }
        Assert.Equal(values, seen);
        // Another half second past the end, in which the callback must not come again.
        engine.RunFrames(8, Dt);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_first_step_and_a_tiny_forever_loop_does_not_hang_the_frame()
    {
        var engine = TestScenes.NewEngine();
        var node = NewNode(engine);
        // A duration of zero must not divide the elapsed time into a bad position: the first step
        // goes straight to the target and completes.
        var instant = node.TweenMove(new Vector3(1, 0, 0), 0f);
        // One frame of 1/16 s holds about 62 million rounds of 1e-9 s, so stepping through them
        // one at a time would stall the frame.
        var tiny = NewNode(engine, "tiny").TweenLocalHeight(1f, 1e-9f).SetLoops(-1, LoopType.Yoyo);

        engine.Frame(Dt);
        Assert.True(instant.IsCompleted);
        Assert.Equal(new Vector3(1, 0, 0), node.Position);
        Assert.True(tiny.IsPlaying);
    }

    [Fact]
    public void A_delayed_tween_waits_then_runs_its_full_duration_and_a_delayed_call_runs_once()
    {
        var engine = TestScenes.NewEngine();
        var node = NewNode(engine);
        var tween = node.TweenMove(new Vector3(2, 0, 0), 0.5f).SetDelay(0.25f);
        var calls = new List<int>();
        var call = engine.Tweens.Delay(0.5f, () => calls.Add(engine.Time.FrameCount));

        // Four frames are exactly the 0.25 s delay, so the move has used none of its own time yet.
        engine.RunFrames(4, Dt);
        Assert.Equal(Vector3.Zero, node.Position);
        Assert.True(tween.IsPlaying); // playing while it waits
        // Frame 11 is at 0.6875 s, short of 0.25 + 0.5 = 0.75 s; frame 12 reaches it.
        engine.RunFrames(7, Dt);
        Assert.False(tween.IsCompleted);
        engine.RunFrames(1, Dt);
        Assert.True(tween.IsCompleted);
        Assert.Equal(new Vector3(2, 0, 0), node.Position);
        // The call's 0.5 s end with frame 8, and the frames after it add no second entry.
        Assert.Equal([8], calls);
        Assert.True(call.IsCompleted);
    }

    [Fact]
    public void Tweens_completing_in_one_frame_call_back_in_the_order_they_were_started()
    {
        var engine = TestScenes.NewEngine();
        var order = new List<string>();
        // Shortest last, and one of them delayed: only the start order is the same as the call order.
        NewNode(engine, "a").TweenMove(Vector3.One, 0.5f).OnComplete(() => order.Add("a"));
        NewNode(engine, "b").TweenMove(Vector3.One, 0.48f).OnComplete(() => order.Add("b"));
        NewNode(engine, "c").TweenMove(Vector3.One, 0.34f).SetDelay(0.125f).OnComplete(() => order.Add("c"));
        engine.Tweens.Delay(0.46f, () => order.Add("d"));

        // Seven frames are 0.4375 s. The ends lie at 0.5, 0.48, 0.465 (0.125 delay + 0.34) and
        // 0.46 s, so all four fall due in frame 8.
        engine.RunFrames(7, Dt);
        Assert.Empty(order);
        engine.RunFrames(1, Dt);
        Assert.Equal(["a", "b", "c", "d"], order);
    }

    [Fact]
    public void A_completion_callback_may_start_a_tween_for_the_next_frame_and_stop_one_about_to_complete()
    {
        var engine = TestScenes.NewEngine();
        var follower = NewNode(engine, "follower");
        var order = new List<string>();
        Tween? next = null;
        // Declared ahead of the callback that captures it and assigned before any frame runs, so
        // it is set by the time the callback stops it.
        Tween? doomed = null;
        NewNode(engine, "first").TweenMove(Vector3.One, 0.25f).OnComplete(() =>
        {
            order.Add("first");
            next = follower.TweenMove(new Vector3(4, 0, 0), 0.25f).SetEase(Ease.Linear).OnComplete(() => order.Add("next"));
            doomed!.Stop();
        });
        // Started after "first" and due in the same frame, so it has not yet completed when the
        // callback of "first" stops it.
        doomed = NewNode(engine, "doomed").TweenMove(Vector3.One, 0.25f).OnComplete(() => order.Add("doomed"));

        engine.RunFrames(4, Dt);
        Assert.Equal(["first"], order);
        Assert.Equal(Vector3.Zero, follower.Position); // started inside the step: not moved yet
        Assert.False(doomed.IsCompleted);
        engine.RunFrames(1, Dt);
        // The follower's first step covers 1/16 s of its 0.25 s, a quarter of the way to 4.
        Assert.Equal(new Vector3(1, 0, 0), follower.Position);
        engine.RunFrames(3, Dt);
        Assert.Equal(["first", "next"], order);
        Assert.True(next!.IsCompleted);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void A_stopped_tween_stays_where_it_was_and_never_completes_and_stopping_again_is_harmless()
    {
        var engine = TestScenes.NewEngine();
        var node = NewNode(engine);
        int completions = 0;
        var tween = node.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        engine.RunFrames(8, Dt);
        // Stop returns true only when it ended a running tween, so the second call returns false.
        Assert.True(tween.Stop());
        Assert.False(tween.Stop());
        engine.RunFrames(16, Dt);
        // Stopped at half time, the node stays at 2 of 4 instead of returning or jumping to the
        // target.
        Assert.Equal(new Vector3(2, 0, 0), node.Position);
        Assert.Equal(0, completions);
        Assert.False(tween.IsPlaying);
        // IsDone is true for either kind of ending; IsCompleted tells whether the end was reached.
        Assert.True(tween.IsDone);
        Assert.False(tween.IsCompleted);
        Assert.False(tween.Stop()); // after the end too
    }

    [Fact]
    public void Stop_all_stops_every_tween_of_one_target_whether_named_by_node_or_object_and_counts_them()
    {
        var engine = TestScenes.NewEngine();
        var player = NewNode(engine, "player");
        var other = NewNode(engine, "other");
        var box = new Box();
        var completed = new List<string>();
        player.TweenMove(Vector3.One, 0.5f).OnComplete(() => completed.Add("move"));
        player.TweenLocalRotation(new Vector3(0, 90, 0), 0.5f).OnComplete(() => completed.Add("turn"));
        // The value lives in the box, but the target given is the player, and the target is what
        // StopAll goes by.
        engine.Tweens.To(player, () => box.Value, v => box.Value = v, 1f, 0.5f).OnComplete(() => completed.Add("float"));
        // Named by its object while the tweens above are named by its node; both must count as one
        // target.
        engine.Tweens.Delay(0.5f, () => completed.Add("call"), player.SceneObject);
        var untouched = other.TweenMove(Vector3.One, 0.5f).OnComplete(() => completed.Add("other"));

        engine.RunFrames(2, Dt);
        Assert.Equal(4, engine.Tweens.StopAll(player.SceneObject));
        // The first call took all four, so none is left to count, whichever name is used.
        Assert.Equal(0, player.StopTweens());
        engine.RunFrames(8, Dt);
        Assert.Equal(["other"], completed);
        Assert.True(untouched.IsCompleted);
        // Ended tweens leave the runner's count, whether they were stopped or ran to their end.
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void Stop_all_under_a_tree_stops_the_tweens_of_its_nodes_and_components_and_no_others()
    {
        var engine = TestScenes.NewEngine();
        var root = NewNode(engine, "level");
        var child = new SceneObject("enemy", root.SceneObject);
        var grandchild = new SceneObject("arm", child);
        var outside = NewNode(engine, "player");
        var completed = new List<string>();
        root.TweenMove(Vector3.One, 0.5f).OnComplete(() => completed.Add("root"));
        grandchild.Node.TweenLocalRotation(new Vector3(0, 90, 0), 0.5f).OnComplete(() => completed.Add("arm"));
        // The target is a component, not a node, so the search under the root has to find its
        // object's place in the tree.
        engine.Tweens.Delay(0.5f, () => completed.Add("call"), child.AddComponent<Probe>());
        outside.TweenMove(Vector3.One, 0.5f).OnComplete(() => completed.Add("player"));

        engine.RunFrames(2, Dt);
        // The root's own move, the arm two levels down and the call on the enemy's component make
        // three; the player is outside the tree.
        Assert.Equal(3, engine.Tweens.StopAllUnder(root));
        engine.RunFrames(40, Dt);
        Assert.Equal(["player"], completed);
    }

    [Fact]
    public void Stop_all_also_reaches_tweens_made_this_frame_that_have_not_stepped_yet()
    {
        var engine = TestScenes.NewEngine();
        var node = NewNode(engine);
        var tween = node.TweenMove(Vector3.One, 0.5f);
        // The tween is counted and stopped although no frame has run since it was made.
        Assert.Equal(1, node.StopTweens());
        engine.Frame(Dt);
        Assert.Equal(Vector3.Zero, node.Position);
        Assert.False(tween.IsCompleted);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_game_time_tweens_while_unscaled_ones_run_on()
    {
        var engine = TestScenes.NewEngine();
        var game = NewNode(engine, "game");
        var real = NewNode(engine, "real");
        game.TweenMove(new Vector3(1, 0, 0), 0.5f);
        // The unscaled clock covers the delay too: 0.25 + 0.5 s is the 12 frames run while game
        // time stands still.
        var menu = real.TweenMove(new Vector3(1, 0, 0), 0.5f).SetDelay(0.25f).SetUnscaled();

        engine.Time.TimeScale = 0f;
        engine.RunFrames(12, Dt);
        Assert.Equal(Vector3.Zero, game.Position);
        Assert.Equal(new Vector3(1, 0, 0), real.Position);
        Assert.True(menu.IsCompleted);

        engine.Time.TimeScale = 0.5f; // half speed: 0.5 s of tween takes 1 s
        // Each frame now brings 1/32 s of game time: 15 frames give 0.46875 s and the sixteenth
        // completes the 0.5 s. Nothing was gained while the scale was zero.
        engine.RunFrames(15, Dt);
        Assert.NotEqual(new Vector3(1, 0, 0), game.Position);
        engine.RunFrames(1, Dt);
        Assert.Equal(new Vector3(1, 0, 0), game.Position);
    }

    [Fact]
    public void Tweens_on_a_destroyed_object_end_quietly_without_callbacks()
    {
        var engine = TestScenes.NewEngine();
        var enemy = engine.CreateObject("enemy");
        var face = enemy.AddComponent<Probe>();
        var calls = new List<string>();
        var move = enemy.Node.TweenMove(Vector3.One, 0.5f)
            .OnUpdate(() => calls.Add("step")).OnComplete(() => calls.Add("move done"));
        // This tween and the delayed call target a component, so they have to end with the object
        // that carries it.
        var fill = engine.Tweens.To(face, () => 0f, _ => calls.Add("fill"), 1f, 0.5f);
        var call = engine.Tweens.Delay(0.5f, () => calls.Add("call"), face);

        engine.Frame(Dt);
        engine.Destroy(enemy);
        engine.Frame(Dt); // still there this frame: the tweens step once more
        // Drops the calls from the two frames the object was still there, leaving only what comes
        // after it is gone.
        calls.Clear();
        engine.RunFrames(16, Dt);

        Assert.Empty(calls);
        Assert.All([move, fill, call], t => Assert.True(t.IsDone && !t.IsCompleted));
        Assert.Equal(0, engine.Log.ErrorCount);
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_ends_only_its_own_tween()
    {
        var engine = TestScenes.NewEngine();
        // The callback throws at its first step; the single error after four frames shows that the
        // tween was not stepped again.
        var bad = NewNode(engine, "bad").TweenMove(Vector3.One, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = NewNode(engine, "good").TweenMove(Vector3.One, 0.25f);

        engine.RunFrames(4, Dt);
        Assert.Equal(1, engine.Log.ErrorCount);
        Assert.False(bad.IsPlaying);
        Assert.True(good.IsCompleted);
    }

    private sealed class Waiter : Behaviour
    {
        public int ResumedAt = -1;

        public IEnumerator MoveThenNote(Vector3 to)
        {
            // Yielding the tween itself suspends the sequence until that tween ends.
            yield return Node.TweenMove(to, 0.25f);
            ResumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void A_timed_sequence_that_yields_a_tween_resumes_the_frame_after_it_ends()
    {
        var engine = TestScenes.NewEngine();
        var waiter = engine.CreateObject("w").AddComponent<Waiter>();
        waiter.StartSequence(waiter.MoveThenNote(new Vector3(0, 3, 0)));

        engine.RunFrames(4, Dt); // the tween ends in frame 4, after the sequences ran
        // Sequences ran before the tweens in frame 4, when the move was not yet over, so nothing
        // has been noted.
        Assert.Equal(-1, waiter.ResumedAt);
        engine.Frame(Dt);
        Assert.Equal(5, waiter.ResumedAt);
        Assert.Equal(new Vector3(0, 3, 0), waiter.Node.Position);
    }

    [Fact]
    public void Stepping_running_tweens_allocates_nothing()
    {
        var engine = TestScenes.NewEngine();
        var node = NewNode(engine);
        var box = new Box();
        int steps = 0;
        Action onStep = () => steps++;
        // Every tween here loops forever, so none ends during the measurement and the turns
        // between rounds are measured as well.
        node.TweenMove(Vector3.One, 1f).SetLoops(-1, LoopType.Yoyo).OnUpdate(onStep);
        node.TweenJump(new Vector3(3, 0, 0), 1f, 2, 0.7f).SetLoops(-1);
        node.TweenLocalRotation(new Vector3(0, 0, -85), 1f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
        node.TweenLocalHeight(2f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
        engine.Tweens.To(box, () => box.Value, v => box.Value = v, 1f, 0.9f).SetLoops(-1).SetEase(Ease.OutBack);
        engine.Tweens.Delay(0.4f, onStep).SetLoops(-1);

        var runner = engine.Tweens;
        engine.RunFrames(5); // joins and warms up
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the tween step directly rather than a whole frame, so allocations elsewhere in the
        // engine do not enter the count.
        for (int i = 0; i < 500; i++) runner.AfterSequences(TestScenes.Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty measurement: the zero counts only if the callbacks really ran.
        Assert.True(steps > 500);
    }

    private sealed class Box
    {
        /// <summary>
        /// A field of a class, so the getter, the setter and the test all see the same value.
        /// </summary>
        public float Value;
    }
}
