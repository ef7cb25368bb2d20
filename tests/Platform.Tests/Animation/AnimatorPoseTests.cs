/*
 * Checks the poses an animator writes to its bones through blends, cross-fades, switching off and
 * copying, and that steady play allocates nothing. WalkRun gives its clips constant hips offsets
 * in z (idle 0, walk 1, run 3, fall −4), so HipsZ reads the blend weights from one number. Clip
 * values are applied on top of a rest pose taken when the controller is assigned, so it matters
 * whether a test moves a bone before or after that step.
 */
namespace Tamerok.Platform.Tests.Animation;

public class AnimatorPoseTests
{
    private static readonly Vector3 HipsRest = new(0f, 1f, 0f);

    // Clips that hold the hips a fixed distance forward: positions blend linearly, so weights read off exactly.
    private static AnimationClip Forward(string name, float z, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).Move(HumanBone.Hips, _ => new Vector3(0f, 0f, z));

    /// <summary>
    /// Builds Idle ⇄ Move on "Go", and Fall from any state on "Hit". Within Move, z is 1 + 2 ×
    /// TreeWalk for values from 0 to 1. With the default fade of 0 the new pose shows in the frame
    /// that takes the transition; a longer fade makes the mixture visible.
    /// </summary>
    private static AnimatorController WalkRun(float fade = 0f)
    {
        var c = new AnimatorController("walkrun").AddFloat("TreeWalk").AddBool("Go").AddTrigger("Hit");
        var idle = c.AddState("Idle", Forward("idle", 0f));
        var move = c.AddState("Move", new BlendTree1D("TreeWalk").Add(0f, Forward("walk", 1f, 1f)).Add(1f, Forward("run", 3f, 0.5f)));
        var fall = c.AddState("Fall", Forward("fall", -4f, 1f, loop: false));
        c.AddTransition(idle, move, fade).When("Go", true);
        c.AddTransition(move, idle, fade).When("Go", false);
        c.AddAnyStateTransition(fall, fade).OnTrigger("Hit");
        return c;
    }

    private static float HipsZ(Animator a) => a.GetBone(HumanBone.Hips)!.LocalPosition.Z;

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 1.5f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(-2f, 1f)] // below the first threshold the first clip plays alone
    [InlineData(5f, 3f)] // above the last, the last
    public void A_blend_weighs_its_clips_by_the_float(float treeWalk, float expectedZ)
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(WalkRun());
        anim.SetBool("Go", true);
        anim.SetFloat("TreeWalk", treeWalk);
        engine.RunFrames(2);
        Assert.Equal("Move", anim.CurrentStateName);
        Assert.Equal(expectedZ, HipsZ(anim), 4);
        // Blending acts on the offsets alone, so the rest height comes through unscaled.
        Assert.Equal(HipsRest.Y, anim.GetBone(HumanBone.Hips)!.LocalPosition.Y, 5);
    }

    [Fact]
    public void A_blend_runs_at_the_weighted_length_of_its_clips()
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(WalkRun());
        anim.SetBool("Go", true);
        anim.SetFloat("TreeWalk", 0.5f); // 1 s walk and 0.5 s run mixed evenly: 0.75 s a pass
        // Takes the transition and leaves Move at time 0, so the 45 frames that follow count from
        // its start: 45/60 = 0.75 s, one pass.
        engine.Frame(TestScenes.Frame);
        engine.RunFrames(45); // 0.75 s
        Assert.Equal(1f, anim.NormalizedTime, 3);
    }

    [Fact]
    public void A_cross_fade_moves_the_pose_between_states_over_its_duration()
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(WalkRun(fade: 0.2f));
        engine.Frame(TestScenes.Frame);
        anim.SetBool("Go", true);
        // Starts the fade at weight 0, so the next six frames reach 6/12 of its 0.2 s. The old
        // state stays the current one until the fade is complete.
        engine.Frame(TestScenes.Frame);
        Assert.True(anim.IsInTransition);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal("Move", anim.NextStateName);

        engine.RunFrames(6); // 0.1 s of the 0.2 s fade
        Assert.Equal(0.5f, HipsZ(anim), 3);
        engine.RunFrames(6);
        Assert.False(anim.IsInTransition);
        Assert.Equal("Move", anim.CurrentStateName);
        Assert.Null(anim.NextStateName);
        Assert.Equal(1f, HipsZ(anim), 4);
    }

    [Fact]
    public void An_interrupted_cross_fade_fades_on_from_the_pose_it_had_reached()
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(WalkRun(fade: 0.2f));
        engine.Frame(TestScenes.Frame);
        anim.SetBool("Go", true);
        engine.RunFrames(7); // the fade Idle → Move stands at 0.5: z = 0.5
        Assert.Equal(0.5f, HipsZ(anim), 3);

        anim.SetTrigger("Hit");
        engine.Frame(TestScenes.Frame);
        Assert.Equal("Fall", anim.NextStateName);
        // The interrupting frame still shows the old fade one frame on (weight 7/12); that pose is frozen and
        // the next frame moves 1/12 of the 0.2 s fade from it towards z = −4: no jump back to either end.
        float frozen = 7f / 12f;
        Assert.Equal(frozen, HipsZ(anim), 3);
        engine.Frame(TestScenes.Frame);
        // This comes to about 0.201. A fade that started again from Idle would give −0.333 here,
        // and one from Move 0.583.
        Assert.Equal(frozen + (-4f - frozen) / 12f, HipsZ(anim), 3);
        engine.RunSeconds(0.3f);
        Assert.Equal("Fall", anim.CurrentStateName);
        Assert.Equal(-4f, HipsZ(anim), 4);
    }

    [Fact]
    public void Rotations_turn_bones_from_their_rest_pose_and_bones_no_clip_animates_are_put_back_at_rest()
    {
        var engine = TestScenes.NewEngine();
        var nod = new AnimationClip("nod", 1f, loop: true).Rotate(HumanBone.Head, _ => new Vector3(30f, 0f, 0f));
        var c = new AnimatorController("nod");
        c.AddState("Nod", nod);
        // Starts without a controller so that the head can be turned first and that turn becomes
        // part of the rest pose.
        var anim = engine.Figure(null);
        var head = anim.GetBone(HumanBone.Head)!;
        var rest = Mathx.Euler(0f, 90f, 0f);
        head.LocalRotation = rest;
        anim.Controller = c; // binds the rest pose now
        var spine = anim.GetBone(HumanBone.Spine)!;
        spine.LocalPosition = new Vector3(5f, 5f, 5f); // as if physics had thrown it
        spine.LocalRotation = Mathx.Euler(0f, 0f, 70f);

        engine.Frame(TestScenes.Frame);
        // The clip's turn is multiplied on the right, in the bone's own frame. With a rest of 90°
        // about Y, the other order would give a clearly different rotation.
        Assert.True(Mathx.Angle(rest * Mathx.Euler(30f, 0f, 0f), head.LocalRotation) < 0.01f);
        // The spine was moved after binding, so its rest is still the earlier place, and the
        // animator writes that back although no clip names the bone.
        Assert.Equal(new Vector3(0f, 1f, 0f), spine.LocalPosition);
        Assert.True(Mathx.Angle(Quaternion.Identity, spine.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Bones_named_in_a_clip_are_found_below_the_animator()
    {
        var engine = TestScenes.NewEngine();
        var kick = new AnimationClip("kick", 1f, loop: true).Rotate("leg.L", _ => new Vector3(-45f, 0f, 0f));
        var c = new AnimatorController("kick");
        c.AddState("Kick", kick);
        var anim = engine.Figure(c);
        engine.Frame(TestScenes.Frame);
        var leg = anim.Node.FindDeep("leg.L")!;
        // This angle has no sign and proves only the size of the turn. The check on the tip proves
        // the direction: a unit down the leg swings forward by sin 45°, about 0.71.
        Assert.Equal(45f, Mathx.Angle(Quaternion.Identity, leg.LocalRotation), 2);
        // The leg hangs down; −45° about X swings its tip forward (+Z).
        Assert.True(leg.TransformPoint(new Vector3(0f, -1f, 0f)).Z > 0.5f);
    }

    [Fact]
    public void A_disabled_animator_leaves_bones_where_something_else_put_them_until_enabled_again()
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(WalkRun());
        anim.SetBool("Go", true);
        engine.RunFrames(3);
        var hips = anim.GetBone(HumanBone.Hips)!;
        Assert.Equal(1f, hips.LocalPosition.Z, 4);

        anim.Enabled = false;
        var thrown = new Vector3(2f, 0.3f, -1f);
        hips.LocalPosition = thrown;
        hips.LocalRotation = Mathx.Euler(80f, 0f, 0f);
        engine.RunSeconds(1f);
        Assert.Equal(thrown, hips.LocalPosition);
        Assert.Equal(80f, Mathx.Angle(Quaternion.Identity, hips.LocalRotation), 2);
        // The scene's one animator leaves the active count while it is disabled, rather than being
        // counted and skipped.
        Assert.Equal(0, engine.GetSystem<AnimationSystem>().ActiveCount);

        anim.Enabled = true;
        engine.Frame(TestScenes.Frame);
        // The offset is added to the rest bound at first, (0, 1, 0). Taking a new rest on enabling
        // would build on the thrown position and give z = 0 instead of 1.
        Assert.Equal(HipsRest + new Vector3(0f, 0f, 1f), hips.LocalPosition);
        Assert.True(Mathx.Angle(Quaternion.Identity, hips.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_copy_of_a_live_figure_keeps_its_state_and_parameters_and_poses_its_own_bones()
    {
        var engine = TestScenes.NewEngine();
        var anim = engine.Figure(WalkRun());
        anim.SetBool("Go", true);
        anim.SetFloat("TreeWalk", 1f);
        engine.RunFrames(3);

        var copyRoot = engine.Instantiate(anim.SceneObject);
        var copy = copyRoot.GetComponent<Animator>()!;
        Assert.Same(anim.Controller, copy.Controller);
        Assert.Equal("Move", copy.CurrentStateName);
        Assert.Equal(1f, copy.GetFloat("TreeWalk"));
        Assert.NotSame(anim.GetBone(HumanBone.Hips), copy.GetBone(HumanBone.Hips));
        Assert.True(copy.GetBone(HumanBone.Hips)!.IsChildOf(copyRoot.Node));

        // Both animators share one controller object but hold their own parameter values, so this
        // must leave the first figure at z = 3.
        copy.SetFloat("TreeWalk", 0f);
        engine.Frame(TestScenes.Frame);
        Assert.Equal(3f, HipsZ(anim), 4);
        Assert.Equal(1f, HipsZ(copy), 4);
        // The copy's rest pose is the original's rest pose, not the pose it was copied in.
        copy.SetBool("Go", false);
        engine.Frame(TestScenes.Frame);
        // The figure was copied with TreeWalk at 1 and its hips at z = 3. A rest taken at that
        // moment would leave Idle standing at 3 instead of 0.
        Assert.Equal(HipsRest, copy.GetBone(HumanBone.Hips)!.LocalPosition);
    }

    [Fact]
    public void A_template_figure_wakes_in_its_copies_with_the_default_state()
    {
        var engine = TestScenes.NewEngine();
        var template = engine.CreateTemplate("template");
        var hips = new SceneObject("hips", template);
        hips.Node.LocalPosition = HipsRest;
        var anim = template.AddComponent<Animator>();
        anim.SetBone(HumanBone.Hips, hips.Node);
        anim.Controller = WalkRun();
        // A value set on the dormant template is carried into its copies, which lets the copy
        // reach Move in its first frame.
        anim.SetBool("Go", true);
        engine.RunFrames(3);
        Assert.Equal(HipsRest, hips.Node.LocalPosition); // a dormant template is never posed

        var copy = engine.Instantiate(template).GetComponent<Animator>()!;
        engine.Frame(TestScenes.Frame);
        Assert.Equal("Move", copy.CurrentStateName);
        Assert.Equal(1f, HipsZ(copy), 4);
        Assert.Equal(HipsRest, hips.Node.LocalPosition);
    }
}

public class AnimatorSteadyStateTests
{
    [Fact]
    public void Steady_animation_with_blends_fades_and_marks_allocates_nothing_per_frame()
    {
        var engine = TestScenes.NewEngine();
        var walk = new AnimationClip("walk", 0.5f, loop: true)
            .Rotate(HumanBone.LeftUpperLeg, t => new Vector3(30f * Curves.Wave(t), 0f, 0f))
            .Move(HumanBone.Hips, t => new Vector3(0f, 0.05f * Curves.Wave(t, 2f), 0f))
            .AddEvent(0.5f, "Tally");
        var run = new AnimationClip("run", 0.3f, loop: true)
            .Rotate(HumanBone.LeftUpperLeg, Curves.Keys((0f, new Vector3(-50f, 0f, 0f)), (0.5f, new Vector3(50f, 0f, 0f)), (1f, new Vector3(-50f, 0f, 0f))));
        var c = new AnimatorController("steady").AddFloat("TreeWalk").AddBool("Go");
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, loop: true).Rotate(HumanBone.Head, t => new Vector3(5f * Curves.Wave(t), 0f, 0f)));
        var move = c.AddState("Move", new BlendTree1D("TreeWalk").Add(0f, walk).Add(1f, run));
        c.AddTransition(idle, move, 0.2f).When("Go", true);
        c.AddTransition(move, idle, 0.2f).When("Go", false);
        var anim = engine.Figure(c);
        var tally = anim.SceneObject.AddComponent<Counter>();
        // At 0.4 both clips carry weight, so the measured frames sample both, at 0.6 × 0.5 + 0.4 ×
        // 0.3 = 0.42 s a pass.
        anim.SetFloat("TreeWalk", 0.4f);

        // Go is on for 40 frames and off for 20. A 0.2 s fade needs about 12 frames, so one cycle
        // completes both fades and ends in Idle, ready to repeat.
        void Cycle()
        {
            for (int i = 0; i < 60; i++)
            {
                anim.SetBool("Go", i < 40);
                engine.Frame(TestScenes.Frame);
            }
        }
        // Two cycles run unmeasured, so that storage created on first use already exists when
        // counting begins.
        Cycle();
        Cycle();
        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Zero bytes would prove little if the marks had not been called, so this checks that they
        // were.
        Assert.True(tally.Count > 2);
        Assert.Equal(0, allocated);
    }
}

internal sealed class Counter : Behaviour
{
    public int Count;

    /// <summary>
    /// Only raises a number: a receiver that stored text, as Stepper does, would allocate and spoil
    /// the measurement.
    /// </summary>
    public void Tally() => Count++;
}
