/*
 * Pins down the order and timing of behaviour callbacks, mostly through the journal that Probe
 * writes. Awake and OnEnable run at once when a behaviour becomes active, Start waits for the next
 * frame, and then physics steps, Update and LateUpdate follow in that order. Destruction is
 * requested during a frame and carried out at its end. The remaining tests cover pausing, the
 * presence test for destroyed objects, and exceptions that must not stop a frame.
 */
namespace Tamerok.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_new_behaviour_is_created_and_enabled_at_once_and_started_on_the_next_frame()
    {
        var engine = TestScenes.NewEngine();
        var probe = engine.CreateObject("a").AddComponent<Probe>();
        Assert.Equal(["probe.Awake", "probe.OnEnable"], probe.Journal);

        probe.Journal.Clear();
        engine.Frame(0.02f);
        // One frame of exactly one physics step: first-frame call, step, update, after-update.
        Assert.Equal(["probe.Start", "probe.FixedUpdate", "probe.Update", "probe.LateUpdate"], probe.Journal);
    }

    [Fact]
    public void Physics_steps_follow_game_time_at_a_fixed_length()
    {
        var engine = TestScenes.NewEngine();
        var probe = engine.CreateObject("a").AddComponent<Probe>();
        engine.RunFrames(60); // one second at 60 fps
        // Sixty frames make one second of game time, and 50 steps in it mean a step of 0.02 s.
        // That is longer than a frame, so some frames contain no step.
        Assert.Equal(50, probe.Journal.Count(j => j == "probe.FixedUpdate"));
        Assert.Equal(60, probe.Journal.Count(j => j == "probe.Update"));

        probe.Journal.Clear();
        engine.Time.TimeScale = 0f;
        engine.RunFrames(30);
        Assert.DoesNotContain("probe.FixedUpdate", probe.Journal);
        // With the scale at zero no game time builds up for physics, yet frames still go by and
        // Update keeps running.
        Assert.Equal(30, probe.Journal.Count(j => j == "probe.Update"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_start()
    {
        var engine = TestScenes.NewEngine();
        var parent = engine.CreateObject("parent");
        var child = new SceneObject("child", parent).AddComponent<Probe>();
        engine.Frame(TestScenes.Frame);
        child.Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // The child's own flag is untouched by its parent, which is why reactivating the parent is
        // enough to bring it back.
        Assert.True(child.SceneObject.ActiveSelf);
        engine.Frame(TestScenes.Frame);
        parent.SetActive(true);
        engine.Frame(TestScenes.Frame);

        // The frame spent inactive leaves no entry, and there is no second Start. Steps are
        // filtered out because whether one falls into a given frame depends on time left over from
        // earlier frames.
        Assert.Equal(["probe.OnDisable", "probe.OnEnable", "probe.Update", "probe.LateUpdate"], child.Journal.Where(j => j != "probe.FixedUpdate"));
    }

    [Fact]
    public void An_object_created_inactive_is_created_only_when_first_activated()
    {
        var engine = TestScenes.NewEngine();
        var o = engine.CreateObject("o");
        o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        engine.Frame(TestScenes.Frame);
        // Even Awake is held back while the object is inactive.
        Assert.Empty(probe.Journal);

        o.SetActive(true);
        Assert.Equal(["probe.Awake", "probe.OnEnable"], probe.Journal);
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_not_started_until_enabled()
    {
        var engine = TestScenes.NewEngine();
        var o = engine.CreateTemplate("t");
        // Disabled on a dormant template, so the copy wakes already disabled. Disabling a
        // behaviour on a live object would come too late, after its OnEnable.
        o.AddComponent<Probe>().Enabled = false;
        var probe = engine.Instantiate(o).GetComponent<Probe>()!;
        engine.RunFrames(2);
        Assert.Equal(["probe.Awake"], probe.Journal);

        probe.Enabled = true;
        engine.Frame(0.02f);
        Assert.Equal(["probe.Awake", "probe.OnEnable", "probe.Start", "probe.FixedUpdate", "probe.Update", "probe.LateUpdate"], probe.Journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var engine = TestScenes.NewEngine();
        var target = engine.CreateObject("target");
        var child = new SceneObject("child", target);
        var probe = child.AddComponent<Probe>();
        var destroyer = engine.CreateObject("destroyer").AddComponent<DestroyOnUpdate>();
        destroyer.Target = target;
        engine.Frame(TestScenes.Frame);
        probe.Journal.Clear();

        // The frame is run in two halves so that the test can look between the request to destroy
        // and its execution.
        engine.BeginFrame(TestScenes.Frame);
        Assert.True(target.Exists());
        Assert.True(target.IsDestroying);
        // The rest of the frame still runs for an object that is about to go.
        Assert.Contains("probe.LateUpdate", probe.Journal);
        engine.EndFrame();

        Assert.False(target.Exists());
        Assert.False(child.Exists());
        Assert.False(probe.Exists());
        Assert.False(child.Node.Exists());
        // Update and LateUpdate belong to the second frame, as the journal was cleared after the
        // first. OnDisable comes before OnDestroy.
        Assert.Equal(["probe.Update", "probe.LateUpdate", "probe.OnDisable", "probe.OnDestroy"], probe.Journal.Where(j => j != "probe.FixedUpdate"));
        Assert.DoesNotContain(target, engine.ActiveScene.Roots);

        probe.Journal.Clear();
        // Destroying something already destroyed must do nothing, so no callback may be repeated.
        engine.Destroy(target);
        engine.RunFrames(3);
        Assert.Empty(probe.Journal);
    }

    [Fact]
    public void A_delayed_destroy_waits_for_game_time()
    {
        var engine = TestScenes.NewEngine();
        var o = engine.CreateObject("o");
        engine.Destroy(o, 0.5f);
        // 0.45 s is short of the 0.5 s delay; with the further 0.1 s it is past.
        engine.RunSeconds(0.45f);
        Assert.True(o.Exists());
        engine.RunSeconds(0.1f);
        Assert.False(o.Exists());
    }

    [Fact]
    public void The_presence_test_reads_null_and_destroyed_alike()
    {
        var engine = TestScenes.NewEngine();
        SceneObject? none = null;
        Probe? noProbe = null;
        Assert.False(none.Exists());
        Assert.False(noProbe.Exists());
        var probe = engine.CreateObject("o").AddComponent<Probe>();
        Assert.True(probe.Exists());
        engine.Destroy(probe);
        engine.Frame(TestScenes.Frame);
        Assert.False(probe.Exists());
        // Destroying a component leaves its object alive, but the object no longer lists the
        // component.
        Assert.True(probe.SceneObject.Exists());
        Assert.Null(probe.SceneObject.GetComponent<Probe>());
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        var engine = TestScenes.NewEngine();
        engine.CreateObject("bad").AddComponent<ThrowOnUpdate>();
        var probe = engine.CreateObject("good").AddComponent<Probe>();
        engine.RunFrames(2);
        // One error per frame: the throwing behaviour is called again in the second frame rather
        // than being switched off after the first.
        Assert.Equal(2, engine.Log.ErrorCount);
        Assert.Contains(engine.Log.Recent, e => e.Message.Contains("bad (ThrowOnUpdate).Update"));
        Assert.Equal(2, probe.Journal.Count(j => j == "probe.Update"));
    }

    [Fact]
    public void Pause_and_resume_reach_enabled_behaviours_only()
    {
        var engine = TestScenes.NewEngine();
        var on = engine.CreateObject("on").AddComponent<Probe>();
        var off = engine.CreateObject("off").AddComponent<Probe>();
        off.Enabled = false;
        engine.SetApplicationPaused(true);
        engine.SetApplicationPaused(false);
        // The first two entries are Awake and OnEnable from creation. The range cuts the six
        // characters of the prefix, so "probe.Pause" becomes "Pause".
        Assert.Equal(["Pause", "Resume"], on.Journal.Skip(2).Select(j => j[6..]));
        Assert.DoesNotContain("probe.Pause", off.Journal);
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public SceneObject? Target;

        protected internal override void Update()
        {
            // The count is 2 in the test's second frame, so the first passes normally and gives
            // the probe its Start before the destruction.
            if (Time.FrameCount == 2) Engine.Destroy(Target);
        }
    }

    private sealed class ThrowOnUpdate : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
