/*
 * Drives an animator's state machine through its parameters and checks which state it reaches,
 * what becomes of triggers, how speed acts on time and which setups are refused. Machine builds
 * the graph that most of the routes run through. Its fades last zero seconds, so a transition is
 * complete in the frame that takes it; setting a parameter changes nothing until a frame runs. The
 * last test builds broken machines and expects the error while building or, at the latest, when
 * the controller is assigned.
 */
namespace Tamerok.Platform.Tests.Animation;

public class AnimatorStateTests
{
    // Idle ⇄ Walk by the bool "Moving", Walk ⇄ Sprint by the float "Pace", Idle → Jump by a trigger and back at
    // the end of the jump, and "Hit" from any state into Fall. Zero-length fades keep the states crisp.
    private static AnimatorController Machine(bool fallRestarts = false)
    {
        // Parameters come first because a condition looks up its name and type when it is added,
        // and throws if they do not match.
        var c = new AnimatorController("machine").AddBool("Moving").AddFloat("Pace").AddTrigger("Jump").AddTrigger("Hit");
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var walk = c.AddState("Walk", new AnimationClip("walk", 1f, loop: true));
        var sprint = c.AddState("Sprint", new AnimationClip("sprint", 0.5f, loop: true));
        var jump = c.AddState("Jump", new AnimationClip("jump", 0.5f));
        var fall = c.AddState("Fall", new AnimationClip("fall", 1f));
        c.AddTransition(idle, walk, 0f).When("Moving", true);
        c.AddTransition(walk, idle, 0f).When("Moving", false);
        // Strict on both sides: at exactly 0.5 neither this nor the way back applies, so the
        // figure keeps whichever state it has.
        c.AddTransition(walk, sprint, 0f).WhenGreater("Pace", 0.5f);
        c.AddTransition(sprint, walk, 0f).WhenLess("Pace", 0.5f);
        c.AddTransition(idle, jump, 0f).OnTrigger("Jump");
        // Exit time counts in passes: 1 is the end of the clip, so 0.5 s for the jump and 1 s for
        // the fall.
        c.AddTransition(jump, idle, 0f).AtExitTime(1f);
        // Without AllowSelf this transition is passed over while Fall is already the current
        // state, and the trigger stays set.
        var hit = c.AddAnyStateTransition(fall, 0f).OnTrigger("Hit");
        if (fallRestarts) hit.AllowSelf();
        c.AddTransition(fall, idle, 0f).AtExitTime(1f);
        return c;
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(Machine());
        engine.Frame(TestScenes.Frame);
        Assert.Equal("Idle", anim.CurrentStateName);

        anim.SetTrigger("Jump");
        engine.Frame(TestScenes.Frame);
        Assert.Equal("Jump", anim.CurrentStateName);
        // On a trigger, GetBool tells whether it is still waiting to be used.
        Assert.False(anim.GetBool("Jump"));

        // The jump holds its end and leaves at exit time 1 (0.5 s); the used trigger does not bring it back.
        engine.RunSeconds(0.45f);
        Assert.Equal("Jump", anim.CurrentStateName);
        engine.RunSeconds(0.1f);
        Assert.Equal("Idle", anim.CurrentStateName);
        engine.RunSeconds(1f);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void A_trigger_no_transition_can_use_waits_until_one_can_unless_it_is_reset()
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(Machine());
        anim.SetBool("Moving", true);
        engine.Frame(TestScenes.Frame);
        // Walk has no transition on Jump, so the trigger must outlast all ten frames instead of
        // lapsing.
        anim.SetTrigger("Jump");
        engine.RunFrames(10);
        Assert.Equal("Walk", anim.CurrentStateName);
        Assert.True(anim.GetBool("Jump"));

        anim.SetBool("Moving", false);
        engine.Frame(TestScenes.Frame); // back to Idle
        engine.Frame(TestScenes.Frame); // the waiting trigger fires from Idle
        Assert.Equal("Jump", anim.CurrentStateName);

        // One second outlasts the 0.5 s jump, so the figure is back in Idle with the trigger used
        // up before the reset is tried.
        engine.RunSeconds(1f);
        anim.SetBool("Moving", true);
        engine.Frame(TestScenes.Frame);
        anim.SetTrigger("Jump");
        anim.ResetTrigger("Jump");
        anim.SetBool("Moving", false);
        // A trigger that survived the reset would start the jump from Idle, and its 30 frames are
        // long enough to be seen after five.
        engine.RunFrames(5);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void Bool_and_float_conditions_choose_the_state_with_strict_comparisons()
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(Machine());
        (Action Set, string Expected)[] steps =
        [
            (() => anim.SetBool("Moving", true), "Walk"),
            (() => anim.SetFloat("Pace", 0.6f), "Sprint"),
            (() => anim.SetFloat("Pace", 0.5f), "Sprint"), // neither above nor below 0.5: no transition
            (() => anim.SetFloat("Pace", 0.4f), "Walk"),
            (() => anim.SetFloat("Pace", 0.5f), "Walk"),
            (() => anim.SetBool("Moving", false), "Idle"),
        ];
        // Each step starts from the state the last one left, so the order counts. Sprint has no
        // transition to Idle, so Pace must drop below 0.5 before clearing Moving can lead there.
        foreach (var (set, expected) in steps)
        {
            set();
            engine.RunFrames(3);
            Assert.Equal(expected, anim.CurrentStateName);
        }
        Assert.Equal(0.5f, anim.GetFloat("Pace"));
        Assert.False(anim.GetBool("Moving"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_any_state_transition_leaves_every_state_and_restarts_its_own_target_only_when_allowed(bool allowSelf)
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(Machine(allowSelf));
        anim.SetBool("Moving", true);
        anim.SetFloat("Pace", 1f);
        // Sprint lies two transitions away from Idle, and three frames leave room for both.
        engine.RunFrames(3);
        Assert.Equal("Sprint", anim.CurrentStateName);

        anim.SetTrigger("Hit");
        engine.Frame(TestScenes.Frame);
        Assert.Equal("Fall", anim.CurrentStateName);

        engine.RunSeconds(0.5f);
        // Half-way through the 1 s fall, clear of its own exit at 1. The state's name is the same
        // whether or not it restarts, so only the time tells the two cases apart.
        float before = anim.NormalizedTime;
        anim.SetTrigger("Hit");
        engine.Frame(TestScenes.Frame);
        Assert.Equal("Fall", anim.CurrentStateName);
        if (allowSelf)
        {
            // The frame that takes the transition sets its target to exactly 0 and does not
            // advance it yet.
            Assert.Equal(0f, anim.NormalizedTime);
            Assert.False(anim.GetBool("Hit"));
        }
        else
        {
            Assert.True(anim.NormalizedTime > before);
            Assert.True(anim.GetBool("Hit"), "a trigger that could not fire stays set");
        }
    }

    [Fact]
    public void Speed_scales_playback_and_zero_holds_it()
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(Machine());
        anim.Speed = 2f;
        engine.RunFrames(30); // half a second at double speed: one pass of the 1 s idle
        Assert.Equal(1f, anim.NormalizedTime, 3);

        anim.Speed = 0f;
        engine.RunFrames(30);
        Assert.Equal(1f, anim.NormalizedTime, 3);
        // A negative speed is stored as 0, so it holds the clip instead of playing it backwards.
        anim.Speed = -1f;
        Assert.Equal(0f, anim.Speed);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_ignored_with_one_log_line_each()
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(Machine());
        // Three rounds with a frame between them, since a single round could not tell one line per
        // mistake from one line per call.
        for (int i = 0; i < 3; i++)
        {
            anim.SetTrigger("Nope");
            anim.SetFloat("Moving", 1f); // a bool, not a float
            anim.SetBool("Pace", true); // a float, not a bool
            Assert.Equal(0f, anim.GetFloat("Nope"));
            Assert.False(anim.GetBool("Nope"));
            engine.Frame(TestScenes.Frame);
        }
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.False(anim.GetBool("Moving"));
        Assert.Equal(0f, anim.GetFloat("Pace"));
        var lines = engine.Log.Recent.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(4, lines.Count); // trigger "Nope", float "Moving", bool "Pace", float "Nope"; GetBool of a trigger name is not a separate line
        Assert.Contains(lines, l => l.Contains("'Nope'") && l.Contains("trigger"));
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void Without_a_controller_an_animator_reports_no_state_and_ignores_parameters()
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(null);
        anim.SetTrigger("Jump");
        engine.RunFrames(3);
        Assert.Null(anim.CurrentStateName);
        Assert.False(anim.IsInTransition);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void Malformed_machines_fail_while_they_are_built()
    {
        var c = new AnimatorController("bad").AddBool("Flag");
        var a = c.AddState("A", new AnimationClip("a", 1f));
        var b = c.AddState("B", new AnimationClip("b", 1f));
        // AddTransition has already joined the transition to the machine when OnTrigger throws, so
        // it stays behind without a condition. The refusal of this controller further down depends
        // on that.
        Assert.Throws<ArgumentException>(() => c.AddTransition(a, b).OnTrigger("Flag")); // a bool, not a trigger
        Assert.Throws<ArgumentException>(() => c.AddTransition(a, b).WhenGreater("Missing", 1f));
        Assert.Throws<ArgumentException>(() => c.AddState("A", new AnimationClip("again", 1f)));
        // Two clips at the same threshold leave no span to weigh between, so the second Add
        // throws. The type of "Flag" plays no part here, as the tree has no controller to look it
        // up in.
        Assert.Throws<ArgumentException>(() => new BlendTree1D("Flag").Add(1f, new AnimationClip("x", 1f)).Add(1f, new AnimationClip("y", 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("empty", 0f));

        // The transitions added above carry no working condition and no exit time: the first animator refuses the machine.
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(null);
        Assert.Throws<InvalidOperationException>(() => anim.Controller = c);

        var blend = new AnimatorController("blend").AddBool("Flag");
        blend.AddState("Walk", new BlendTree1D("Flag").Add(0f, new AnimationClip("w", 1f)));
        Assert.Throws<ArgumentException>(() => anim.Controller = blend); // a blend needs a float

        var good = Machine();
        // Assigning a controller seals it, so a parameter added afterwards throws. The two refused
        // controllers before it have not made the animator unusable.
        anim.Controller = good;
        Assert.Throws<InvalidOperationException>(() => good.AddTrigger("Late"));
    }
}
