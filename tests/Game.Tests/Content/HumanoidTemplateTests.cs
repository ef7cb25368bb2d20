/*
 * Checks the humanoid template: its bones, face and body parts, the states its animator reaches
 * from the enemy's parameters, its strides, and what copies share. Spawn builds a seeded engine
 * with one live figure, and Run steps it at a fixed frame length. The state tests set triggers,
 * flags and blend values on the animator, step frames, then read the current state by name.
 */
namespace Tamerok.Game.Tests.Content;

public class HumanoidTemplateTests
{
    /// <summary>
    /// The one time step for every frame here; frame counts are worked out from it.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The fixed seed makes random choices repeat from run to run. The figure is unrotated, so its
    /// forward is world +Z, which the stride measurement relies on.
    /// </summary>
    private static (Engine Engine, Animator Anim) Spawn()
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var template = HumanoidTemplate.Create(engine);
        var figure = engine.Instantiate(template, new Vector3(3f, 0f, -2f), Quaternion.Identity);
        return (engine, figure.GetComponent<Animator>()!);
    }

    private static void Run(Engine engine, float seconds)
    {
        // Rounded rather than cut off: a quotient of 59.999 for one second must still give 60
        // frames.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) engine.Frame(Frame);
    }

    [Fact]
    public void The_template_is_a_dormant_figure_about_one_point_eight_tall_with_every_limb_mapped()
    {
        var engine = new Engine();
        var template = HumanoidTemplate.Create(engine);
        // The template belongs to no scene, yet its bones can still be measured in place.
        Assert.Null(template.Scene);
        var anim = template.GetComponent<Animator>()!;
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var node = anim.GetBone(bone);
            if (bone == HumanBone.Chest) Assert.Null(node); // one torso bone
            else Assert.True(node is not null && node.IsChildOf(template.Node), $"{bone} is mapped inside the figure");
        }
        var head = anim.GetBone(HumanBone.Head)!;
        // The head bone lies 0.26 below the crown, so that much is added before comparing with the
        // full height.
        Assert.Equal(HumanoidRig.Height, head.Position.Y + 0.26f, 2);
        Assert.Equal(0.09f, anim.GetBone(HumanBone.LeftFoot)!.Position.Y, 2);
        Assert.True(anim.GetBone(HumanBone.LeftUpperArm)!.Position.X < 0f, "left is −X for a figure facing +Z");
        template.ForEachInTree(o => Assert.Equal(HumanoidRig.LayerBody, o.Layer));

        // The face looks forward at the angles the enemies force on it.
        var face = template.Node.FindDeep(HumanoidRig.Face)!;
        // The three angles are compared as plain numbers, so the same turn reported as −90 would
        // fail.
        Assert.True(Vector3.Distance(new Vector3(0f, 270f, 0f), face.LocalEulerAngles) < 0.01f);
        Assert.Same(template.Node.FindDeep(HumanoidRig.Head), face.Parent);
        // A dot product above 0.999 allows the face to be less than 3° off straight ahead.
        Assert.True(Vector3.Dot(face.TransformDirection(FaceArt.FaceMesh.Normals[0]), Vector3.UnitZ) > 0.999f);
        // The picture's left edge (u = 0) is on the figure's right (+X), as a viewer in front sees it.
        Assert.True(face.TransformPoint(FaceArt.FaceMesh.Vertices[0]).X > face.Position.X);
        var faceRenderer = face.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.NotNull(faceRenderer.SharedMaterial!.GetTexture(Material.MainTex));

        var body = template.GetComponent<SkinnedRenderer>()!;
        Assert.Equal(HumanoidRig.SlotCount, body.SlotCount);
        // Each part of the skin must hang on a bone inside this figure.
        Assert.All(body.Parts, p => Assert.True(p.Bone!.IsChildOf(template.Node)));
    }

    // The enemy's calls, in the order its behaviour makes them, and the state the figure settles in.
    public static TheoryData<string, string, float> Scenes => new()
    {
        { "walk", "Walk", 1f },
        { "stop", "Idle", 1f },
        { "attack the player", "Attack", 3f },
        { "swat an animal", "Walk", 1.5f },
        { "knocked down and up", "Walk", 3f },
        { "roll aside", "Walk", 1.5f },
    };

    /// <summary>
    /// Each row gives the scene to play, the state it must settle in, and the seconds to run after
    /// its last call.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_enemy_parameters_drive_the_figure_into_the_right_state(string scene, string settled, float after)
    {
        var (engine, anim) = Spawn();
        // Blend value 0 is the plain walk; 1 is the run, as the stride test uses them.
        anim.SetFloat(KeySave.AnimTreeWalk, 0f);
        engine.Frame(Frame);
        Assert.Equal(HumanoidAnimations.Idle, anim.CurrentStateName);
        // Starts the walk with the trigger and the idle flag together. Every scene begins here,
        // since the enemy is on the move before it does anything else.
        void Play()
        {
            anim.SetTrigger(KeySave.AnimWalk);
            anim.SetBool(KeySave.AnimIdle, false);
        }
        // States that must be seen on the way. A swat begins and ends in Walk, so the final state
        // alone would not show that it happened.
        var passing = new List<string>();
        switch (scene)
        {
            case "walk":
                Play();
                break;
            case "stop":
                Play();
                Run(engine, 1f);
                anim.SetTrigger(KeySave.AnimStop);
                anim.SetBool(KeySave.AnimIdle, true);
                passing.Add(HumanoidAnimations.Stop);
                break;
            case "attack the player":
                Play();
                Run(engine, 1f);
                // With the idle flag up, the figure must still be attacking 3 seconds later; the
                // swat below leaves the flag down and goes back to walking.
                anim.SetBool(KeySave.AnimIdle, true);
                anim.SetFloat(KeySave.AnimTreeAttack, 2f);
                anim.SetTrigger(KeySave.AnimAttack);
                break;
            case "swat an animal":
                Play();
                Run(engine, 1f);
                anim.SetFloat(KeySave.AnimTreeAttack, HumanoidAnimations.AttackSwat);
                anim.SetTrigger(KeySave.AnimAttack);
                passing.Add(HumanoidAnimations.Attack);
                break;
            case "knocked down and up":
                Play();
                Run(engine, 1f);
                // The animator is off for 3 seconds, as while physics has the body, and must be on
                // again before the get-up trigger is set.
                anim.Enabled = false;
                Run(engine, 3f);
                anim.Enabled = true;
                anim.SetTrigger(KeySave.AnimGetUp);
                passing.Add(HumanoidAnimations.GetUp);
                break;
            case "roll aside":
                Play();
                Run(engine, 1f);
                anim.SetFloat(KeySave.AnimTreeJump, HumanoidAnimations.JumpRoll);
                anim.SetTrigger(KeySave.AnimJump);
                passing.Add(HumanoidAnimations.Jump);
                break;
        }
        // Holds one entry for each change of state: frames of Walk, Walk, Attack, Walk become
        // Walk, Attack, Walk.
        var seen = new List<string>();
        // Steps frame by frame instead of calling Run, so that a short passing state is not
        // missed.
        for (int i = 0, n = (int)MathF.Round(after / Frame); i < n; i++)
        {
            engine.Frame(Frame);
            if (seen.Count == 0 || seen[^1] != anim.CurrentStateName) seen.Add(anim.CurrentStateName!);
        }
        Assert.Equal(settled, anim.CurrentStateName);
        // The settled state must have taken over fully, not still be blending in.
        Assert.False(anim.IsInTransition);
        // With no passing states listed this holds trivially, and only the settled state is
        // tested.
        Assert.All(passing, s => Assert.Contains(s, seen));
        Assert.Equal(0, engine.Log.WarningCount);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void Running_swings_the_legs_wider_than_walking_and_both_keep_the_feet_near_the_ground()
    {
        // Measures one gait in an engine of its own, so walk and run cannot affect each other.
        // Returns the widest gap between the feet along Z.
        float Stride(float treeWalk)
        {
            var (engine, anim) = Spawn();
            anim.SetFloat(KeySave.AnimTreeWalk, treeWalk);
            anim.SetTrigger(KeySave.AnimWalk);
            anim.SetBool(KeySave.AnimIdle, false);
            // Leaves out the blend from standing, so only the steady gait is measured.
            Run(engine, 0.5f);
            float widest = 0f;
            var left = anim.GetBone(HumanBone.LeftFoot)!;
            var right = anim.GetBone(HumanBone.RightFoot)!;
            for (int i = 0; i < 90; i++)
            {
                engine.Frame(Frame);
                widest = MathF.Max(widest, MathF.Abs(left.Position.Z - right.Position.Z));
                // Takes the lower of the two feet: one may swing high, but the other has to stay
                // near the ground.
                Assert.InRange(MathF.Min(left.Position.Y, right.Position.Y), -0.05f, 0.25f);
            }
            return widest;
        }
        float walk = Stride(0f), run = Stride(1f);
        Assert.InRange(walk, 0.3f, 0.8f);
        // A walk stride of 0.5 would need a run stride above 0.75.
        Assert.True(run > walk * 1.5f, $"run stride {run} against walk {walk}");
    }

    [Fact]
    public void Copies_share_the_controller_and_materials_but_pose_their_own_bones()
    {
        var engine = new Engine();
        var template = HumanoidTemplate.Create(engine);
        var a = engine.Instantiate(template).GetComponent<Animator>()!;
        var b = engine.Instantiate(template).GetComponent<Animator>()!;
        Assert.Same(a.Controller, b.Controller);
        Assert.Same(a.GetComponent<SkinnedRenderer>()!.GetSharedMaterial(0), b.GetComponent<SkinnedRenderer>()!.GetSharedMaterial(0));
        // The copy's skin must follow its own bones; bound to the template's, it would not move
        // with its animator.
        Assert.All(b.GetComponent<SkinnedRenderer>()!.Parts, p => Assert.True(p.Bone!.IsChildOf(b.Node)));

        // Only the first copy is told to walk. The second staying idle shows that a shared
        // controller does not mean shared state.
        a.SetTrigger(KeySave.AnimWalk);
        a.SetBool(KeySave.AnimIdle, false);
        for (int i = 0; i < 30; i++) engine.Frame(Frame);
        Assert.Equal(HumanoidAnimations.Walk, a.CurrentStateName);
        Assert.Equal(HumanoidAnimations.Idle, b.CurrentStateName);
        Assert.NotEqual(a.GetBone(HumanBone.LeftUpperLeg)!.LocalRotation, b.GetBone(HumanBone.LeftUpperLeg)!.LocalRotation);
    }
}
