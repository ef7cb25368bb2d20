using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tamerok.Platform;

public sealed partial class PhysicsWorld
{
    // Room Jitter2's own records start with: more than the touching pairs, separate groups of bodies and pairs
    // found or parted in one step of a shipped level (a few dozen contacts, some sixty bodies); a bigger heap grows
    // them once.
    private const int ArbitersReady = 256;
    private const int IslandsReady = 128;
    private const int StepPairsRoom = 64;
    private const int MovedRoom = 256;
    private const int IslandSearchRoom = 128;
    // Colliders a body carries: a figure's limb one or two, a truck a dozen.
    private const int CollidersRoom = 4;

    /// <summary>
    /// PERF: Jitter2 keeps the objects of parted pairs and merged groups for later ones, but starts with none, and
    /// the lists a step hands pairs through start empty: each new most made garbage in a step of play. The world
    /// starts with them made and sized instead (about 70 kB a world). Jitter2 offers no size for them; they are reached by accessors.
    /// </summary>
    private void ReadyPools()
    {
        var arbiters = ArbiterPoolOf(world);
        for (int i = 0; i < ArbitersReady; i++) arbiters.Push(new Arbiter());
        TopUpIslands();
        DispatchedOf(world).EnsureCapacity(StepPairsRoom);
        RetiredOf(world).EnsureCapacity(StepPairsRoom);
        // Jitter2's own kinds of these two are internal: reached once, by reflection.
        var shards = (Dictionary<ArbiterKey, Arbiter>[])InternalField(InternalField(world, "arbiters"), "dictionaries");
        // The pairs spread over the shards by hash: each has room for twice its share.
        foreach (var shard in shards) shard.EnsureCapacity(2 * ArbitersReady / shards.Length);
        EnsureBagCapacity(InternalField(world, "deferredArbiters"), StepPairsRoom);
        EnsureBagCapacity(InternalField(world.DynamicTree, "movedProxies"), MovedRoom);
        FreeNodesOf(world.DynamicTree).EnsureCapacity(MovedRoom);
        // The lists Jitter2 splits groups of bodies with are the stepping thread's own: sized for this one.
        var islandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")!;
        foreach (string name in (ReadOnlySpan<string>)["VisitedBodiesLeft", "VisitedBodiesRight"])
            ((List<RigidBody>)StaticProperty(islandHelper, name)).EnsureCapacity(IslandSearchRoom);
        foreach (string name in (ReadOnlySpan<string>)["LeftSearchQueue", "RightSearchQueue"])
            ((Queue<RigidBody>)StaticProperty(islandHelper, name)).EnsureCapacity(IslandSearchRoom);
        // Removing from a list makes the comparer of its kind at the first removal: these are made now.
        _ = EqualityComparer<RigidBodyShape>.Default;
        _ = EqualityComparer<Collider>.Default;
        _ = EqualityComparer<Rigidbody>.Default;
        _ = EqualityComparer<CharacterJoint>.Default;
        starts.EnsureCapacity(StepPairsRoom);
        triggerChanges.EnsureCapacity(StepPairsRoom);
    }

    // Each body in the world holds an island of its own from the pool while it touches nothing. Their sets of bodies
    // stay unsized: a set sized ahead went on to allocate in steady steps.
    private void TopUpIslands()
    {
        var islands = IslandPoolOf(world);
        while (islands.Count < IslandsReady) islands.Push(new Island());
    }

    /// <summary>
    /// PERF: gives each rigid body in <paramref name="root"/>'s tree, and each collider there with no rigid body above
    /// it, the parked Jitter2 body it takes up when it enters the simulation, as one that has been in it and left
    /// holds: made now, for a dormant copy readied behind a loading screen, instead of in the frame it first enters.
    /// </summary>
    internal void ReadyBodies(SceneObject root)
    {
        ReadyBodies(root, hosted: false);
        TopUpIslands();
    }

    private void ReadyBodies(SceneObject o, bool hosted)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Rigidbody rb) continue;
            hosted = true;
            if (rb is not { Body: null, Parked: null }) continue;
            rb.Parked = ParkedBody();
            rb.Colliders.EnsureCapacity(CollidersRoom);
        }
        if (!hosted)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Collider { StaticBody: null, ParkedStatic: null } c) continue;
                var body = ParkedBody();
                body.Tag = c;
                c.ParkedStatic = body;
            }
        }
        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++) ReadyBodies(children[i].SceneObject, hosted);
    }

    // As a body that left the simulation is parked: shapeless and static, it touches nothing.
    private RigidBody ParkedBody()
    {
        var body = CreateBody();
        body.MotionType = MotionType.Static;
        Listen(body);
        return body;
    }

    private static void EnsureBagCapacity(object bag, int capacity) =>
        bag.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.Invoke(bag, [capacity]);

    private static object StaticProperty(Type type, string name) =>
        type.GetProperty(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(null)!;

    private static object InternalField(object owner, string name) =>
        owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(owner)!;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodesOf(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchedOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredOf(World world);
}
