using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tamerok.Platform;

/// <summary>Axes a dynamic body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free.</summary>
    None = 0,
    /// <summary>No movement along world X.</summary>
    FreezePositionX = 1 << 1,
    /// <summary>No movement along world Y.</summary>
    FreezePositionY = 1 << 2,
    /// <summary>No movement along world Z.</summary>
    FreezePositionZ = 1 << 3,
    /// <summary>No turning about world X.</summary>
    FreezeRotationX = 1 << 4,
    /// <summary>No turning about world Y.</summary>
    FreezeRotationY = 1 << 5,
    /// <summary>No turning about world Z.</summary>
    FreezeRotationZ = 1 << 6,
    /// <summary>No movement at all.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    /// <summary>No turning at all.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    /// <summary>Neither.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next physics step.</summary>
    Force,
    /// <summary>An acceleration in units per second², spread over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant impulse (mass × velocity change).</summary>
    Impulse,
    /// <summary>An instant change of velocity in units per second, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A simulated body. Its colliders are the enabled ones on its object and below it (down to the next body).
/// A dynamic body moves under gravity and contacts and writes its pose to the node after each physics step;
/// a kinematic body follows its node (moving the node moves the body during the next step, pushing dynamic
/// bodies on its way). Moving the node of a dynamic body teleports it. The body leaves the simulation while its
/// object is inactive or it is disabled, and comes back when enabled (at rest).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool continuousCollision;
    private bool collideWithGroup = true;
    private float friction = 0.5f;
    private float restitution;
    private RigidbodyConstraints constraints;
    private float drag;
    private float angularDrag = 0.05f;
    private float extraInertia;
    // Velocities given while the body is out of the simulation; applied when it enters.
    private Vector3 velocity;
    private Vector3 angularVelocity;

    [NotCopied] internal RigidBody? Body;
    // The Jitter2 body while the component is out of the simulation, kept for its return.
    [NotCopied] internal RigidBody? Parked;
    [NotCopied] internal readonly List<Collider> Colliders = [];
    [NotCopied] internal readonly List<CharacterJoint> Joints = [];
    [NotCopied] internal readonly List<Rigidbody> NoCollide = [];
    [NotCopied] internal Rigidbody? Group;
    [NotCopied] internal Vector3 CenterOfMass;
    [NotCopied] internal JSymmetricMatrix UnitInertia;
    [NotCopied] internal float UnitMass;
    [NotCopied] internal Rigidbody? ParentBody;
    [NotCopied] internal long NodeVersion;
    [NotCopied] internal Vector3 PoseInParent;
    [NotCopied] internal Quaternion TurnInParent;
    [NotCopied] internal bool Teleported;
    [NotCopied] internal int Depth;
    [NotCopied] internal bool Queued;

    /// <summary>Mass in kilograms (above 0); the colliders' shapes spread it (solid ones only, triggers carry none).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be above 0.");
            mass = value;
            if (Body is not null) PhysicsWorld.ApplyMass(this);
        }
    }

    /// <summary>
    /// Share of the body's mean moment of inertia added about every axis (0 and up; 0 keeps what its colliders
    /// give). A thin limb barely resists turning about its length, so contacts spin it past its joint limits
    /// faster than the limits can stop it; about 1 steadies ragdoll limbs. Mass and centre of mass stay.
    /// </summary>
    public float ExtraInertia
    {
        get => extraInertia;
        set
        {
            extraInertia = MathF.Max(0f, value);
            if (Body is not null) PhysicsWorld.ApplyMass(this);
        }
    }

    /// <summary>
    /// A kinematic body follows its node and is not moved by contacts or gravity. Can be switched at any time; joints stay.
    /// Writing the value it already has changes nothing (a body at rest stays asleep).
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.AllowedMotion = AllowedMotion;
            Engine.Physics.Reoffer(this);
            // The node is where the body is: neither regime should read the switch as a teleport.
            PhysicsWorld.MarkInSync(this);
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Continuous collision for fast, small bodies, so they cannot pass through thin ones within a step.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Body is not null) Body.EnableCcd = value;
        }
    }

    /// <summary>
    /// Whether this body collides with the other bodies of its group (the bodies below the topmost rigid body
    /// above them, such as one ragdoll). Two bodies of a group collide only when both allow it.
    /// </summary>
    public bool CollideWithGroup
    {
        get => collideWithGroup;
        set
        {
            if (collideWithGroup == value) return;
            collideWithGroup = value;
            if (Body is not null) Engine.Physics.Reoffer(this);
        }
    }

    /// <summary>Friction coefficient, 0 (ice) and up; a contact uses the larger of the two bodies' values.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            if (Body is not null) Body.Friction = value;
        }
    }

    /// <summary>Bounciness from 0 (none) to 1 (elastic); a contact uses the larger of the two bodies' values.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = value;
            if (Body is not null) Body.Restitution = value;
        }
    }

    /// <summary>How quickly air slows the body, per second (0: not at all); each step scales velocity by 1 / (1 + drag × 0.02).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, value);
            if (Body is not null) Body.Damping = Damping;
        }
    }

    /// <summary>Like <see cref="Drag"/>, for turning (default 0.05).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, value);
            if (Body is not null) Body.Damping = Damping;
        }
    }

    // Jitter2 takes the share of velocity lost per step.
    internal (float Linear, float Angular) Damping => (PerStep(drag), PerStep(angularDrag));

    private static float PerStep(float perSecond) => perSecond * GameClock.PhysicsStep / (1f + perSecond * GameClock.PhysicsStep);

    /// <summary>Axes the body may not move along or turn about while dynamic.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body is not null) Body.AllowedMotion = AllowedMotion;
        }
    }

    /// <summary>Velocity of the centre of mass in world units per second. Frozen axes read and stay 0.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? velocity : Body.Velocity.ToNumerics();
        set
        {
            if (Body is null) velocity = value;
            else Body.Velocity = value.ToJitter();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes (the vector's length is the speed).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : Body.AngularVelocity.ToNumerics();
        set
        {
            if (Body is null) angularVelocity = value;
            else Body.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>The world centre of mass, as of the last physics step (the node's origin while out of the simulation).</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Node.Position : Body.Position.ToNumerics();

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => Body is { IsActive: false };

    /// <summary>Pushes a dynamic body; kinematic bodies ignore it. Forces act during the next physics step, impulses at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || isKinematic) return;
        var f = force.ToJitter();
        switch (mode)
        {
            case ForceMode.Force:
                Body.AddForce(f, true);
                break;
            case ForceMode.Acceleration:
                var scaled = f * mass;
                Body.AddForce(scaled, true);
                break;
            case ForceMode.Impulse:
                Body.ApplyImpulse(f, true);
                break;
            case ForceMode.VelocityChange:
                Body.Velocity += f;
                break;
        }
    }

    internal MotionAxes AllowedMotion
    {
        get
        {
            // Kinematic bodies follow their node on every axis.
            if (isKinematic) return MotionAxes.All;
            var axes = MotionAxes.All;
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
            return axes;
        }
    }

    /// <summary>Copies the configuration onto a fresh Jitter2 body and hands it the velocities given meanwhile.</summary>
    internal void Configure(RigidBody body)
    {
        body.Tag = this;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        body.EnableCcd = continuousCollision;
        body.Friction = friction;
        body.Restitution = restitution;
        body.AllowedMotion = AllowedMotion;
        body.Damping = Damping;
        body.Velocity = velocity.ToJitter();
        body.AngularVelocity = angularVelocity.ToJitter();
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.Physics.AddBody(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.Physics.RemoveBody(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => Engine.Physics.ForgetBody(this);
}
