/*
 * Checks how a behaviour's sequences start, wait, resume and stop as the engine is stepped through
 * frames. Runner supplies the routines and writes a line to Steps at each point reached, so the
 * length and content of that list show how far a routine has got. Each test starts a routine
 * through StartSequence, advances the engine, then reads Steps and the returned handle. The
 * expected numbers rest on a frame of a sixtieth of a second.
 */
using System.Collections;

namespace Tamerok.Platform.Tests.Core;

public class SequenceTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = [];

        public IEnumerator Waits(float seconds)
        {
            Steps.Add($"start@{Time.FrameCount}");
            yield return Wait.Seconds(seconds);
            Steps.Add($"waited@{Time.Time:0.00}");
            yield return null;
            Steps.Add($"frame@{Time.FrameCount}");
        }

        public IEnumerator Outer()
        {
            Steps.Add("outer");
            yield return Inner();
            Steps.Add("outer done");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return null;
            Steps.Add("inner done");
        }

        public IEnumerator WaitFor(IAsyncWait op)
        {
            yield return op;
            Steps.Add("op done");
        }
    }

    private sealed class Flag : IAsyncWait
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void A_sequence_runs_at_once_to_its_first_wait_and_resumes_after_game_time()
    {
        var engine = TestScenes.NewEngine();
        var r = engine.CreateObject("r").AddComponent<Runner>();
        r.StartSequence(r.Waits(0.5f));
        // StartSequence runs the routine up to its first yield before it returns, so the first
        // step carries frame 0 although no frame has been run.
        Assert.Equal(["start@0"], r.Steps);

        engine.RunFrames(29); // 0.483 s
        Assert.Single(r.Steps);
        engine.RunFrames(1); // 0.5 s
        Assert.Equal("waited@0.50", r.Steps[1]);
        engine.RunFrames(1);
        // The timed wait ends in frame 30, and yielding null then costs exactly one more frame.
        Assert.Equal("frame@31", r.Steps[2]);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero()
    {
        var engine = TestScenes.NewEngine();
        var r = engine.CreateObject("r").AddComponent<Runner>();
        engine.Time.TimeScale = 0f;
        var handle = r.StartSequence(r.Waits(0.1f));
        // Frames go on being run for five seconds, but game time does not move, so the wait of 0.1
        // s never ends and the sequence counts as running.
        engine.RunSeconds(5f);
        Assert.Single(r.Steps);
        Assert.True(handle.IsRunning);

        engine.Time.TimeScale = 1f;
        // The wait needs about 6 frames and the null one more, so 0.2 s, or about 12 frames, is
        // enough to finish.
        engine.RunSeconds(0.2f);
        Assert.Equal(3, r.Steps.Count);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Nested_routines_and_async_operations_are_waited_for()
    {
        var engine = TestScenes.NewEngine();
        var r = engine.CreateObject("r").AddComponent<Runner>();
        r.StartSequence(r.Outer());
        Assert.Equal(["outer", "inner"], r.Steps);
        engine.Frame(TestScenes.Frame);
        // When the inner routine ends, the outer one goes on within the same frame; nesting adds
        // no frame of delay.
        Assert.Equal(["outer", "inner", "inner done", "outer done"], r.Steps);

        var flag = new Flag();
        r.StartSequence(r.WaitFor(flag));
        engine.RunFrames(10);
        Assert.DoesNotContain("op done", r.Steps);
        flag.IsDone = true;
        engine.Frame(TestScenes.Frame);
        Assert.Contains("op done", r.Steps);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("stop twice")]
    public void A_sequence_stops_with_its_object(string how)
    {
        var engine = TestScenes.NewEngine();
        var parent = engine.CreateObject("parent");
        // Made as a child, so that switching off only the parent can also stop the sequence.
        var r = new SceneObject("r", parent).AddComponent<Runner>();
        var handle = r.StartSequence(r.Waits(0.1f));
        switch (how)
        {
            case "deactivate": r.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": engine.Destroy(r.SceneObject); break;
            case "stop": handle.Stop(); break;
            case "stop twice": handle.Stop(); handle.Stop(); break;
        }
        // Ten times the length of the wait, so a sequence still alive would have added its other
        // two steps by now.
        engine.RunSeconds(1f);
        Assert.False(handle.IsRunning);
        Assert.Single(r.Steps);

        // Reactivating does not bring a stopped sequence back.
        r.SceneObject.SetActive(true);
        parent.SetActive(true);
        engine.RunSeconds(1f);
        Assert.Single(r.Steps);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_leaves_its_sequences_running()
    {
        var engine = TestScenes.NewEngine();
        var r = engine.CreateObject("r").AddComponent<Runner>();
        var handle = r.StartSequence(r.Waits(0.1f));
        // Only the behaviour is switched off, not its object, and stopping depends on the object:
        // all three steps still arrive.
        r.Enabled = false;
        engine.RunSeconds(0.5f);
        Assert.Equal(3, r.Steps.Count);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_sequence_on_an_inactive_object_does_not_start()
    {
        var engine = TestScenes.NewEngine();
        var r = engine.CreateObject("r").AddComponent<Runner>();
        r.SceneObject.SetActive(false);
        // The refused start still returns a handle that can be asked, runs not even the first
        // step, and logs one warning.
        var handle = r.StartSequence(r.Waits(0.1f));
        Assert.False(handle.IsRunning);
        Assert.Empty(r.Steps);
        Assert.Equal(1, engine.Log.WarningCount);
    }
}
