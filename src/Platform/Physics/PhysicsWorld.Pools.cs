using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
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

    /// <summary>
    /// PERF: Jitter2 keeps the objects of parted pairs and merged groups for later ones, but starts with none, and
    /// the lists a step hands pairs through start empty: each new most made garbage in a step of play. The world
    /// starts with them made and sized instead (about 70 kB a world). Jitter2 offers no size for them; they are reached by accessors.
    /// </summary>
    private void ReadyPools()
    {
        var arbiters = ArbiterPoolOf(world);
        for (int i = 0; i < ArbitersReady; i++) arbiters.Push(new Arbiter());
        var islands = IslandPoolOf(world);
        // Their sets of bodies stay unsized: Jitter2 trims them, and a trim of a roomy set makes a new one.
        for (int i = 0; i < IslandsReady; i++) islands.Push(new Island());
        DispatchedOf(world).EnsureCapacity(StepPairsRoom);
        RetiredOf(world).EnsureCapacity(StepPairsRoom);
        // Jitter2's own kinds of these two are internal: reached once, by reflection.
        var shards = (Dictionary<ArbiterKey, Arbiter>[])InternalField(InternalField(world, "arbiters"), "dictionaries");
        // The pairs spread over the shards by hash: each has room for twice its share.
        foreach (var shard in shards) shard.EnsureCapacity(2 * ArbitersReady / shards.Length);
        var deferred = InternalField(world, "deferredArbiters");
        deferred.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.Invoke(deferred, [StepPairsRoom]);
        starts.EnsureCapacity(StepPairsRoom);
        triggerChanges.EnsureCapacity(StepPairsRoom);
    }

    private static object InternalField(object owner, string name) =>
        owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(owner)!;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchedOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredOf(World world);
}
