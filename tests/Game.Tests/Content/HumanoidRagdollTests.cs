namespace Tamerok.Game.Tests.Content;

public class HumanoidRagdollTests
{
    private const float Step = 0.02f;

    private sealed record Figure(Engine Engine, SceneObject Template, SceneObject Root, Animator Anim, List<Rigidbody> Bodies)
    {
        public Rigidbody Pelvis => Bodies[0];

        public void Run(float seconds, Action? eachFrame = null)
        {
            for (int i = 0, n = (int)MathF.Round(seconds / Step); i < n; i++)
            {
                Engine.Frame(Step);
                eachFrame?.Invoke();
            }
        }

        /// <summary>Turns the whole body over to physics (or back to the animation).</summary>
        public void Ragdoll(bool on)
        {
            foreach (var b in Bodies) b.IsKinematic = !on;
            Anim.Enabled = !on;
        }
    }

    private static Figure Stand(float yaw = 30f)
    {
        var engine = new Engine(new EngineOptions { Seed = 3 });
        var ground = engine.CreateObject("Ground");
        ground.Tag = KeySave.TagGround;
        ground.Node.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var template = HumanoidTemplate.Create(engine);
        var root = engine.Instantiate(template, new Vector3(1f, 0f, 2f), Mathx.Euler(0f, yaw, 0f));
        var figure = new Figure(engine, template, root, root.GetComponent<Animator>()!, root.GetComponentsInChildren<Rigidbody>());
        figure.Run(0.5f);
        return figure;
    }

    /// <summary>
    /// How far a bone has turned at its joint from its rest pose, in degrees: the swing of the joint's axis, and the
    /// twist about it as the solver's twist limit measures it (2·asin of the turn's component along the axis).
    /// </summary>
    private static (float Swing, float Twist) Bend(CharacterJoint joint)
    {
        // At rest every bone is unturned against its parent, so its local rotation is the whole bend.
        var q = joint.Node.LocalRotation;
        if (q.W < 0f) q = -q;
        var axis = Vector3.Normalize(joint.Axis);
        float swing = Mathx.Angle(axis, Vector3.Transform(axis, q));
        float along = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis);
        float twist = 2f * MathF.Asin(Math.Clamp(along, -1f, 1f)) * Mathx.Rad2Deg;
        return (swing, twist);
    }

    [Fact]
    public void Thirteen_kinematic_bodies_follow_the_animation_while_it_plays()
    {
        var f = Stand();
        Assert.Equal(13, f.Bodies.Count);
        Assert.All(f.Bodies, b => Assert.True(b.IsKinematic));
        Assert.Equal(12, f.Root.GetComponentsInChildren<CharacterJoint>().Count);
        Assert.Equal(HumanoidRig.Pelvis, f.Pelvis.SceneObject.Name);
        Assert.Equal(HumanoidRig.PelvisHeight, f.Pelvis.Node.Position.Y, 1);

        f.Anim.SetTrigger(KeySave.AnimWalk);
        f.Anim.SetBool(KeySave.AnimIdle, false);
        f.Run(1f);
        var shin = f.Anim.GetBone(HumanBone.LeftLowerLeg)!.SceneObject.GetComponent<Rigidbody>()!;
        float back = float.MaxValue, front = float.MinValue;
        f.Run(1.4f, () =>
        {
            // Along the figure's own forward: the shin swings to and fro with each stride.
            float z = f.Root.Node.InverseTransformPoint(shin.WorldCenterOfMass).Z;
            back = MathF.Min(back, z);
            front = MathF.Max(front, z);
        });
        Assert.True(front - back > 0.2f, $"the kinematic shin swung {front - back}");
        // The body sits where the animated bone puts its collider (as of the last step, a frame behind at most).
        var expected = shin.Node.TransformPoint(new Vector3(0f, -0.2f, 0f));
        Assert.True(Vector3.Distance(expected, shin.WorldCenterOfMass) < 0.05f);
    }

    [Theory]
    [InlineData(30f, 0f, 0f, 2.5f)] // shoved from behind
    [InlineData(160f, 2f, 0f, -1f)] // shoved sideways
    [InlineData(77f, 0f, 3f, 1f)] // thrown up
    public void Switched_to_physics_the_figure_falls_and_comes_to_rest_on_the_ground_in_one_piece_within_its_joint_limits(float yaw, float x, float y, float z)
    {
        var f = Stand(yaw);
        f.Ragdoll(true);
        var spine = f.Anim.GetBone(HumanBone.Spine)!.SceneObject.GetComponent<Rigidbody>()!;
        spine.Velocity = new Vector3(x, y, z);
        var joints = f.Root.GetComponentsInChildren<CharacterJoint>();
        float widest = 0f, worstSwing = 0f, worstTwist = 0f, worstGap = 0f, lowest = float.MaxValue;
        f.Run(4f, () =>
        {
            var pelvis = f.Pelvis.Node.Position;
            foreach (var b in f.Bodies)
            {
                widest = MathF.Max(widest, Vector3.Distance(b.Node.Position, pelvis));
                lowest = MathF.Min(lowest, b.WorldCenterOfMass.Y);
            }
            foreach (var j in joints)
            {
                var (swing, twist) = Bend(j);
                worstSwing = MathF.Max(worstSwing, swing - j.SwingLimit);
                worstTwist = MathF.Max(worstTwist, MathF.Max(twist - j.HighTwistLimit, j.LowTwistLimit - twist));
                var rest = f.Template.Node.FindDeep(j.SceneObject.Name)!.LocalPosition;
                worstGap = MathF.Max(worstGap, Vector3.Distance(rest, j.Node.LocalPosition));
            }
        });

        Assert.True(widest < 1.3f, $"a bone came {widest} from the pelvis");
        // A limit pushes back only once crossed: the blow of landing may carry a limb a few degrees past it for a
        // moment (under 5° on these falls); at rest they are back within it.
        Assert.True(worstSwing < 5f, $"a joint swung {worstSwing}° past its limit");
        Assert.True(worstTwist < 5f, $"a joint twisted {worstTwist}° past its limit");
        foreach (var j in joints)
        {
            var (swing, twist) = Bend(j);
            Assert.True(swing < j.SwingLimit + 3f, $"{j.SceneObject.Name} rests swung {swing}°");
            Assert.InRange(twist, j.LowTwistLimit - 3f, j.HighTwistLimit + 3f);
        }
        Assert.True(worstGap < 0.06f, $"a joint opened by {worstGap}");
        // Contacts are soft too: a limb may be pressed a little into the ground on landing, never through it.
        Assert.True(lowest > -0.1f, $"a body sank to {lowest}, through the ground");
        Assert.True(f.Pelvis.Node.Position.Y < 0.4f, "the figure lies on the ground");
        foreach (var b in f.Bodies)
        {
            Assert.True(b.WorldCenterOfMass.Y > 0.03f, $"{b.SceneObject.Name} rests in the ground at {b.WorldCenterOfMass.Y}");
            Assert.True(b.Velocity.Length() < 0.1f, $"{b.SceneObject.Name} still moves at {b.Velocity.Length()}");
            Assert.True(b.AngularVelocity.Length() < 0.5f, $"{b.SceneObject.Name} still turns at {b.AngularVelocity.Length()}");
        }
        Assert.Equal(0, f.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Switched_back_to_kinematic_the_bones_follow_the_animation_again()
    {
        var f = Stand();
        f.Ragdoll(true);
        f.Run(2f);
        Assert.True(f.Pelvis.Node.Position.Y < 0.6f);

        f.Ragdoll(false);
        f.Anim.SetTrigger(KeySave.AnimGetUp);
        f.Run(3f);
        Assert.Equal(HumanoidAnimations.Idle, f.Anim.CurrentStateName);
        // Standing again over the root: every bone back at its rest place against its parent, the body with it.
        foreach (var b in f.Bodies)
        {
            var rest = f.Template.Node.FindDeep(b.SceneObject.Name)!;
            float slack = b == f.Pelvis ? 0.01f : 0.001f; // idle breathing moves the hips a little
            Assert.True(Vector3.Distance(rest.LocalPosition, b.Node.LocalPosition) <= slack, $"{b.SceneObject.Name} is off its rest place");
            Assert.True(b.IsKinematic);
        }
        Assert.Equal(HumanoidRig.PelvisHeight, f.Pelvis.Node.Position.Y - f.Root.Node.Position.Y, 1);
        var head = f.Anim.GetBone(HumanBone.Head)!;
        Assert.InRange(head.Position.Y, 1.5f, 1.6f);
        Assert.True(Vector3.Distance(f.Pelvis.Node.Position, f.Pelvis.WorldCenterOfMass) < 0.02f, "the pelvis body is back with its bone");
    }
}
