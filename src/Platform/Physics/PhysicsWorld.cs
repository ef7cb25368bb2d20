using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Workers = Jitter2.Parallelization.ThreadPool;

namespace Tamerok.Platform;

/// <summary>
/// Rigid bodies, colliders, joints, contacts and ray casts, simulated by Jitter2 in fixed steps of 0.02 s
/// (<see cref="SubstepCount"/> substeps each) at frame step 3: kinematic bodies take their nodes' poses, the world
/// steps, dynamic bodies write their poses back to their nodes, then collision and trigger callbacks run on the main thread.
/// No step runs while the time scale is 0. A step with <see cref="ThreadedFrom"/> awake contacts or more also runs on
/// Jitter2's worker threads, with the same results as on the calling thread alone; callbacks always run on the
/// calling thread, after the step, in a fixed order. A collision needs a dynamic body on one side; a trigger overlap needs a rigid body
/// (kinematic counts) on one side. Reach it as <c>engine.Physics</c>.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>The layer that ray casts skip unless their mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>The layer mask ray casts use when given none: every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>A kinematic body whose node jumps further than this in one step (units) is moved there at once, not swept.</summary>
    public const float TeleportDistance = 2f;

    private readonly World world;
    private readonly uint[] layerCollides = new uint[32];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> statics = [];
    private readonly List<Collider> queuedColliders = [];
    private readonly List<Rigidbody> queuedBodies = [];
    private readonly List<CharacterJoint> joints = [];
    private readonly Dictionary<ulong, Collider> colliderByShape = [];
    private readonly List<RigidBodyShape> shapeScratch = [];
    private readonly List<Collider> colliderScratch = [];
    private readonly List<(Vector3 Offset, Quaternion Turn)> placementScratch = [];
    private bool jointsWaiting;
    // A body came or went: every body looks again for the bodies above it.
    private bool relink;
    private int lastColliderId;

    /// <summary>Makes an empty world; the engine does this on first use.</summary>
    public PhysicsWorld()
    {
        // A joint limit only pushes back once it is crossed, so a fast limb overshoots by about its turn in one
        // substep: short substeps with few passes each hold limits far better than long ones with many passes.
        // Deterministic: a level plays the same for the same seed and taps, on any machine and in any test order.
        world = new World { SubstepCount = 5, SolverIterations = (2, 1), SolveMode = SolveMode.Deterministic };
        world.BroadPhaseFilter = new PairFilter(this);
        world.DynamicTree.Filter = KeepsPair;
        world.PreStep += _ => boxesFirst = true;
        world.PostSubStep += _ => boxesFirst = false;
        Array.Fill(layerCollides, uint.MaxValue);
        InitQueries();
        ReadyPools();
        _ = WorkersReady.Value;
    }

    /// <summary>Acceleration of every body that uses gravity, in units per second² (default 9.81 down).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJitter();
    }

    /// <summary>
    /// Repeatable results for the same inputs in every run (default true): each group of touching bodies is solved in
    /// the order of its shapes' ids. Off, contacts are solved in the order Jitter2 found them, which a hash seeded anew
    /// in every process shuffles, so no two runs play quite alike.
    /// </summary>
    public bool Deterministic
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>
    /// Substeps each 0.02 s physics step is cut into (1 or more, default 5): more hold joint limits and stacks
    /// stiffer; each adds the cost of its solver passes and of integrating every body once more.
    /// </summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>
    /// Solver passes over the contacts and joints in each substep (1 or more), and relaxation passes after them
    /// (0 or more; they take out the velocity that correcting overlaps adds); default 2 and 1. More passes cost
    /// time in every substep; more substeps help joints more for the same cost.
    /// </summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
    }

    /// <summary>Awake contacts from which a step runs on Jitter2's worker threads by default; see <see cref="ThreadedFrom"/>.</summary>
    public const int DefaultThreadedFrom = 500;

    // Jitter2's worker threads are one pool for the whole process, which takes one world's step at a time.
    private static readonly Lock WorkerThreads = new();

    /// <summary>
    /// Threads a threaded step runs on, the calling one included: 6, or Jitter2's own choice (0.9 a core) where the
    /// machine has fewer cores. A heap's step shares little beyond that: its biggest part, solving the heap's one
    /// group of touching bodies, runs on one thread; and every worker waiting for work spins on a core (bench fight,
    /// 15 cores, the machine quiet: p99 7.0 to 7.6 ms on 6 threads, 8.3 to 8.9 on 13; under other benchmarks' load
    /// the two trade places from run to run; 6 take half the CPU time).
    /// </summary>
    public static int StepThreads => Math.Min(6, Workers.ThreadCountSuggestion);

    /// <summary>
    /// Jitter2's worker threads, started for the process by the first world, and two steps of a small world of
    /// their own run on them, so that the first threaded step neither starts threads nor compiles the code that
    /// shares the work (PERF: in the bench fight that step took 18.8 ms, half of it starting threads, most of the
    /// rest compiling). The threads are started and counted while the first world is made, before any world can
    /// step: changing their count waits for every worker to see a wake-up that a step of another world may take
    /// back. The small world is made there too, since Jitter2 numbers the bodies and shapes of every world from one
    /// counter and the ids give the order bodies are solved in; its steps run on a thread of the runtime's pool
    /// (about 80 ms), which a threaded step waits for.
    /// </summary>
    private static readonly Lazy<Task> WorkersReady = new(ReadyWorkers);

    private static Task ReadyWorkers()
    {
        lock (WorkerThreads) Workers.Instance.ChangeThreadCount(StepThreads);
        var rehearsal = new World { SolveMode = SolveMode.Deterministic };
        var ground = rehearsal.CreateRigidBody();
        ground.AddShape(new BoxShape(8f, 1f, 8f));
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < 4; i++)
        {
            var box = rehearsal.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = new JVector(i * 0.3f, 1f + i, 0f);
        }
        return Task.Run(() =>
        {
            using (rehearsal)
            {
                lock (WorkerThreads)
                {
                    for (int i = 0; i < 2; i++) rehearsal.Step(0.02f, multiThread: true);
                }
            }
        });
    }

    /// <summary>
    /// Awake contacts from which a step also runs on Jitter2's worker threads (default <see cref="DefaultThreadedFrom"/>;
    /// <see cref="int.MaxValue"/> keeps every step on the calling thread). While <see cref="Deterministic"/>, the
    /// results are the same bit for bit either way: Jitter2 solves each group of touching bodies in a fixed order on one
    /// thread, and the callbacks are sorted. Contacts measure the work a step can share (finding them, updating them,
    /// moving bodies); a shipped level has a few dozen, a heap of fallen figures over a thousand. Below the default the
    /// workers cost more than they save, and while a step runs on them they spin waiting for work (several times the
    /// CPU time of one thread); between steps they sleep. A second world waits while one steps on them.
    /// </summary>
    public int ThreadedFrom { get; set; } = DefaultThreadedFrom;

    /// <summary>Bodies Jitter2 simulates in the coming step: dynamic ones not asleep, and kinematic ones.</summary>
    public int AwakeBodyCount => world.RigidBodies.ActiveCount;

    /// <summary>Touching pairs of shapes Jitter2 solves in the coming step (asleep ones left out).</summary>
    public int AwakeContactCount => world.RawData.ActiveContacts.Length;

    /// <summary>Bodies in the simulation.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> (0 to 31) pass through each other, or collide again.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            layerCollides[a] &= ~(1u << b);
            layerCollides[b] &= ~(1u << a);
        }
        else
        {
            layerCollides[a] |= 1u << b;
            layerCollides[b] |= 1u << a;
        }
    }

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerCollides[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    /// <inheritdoc />
    protected internal override void PhysicsStep(float step)
    {
        stepCount++;
        Flush();
        FollowNodes(step);
        if (AwakeContactCount >= ThreadedFrom)
        {
            WorkersReady.Value.Wait();
            lock (WorkerThreads) world.Step(step, multiThread: true);
        }
        else
        {
            world.Step(step, multiThread: false);
        }
        WriteBackNodes();
        DispatchContacts();
    }

    /// <inheritdoc />
    protected internal override void Shutdown() => world.Dispose();

    // ---- registration (called from the components' enable and disable callbacks) ----

    internal void AddBody(Rigidbody rb)
    {
        var node = rb.Node;
        var body = rb.Parked;
        if (body is null)
        {
            body = CreateBody();
            Listen(body);
        }
        rb.Parked = null;
        body.Position = node.Position.ToJitter();
        body.Orientation = node.Rotation.ToJitter();
        rb.Configure(body);
        body.SetActivationState(true);
        rb.Body = body;
        rb.CenterOfMass = Vector3.Zero;
        rb.Depth = DepthOf(rb);
        bodies.Add(rb);
        relink = true;
        Queue(rb);
        // Colliders below may have been static or riding a body further up until now.
        foreach (var c in rb.SceneObject.GetComponentsInChildren(into: colliderScratch))
            if (c.IsActiveAndEnabled) Queue(c, shapeChanged: false);
        jointsWaiting = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        foreach (var c in rb.Colliders)
        {
            DropShape(c);
            ForgetOverlaps(c);
            c.Host = null;
            if (c.IsActiveAndEnabled) Queue(c, shapeChanged: true);
        }
        rb.Colliders.Clear();
        for (int i = rb.Joints.Count - 1; i >= 0; i--) RemoveConstraints(rb.Joints[i]);
        // PERF: the body is parked rather than removed: shapeless and static it touches nothing, and the component
        // takes it up again when it comes back, so switching an object off and on makes no new body.
        ClearShapes(body);
        body.MotionType = MotionType.Static;
        rb.Parked = body;
        rb.Body = null;
        bodies.Remove(rb);
        relink = true;
        jointsWaiting = true;
    }

    /// <summary>A rigid body component is destroyed: its parked body leaves the world.</summary>
    internal void ForgetBody(Rigidbody rb)
    {
        if (rb.Parked is not { } body) return;
        rb.Parked = null;
        world.Remove(body);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Id == 0) c.Id = ++lastColliderId;
        Queue(c, shapeChanged: true);
    }

    internal void RemoveCollider(Collider c)
    {
        ForgetOverlaps(c);
        if (c.Host is { } host)
        {
            if (c.Shape is not null) host.Body!.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            DropShape(c);
            host.Colliders.Remove(c);
            c.Host = null;
            Queue(host);
        }
        if (c.StaticBody is { } body)
        {
            // PERF: parked like a rigid body's, shapeless and static, for the collider's return.
            if (c.Shape is not null) body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            DropShape(c);
            body.MotionType = MotionType.Static;
            c.ParkedStatic = body;
            c.StaticBody = null;
            statics.Remove(c);
        }
    }

    /// <summary>A collider is destroyed: its parked static body leaves the world.</summary>
    internal void ForgetCollider(Collider c)
    {
        if (c.ParkedStatic is not { } body) return;
        c.ParkedStatic = null;
        world.Remove(body);
    }

    internal void ShapeChanged(Collider c) => Queue(c, shapeChanged: true);

    internal void AddJoint(CharacterJoint j)
    {
        joints.Add(j);
        jointsWaiting = true;
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        RemoveConstraints(j);
        joints.Remove(j);
    }

    // The joint's constraints leave the world; it forms again once both its bodies are in the simulation.
    private void RemoveConstraints(CharacterJoint j)
    {
        if (j.Socket is { IsValid: true }) world.Remove(j.Socket);
        if (j.Cone is { IsValid: true }) world.Remove(j.Cone);
        if (j.Twist is { IsValid: true }) world.Remove(j.Twist);
        Unlink(j);
    }

    private void Listen(RigidBody body)
    {
        // Both bodies of a pair raise the events; the pair's first body reports them.
        body.BeginCollide += arbiter =>
        {
            if (arbiter.Body1 == body) OnBeginCollide(arbiter);
        };
        body.EndCollide += arbiter =>
        {
            if (arbiter.Body1 == body) OnEndCollide(arbiter);
        };
    }

    private void Queue(Collider c, bool shapeChanged)
    {
        c.ShapeChanged |= shapeChanged;
        if (c.Queued) return;
        c.Queued = true;
        queuedColliders.Add(c);
    }

    private void Queue(Rigidbody rb)
    {
        if (rb.Queued) return;
        rb.Queued = true;
        queuedBodies.Add(rb);
    }

    private void DropShape(Collider c)
    {
        if (c.Shape is null) return;
        colliderByShape.Remove(c.Shape.ShapeId);
        c.Shape = null;
    }

    // ---- building shapes, bodies and joints (before each step and query) ----

    /// <summary>Applies the changes queued since the last step: colliders find their bodies, bodies rebuild, joints form.</summary>
    private void Flush()
    {
        for (int i = 0; i < queuedColliders.Count; i++) Home(queuedColliders[i]);
        queuedColliders.Clear();
        for (int i = 0; i < queuedBodies.Count; i++)
        {
            var rb = queuedBodies[i];
            rb.Queued = false;
            if (rb.Body is not null) Rebuild(rb);
        }
        queuedBodies.Clear();
        if (jointsWaiting) FormJoints();
    }

    private void Home(Collider c)
    {
        c.Queued = false;
        bool changed = c.ShapeChanged;
        c.ShapeChanged = false;
        if (!c.IsActiveAndEnabled) return;
        var host = FindHost(c);
        if (host == c.Host && (host is not null || c.StaticBody is not null))
        {
            if (!changed) return;
            if (host is not null) Queue(host);
            else BuildStatic(c);
            return;
        }
        RemoveCollider(c);
        if (host is null)
        {
            BuildStatic(c);
            return;
        }
        c.Host = host;
        host.Colliders.Add(c);
        Queue(host);
    }

    private static Rigidbody? FindHost(Collider c)
    {
        for (var n = c.Node; n is not null; n = n.Parent)
        {
            var rb = n.SceneObject.GetComponent<Rigidbody>();
            if (rb is { IsActiveAndEnabled: true, Body: not null }) return rb;
        }
        return null;
    }

    private void BuildStatic(Collider c)
    {
        var node = c.Node;
        var scale = node.LossyScale;
        var shape = c.CreateShape(scale);
        var body = c.StaticBody;
        if (body is null)
        {
            body = c.ParkedStatic;
            c.ParkedStatic = null;
            if (body is null)
            {
                body = CreateBody();
                body.MotionType = MotionType.Static;
                body.Tag = c;
                Listen(body);
            }
            c.StaticBody = body;
            statics.Add(c);
        }
        else if (c.Shape is not null)
        {
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            DropShape(c);
        }
        PlaceStatic(c, body);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        Register(c, shape);
        c.BuiltScale = scale;
    }

    /// <summary>
    /// PERF: a moving trigger without a body (a walking figure's reach) is held by a kinematic body at rest, placed
    /// on its node's pose without a move: a static body leaves the broad phase and enters it again at every move,
    /// which costs more than all the rest of the step in a crowd. While its shape stays within the box the broad
    /// phase grew around it, the broad phase already holds every pair it can form; once past it, the shape looks for
    /// them at once and is grown again after the step, so no overlap waits on how boxes happened to grow (which,
    /// with worker threads, follows their timing). A trigger never collides, so nothing else changes.
    /// </summary>
    private void Carry(Collider c, RigidBody body)
    {
        if (body.MotionType == MotionType.Static)
        {
            body.MotionType = MotionType.Kinematic;
            // Asleep, its bounds would stay behind.
            body.DeactivationTime = TimeSpan.MaxValue;
            body.SetActivationState(true);
        }
        var node = c.Node;
        ref var data = ref body.Data;
        data.Position = node.TransformPoint(c.Center).ToJitter();
        data.Orientation = (node.Rotation * c.ShapeRotation).ToJitter();
        var tree = world.DynamicTree;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) continue;
            tree.Update(shape);
            // Out and in again: the broad phase grows its box after the step.
            tree.DeactivateProxy(shape);
            tree.ActivateProxy(shape);
        }
        c.NodeVersion = node.Version;
    }

    private static void PlaceStatic(Collider c, RigidBody body)
    {
        var node = c.Node;
        body.Position = node.TransformPoint(c.Center).ToJitter();
        body.Orientation = (node.Rotation * c.ShapeRotation).ToJitter();
        c.NodeVersion = node.Version;
    }

    private void Register(Collider c, RigidBodyShape shape)
    {
        c.Shape = shape;
        colliderByShape[shape.ShapeId] = c;
    }

    /// <summary>
    /// Rebuilds a body's shapes and mass from its colliders. Jitter2 wants the body's origin at the centre of
    /// mass, so the body sits there and the shapes are placed around it; the node keeps its own origin.
    /// </summary>
    private void Rebuild(Rigidbody rb)
    {
        var body = rb.Body!;
        var node = rb.Node;
        var nodePos = node.Position;
        var nodeRot = node.Rotation;
        var toBody = Quaternion.Inverse(nodeRot);

        foreach (var j in rb.Joints) KeepAnchors(j);
        foreach (var c in rb.Colliders) DropShape(c);
        ClearShapes(body);

        // Where each collider sits in the node's frame, and the centre of mass of the solid ones.
        shapeScratch.Clear();
        var centre = Vector3.Zero;
        float unitMass = 0f;
        placementScratch.Clear();
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            var cn = c.Node;
            var offset = Vector3.Transform(cn.TransformPoint(c.Center) - nodePos, toBody);
            var turn = Quaternion.Normalize(toBody * cn.Rotation * c.ShapeRotation);
            placementScratch.Add((offset, turn));
            var shape = c.CreateShape(cn.LossyScale);
            shapeScratch.Add(shape);
            if (c.IsTrigger) continue;
            shape.CalculateMassInertia(out _, out _, out float m);
            centre += offset * m;
            unitMass += m;
        }
        if (unitMass > 0f) centre /= unitMass;

        var inertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < shapeScratch.Count; i++)
        {
            var c = rb.Colliders[i];
            var (offset, turn) = placementScratch[i];
            var shift = offset - centre;
            var shape = shapeScratch[i];
            if (shift.LengthSquared() > 1e-10f || MathF.Abs(turn.W) < 0.99999f)
                shape = c.Offset(shape, shift.ToJitter(), turn.ToJitterMatrix());
            shapeScratch[i] = shape;
            if (!c.IsTrigger)
            {
                shape.CalculateMassInertia(out var part, out _, out _);
                inertia = JSymmetricMatrix.Add(inertia, part);
            }
        }

        rb.CenterOfMass = centre;
        // The group before shapes too: the broad phase reads it as they enter.
        FindBodiesAbove(rb);
        // Position before shapes, so the shapes enter the broad phase where they belong.
        body.Position = CentreForNode(rb).ToJitter();
        body.Orientation = nodeRot.ToJitter();
        // PERF: one by one; the bulk calls walk the list through an interface, which allocates.
        for (int i = 0; i < shapeScratch.Count; i++) body.AddShape(shapeScratch[i], MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < shapeScratch.Count; i++) Register(rb.Colliders[i], shapeScratch[i]);
        shapeScratch.Clear();

        rb.UnitInertia = inertia;
        rb.UnitMass = unitMass;
        ApplyMass(rb);
        MarkInSync(rb);
        foreach (var j in rb.Joints) RestoreAnchors(j);
    }

    // PERF: one by one from the end; Jitter2's ClearShapes copies the list first.
    private static void ClearShapes(RigidBody body)
    {
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    internal static void ApplyMass(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.UnitMass > 0f)
        {
            var inertia = JSymmetricMatrix.Multiply(rb.UnitInertia, rb.Mass / rb.UnitMass);
            if (rb.ExtraInertia > 0f)
                inertia = JSymmetricMatrix.Add(inertia, JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.ExtraInertia * inertia.Trace() / 3f));
            body.SetMassInertia(inertia, rb.Mass, false);
        }
        else body.SetMassInertia(rb.Mass);
    }

    /// <summary>Finds the nearest enabled rigid body above this one's node and the topmost, whose group it joins (itself when none).</summary>
    private static void FindBodiesAbove(Rigidbody rb)
    {
        rb.ParentBody = null;
        rb.Group = rb;
        for (var n = rb.Node.Parent; n is not null; n = n.Parent)
        {
            if (n.SceneObject.GetComponent<Rigidbody>() is not { IsActiveAndEnabled: true } above) continue;
            rb.ParentBody ??= above;
            rb.Group = above;
        }
    }

    private void FormJoints()
    {
        jointsWaiting = false;
        foreach (var j in joints)
            if (j.Socket is null) TryForm(j);
    }

    private void TryForm(CharacterJoint j)
    {
        var own = j.SceneObject.GetComponent<Rigidbody>();
        if (own?.Body is null) return;
        var other = j.ConnectedBody;
        if (other is not null && (other.Body is null || other == own)) return;
        var otherBody = other?.Body ?? world.NullBody;
        var node = j.Node;
        var anchor = node.TransformPoint(j.Anchor).ToJitter();
        var axis = Vector3.Normalize(node.TransformDirection(j.Axis)).ToJitter();

        j.Socket = world.CreateConstraint<BallSocket>(otherBody, own.Body);
        j.Socket.Initialize(anchor);
        j.Cone = world.CreateConstraint<ConeLimit>(otherBody, own.Body);
        j.Cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(j.SwingLimit, 0f, 180f)));
        j.Twist = world.CreateConstraint<TwistAngle>(otherBody, own.Body);
        j.Twist.Initialize(axis, axis, AngularLimit.FromDegree(Math.Clamp(j.LowTwistLimit, -180f, 0f), Math.Clamp(j.HighTwistLimit, 0f, 180f)));

        j.Own = own;
        j.Other = other;
        own.Joints.Add(j);
        if (other is null) return;
        other.Joints.Add(j);
        if (j.EnableCollision) return;
        own.NoCollide.Add(other);
        other.NoCollide.Add(own);
    }

    /// <summary>Forgets a joint's constraints (removed with a body, or about to be removed) and its bodies.</summary>
    private void Unlink(CharacterJoint j)
    {
        if (j.Own is { } own)
        {
            own.Joints.Remove(j);
            if (j.Other is { } other)
            {
                other.Joints.Remove(j);
                if (!j.EnableCollision)
                {
                    own.NoCollide.Remove(other);
                    other.NoCollide.Remove(own);
                }
            }
        }
        j.Socket = null;
        j.Cone = null;
        j.Twist = null;
        j.Own = null;
        j.Other = null;
        jointsWaiting = true;
    }

    // A rebuild moves a body's origin to its new centre of mass; the socket's anchors are kept in world terms.
    private static void KeepAnchors(CharacterJoint j)
    {
        if (j.Socket is not { IsValid: true } s) return;
        j.KeptAnchor1 = s.Anchor1;
        j.KeptAnchor2 = s.Anchor2;
    }

    private static void RestoreAnchors(CharacterJoint j)
    {
        if (j.Socket is not { IsValid: true } s) return;
        s.Anchor1 = j.KeptAnchor1;
        s.Anchor2 = j.KeptAnchor2;
    }

    // ---- moving bodies and nodes ----

    /// <summary>Notes the node's pose as the body's own: only later changes count as moves.</summary>
    internal static void MarkInSync(Rigidbody rb)
    {
        var node = rb.Node;
        rb.NodeVersion = node.Version;
        (rb.PoseInParent, rb.TurnInParent) = PoseInParentBody(rb);
    }

    /// <summary>The node's pose relative to the nearest rigid body above it (the world when there is none).</summary>
    private static (Vector3, Quaternion) PoseInParentBody(Rigidbody rb)
    {
        var node = rb.Node;
        if (rb.ParentBody is not { } parent) return (node.Position, node.Rotation);
        var inverse = Quaternion.Inverse(parent.Node.Rotation);
        return (Vector3.Transform(node.Position - parent.Node.Position, inverse), inverse * node.Rotation);
    }

    /// <summary>
    /// Before the step. A kinematic body heads for its node's pose. A dynamic body is teleported to its node when
    /// the node was moved other than by the bodies above it (its own pose, or an ancestor without a body), and
    /// carries the dynamic bodies below it along; otherwise it stays where the simulation put it. Moved static
    /// colliders follow their nodes.
    /// </summary>
    private void FollowNodes(float step)
    {
        bool sorted = true;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.Teleported = false;
            int depth = DepthOf(rb);
            if (depth != rb.Depth || relink)
            {
                // Re-parented: the bodies above may have changed, and with them the shapes it may touch.
                bool reparented = depth != rb.Depth;
                var group = rb.Group;
                rb.Depth = depth;
                FindBodiesAbove(rb);
                if (reparented || rb.Group != group) Reoffer(rb);
            }
            if (i > 0 && bodies[i - 1].Depth > depth) sorted = false;

            var body = rb.Body!;
            bool moved = rb.Node.Version != rb.NodeVersion;
            if (rb.IsKinematic) Steer(rb, body, moved, step);
            else if (rb.ParentBody is { Teleported: true } || (moved && MovedItself(rb))) Teleport(rb, body);
        }
        if (!sorted) SortByDepth();
        relink = false;

        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.Node.Version == c.NodeVersion) continue;
            if (c.Node.LossyScale != c.BuiltScale) BuildStatic(c);
            else if (c.IsTrigger) Carry(c, c.StaticBody!);
            else PlaceStatic(c, c.StaticBody!);
        }
    }

    private static int DepthOf(Rigidbody rb)
    {
        int depth = 0;
        for (var n = rb.Node.Parent; n is not null; n = n.Parent) depth++;
        return depth;
    }

    private static bool MovedItself(Rigidbody rb)
    {
        var (position, turn) = PoseInParentBody(rb);
        return Vector3.DistanceSquared(position, rb.PoseInParent) > 1e-8f || MathF.Abs(Quaternion.Dot(turn, rb.TurnInParent)) < 0.999999f;
    }

    private static void Steer(Rigidbody rb, RigidBody body, bool moved, float step)
    {
        if (!moved)
        {
            if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        var node = rb.Node;
        var rotation = node.Rotation;
        var target = CentreForNode(rb);
        var from = body.Position.ToNumerics();
        if (Vector3.DistanceSquared(target, from) > TeleportDistance * TeleportDistance)
        {
            Teleport(rb, body);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = ((target - from) / step).ToJitter();
        body.AngularVelocity = JitterMath.AngularVelocity(body.Orientation.ToNumerics(), rotation, step).ToJitter();
        rb.NodeVersion = node.Version;
    }

    private static void Teleport(Rigidbody rb, RigidBody body)
    {
        body.Position = CentreForNode(rb).ToJitter();
        body.Orientation = rb.Node.Rotation.ToJitter();
        rb.Teleported = true;
        MarkInSync(rb);
    }

    /// <summary>Where the body's centre of mass belongs for its node's current pose (world units).</summary>
    private static Vector3 CentreForNode(Rigidbody rb) =>
        rb.Node.Position + Vector3.Transform(rb.CenterOfMass, rb.Node.Rotation);

    private void SortByDepth()
    {
        // Insertion sort: the list is nearly in order and this allocates nothing.
        for (int i = 1; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            int k = i - 1;
            while (k >= 0 && bodies[k].Depth > rb.Depth)
            {
                bodies[k + 1] = bodies[k];
                k--;
            }
            bodies[k + 1] = rb;
        }
    }

    /// <summary>
    /// After the step: awake dynamic bodies place their nodes, parents before children, and each dynamic body notes
    /// its node's pose as its own once it is placed, or once its parents are (they move the nodes below them too):
    /// no later placement in the pass moves it.
    /// </summary>
    private void WriteBackNodes()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic) continue;
            var body = rb.Body!;
            var node = rb.Node;
            if (body.IsActive)
            {
                var rotation = body.Orientation.ToNumerics();
                var position = body.Position.ToNumerics() - Vector3.Transform(rb.CenterOfMass, rotation);
                node.SetPositionAndRotation(position, rotation);
            }
            if (node.Version != rb.NodeVersion) MarkInSync(rb);
        }
    }
}
