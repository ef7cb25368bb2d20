/*
 * Builds the same ragdoll scene twice, once through the engine's own physics layer (OurScene) and
 * once straight on a Jitter2 World (BareScene), and compares what a step costs in each. Run does a
 * short warm-up pass, then a measured one, and prints the figures. Measure drives both scenes in
 * lockstep: it launches the same volley into each, then times one step of ours and one of the bare
 * world. BareScene reads its solver settings from the engine's physics world, so OurScene has to
 * exist first. Both scenes must keep the same bodies, masses, friction and limits, because a
 * change made to one alone shows up in the ratio.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Tamerok.Bench;

/// <summary>
/// Steps the ragdoll scene through our physics layer (a whole engine frame of 0.02 s, one physics step) and,
/// interleaved step by step, the same bodies in a bare Jitter2 world; prints the cost per step of each and the ratio.
/// </summary>
internal static class PhysicsBench
{
    private const float StepLength = 0.02f;

    public static int Run(BenchOptions options)
    {
        // With no seconds given, 10 / 0.02 makes 500 steps, and volleys fall on steps 0, 100, 200,
        // 300 and 400.
        float seconds = options.Seconds ?? 10f;
        int steps = (int)MathF.Round(seconds / StepLength);
        // Warm the JIT on a short run of both before measuring fresh scenes.
        Measure(new RagdollScene(options.Seed + 1, 60), 60);
        var (ours, bare, firstStep, ourWorld, bareWorld, allocated, bareAllocated) = Measure(new RagdollScene(options.Seed, steps), steps);

        Console.WriteLine($"physics: {RagdollScene.Ragdolls} ragdolls × 11 bodies + {RagdollScene.Spheres} spheres at 30–34 u/s, {steps} steps of {StepLength} s ({seconds} s of game time), one thread");
        Console.WriteLine(StepTimes.Header("ms per 0.02 s step"));
        Console.WriteLine(ours.Row("Tamerok physics layer"));
        Console.WriteLine(bare.Row("bare Jitter2 world"));
        // Above 1 means our layer is slower: 1.25 would be a quarter more time per step than
        // Jitter2 alone.
        Console.WriteLine($"overhead ratio (ours / bare): mean {ours.Mean / bare.Mean:F2}, median {ours.Median / bare.Median:F2}");
        Console.WriteLine($"our first step, which builds the bodies and joints (not counted above): {firstStep:F1} ms");
        Console.WriteLine($"allocated per step: ours {allocated / (double)steps:F0} bytes, bare {bareAllocated / (double)steps:F0} bytes");
        Console.WriteLine($"after the run: ours {ourWorld}; bare {bareWorld}");
        // The ratio and the rest heights are only printed; neither affects the exit code.
        return 0;
    }

    /// <summary>
    /// Runs one scene description in both worlds and returns their times, allocations and final
    /// states. Each world takes steps + 1 steps in all, since the first one is kept out of the
    /// per-step figures.
    /// </summary>
    private static (StepTimes Ours, StepTimes Bare, double FirstStep, string OurWorld, string BareWorld, long Allocated, long BareAllocated) Measure(RagdollScene scene, int steps)
    {
        var ours = new OurScene(scene);
        var bare = new BareScene(scene, ours.Physics);
        var ourTimes = new StepTimes(steps);
        var bareTimes = new StepTimes(steps);
        long allocated = 0, bareAllocated = 0;
        // The first step apart: our layer builds its bodies, shapes and joints in it.
        var first = new StepTimes(1);
        first.Measure(ours.Step);
        // Untimed, but needed so that both worlds have advanced equally far when the counted steps
        // begin.
        bare.Step();
        for (int i = 0; i < steps; i++)
        {
            // Both launches come before the measured calls, so placing the spheres is in neither
            // world's time or allocation figures.
            if (scene.VolleyAt(i) is { } volley)
            {
                ours.Launch(volley);
                bare.Launch(volley);
            }
            // Timing the two worlds in turn, rather than in two separate runs, lets a slow spell
            // of the machine fall on both.
            allocated += Allocation(() => ourTimes.Measure(ours.Step));
            bareAllocated += Allocation(() => bareTimes.Measure(bare.Step));
        }
        // The descriptions read live bodies, so they are taken before either world is disposed.
        var result = (ourTimes, bareTimes, first.Mean, ours.Describe(), bare.Describe(), allocated, bareAllocated);
        ours.Dispose();
        bare.Dispose();
        return result;
    }

    /// <summary>
    /// Counts only what the calling thread allocates while the action runs; work moved to other
    /// threads would be missing from the figure.
    /// </summary>
    private static long Allocation(Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Hips height of each ragdoll: summarised to show both worlds came to similar rests.</summary>
    private static string DescribeRest(IEnumerable<float> hips, int awake)
    {
        var h = hips.ToArray();
        // One hips height that is NaN, infinite, at or below -1, or at or above 10 is enough to
        // add the warning. The ground's top is at 0 and ragdolls start at most about 4 units up,
        // so a sound run stays well inside.
        bool sane = h.All(y => float.IsFinite(y) && y is > -1f and < 10f);
        return $"hips heights {h.Min():F2}–{h.Max():F2} (mean {h.Average():F2}), {awake} bodies awake{(sane ? "" : ", SOME BODIES FLEW OFF")}";
    }

    /// <summary>
    /// The scene as engine objects: each bone is a SceneObject with a collider, a Rigidbody and,
    /// except for the hips, a CharacterJoint to its parent bone.
    /// </summary>
    private sealed class OurScene : IDisposable
    {
        private readonly Engine engine = new(new EngineOptions { Seed = 1 });
        private readonly List<Rigidbody> hips = [];
        private readonly List<Rigidbody> spheres = [];
        /// <summary>
        /// Holds ragdoll parts and spheres alike, for the awake count. The ground has no Rigidbody
        /// and so is not in it.
        /// </summary>
        private readonly List<Rigidbody> all = [];

        public PhysicsWorld Physics => engine.Physics;

        public OurScene(RagdollScene scene)
        {
            var ground = engine.CreateObject("Ground");
            ground.Node.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);

            foreach (var parts in scene.Bodies)
            {
                var root = engine.CreateObject("Ragdoll");
                var made = new Rigidbody[parts.Length];
                for (int i = 0; i < parts.Length; i++)
                {
                    var p = parts[i];
                    // A part's parent must stand earlier in the array than the part itself,
                    // because made[p.Parent] is read here while the array is still being filled.
                    // Parent -1 marks the hips, which go under the ragdoll's root.
                    var bone = engine.CreateObject($"Bone{i}", p.Parent < 0 ? root : made[p.Parent].SceneObject);
                    bone.Node.SetPositionAndRotation(p.Position, p.Rotation);
                    AddShape(bone, p);
                    var body = bone.AddComponent<Rigidbody>();
                    body.Mass = p.Mass;
                    body.Friction = RagdollScene.Friction;
                    // Keeps the bodies of one ragdoll from colliding with each other, as
                    // SameRagdoll does in the bare world.
                    body.CollideWithGroup = false;
                    made[i] = body;
                    all.Add(body);
                    if (p.Parent < 0) continue;
                    var joint = bone.AddComponent<CharacterJoint>();
                    joint.ConnectedBody = made[p.Parent];
                    // The scene gives anchor and axis in world terms and the joint takes them in
                    // the bone's own space, so the bone must already be in place. The chest,
                    // centred at 1.32 with its anchor at 1.11 in the upright template, gets a
                    // local anchor of -0.21 on Y, however the ragdoll is turned.
                    joint.Anchor = bone.Node.InverseTransformPoint(p.Anchor);
                    joint.Axis = bone.Node.InverseTransformDirection(p.Axis);
                    joint.SwingLimit = p.Swing;
                    joint.LowTwistLimit = p.LowTwist;
                    joint.HighTwistLimit = p.HighTwist;
                }
                hips.Add(made[0]);
            }

            for (int i = 0; i < RagdollScene.Spheres; i++)
            {
                var ball = engine.CreateObject("Ball");
                // Parked one unit apart, so balls of radius 0.15 do not touch, and far below the
                // ground, out of the ragdolls' way.
                ball.Node.Position = new Vector3(i, -20f, 0f);
                ball.AddComponent<SphereCollider>().Radius = RagdollScene.SphereRadius;
                var body = ball.AddComponent<Rigidbody>();
                body.Mass = RagdollScene.SphereMass;
                body.Friction = RagdollScene.Friction;
                // At 30–34 units per second a ball covers 0.6–0.68 units in a step, more than
                // twice its 0.3 diameter, and could otherwise pass through a thin limb between two
                // steps.
                body.ContinuousCollision = true;
                body.IsKinematic = true; // parked until the first volley
                spheres.Add(body);
                all.Add(body);
            }
        }

        private static void AddShape(SceneObject bone, PartSpec p)
        {
            switch (p.Shape)
            {
                case PartShape.Box:
                    bone.AddComponent<BoxCollider>().Size = p.Size;
                    break;
                case PartShape.Sphere:
                    bone.AddComponent<SphereCollider>().Radius = p.Size.X;
                    break;
                default:
                    var capsule = bone.AddComponent<CapsuleCollider>();
                    capsule.Radius = p.Size.X;
                    capsule.Height = p.Size.Y;
                    break;
            }
        }

        /// <summary>
        /// Every volley reuses the same spheres, taking them from wherever the last one left them.
        /// They are released from kinematic first, so that the velocity set afterwards drives a
        /// dynamic body.
        /// </summary>
        public void Launch((Vector3 Position, Vector3 Velocity)[] shots)
        {
            for (int i = 0; i < shots.Length; i++)
            {
                spheres[i].IsKinematic = false;
                spheres[i].Node.Position = shots[i].Position;
                spheres[i].Velocity = shots[i].Velocity;
            }
        }

        public void Step() => engine.Frame(StepLength);

        public string Describe() => DescribeRest(hips.Select(h => h.Node.Position.Y), all.Count(b => !b.IsKinematic && !b.IsSleeping));

        public void Dispose() => engine.Shutdown();
    }

    /// <summary>
    /// The same bodies made with direct Jitter2 calls, in world coordinates throughout and without
    /// an object hierarchy.
    /// </summary>
    private sealed class BareScene : IDisposable
    {
        private readonly World world = new();
        private readonly List<RigidBody> hips = [];
        private readonly List<RigidBody> spheres = [];

        /// <summary>
        /// Takes the engine's live physics world only to copy its solver settings; no bodies are
        /// shared between the two worlds.
        /// </summary>
        public BareScene(RagdollScene scene, PhysicsWorld solverLike)
        {
            // Solved as finely as our layer solves, so the ratio shows our overhead alone.
            world.SubstepCount = solverLike.SubstepCount;
            world.SolverIterations = solverLike.SolverIterations;
            world.SolveMode = solverLike.Deterministic ? SolveMode.Deterministic : SolveMode.Regular;
            // What a direct user of Jitter2 writes to keep a ragdoll's own bodies apart.
            world.BroadPhaseFilter = new SameRagdoll();
            var ground = world.CreateRigidBody();
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.AddShape(new BoxShape(100f, 1f, 100f));
            ground.MotionType = MotionType.Static;

            // The same settings our layer gives its bodies by default.
            (float, float) damping = (0f, 0.05f * StepLength / (1f + 0.05f * StepLength));
            for (int r = 0; r < scene.Bodies.Count; r++)
            {
                var parts = scene.Bodies[r];
                var made = new RigidBody[parts.Length];
                for (int i = 0; i < parts.Length; i++)
                {
                    var p = parts[i];
                    var body = world.CreateRigidBody();
                    body.Position = J(p.Position);
                    body.Orientation = new JQuaternion(p.Rotation.X, p.Rotation.Y, p.Rotation.Z, p.Rotation.W);
                    body.AddShape(Shape(p));
                    // Comes after AddShape because the inertia for this mass is worked out from
                    // the shapes attached to the body.
                    body.SetMassInertia(p.Mass);
                    body.Friction = RagdollScene.Friction;
                    // Linear damping is 0 and angular damping is 0.001 / 1.001, about 0.000999.
                    body.Damping = damping;
                    // The ragdoll's index, which SameRagdoll compares. Ground and spheres carry no
                    // tag, so they collide with every ragdoll.
                    body.Tag = r;
                    made[i] = body;
                    if (p.Parent < 0) continue;
                    var parent = made[p.Parent];
                    var axis = J(p.Axis);
                    // Three constraints together do the work of one CharacterJoint: the socket
                    // holds the anchor point, the cone limits the swing and the last one the
                    // twist. They take world-space anchor and axis and use the bodies' current
                    // poses as the rest pose, so both bodies must be placed before this.
                    world.CreateConstraint<BallSocket>(parent, body).Initialize(J(p.Anchor));
                    world.CreateConstraint<ConeLimit>(parent, body).Initialize(axis, AngularLimit.FromDegree(0f, p.Swing));
                    world.CreateConstraint<TwistAngle>(parent, body).Initialize(axis, axis, AngularLimit.FromDegree(p.LowTwist, p.HighTwist));
                }
                hips.Add(made[0]);
            }

            for (int i = 0; i < RagdollScene.Spheres; i++)
            {
                var body = world.CreateRigidBody();
                body.Position = new JVector(i, -20f, 0f);
                body.AddShape(new SphereShape(RagdollScene.SphereRadius));
                body.SetMassInertia(RagdollScene.SphereMass);
                body.Friction = RagdollScene.Friction;
                body.Damping = damping;
                body.EnableCcd = true;
                body.MotionType = MotionType.Kinematic;
                spheres.Add(body);
            }
        }

        /// <summary>
        /// Jitter2's capsule takes the length of its straight middle, while Size.Y is the total
        /// height with both caps: radius 0.1 and height 0.36 give a length of 0.16.
        /// </summary>
        private static RigidBodyShape Shape(PartSpec p) => p.Shape switch
        {
            PartShape.Box => new BoxShape(J(p.Size)),
            PartShape.Sphere => new SphereShape(p.Size.X),
            _ => new CapsuleShape(p.Size.X, p.Size.Y - 2f * p.Size.X),
        };

        private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

        /// <summary>
        /// Mirrors OurScene.Launch step for step, so that both worlds receive the same shots.
        /// </summary>
        public void Launch((Vector3 Position, Vector3 Velocity)[] shots)
        {
            for (int i = 0; i < shots.Length; i++)
            {
                spheres[i].MotionType = MotionType.Dynamic;
                spheres[i].Position = J(shots[i].Position);
                spheres[i].Velocity = J(shots[i].Velocity);
            }
        }

        /// <summary>
        /// Kept on the calling thread, which also lets Allocation see everything the step
        /// allocates.
        /// </summary>
        public void Step() => world.Step(StepLength, multiThread: false);

        /// <summary>
        /// The world's own body list includes the ground, so static bodies are left out to match
        /// the count in OurScene.
        /// </summary>
        public string Describe() => DescribeRest(hips.Select(h => h.Position.Y), world.RigidBodies.Count(b => b.IsActive && b.MotionType != MotionType.Static));

        public void Dispose() => world.Dispose();

        private sealed class SameRagdoll : IBroadPhaseFilter
        {
            /// <summary>
            /// Returns true to let a pair through to collision. Tags 3 and 3 give false, 3 and 4
            /// give true, and a pair with an untagged body or a proxy that is not a body's shape
            /// gives true.
            /// </summary>
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
                proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b ||
                a.RigidBody.Tag is not int ra || b.RigidBody.Tag is not int rb || ra != rb;
        }
    }
}
