/*
 * Tests which pairs of colliders meet and what their objects are told about it. Most scenes attach
 * a ContactProbe, whose journal gets "hit", "enter" or "exit" with the other side's tag, then run
 * the engine and compare the whole journal, so a missing, repeated or misplaced event fails. Solid
 * contacts, triggers with and without a body, layers, groups and fast bodies are covered. One test
 * skips the events and asks PhysicsWorld.MayTouch directly about a table of pairs. Positions and
 * times are chosen so that the moment of contact can be worked out by hand.
 */
namespace Tamerok.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_landing_box_reports_one_collision_with_the_ground_tag_to_both_sides()
    {
        var engine = TestScenes.NewEngine();
        var ground = engine.Ground(tag: "Sand");
        var groundProbe = ground.SceneObject.AddComponent<ContactProbe>();
        var box = engine.Box(new Vector3(0f, 2f, 0f));
        box.SceneObject.Tag = "Crate";
        var boxProbe = box.SceneObject.AddComponent<ContactProbe>();

        engine.RunSeconds(3f);

        // One entry after three seconds: lying on the ground is not reported again once the
        // contact has begun.
        Assert.Equal(["hit Sand"], boxProbe.Journal);
        Assert.Equal(["hit Crate"], groundProbe.Journal);
        var seen = boxProbe.Collisions[0];
        Assert.Same(ground, seen.Collider);
        Assert.Same(ground.SceneObject, seen.SceneObject);
        // The ground has no rigid body, so this side names a collider and an object but no body.
        Assert.Null(seen.Rigidbody);
        // The normal points towards the receiver: up for the box resting on the ground, and down
        // for the ground, as checked below.
        Assert.True(Vector3.Dot(seen.Normal, Vector3.UnitY) > 0.95f, $"normal {seen.Normal}");
        Assert.Equal(0f, seen.Point.Y, 0.1f);
        // Falling 1.5 units: about 5.4 units per second at the touch, the ground coming up at the box.
        Assert.InRange(seen.RelativeVelocity.Y, 4.5f, 6f);
        Assert.Same(box, groundProbe.Collisions[0].Rigidbody);
        Assert.True(Vector3.Dot(groundProbe.Collisions[0].Normal, Vector3.UnitY) < -0.95f);
    }

    [Fact]
    public void A_bounce_reports_a_new_contact_each_time_it_starts()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var ball = engine.Ball(new Vector3(0f, 3f, 0f), 0.25f);
        ball.Restitution = 0.8f;
        var probe = ball.SceneObject.AddComponent<ContactProbe>();

        // The ball falls 3 − 0.25 = 2.75 units and lands after about 0.75 s. With 0.8 of its speed
        // kept it is in the air for about 1.2 s more, so the second touch comes near 1.95 s: after
        // this check and before the next.
        engine.RunSeconds(1.2f);
        Assert.Equal(["hit Ground"], probe.Journal);
        engine.RunSeconds(1.5f);
        Assert.True(probe.Journal.Count >= 2, $"{probe.Journal.Count} contacts");
    }

    [Fact]
    public void Collisions_reach_the_collider_object_and_the_body_object_but_only_behaviours_that_listen()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var root = engine.CreateObject("Body");
        root.Node.Position = new Vector3(0f, 1.5f, 0f);
        var body = root.AddComponent<Rigidbody>();
        var bodyProbe = root.AddComponent<ContactProbe>();
        var bystander = root.AddComponent<Probe>(); // overrides no contact callback
        var limb = engine.CreateObject("Limb", root);
        limb.AddComponent<BoxCollider>();
        var limbProbe = limb.AddComponent<ContactProbe>();
        var disabled = limb.AddComponent<ContactProbe>();
        // A disabled listener on the same object as an enabled one, so the difference in their
        // journals comes from Enabled alone.
        disabled.Enabled = false;

        engine.RunSeconds(2f);

        // The collider sits on the child and the body on the root. Both objects are told, once
        // each, about the one contact.
        Assert.Equal(["hit Ground"], bodyProbe.Journal);
        Assert.Equal(["hit Ground"], limbProbe.Journal);
        Assert.Empty(disabled.Journal);
        // Rules out contact entries but does not demand an empty journal, as the probe may have
        // noted other callbacks.
        Assert.DoesNotContain(bystander.Journal, j => j.Contains("hit"));
        // The collider finds its body on the parent object; this link is what carries the contact
        // up to the root.
        Assert.Same(body, limb.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void An_exception_in_a_contact_callback_is_logged_and_the_others_still_run()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var box = engine.Box(new Vector3(0f, 1.5f, 0f));
        // Shares the object with the probe below, so one contact has to reach both in spite of the
        // throw.
        box.SceneObject.AddComponent<Thrower>();
        var probe = box.SceneObject.AddComponent<ContactProbe>();

        engine.RunSeconds(2f);

        Assert.Equal(1, engine.Log.ErrorCount);
        // The logged message names the callback, which tells a reader of the log where the
        // exception came from.
        Assert.Contains(engine.Log.Recent, e => e.Message.Contains("OnCollisionEnter"));
        Assert.Equal(["hit Ground"], probe.Journal);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_body_crossing_a_trigger_reports_enter_and_exit_once_to_both_sides_without_being_stopped()
    {
        var engine = TestScenes.NewEngine();
        var zone = engine.CreateObject("Zone");
        zone.Tag = "Zone";
        var trigger = zone.AddComponent<BoxCollider>();
        // Reaches from −1 to 1 along x, so a ball of radius 0.25 overlaps it while its centre is
        // between −1.25 and 1.25.
        trigger.Size = new Vector3(2f, 2f, 2f);
        trigger.IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var ball = engine.Ball(new Vector3(-4f, 0f, 0f), 0.25f);
        ball.SceneObject.Tag = "Ball";
        ball.UseGravity = false;
        ball.Velocity = new Vector3(4f, 0f, 0f);
        var ballProbe = ball.SceneObject.AddComponent<ContactProbe>();

        // At 4 units per second from −4, the ball enters at about 0.69 s and leaves at about 1.31
        // s. The checks at 0.5, 1 and 2.5 s fall before, inside and after the zone.
        engine.RunSeconds(0.5f);
        Assert.Empty(ballProbe.Journal);
        engine.RunSeconds(0.5f);
        Assert.Equal(["enter Zone"], ballProbe.Journal);
        engine.RunSeconds(1.5f);

        Assert.Equal(["enter Zone", "exit Zone"], ballProbe.Journal);
        Assert.Equal(["enter Ball", "exit Ball"], zoneProbe.Journal);
        // A trigger must not act as an obstacle, so the speed is the same after the crossing.
        Assert.Equal(4f, ball.Velocity.X, 0.01f);
        Assert.True(ball.Node.Position.X > 5f);
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_stays_inside_while_it_sleeps()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var zone = engine.CreateObject("Zone");
        zone.Tag = "Zone";
        zone.Node.Position = new Vector3(0f, 1f, 0f);
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.Radius = 2f;
        trigger.IsTrigger = true;
        // Starts inside the zone and 0.5 above its resting height, so the enter comes before the
        // hit on the ground.
        var box = engine.Box(new Vector3(0f, 1f, 0f));
        var probe = box.SceneObject.AddComponent<ContactProbe>();

        engine.RunSeconds(6f);
        // Makes sure that the missing exit below is tested on a body that has fallen asleep.
        Assert.True(box.IsSleeping);
        Assert.Equal(["enter Zone", "hit Ground"], probe.Journal);

        // Takes the zone 10 units away. The box itself has not moved, and the exit must still be
        // found.
        zone.Node.Position = new Vector3(10f, 1f, 0f);
        engine.RunSeconds(0.1f);
        Assert.Equal(["enter Zone", "hit Ground", "exit Zone"], probe.Journal);
    }

    [Fact]
    public void A_kinematic_trigger_moved_by_its_node_finds_static_colliders()
    {
        var engine = TestScenes.NewEngine();
        engine.Post(new Vector3(3f, 0f, 0f), 0.2f, 2f, tag: "Pole");
        var seeker = engine.Ball(Vector3.Zero, 0.3f, "Seeker");
        seeker.IsKinematic = true;
        seeker.GetComponent<SphereCollider>()!.IsTrigger = true;
        var probe = seeker.SceneObject.AddComponent<ContactProbe>();

        // The seeker goes 6 units in steps of 0.1. Taking 0.2 as the pole's radius, the two
        // overlap from 2.5 to 3.5, for about ten frames, so an overlap reported afresh per frame
        // would show up in the journal.
        for (int i = 0; i < 60; i++)
        {
            seeker.Node.Position += new Vector3(0.1f, 0f, 0f);
            engine.Frame(TestScenes.Frame);
        }

        Assert.Equal(["enter Pole", "exit Pole"], probe.Journal);
    }

    [Fact]
    public void A_trigger_without_a_body_carried_step_by_step_by_its_node_meets_resting_bodies_on_its_way()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var box = engine.Box(new Vector3(3f, 0.5f, 0f));
        box.SceneObject.Tag = "Crate";
        var zone = engine.CreateObject("Zone");
        zone.Tag = "Zone";
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.Radius = 0.4f;
        trigger.IsTrigger = true;
        zone.Node.Position = new Vector3(0f, 0.5f, 0f);
        var zoneProbe = zone.AddComponent<ContactProbe>();
        engine.RunSeconds(3f);
        // The box has to be asleep, so that the trigger meets a body the simulation is no longer
        // moving.
        Assert.True(box.IsSleeping);

        for (int i = 0; i < 120; i++)
        {
            zone.Node.Position += new Vector3(0.05f, 0f, 0f);
            engine.Frame(TestScenes.Frame);
            // Inside the box from 2.1 to 3.9 along its way; each step is tested where the node is.
            float x = zone.Node.Position.X;
            // Leaves out 0.1, two steps of the node, at either edge, where rounding could put the
            // change a step earlier or later.
            if (x is > 2.2f and < 3.8f) Assert.Equal(["enter Crate"], zoneProbe.Journal);
        }

        Assert.Equal(["enter Crate", "exit Crate"], zoneProbe.Journal);
        // Passing over the box with a trigger neither pushed it nor moved it along.
        Assert.Equal(3f, box.Node.Position.X, 0.001f);

        // Put straight back onto the box from afar, it meets it within a step or two.
        zone.Node.Position = new Vector3(3f, 0.5f, 0f);
        engine.RunSeconds(0.05f);
        Assert.Equal(["enter Crate", "exit Crate", "enter Crate"], zoneProbe.Journal);
    }

    [Fact]
    public void A_trigger_without_a_body_does_not_meet_the_bodies_below_its_own_object()
    {
        var engine = TestScenes.NewEngine();
        var figure = engine.CreateObject("Figure");
        var reach = figure.AddComponent<SphereCollider>();
        reach.Radius = 1.5f;
        reach.IsTrigger = true;
        var probe = figure.AddComponent<ContactProbe>();
        var limb = engine.Ball(new Vector3(0.3f, 0f, 0f), 0.2f, "Limb");
        limb.SceneObject.Tag = "Limb";
        limb.Node.SetParent(figure.Node, keepWorld: true);
        // Limb and stranger are alike, 0.3 from the centre and well inside the reach of 1.5. They
        // differ in side and in that the limb hangs below the figure, so the parent is what
        // decides.
        limb.IsKinematic = true;
        var stranger = engine.Ball(new Vector3(-0.3f, 0f, 0f), 0.2f, "Stranger");
        stranger.SceneObject.Tag = "Stranger";
        stranger.IsKinematic = true;

        engine.RunSeconds(0.5f);
        // Moves the figure so that the overlaps are looked at again: the limb must still be left
        // out, and the stranger, now 0.5 away, must not be entered twice.
        figure.Node.Position += new Vector3(0.2f, 0f, 0f);
        engine.RunSeconds(0.5f);

        Assert.Equal(["enter Stranger"], probe.Journal);
    }

    [Fact]
    public void Disabling_a_collider_inside_a_trigger_ends_the_overlap_without_an_exit()
    {
        var engine = TestScenes.NewEngine();
        var zone = engine.CreateObject("Zone");
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.Radius = 2f;
        trigger.IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var ball = engine.Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.SceneObject.Tag = "Ball";

        engine.RunSeconds(0.2f);
        // The ball vanishes while it overlaps the zone. No exit follows, but the overlap is
        // forgotten, which is why switching the ball back on gives a second enter.
        ball.SceneObject.SetActive(false);
        engine.RunSeconds(0.2f);
        ball.SceneObject.SetActive(true);
        engine.RunSeconds(0.2f);

        Assert.Equal(["enter Ball", "enter Ball"], zoneProbe.Journal);
    }

    /// <summary>
    /// The second column is the last journal entry. It is null when the layers are ignored, because
    /// the zone then records nothing and LastOrDefault finds an empty list.
    /// </summary>
    [Theory]
    [InlineData(false, "exit Ball")]
    [InlineData(true, null)]
    public void Ignored_layers_pass_through_each_other(bool ignored, string? lastEvent)
    {
        var engine = TestScenes.NewEngine();
        engine.Physics.IgnoreLayerCollision(8, 0, ignored);
        // Set as (8, 0) and read as (0, 8): the order of the two layers does not matter.
        Assert.Equal(ignored, engine.Physics.GetIgnoreLayerCollision(0, 8));
        engine.Ground();
        var dead = engine.Box(new Vector3(0f, 2f, 0f), layer: 8);
        var zone = engine.CreateObject("Zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3f, 1f, 3f);
        zone.Node.Position = new Vector3(0f, -3f, 0f);
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var ball = engine.Ball(new Vector3(3f, -3f, 0f), 0.25f);
        ball.SceneObject.Tag = "Ball";
        ball.UseGravity = false;
        ball.Velocity = new Vector3(-4f, 0f, 0f);
        ball.SceneObject.Layer = 8;

        // In 2 s the ball goes from x = 3 to about −5, right through a zone 3 wide, so an enter
        // would be followed by its exit. A box falling freely would be near 2 − 19.6 = −17.6, far
        // below the −2 asked for.
        engine.RunSeconds(2f);

        if (ignored) Assert.True(dead.Node.Position.Y < -2f, $"the box fell through to {dead.Node.Position.Y}");
        else Assert.Equal(0.5f, dead.Node.Position.Y, 0.03f);
        Assert.Equal(lastEvent, zoneProbe.Journal.LastOrDefault());
    }

    [Fact]
    public void A_collider_passes_through_the_layers_it_excludes_and_meets_the_others()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        var plank = engine.CreateObject("Plank");
        plank.Node.Position = new Vector3(0f, 2f, 0f);
        var board = plank.AddComponent<BoxCollider>();
        board.Size = new Vector3(4f, 0.2f, 4f);
        // A bit mask with one bit per layer: 1 << 8 is 256 and names layer 8 alone.
        board.ExcludeLayers = 1 << 8;
        var zone = engine.CreateObject("Zone");
        zone.Node.Position = new Vector3(0f, 3.5f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4f, 1f, 4f);
        trigger.ExcludeLayers = 1 << 8;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var ghost = engine.Box(new Vector3(1f, 5f, 0f), 0.5f, "Ghost", layer: 8);
        var ball = engine.Ball(new Vector3(-1f, 5f, 0f), 0.25f);
        ball.SceneObject.Tag = "Ball";

        engine.RunSeconds(3f);

        // Ball and ghost both fall through the zone; the ghost, on the excluded layer, leaves no
        // entry.
        Assert.Equal(["enter Ball", "exit Ball"], zoneProbe.Journal);
        // The plank's top is at 2 + 0.1 and the ball's radius is 0.25, which gives 2.35.
        Assert.Equal(2.35f, ball.Node.Position.Y, 0.03f);
        // The ghost went through the plank, yet it rests on the ground at half its size of 0.5, so
        // the exclusion belongs to the plank and not to the ghost.
        Assert.Equal(0.25f, ghost.Node.Position.Y, 0.03f);
    }

    [Fact]
    public void Bodies_of_one_group_that_opt_out_do_not_collide_with_each_other_but_still_with_the_world()
    {
        var engine = TestScenes.NewEngine();
        engine.Ground();
        // Two overlapping limbs under one root body: they would push each other apart.
        var hips = engine.Box(new Vector3(0f, 2f, 0f), name: "Hips");
        var thigh = engine.Box(Vector3.Zero, name: "Thigh");
        thigh.Node.SetParent(hips.Node, keepWorld: false);
        // The centres are 0.3 apart and the boxes are wider than that, so they overlap deeply from
        // the first step.
        thigh.Node.LocalPosition = new Vector3(0.3f, 0f, 0f);
        hips.CollideWithGroup = false;
        thigh.CollideWithGroup = false;

        // The fall of 1.5 to the ground takes about 0.55 s. Measuring at 0.4 s means that the
        // landing cannot have changed the distance between the two.
        engine.RunSeconds(0.4f);

        Assert.Equal(0.3f, thigh.Node.Position.X - hips.Node.Position.X, 0.02f);
        engine.RunSeconds(2f);
        Assert.True(hips.Node.Position.Y > 0.4f && thigh.Node.Position.Y > 0.4f, "both land on the ground");
    }

    [Fact]
    public void The_broad_phase_keeps_every_pair_that_may_touch_and_no_other()
    {
        var engine = TestScenes.NewEngine();
        // Without gravity the scene does not fall while the engine runs; the test is about pairs,
        // not movement.
        engine.Physics.Gravity = Vector3.Zero;
        var ground = engine.Ground();
        var wall = engine.Post(new Vector3(5f, 0f, 0f), 0.5f, 3f);
        var crate = engine.Box(new Vector3(0f, 2f, 0f), name: "Crate");
        var ball = engine.Ball(new Vector3(1f, 2f, 0f), name: "Ball");
        var stranger = engine.Ball(new Vector3(2f, 2f, 0f), name: "Stranger");
        stranger.IsKinematic = true;
        // One body of two colliders.
        var pair = engine.Box(new Vector3(-2f, 2f, 0f), name: "Pair");
        // Has a collider but no rigid body of its own, so once it is below Pair it becomes that
        // body's second collider.
        var second = engine.CreateObject("Second").AddComponent<SphereCollider>();
        second.Node.SetParent(pair.Node, keepWorld: false);
        // A ragdoll: hips and thigh opt out of their group, the two arms stay in.
        var hips = engine.Box(new Vector3(-4f, 2f, 0f), name: "Hips");
        hips.CollideWithGroup = false;
        var thigh = Limb(engine, hips, "Thigh", collideWithGroup: false);
        var armA = Limb(engine, hips, "ArmA", collideWithGroup: true);
        var armB = Limb(engine, hips, "ArmB", collideWithGroup: true);
        // A figure's reach: a trigger without a body over its own kinematic limb.
        var figure = engine.CreateObject("Figure");
        var reach = figure.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        var own = engine.Ball(Vector3.Zero, 0.2f, "Own");
        own.Node.SetParent(figure.Node, keepWorld: false);
        own.IsKinematic = true;
        // A trigger on a kinematic body.
        var sensor = engine.Ball(new Vector3(3f, 2f, 0f), name: "Sensor");
        sensor.IsKinematic = true;
        sensor.GetComponent<SphereCollider>()!.IsTrigger = true;
        // The engine runs before the pairs are asked about, so that the colliders are in the
        // simulation with their bodies and groups known.
        engine.RunSeconds(0.1f);

        Collider C(Rigidbody rb) => rb.GetComponent<Collider>()!;
        (string Pair, Collider A, Collider B, bool MayTouch)[] cases =
        [
            ("two static colliders", ground, wall, false),
            ("static and dynamic", ground, C(crate), true),
            ("static and kinematic", ground, C(stranger), false),
            ("two dynamic bodies", C(crate), C(ball), true),
            ("dynamic and kinematic", C(crate), C(stranger), true),
            ("two colliders of one body", C(pair), second, false),
            ("two of a group that opt out", C(hips), C(thigh), false),
            ("two of a group that stay in", C(armA), C(armB), true),
            ("one of a group opting out", C(thigh), C(armA), false),
            ("two groups", C(hips), C(crate), true),
            ("a trigger without a body and a body below it", reach, C(own), false),
            ("a trigger without a body and another kinematic body", reach, C(stranger), true),
            ("a trigger without a body and a static collider", reach, wall, true),
            ("a kinematic trigger and a static collider", C(sensor), wall, true),
            ("a kinematic trigger and a kinematic body", C(sensor), C(stranger), true),
            ("two kinematic bodies", C(stranger), C(own), false),
        ];
        // Asks about each pair in both orders, since the answer must not depend on which collider
        // is named first. The names of the failing pairs are collected, so one run shows them all
        // instead of stopping at the first.
        var wrong = cases.Where(c => PhysicsWorld.MayTouch(c.A, c.B) != c.MayTouch
                                     || PhysicsWorld.MayTouch(c.B, c.A) != c.MayTouch)
            .Select(c => c.Pair);
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Makes a half-size box below the root. With keepWorld false its local position of zero puts
    /// it on the root's own centre, and hanging below the root is what puts it in that root's
    /// group.
    /// </summary>
    private static Rigidbody Limb(Engine engine, Rigidbody root, string name, bool collideWithGroup)
    {
        var limb = engine.Box(Vector3.Zero, 0.5f, name);
        limb.Node.SetParent(root.Node, keepWorld: false);
        limb.CollideWithGroup = collideWithGroup;
        return limb;
    }

    /// <summary>
    /// Taking 0.1 as the post's radius, the two shapes overlap along at most 2 · (0.1 + 0.15) = 0.5
    /// units of the way. In 1/60 s a speed of 30 covers 0.5 and one of 34 covers 0.57, so a test
    /// made at the end of each such step could jump over the limb.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(34f, false)]
    [InlineData(34f, true)]
    public void A_fast_small_sphere_does_not_pass_through_a_thin_capsule(float speed, bool limbIsKinematic)
    {
        var engine = TestScenes.NewEngine();
        var limb = engine.Post(new Vector3(0f, 0f, 0f), 0.1f, 1f, tag: "Limb");
        // Turns the static post into a kinematic body, so the same shot is tried against both
        // kinds.
        if (limbIsKinematic) limb.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        // Aimed 0.05 and 0.03 off the centre line, so the hit is not perfectly head-on. From −10
        // the bird arrives after about a third of a second, well inside the second that is run.
        var bird = engine.Ball(new Vector3(-10f, 0.05f, 0.03f), 0.15f, "Bird");
        bird.ContinuousCollision = true;
        bird.UseGravity = false;
        bird.Velocity = new Vector3(speed, 0f, 0f);
        var probe = bird.SceneObject.AddComponent<ContactProbe>();

        engine.RunSeconds(1f);

        Assert.Equal(["hit Limb"], probe.Journal);
        // Passing through would keep nearly all its speed; hitting leaves it glancing off slowly.
        Assert.True(bird.Velocity.X < speed / 4f, $"the bird kept going at {bird.Velocity}");
    }
}
