/*
 * Checks ray queries against physics colliders: which collider is reported, at what distance, and
 * how length, layer mask and trigger flag narrow the result. Most tests share the Range scene,
 * laid out along the x axis so that expected distances follow from simple subtraction, and query
 * it without stepping the engine first. A frame is run only where the ground is used or a collider
 * has been moved.
 */
namespace Tamerok.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>A wall at x = 5 (layer 0), a body at x = 10 whose collider sits on a child (layer 6), a trigger at x = 2.</summary>
    private static (BoxCollider Wall, Rigidbody Body, Collider Limb, Collider Trigger) Range(Engine engine)
    {
        // With a width of 1 the wall spans x = 4.5 to 5.5, so a ray from the origin meets it at
        // 4.5 and one from the far side at 5.5.
        var wall = engine.CreateObject("Wall");
        wall.Node.Position = new Vector3(5f, 0f, 0f);
        var wallBox = wall.AddComponent<BoxCollider>();
        wallBox.Size = new Vector3(1f, 4f, 4f);

        var enemy = engine.CreateObject("Enemy");
        enemy.Layer = 6;
        enemy.Node.Position = new Vector3(10f, 0f, 0f);
        var body = enemy.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // The collider sits on a child without a Rigidbody of its own, so a hit has to be traced
        // up to the enemy's body.
        var arm = engine.CreateObject("Arm", enemy);
        arm.Layer = 6;
        arm.Node.LocalPosition = new Vector3(0f, 0f, 0f);
        var limb = arm.AddComponent<SphereCollider>();

        var zone = engine.CreateObject("Zone");
        zone.Node.Position = new Vector3(2f, 0f, 0f);
        // Left at its default size, which the distances below show to be 1 wide: its near face is
        // at 1.5, in front of the wall.
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        return (wallBox, body, limb, trigger);
    }

    [Theory]
    [InlineData(100f, PhysicsWorld.DefaultRaycastLayers, "Wall", 4.5f)]
    [InlineData(4.4f, PhysicsWorld.DefaultRaycastLayers, null, 0f)]
    [InlineData(100f, 1 << 6, "Enemy", 9.5f)]
    [InlineData(9.4f, 1 << 6, null, 0f)]
    [InlineData(100f, 1 << 3, null, 0f)]
    public void A_ray_cast_honours_its_length_and_mask(float length, int mask, string? hitNode, float distance)
    {
        var engine = TestScenes.NewEngine();
        Range(engine);

        // The direction is 3 long on purpose: distances must come out in world units, so the wall
        // is at 4.5 and not at 1.5. The trigger at 1.5 lies on this path too and must be passed
        // over by default. Lengths 4.4 and 9.4 stop 0.1 short of their targets.
        bool found = engine.Physics.Raycast(Vector3.Zero, new Vector3(3f, 0f, 0f), out var hit, length, mask);

        Assert.Equal(hitNode is not null, found);
        if (!found) return;
        // With mask 1 << 6 the sphere on "Arm" is struck, yet the name expected is "Enemy", the
        // node that carries the body.
        Assert.Equal(hitNode, hit.Node.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 0.001f);
        Assert.Equal(new Vector3(distance, 0f, 0f), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void A_hit_on_a_child_collider_reports_the_body_node_and_the_collider_itself()
    {
        var engine = TestScenes.NewEngine();
        var (_, body, limb, _) = Range(engine);

        // Fired down at x = 10, clear of the wall; the sphere's top is at 0.5, so 5 - 0.5 gives
        // 4.5.
        Assert.True(engine.Physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out var hit));

        Assert.Same(body.Node, hit.Node);
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(limb, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 0.001f);
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked_and_rays_starting_inside_a_collider_skip_it()
    {
        var engine = TestScenes.NewEngine();
        var (wall, _, _, trigger) = Range(engine);
        var physics = engine.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, hitTriggers: true));
        Assert.Same(trigger, hit.Collider);
        Assert.Equal(1.5f, hit.Distance, 0.001f);

        // Starts at the wall's centre, and the mask leaves the wall out anyway. The next query
        // uses the default mask, so there only the start inside the wall keeps it from being hit.
        Assert.True(physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitX, out hit, layerMask: 1 << 6));
        Assert.Equal(9.5f - 5f, hit.Distance, 0.001f);
        Assert.True(physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitX, out hit));
        Assert.NotSame(wall, hit.Collider);
    }

    [Fact]
    public void A_ray_starting_on_a_surface_hits_it_at_distance_zero()
    {
        var engine = TestScenes.NewEngine();
        var ground = engine.Ground();
        engine.Frame(TestScenes.Frame);

        Assert.True(engine.Physics.Raycast(Vector3.Zero, -Vector3.UnitY, out var hit, 1f));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(0f, hit.Distance, 0.0001f);
        Assert.Equal(Vector3.Zero, hit.Point);
        // Just above, the distance is measured from the origin as given.
        Assert.True(engine.Physics.Raycast(new Vector3(0f, 0.25f, 0f), -Vector3.UnitY, out hit, 1f));
        Assert.Equal(0.25f, hit.Distance, 0.0001f);
        // Same start, but a length of 0.2 ends above the surface 0.25 below.
        Assert.False(engine.Physics.Raycast(new Vector3(0f, 0.25f, 0f), -Vector3.UnitY, out _, 0.2f));
    }

    [Fact]
    public void All_hits_come_nearest_first()
    {
        var engine = TestScenes.NewEngine();
        var (wall, _, limb, trigger) = Range(engine);
        var hits = new List<RaycastHit>();

        int n = engine.Physics.RaycastAll(new Vector3(20f, 0f, 0f), -Vector3.UnitX, hits, hitTriggers: true);

        Assert.Equal(3, n);
        // Seen from x = 20 the far faces count: 20 - 10.5 = 9.5, 20 - 5.5 = 14.5 and 20 - 2.5 =
        // 17.5. The order is the reverse of a ray from the origin, so it can't come from creation
        // order.
        Assert.Equal([limb, wall, trigger], hits.Select(h => (Collider)h.Collider));
        Assert.Equal([9.5f, 14.5f, 17.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        // The trigger drops out by default, leaving two; a limit of 12 then cuts off the wall at
        // 14.5. The returned counts are what is checked here, not the reused list.
        Assert.Equal(2, engine.Physics.RaycastAll(new Vector3(20f, 0f, 0f), -Vector3.UnitX, hits));
        Assert.Equal(1, engine.Physics.RaycastAll(new Vector3(20f, 0f, 0f), -Vector3.UnitX, hits, maxDistance: 12f));
    }

    [Fact]
    public void A_moved_static_collider_is_found_where_its_node_went_after_the_next_step()
    {
        var engine = TestScenes.NewEngine();
        var (wall, _, _, _) = Range(engine);

        wall.Node.Position = new Vector3(0f, 0f, 5f);
        // The wall has no Rigidbody, so the test grants the physics world one step to pick up the
        // node's new position before querying.
        engine.Frame(0.02f);

        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(3f, hit.Distance, 0.001f); // the wall is 4 deep along z
    }

    [Fact]
    public void A_zero_direction_or_length_hits_nothing()
    {
        var engine = TestScenes.NewEngine();
        Range(engine);
        Assert.False(engine.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        // The wall stands on this ray, so a length of 0 taken to mean "no limit" would show up as
        // a hit.
        Assert.False(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 0f));
    }
}
