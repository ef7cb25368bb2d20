using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tamerok.Platform;

public sealed partial class PhysicsWorld
{
    private readonly record struct ContactStart(
        ArbiterKey Key, Collider A, Rigidbody? HostA, Collider B, Rigidbody? HostB,
        Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB);

    private readonly record struct TriggerChange(long Key, Collider A, Rigidbody? HostA, Collider B, Rigidbody? HostB, bool Enter);

    // Jitter2 finds pairs in the order of a hash table whose hash is seeded anew in every process: the callbacks go
    // in the order of the shapes' and colliders' ids instead (the order they came into being), so that the same
    // inputs play the same in every run.
    private static readonly Comparison<ContactStart> ByShapes = static (x, y) =>
        x.Key.Key1 != y.Key.Key1 ? x.Key.Key1.CompareTo(y.Key.Key1) : x.Key.Key2.CompareTo(y.Key.Key2);

    // Exits before enters, as a pair that leaves and another that comes in the same step are reported.
    private static readonly Comparison<TriggerChange> ByPair = static (x, y) =>
        x.Enter != y.Enter ? x.Enter.CompareTo(y.Enter) : x.Key.CompareTo(y.Key);

    private readonly List<ContactStart> starts = [];
    private readonly List<TriggerChange> triggerChanges = [];
    // Trigger pairs seen overlapping in this step, and in the step before; keyed by both colliders' ids.
    private Dictionary<long, (Collider A, Collider B)> overlaps = [];
    private Dictionary<long, (Collider A, Collider B)> lastOverlaps = [];
    private readonly List<long> forgetScratch = [];
    // When each recently broken contact broke (in steps), so that one touch is reported once.
    private readonly Dictionary<(ulong, ulong), int> endedAt = [];
    private readonly List<(ulong, ulong)> endedScratch = [];
    private int stepCount;

    // Contacts a new body has room for (a size such a set grows through): a limb touches the ground and a few
    // neighbours; a piece of ground under a crowd grows further, once.
    private const int ContactRoom = 7;

    /// <summary>
    /// PERF: a Jitter2 body's set of its contacts starts empty and grows at its first contacts, step after step:
    /// that was most of the garbage the step made in play. A new body starts with room instead (a parked body
    /// comes back with the room it grew). The set is Jitter2's own, reached by an accessor: Jitter2 offers no size for it.
    /// </summary>
    private RigidBody CreateBody()
    {
        var body = world.CreateRigidBody();
        ContactsOf(body).EnsureCapacity(ContactRoom);
        return body;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    /// <summary>A pair of bodies that touch again within this many steps of parting does not report a new contact.</summary>
    private const int RejoinSteps = 3;

    /// <summary>
    /// Decides each pair of shapes whose bounds overlap: layers and ragdoll groups that ignore each other are
    /// dropped; a trigger pair is tested for overlap here and then dropped too, so no contact forms.
    /// </summary>
    private sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => physics.Admit(proxyA, proxyB);
    }

    /// <summary>
    /// The broad phase's filter: <see cref="MayTouch(Collider, Collider)"/>, but for the part of the step that finds contacts, from its
    /// start to the end of its first substep, when every pair passes and <see cref="Admit"/> asks it instead.
    /// PERF: Jitter2 asks the filter again about every pair it keeps, in every step, before it compares their
    /// shapes' bounds, although it asked as the pair formed: a heap of fallen figures keeps some 45 000 pairs, of
    /// which a tenth have overlapping bounds. Asked behind the bounds, it decides the same pairs for a tenth of the
    /// cost. The tree's upkeep after the solve, where pairs form, asks it as before. What the step's swept
    /// collisions add to the tree meanwhile keeps pairs that <see cref="Admit"/> drops until the tree prunes them.
    /// </summary>
    private bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => boxesFirst || MayTouch(proxyA, proxyB);

    // Set while the step finds its contacts; see KeepsPair.
    private bool boxesFirst;

    /// <summary>
    /// Whether the broad phase keeps a pair of shapes whose grown bounds overlap among the pairs it looks at every
    /// step: not two shapes of one body; of one group that does not collide with itself (a ragdoll's limbs); of two
    /// bodies that are both kinematic or static, unless one is a trigger; nor a trigger without a body and a body
    /// below its object (a figure's reach and its own limbs). What this reads is fixed while the shapes stay in the
    /// world, but for a body's motion type, settings and place in the hierarchy, whose changes offer its shapes again
    /// (<see cref="Reoffer"/>); a collider without a body that moves is offered again by the broad phase itself.
    /// PERF: a crowd's limbs overlap their neighbours' at every joint, and kept, each pair costs a look every step;
    /// this runs for every pair whose bounds overlap in every step, so it reads our colliders and bodies only (not
    /// Jitter2's bodies, whose data lies elsewhere in memory), and the common case (two dynamic bodies) the least.
    /// </summary>
    internal static bool MayTouch(Collider a, Collider b)
    {
        // A collider's shape is on its host's body, or alone on a static (or carried) body of its own; only a
        // host that is not kinematic is dynamic.
        var ha = a.Host;
        var hb = b.Host;
        if (ha is not null && ha == hb) return false;
        bool dynamicA = ha is { IsKinematic: false };
        bool dynamicB = hb is { IsKinematic: false };
        if (dynamicA && dynamicB) return BodiesMeet(ha!, hb!);
        if (!a.IsTrigger && !b.IsTrigger && !dynamicA && !dynamicB) return false;
        if (ha is null) return hb is null || !(a.IsTrigger && hb.Node.IsChildOf(a.Node));
        if (hb is null) return !(b.IsTrigger && ha.Node.IsChildOf(b.Node));
        return BodiesMeet(ha, hb);
    }

    private static bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        ColliderShape.OwnerOf(proxyA) is not { } a || ColliderShape.OwnerOf(proxyB) is not { } b || MayTouch(a, b);

    private static bool BodiesMeet(Rigidbody a, Rigidbody b) =>
        a.Group is not { } group || group != b.Group || (a.CollideWithGroup && b.CollideWithGroup);

    /// <summary>A body's shapes look again for the pairs they are in, after a change of what <see cref="MayTouch(Collider, Collider)"/> reads.</summary>
    internal void Reoffer(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++) world.DynamicTree.Update(shapes[i]);
    }

    private bool Admit(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ColliderShape.OwnerOf(proxyA) is not { } a || ColliderShape.OwnerOf(proxyB) is not { } b) return true;
        if (!MayTouch(a, b) || !Interacts(a, b)) return false;
        if (!a.IsTrigger && !b.IsTrigger) return true;
        if (TriggerCounts(a, b) && Touching((RigidBodyShape)proxyA, (RigidBodyShape)proxyB)) RecordOverlap(a, b);
        return false;
    }

    private bool Interacts(Collider a, Collider b)
    {
        int layerA = a.SceneObject.Layer;
        int layerB = b.SceneObject.Layer;
        if ((layerCollides[layerA] & (1u << layerB)) == 0 || (a.ExcludeLayers & (1 << layerB)) != 0 || (b.ExcludeLayers & (1 << layerA)) != 0) return false;
        var ha = a.Host;
        var hb = b.Host;
        if (ha is null || hb is null || ha == hb) return true;
        if (ha.Group == hb.Group && !(ha.CollideWithGroup && hb.CollideWithGroup)) return false;
        return !ha.NoCollide.Contains(hb);
    }

    // Two colliders without bodies never report each other.
    private static bool TriggerCounts(Collider a, Collider b) => a.Host is not null || b.Host is not null;

    private static bool Touching(RigidBodyShape a, RigidBodyShape b)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private readonly Lock overlapGate = new();

    // The filter runs on the world's worker threads when it steps in parallel.
    private void RecordOverlap(Collider a, Collider b)
    {
        lock (overlapGate) overlaps[PairKey(a, b)] = a.Id < b.Id ? (a, b) : (b, a);
    }

    /// <summary>A collider left the simulation: its overlaps end without a callback.</summary>
    private void ForgetOverlaps(Collider c)
    {
        forgetScratch.Clear();
        foreach (var (key, pair) in lastOverlaps)
            if (pair.A == c || pair.B == c) forgetScratch.Add(key);
        foreach (var key in forgetScratch) lastOverlaps.Remove(key);
    }

    // The arbiter's contact data is already released when it ends: the pair is known by its bodies.
    private void OnEndCollide(Arbiter arbiter) => endedAt[BodyPair(arbiter)] = stepCount;

    private static (ulong, ulong) BodyPair(Arbiter arbiter) => (arbiter.Body1.RigidBodyId, arbiter.Body2.RigidBodyId);

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!colliderByShape.TryGetValue(data.Key.Key1, out var a) || !colliderByShape.TryGetValue(data.Key.Key2, out var b)) return;
        // A contact that broke a moment ago and forms again is the same touch: a fast body's predicted
        // contact turning into a real one, or a body sliding round a thin limb.
        if (endedAt.TryGetValue(BodyPair(arbiter), out int ended) && stepCount - ended <= RejoinSteps) return;
        if ((a.Host?.Body ?? a.StaticBody) != arbiter.Body1) (a, b) = (b, a);

        ref var contact = ref data.Contact0;
        uint used = data.UsageMask;
        if ((used & ContactData.MaskContact0) == 0)
        {
            if ((used & ContactData.MaskContact1) != 0) contact = ref data.Contact1;
            else if ((used & ContactData.MaskContact2) != 0) contact = ref data.Contact2;
            else if ((used & ContactData.MaskContact3) != 0) contact = ref data.Contact3;
        }
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        var point = body1.Position.ToNumerics() + contact.RelativePosition1.ToNumerics();
        starts.Add(new ContactStart(data.Key, a, a.Host, b, b.Host, point, contact.Normal.ToNumerics(),
            PointVelocity(body1, point), PointVelocity(body2, point)));
    }

    private static Vector3 PointVelocity(RigidBody body, Vector3 point) =>
        body.Velocity.ToNumerics() + Vector3.Cross(body.AngularVelocity.ToNumerics(), point - body.Position.ToNumerics());

    /// <summary>After the step: trigger pairs that began or ended, then every callback in order.</summary>
    private void DispatchContacts()
    {
        foreach (var (key, pair) in lastOverlaps)
        {
            if (overlaps.ContainsKey(key)) continue;
            // Pairs of resting bodies are not revisited by the broad phase: ask directly.
            if (StillOverlapping(pair.A, pair.B)) overlaps[key] = pair;
            else triggerChanges.Add(new TriggerChange(key, pair.A, pair.A.Host, pair.B, pair.B.Host, Enter: false));
        }
        foreach (var (key, pair) in overlaps)
            if (!lastOverlaps.ContainsKey(key)) triggerChanges.Add(new TriggerChange(key, pair.A, pair.A.Host, pair.B, pair.B.Host, Enter: true));
        (lastOverlaps, overlaps) = (overlaps, lastOverlaps);
        overlaps.Clear();
        starts.Sort(ByShapes);
        triggerChanges.Sort(ByPair);

        for (int i = 0; i < starts.Count; i++)
        {
            var s = starts[i];
            // The normal points from the first body towards the second.
            Deliver(s.A, s.HostA, CallbackSet.Collision, s.B, s.Point, -s.Normal, s.VelocityB - s.VelocityA);
            Deliver(s.B, s.HostB, CallbackSet.Collision, s.A, s.Point, s.Normal, s.VelocityA - s.VelocityB);
        }
        starts.Clear();
        ForgetOldEnds();

        for (int i = 0; i < triggerChanges.Count; i++)
        {
            var t = triggerChanges[i];
            var kind = t.Enter ? CallbackSet.TriggerEnter : CallbackSet.TriggerExit;
            Deliver(t.A, t.HostA, kind, t.B, default, default, default);
            Deliver(t.B, t.HostB, kind, t.A, default, default, default);
        }
        triggerChanges.Clear();
    }

    private void ForgetOldEnds()
    {
        if (endedAt.Count == 0) return;
        endedScratch.Clear();
        foreach (var (pair, step) in endedAt)
            if (stepCount - step > RejoinSteps) endedScratch.Add(pair);
        foreach (var pair in endedScratch) endedAt.Remove(pair);
    }

    private bool StillOverlapping(Collider a, Collider b) =>
        a.Shape is not null && b.Shape is not null && (a.IsTrigger || b.IsTrigger) &&
        TriggerCounts(a, b) && Interacts(a, b) && Touching(a.Shape, b.Shape);

    /// <summary>Calls the behaviours of the collider's object and of its body's object, when they override the callback.</summary>
    private void Deliver(Collider self, Rigidbody? host, CallbackSet kind, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var collision = kind == CallbackSet.Collision ? new Collision(other, point, normal, relativeVelocity) : default;
        DeliverTo(self.SceneObject, kind, other, collision);
        if (host is not null && host.SceneObject != self.SceneObject) DeliverTo(host.SceneObject, kind, other, collision);
    }

    private void DeliverTo(SceneObject target, CallbackSet kind, Collider other, in Collision collision)
    {
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled || (b.Callbacks & kind) == 0) continue;
            // The game's contact callbacks are sites of their own in an allocation trace, not a part of the step.
            var trace = Engine.AllocationTrace;
            trace?.Enter();
            try
            {
                switch (kind)
                {
                    case CallbackSet.Collision:
                        b.OnCollisionEnter(collision);
                        break;
                    case CallbackSet.TriggerEnter:
                        b.OnTriggerEnter(other);
                        break;
                    default:
                        b.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, $"{b}.{NameOf(kind)}");
            }
            trace?.Leave(b.GetType(), NameOf(kind));
        }
    }

    private static string NameOf(CallbackSet kind) => kind switch
    {
        CallbackSet.Collision => nameof(Behaviour.OnCollisionEnter),
        CallbackSet.TriggerEnter => nameof(Behaviour.OnTriggerEnter),
        _ => nameof(Behaviour.OnTriggerExit),
    };
}
