/*
 * Tests how an animator calls event marks: a clip names an operation at a point of its pass, and
 * the animator looks for it on behaviours of its own scene object. The tests on Stepper get a
 * one-state figure from Play, run frames, then read the number and order of calls. Mark positions
 * are fractions of the clip's length, not seconds. GoLimp instead stops its animator from inside a
 * mark, to check that nothing more is called or posed in that frame.
 */
namespace Tamerok.Platform.Tests.Animation;

/// <summary>Counts the operations event marks call on it.</summary>
internal sealed class Stepper : Behaviour
{
    public List<string> Calls = [];

    public void Step() => Calls.Add("Step");

    internal void Hit(float strength) => Calls.Add($"Hit {strength}");

    /// <summary>
    /// A mark without an argument arrives here as null and is written as "none", which tells it
    /// apart from a named surface.
    /// </summary>
    public void Land(string? surface) => Calls.Add($"Land {surface ?? "none"}");

    public void Explode() => throw new InvalidOperationException("boom");

    // Private: event marks must not reach it.
    private void Hidden() => Calls.Add("Hidden");
}

public class AnimationEventTests
{
    /// <summary>
    /// The Stepper sits on the animator's own object, and no frame has run on return, so a mark at
    /// 0 is still to come.
    /// </summary>
    private static (Engine Engine, Animator Anim, Stepper Stepper) Play(AnimationClip clip)
    {
        var engine = TestScenes.NewEngine();
        var c = new AnimatorController("events");
        c.AddState("Play", clip);
        var anim = engine.Figure(c);
        var stepper = anim.SceneObject.AddComponent<Stepper>();
        return (engine, anim, stepper);
    }

    [Fact]
    public void A_mark_calls_its_operation_once_per_pass_and_again_on_each_loop()
    {
        var (engine, anim, stepper) = Play(new AnimationClip("walk", 1f, loop: true).AddEvent(0.5f, "Step").AddEvent(0f, "Step"));
        engine.Frame(TestScenes.Frame);
        Assert.Equal(["Step"], stepper.Calls); // the mark at 0 is passed by the first frame

        engine.RunSeconds(0.4f);
        Assert.Single(stepper.Calls);
        engine.RunSeconds(0.2f);
        Assert.Equal(2, stepper.Calls.Count);
        engine.RunSeconds(1f); // 97 frames: the loop passed 0 (at 1.0) and 0.5 (at 1.5) once each
        Assert.Equal(4, stepper.Calls.Count);
        // The frames add up as 1 + 24 + 12 + 60. Normalized time keeps the finished passes, so it
        // reads about 1.617 and not 0.617.
        Assert.Equal(97f / 60f, anim.NormalizedTime, 3);
    }

    [Fact]
    public void A_loop_keeps_its_pace_and_its_marks_over_hours_of_play()
    {
        var (engine, anim, stepper) = Play(new AnimationClip("idle", 1f, loop: true).AddEvent(0.5f, "Step"));
        const int frames = 3 * 60 * 60 * 10; // three hours of 0.1 s frames
        engine.RunFrames(frames, 0.1f);

        // 108000 frames must give 10800 passes within 0.01, so a small error added on every frame
        // would show here.
        Assert.Equal(frames / 10f, anim.NormalizedTime, 0.01f);
        Assert.Equal(frames / 10, stepper.Calls.Count);
    }

    [Fact]
    public void A_frame_longer_than_a_pass_calls_the_mark_once_for_every_pass_it_covers()
    {
        var (engine, _, stepper) = Play(new AnimationClip("flutter", 0.04f, loop: true).AddEvent(0.25f, "Step"));
        engine.Frame(0.1f); // 2.5 passes: the mark at 0.25, 1.25 and 2.25
        Assert.Equal(3, stepper.Calls.Count);
    }

    [Fact]
    public void A_clip_that_holds_its_end_calls_each_mark_once_even_at_its_very_end()
    {
        // Without the loop argument the clip holds its end. The mark at 1 lies at 0.5 s: 0.45 s
        // falls short of it, and the long hold afterwards must not call it again.
        var (engine, _, stepper) = Play(new AnimationClip("slam", 0.5f).AddEvent(1f, "Step"));
        engine.RunSeconds(0.45f);
        Assert.Empty(stepper.Calls);
        engine.RunSeconds(2f);
        Assert.Equal(["Step"], stepper.Calls);
    }

    [Fact]
    public void A_mark_passes_its_argument_to_an_operation_that_takes_one()
    {
        // The clip lasts 1 s, so fractions equal seconds. Land without an argument gets null, and
        // text that is no number reaches Hit as 0.
        var clip = new AnimationClip("attack", 1f)
            .AddEvent(0.1f, "Hit", 3f)
            .AddEvent(0.2f, "Land", "sand")
            .AddEvent(0.3f, "Land")
            .AddEvent(0.4f, "Hit", "not a number");
        var (engine, _, stepper) = Play(clip);
        engine.RunSeconds(1.1f);
        Assert.Equal(["Hit 3", "Land sand", "Land none", "Hit 0"], stepper.Calls);
    }

    [Fact]
    public void Marks_without_a_reachable_receiver_log_once_and_a_throwing_receiver_is_logged_without_stopping_the_others()
    {
        // The marks lie at 0.1, 0.2 and 0.3 s of each half-second pass. Explode comes before Step
        // to show that its exception does not cost the later mark.
        var clip = new AnimationClip("loop", 0.5f, loop: true).AddEvent(0.2f, "Hidden").AddEvent(0.4f, "Explode").AddEvent(0.6f, "Step");
        var (engine, anim, stepper) = Play(clip);
        var second = anim.SceneObject.AddComponent<Stepper>();
        var off = anim.SceneObject.AddComponent<Stepper>();
        off.Enabled = false;
        engine.RunSeconds(1.1f); // two passes

        Assert.Equal(["Step", "Step"], stepper.Calls);
        Assert.Equal(["Step", "Step"], second.Calls);
        Assert.Empty(off.Calls);
        Assert.Single(engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("'Hidden'"));
        Assert.Equal(4, engine.Log.ErrorCount); // Explode on both enabled receivers, on both passes
        // The log must show the exception the receiver threw, not the wrapper a reflection call
        // puts around it.
        Assert.Contains(engine.Log.Recent, l => l.Message.Contains("boom") && !l.Message.Contains("TargetInvocationException"));
    }

    [Theory]
    [InlineData("Ragdoll")]
    [InlineData("Forget")]
    public void A_receiver_that_switches_the_animator_off_or_drops_its_controller_stops_further_marks_and_posing_this_frame(string operation)
    {
        // The marks lie in the state being faded out of, so they fire while the fade runs.
        var idle = new AnimationClip("idle", 1f, loop: true).AddEvent(0.05f, operation).AddEvent(0.05f, "Step");
        var c = new AnimatorController("fall").AddTrigger("Go");
        var from = c.AddState("Idle", idle);
        c.AddTransition(from, c.AddState("Fall", new AnimationClip("fall", 1f).Move(HumanBone.Hips, _ => new Vector3(0f, -0.5f, 0f))), 0.5f).OnTrigger("Go");
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(c);
        var limp = anim.SceneObject.AddComponent<GoLimp>();
        anim.SetTrigger("Go");
        engine.RunFrames(3); // the fade has begun; the marks at 0.05 s are a frame away
        var hips = anim.GetBone(HumanBone.Hips)!;
        // Fall lowers the hips by 0.5 at full weight, so early in the fade they stand just below
        // their rest height of 1. The frame in which the mark fires must not move them further.
        var posed = hips.LocalPosition;
        Assert.True(posed.Y < 1f);
        engine.RunFrames(3);
        Assert.Equal(1, limp.Calls);
        Assert.Equal(posed, hips.LocalPosition);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}

/// <summary>Turns its animator off (as a knock-down does) or takes its controller away, from an event mark.</summary>
internal sealed class GoLimp : Behaviour
{
    public int Calls;

    public void Ragdoll()
    {
        Calls++;
        // Runs in the middle of the animator's own frame, while the Step mark at the same time is
        // still waiting to be called.
        GetComponent<Animator>()!.Enabled = false;
    }

    public void Forget()
    {
        Calls++;
        GetComponent<Animator>()!.Controller = null;
    }

    /// <summary>
    /// An exception here is logged as an error, so the test's check for zero errors catches a late
    /// call.
    /// </summary>
    public void Step() => throw new InvalidOperationException("called after the animator stopped");
}
