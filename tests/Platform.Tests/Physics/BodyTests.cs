/*
 * Tests rigid bodies through small scenes built in a new engine: place bodies, run frames or
 * seconds, then compare node positions, velocities and ray hits with values worked out by hand.
 * Much of it concerns who owns a body's pose. A dynamic body writes its node, a kinematic one
 * follows it, and moving a dynamic body's node by hand teleports the body. Other tests cover
 * activation and copying, constraints, centre of mass, inertia and the check on mass. Tolerances
 * leave room for the solver, while exact comparisons mark values the simulation must not touch.
 */
namespace Tamerok.Platform.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1f, 2f, 1f)] // the node's scale applies to the shape
    [InlineData(0.5f, 1f, 0.25f)]
    public void A_dropped_box_comes_to_rest_on_the_ground_at_half_its_height(float size, float scale, float restHeight)
    {
        var engine = TestScenes.NewEngine();
        engine.Ground(top: 1f);
        var box = engine.Box(new Vector3(0f, 4f, 0f), size);
        box.Node.LocalScale = new Vector3(scale);

        engine.RunSeconds(4f);

        // The centre rests half the scaled size above the ground's top at 1; size 1 at scale 2
        // gives 1 + 1 = 2.
        Assert.Equal(1f + restHeight, box.Node.Position.Y, 0.03f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.InRange(box.Node.Position.X, -0.01f, 0.01f);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void A_falling_body_follows_gravity_and_writes_its_node_each_step()
    {
        var engine = TestScenes.NewEngine();
        var ball = engine.Ball(new Vector3(0f, 100f, 0f));

        engine.RunFrames(50, 0.02f); // one second

        // Semi-implicit integration lands within a few percent of ½gt².
        Assert.Equal(100f - 0.5f * 9.81f, ball.Node.Position.Y, 0.2f);
        // If each frame is one step with the velocity updated first, the fall is 9.81 · 0.02² · (1
        // + 2 + … + 50) = 5.003 instead of 4.905, which is inside the 0.2 allowed above.
        Assert.Equal(-9.81f, ball.Velocity.Y, 0.2f);
    }

    [Fact]
    public void Nothing_moves_while_the_time_scale_is_zero()
    {
        var engine = TestScenes.NewEngine();
        var ball = engine.Ball(new Vector3(0f, 10f, 0f));
        ball.Velocity = new Vector3(3f, 0f, 0f);
        engine.Time.TimeScale = 0f;

        engine.RunSeconds(1f);

        // Compared exactly: with no time passing, neither gravity nor the sideways speed may touch
        // the node.
        Assert.Equal(new Vector3(0f, 10f, 0f), ball.Node.Position);
        engine.Time.TimeScale = 1f;
        engine.RunSeconds(0.5f);
        // The velocity set before the pause is kept: 3 units per second for 0.5 s gives about 1.5,
        // well past 1.
        Assert.True(ball.Node.Position.X > 1f);
    }

    [Fact]
    public void Gravity_can_be_switched_off_per_body()
    {
        var engine = TestScenes.NewEngine();
        var ball = engine.Ball(new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;

        engine.RunSeconds(1f);

        Assert.Equal(10f, ball.Node.Position.Y, 0.001f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_node_and_pushes_dynamic_bodies()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var pusher = engine.Box(new Vector3(-3f, 0.5f, 0f), name: "Pusher");
        pusher.IsKinematic = true;
        var crate = engine.Box(new Vector3(0f, 0.5f, 0f), name: "Crate");
        // Lets the crate settle on the ground before the pusher sets off.
        engine.RunSeconds(0.5f);

        for (int i = 0; i < 120; i++)
        {
            pusher.Node.Position += new Vector3(0.05f, 0f, 0f); // 3 units per second
            engine.Frame(TestScenes.Frame);
        }

        Assert.Equal(3f, pusher.Node.Position.X, 0.001f);
        // The body may trail its node a little, so this allows 0.1, two frames of movement, where
        // the node itself is checked to 0.001.
        Assert.Equal(3f, pusher.WorldCenterOfMass.X, 0.1f);
        // With the pusher at 3 and two half widths of 0.5 between the centres, a crate still being
        // pushed sits near 4.
        Assert.True(crate.Node.Position.X > 3.8f, $"crate at {crate.Node.Position}");
        Assert.Equal(0.5f, pusher.Node.Position.Y, 0.001f);
    }

    [Fact]
    public void A_resting_kinematic_body_wakes_and_reaches_its_node_in_the_step_after_the_node_moves()
    {
        var engine = TestScenes.NewEngine();
        var post = engine.Box(Vector3.Zero);
        post.IsKinematic = true;
        engine.RunSeconds(3f);
        // The test means nothing unless the body is asleep, so that is checked before the node is
        // moved.
        Assert.True(post.IsSleeping);

        post.Node.Position = new Vector3(1f, 0f, 0f);
        post.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        engine.Frame(0.02f);

        Assert.Equal(1f, post.WorldCenterOfMass.X, 0.001f);
        // The ray starts at height 5 and meets the top face at 0.5, a distance of 4.5. A hit at x
        // = 1 shows that queries see the moved collider, not just the moved centre of mass.
        Assert.True(engine.Physics.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(4.5f, hit.Distance, 0.01f);
        engine.Frame(0.02f);
        // The node did not move before this frame, so the speed that carried the body there must
        // be gone.
        Assert.Equal(Vector3.Zero, post.Velocity);
    }

    [Fact]
    public void Switching_a_body_between_kinematic_and_dynamic_hands_it_between_node_and_simulation()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var box = engine.Box(new Vector3(0f, 3f, 0f));
        box.IsKinematic = true;

        engine.RunSeconds(1f);
        // A kinematic body does not fall, so the box is still at its starting height.
        Assert.Equal(3f, box.Node.Position.Y, 0.001f);

        box.IsKinematic = false;
        engine.RunSeconds(2f);
        Assert.Equal(0.5f, box.Node.Position.Y, 0.03f);

        box.IsKinematic = true;
        box.Node.Position = new Vector3(2f, 2f, 0f);
        engine.RunSeconds(1f);
        // Exact, because the node belongs to the caller while the body is kinematic; the body is
        // then checked to have come to it.
        Assert.Equal(new Vector3(2f, 2f, 0f), box.Node.Position);
        Assert.Equal(2f, box.WorldCenterOfMass.Y, 0.01f);

        box.IsKinematic = false;
        engine.RunSeconds(2f);
        Assert.Equal(0.5f, box.Node.Position.Y, 0.03f);
        // The second fall starts from the pose given while kinematic: x stays near 2 instead of
        // returning to 0.
        Assert.Equal(2f, box.Node.Position.X, 0.05f);
    }

    /// <summary>
    /// Both rows end with the box resting at x = 0. One stood there from the start; the other
    /// walked from −2 in 40 steps of 0.05. The outcome must not depend on how the box got there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_resting_on_the_ground_switched_to_dynamic_stays_on_it(bool walkedThere)
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var box = engine.Box(new Vector3(walkedThere ? -2f : 0f, 0.5f, 0f));
        box.IsKinematic = true;
        engine.RunSeconds(0.5f);
        if (walkedThere)
            for (int i = 0; i < 40; i++)
            {
                box.Node.Position += new Vector3(0.05f, 0f, 0f);
                engine.Frame(TestScenes.Frame);
            }
        engine.RunSeconds(0.5f);

        box.IsKinematic = false;
        // Keeps the lowest height over the 60 frames, since a box that sank and was pushed back
        // out would pass a check made at the end.
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            engine.Frame(TestScenes.Frame);
            lowest = MathF.Min(lowest, box.Node.Position.Y);
        }

        // A kinematic body and the ground never collide, so the pair is only looked for once the box is dynamic.
        Assert.True(lowest > 0.48f, $"the box sank to {lowest}");
    }

    [Fact]
    public void Moving_the_node_of_a_dynamic_body_teleports_it()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var box = engine.Box(new Vector3(0f, 0.5f, 0f));
        // The box comes to rest first, so the teleport has to work on a body that has stopped
        // moving.
        engine.RunSeconds(2f);

        box.Node.Position = new Vector3(5f, 0.5f, 5f);
        engine.RunSeconds(0.5f);

        Assert.Equal(5f, box.Node.Position.X, 0.01f);
        Assert.Equal(5f, box.Node.Position.Z, 0.01f);
        Assert.Equal(0.5f, box.Node.Position.Y, 0.03f);
    }

    [Fact]
    public void Deactivating_removes_the_body_and_activating_brings_it_back_at_rest()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var ball = engine.Ball(new Vector3(0f, 5f, 0f));
        var physics = engine.Physics;
        // The ground is a collider without a rigid body and is not counted.
        Assert.Equal(1, physics.BodyCount);

        ball.SceneObject.SetActive(false);
        // Checked before a frame has run: deactivating takes the body out at once.
        Assert.Equal(0, physics.BodyCount);
        engine.RunSeconds(1f);
        Assert.Equal(5f, ball.Node.Position.Y);
        // The ray runs along z through the ball's centre, so a miss shows that the collider went
        // with the body.
        Assert.False(physics.Raycast(new Vector3(0f, 5f, -3f), Vector3.UnitZ, out _));

        ball.SceneObject.SetActive(true);
        Assert.Equal(1, physics.BodyCount);
        // The body comes back without speed and falls from height 5. The 4.5 units to the ground
        // take about 0.96 s, which leaves a second of the two to settle.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.True(physics.Raycast(new Vector3(0f, 5f, -3f), Vector3.UnitZ, out var hit));
        Assert.Same(ball.Node, hit.Node);
        engine.RunSeconds(2f);
        Assert.Equal(0.5f, ball.Node.Position.Y, 0.03f);
    }

    [Fact]
    public void Disabling_the_rigid_body_leaves_its_collider_static_and_destroying_the_object_removes_both()
    {
        var engine = TestScenes.NewEngine();
        var ball = engine.Ball(new Vector3(0f, 5f, 0f));
        var physics = engine.Physics;

        ball.Enabled = false;
        engine.RunSeconds(1f);
        Assert.Equal(5f, ball.Node.Position.Y);
        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        // The collider is still hit but no longer belongs to a body, which is what makes it static
        // here.
        Assert.Null(hit.Rigidbody);

        engine.Destroy(ball.SceneObject);
        // Runs a frame before looking, so the test does not claim that Destroy acts at once.
        engine.Frame(TestScenes.Frame);
        Assert.False(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _));
        Assert.Equal(0, physics.BodyCount);
    }

    [Fact]
    public void Each_copy_of_an_object_with_a_body_gets_its_own_body()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var template = engine.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>();
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 3f;
        body.Velocity = new Vector3(0f, 0f, 2f);

        var a = engine.Instantiate(template, new Vector3(-2f, 3f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        var b = engine.Instantiate(template, new Vector3(2f, 3f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        // Copied before a is given its sideways speed below, and moved clear of a before the first
        // step, so c lands at x = 6.
        var c = engine.Instantiate(a.SceneObject); // a copy of a live object
        c.Node.Position = new Vector3(6f, 3f, 0f);
        a.Velocity = new Vector3(-4f, 0f, 0f);

        engine.RunSeconds(2f);

        // Three copies make three bodies; the template adds none.
        Assert.Equal(3, engine.Physics.BodyCount);
        Assert.Equal(3f, b.Mass);
        Assert.True(a.Node.Position.X < -3f, $"a at {a.Node.Position}");
        Assert.Equal(2f, b.Node.Position.X, 0.05f);
        Assert.True(b.Node.Position.Z > 0.5f, "the template's velocity carries into its copies");
        Assert.Equal(6f, c.Node.Position.X, 0.05f);
        Assert.All([a, b, c.GetComponent<Rigidbody>()!], r => Assert.Equal(0.5f, r.Node.Position.Y, 0.03f));
        Assert.Equal(new Vector3(0f, 0f, 2f), body.Velocity); // the template itself never simulates
    }

    /// <summary>
    /// The last two columns are factors, 0 for a frozen axis and 1 for a free one. They scale the 2
    /// units that a speed of 2 covers in one second.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 1f, 0f)]
    [InlineData(RigidbodyConstraints.None, 1f, 1f)]
    public void Frozen_axes_stay_put(RigidbodyConstraints freeze, float movesX, float movesZ)
    {
        var engine = TestScenes.NewEngine();
        var ball = engine.Ball(new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        ball.Constraints = freeze;
        ball.Velocity = new Vector3(2f, 0f, 2f);

        engine.RunSeconds(1f);

        Assert.Equal(2f * movesX, ball.Node.Position.X, 0.05f);
        Assert.Equal(2f * movesZ, ball.Node.Position.Z, 0.05f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_pushed_box_upright()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var box = engine.Box(new Vector3(0f, 0.5f, 0f));
        box.Constraints = RigidbodyConstraints.FreezeRotation;
        engine.RunSeconds(0.5f);

        box.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
        // Unhindered, this would turn the box about z by up to 5 radians in the second that
        // follows.
        box.AngularVelocity = new Vector3(0f, 0f, 5f);
        engine.RunSeconds(1f);

        Assert.True(box.Node.Position.X > 0.5f);
        // W is ±1 when there is no rotation. The sign is dropped because a quaternion and its
        // negative describe the same turn.
        Assert.Equal(1f, MathF.Abs(box.Node.Rotation.W), 0.001f);
    }

    [Fact]
    public void A_body_with_colliders_on_children_turns_about_its_centre_of_mass()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        // A dumbbell: two spheres on child objects, the node's origin at one end.
        var root = engine.CreateObject("Dumbbell");
        root.Node.Position = new Vector3(0f, 3f, 0f);
        var body = root.AddComponent<Rigidbody>();
        root.AddComponent<SphereCollider>().Radius = 0.3f;
        var far = engine.CreateObject("Far", root);
        far.Node.LocalPosition = new Vector3(2f, 0f, 0f);
        far.AddComponent<SphereCollider>().Radius = 0.3f;
        body.UseGravity = false;
        // One frame runs before the centre of mass is read, so the simulation has taken up the
        // child's collider too.
        engine.Frame(0.02f);

        // Two equal spheres at x = 0 and x = 2 balance at x = 1, not at the node's origin.
        Assert.Equal(new Vector3(1f, 3f, 0f), body.WorldCenterOfMass);
        body.AngularVelocity = new Vector3(0f, MathF.PI, 0f); // half a turn per second
        engine.RunFrames(50, 0.02f);

        Assert.Equal(new Vector3(1f, 3f, 0f), body.WorldCenterOfMass);
        // Half a turn about x = 1 swaps the ends: the root goes from 0 to 2 and the far sphere
        // from 2 to 0, while the centre stays put.
        Assert.Equal(2f, root.Node.Position.X, 0.05f);
        Assert.Equal(0f, far.Node.Position.X, 0.05f);
    }

    [Fact]
    public void A_capsule_lying_along_x_rests_on_its_side()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var o = engine.CreateObject("Log");
        o.Node.Position = new Vector3(0f, 2f, 0f);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        capsule.Direction = CapsuleAxis.X;
        o.AddComponent<Rigidbody>();

        engine.RunSeconds(3f);

        // Lying down it rests at its radius, 0.25; standing up it would rest at half its height,
        // 1.
        Assert.Equal(0.25f, o.Node.Position.Y, 0.03f);
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(o.Node.Right, Vector3.UnitX)), 0.01f);
    }

    [Fact]
    public void Extra_inertia_makes_the_same_blow_spin_a_thin_rod_slower()
    {
        // Runs the same blow in a new engine for each call and returns the rod's spin, so that the
        // runs differ in the extra inertia alone.
        float Spin(float extra)
        {
            var engine = TestScenes.NewEngine();
            // Without gravity the rod waits at the origin and the ball's speed stays as set until
            // they meet.
            engine.Physics.Gravity = Vector3.Zero;
            var o = engine.CreateObject("Rod");
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.05f;
            capsule.Height = 1f;
            capsule.Direction = CapsuleAxis.X;
            var rod = o.AddComponent<Rigidbody>();
            engine.RunFrames(1, 0.02f);
            // Set while the rod is in the simulation: it takes effect at once.
            rod.ExtraInertia = extra;
            // Strikes 0.4 from the middle of a rod whose half length is 0.5, since a blow through
            // the middle would not spin it. The gap of 1 − 0.1 − 0.05 = 0.85 takes 0.17 s at 5
            // units per second.
            var ball = engine.Ball(new Vector3(0.4f, 1f, 0f), radius: 0.1f);
            ball.Mass = 0.2f;
            ball.Velocity = new Vector3(0f, -5f, 0f);
            engine.RunSeconds(0.5f);
            // Guards the comparison: a ball that missed would return a spin of nearly 0 and say
            // nothing about inertia.
            Assert.True(rod.Velocity.Y < -0.5f, "the ball struck the rod");
            return rod.AngularVelocity.Length();
        }

        float plain = Spin(0f), rounded = Spin(1f);
        Assert.True(plain > 0.5f, $"the blow spun the plain rod at {plain}");
        // Bounded on both sides: the extra inertia must slow the spin clearly but not stop it.
        Assert.InRange(rounded / plain, 0.4f, 0.8f);
    }

    [Fact]
    public void Mass_must_be_positive()
    {
        var engine = TestScenes.NewEngine();
        var ball = engine.Ball(Vector3.Zero);
        // Zero is the edge of the allowed range, and the setter itself refuses it.
        Assert.Throws<ArgumentOutOfRangeException>(() => ball.Mass = 0f);
    }
}
