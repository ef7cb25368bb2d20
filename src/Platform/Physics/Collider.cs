using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tamerok.Platform;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object
/// or an ancestor (one body, several shapes); without one it is static. The node's scale applies to the size.
/// Changes made while enabled take effect at the next physics step or query.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 center;
    private bool isTrigger;

    [NotCopied] internal Rigidbody? Host;
    [NotCopied] internal RigidBody? StaticBody;
    // The static body while the collider is out of the simulation, kept for its return.
    [NotCopied] internal RigidBody? ParkedStatic;
    [NotCopied] internal RigidBodyShape? Shape;
    [NotCopied] internal int Id;
    [NotCopied] internal long NodeVersion;
    [NotCopied] internal Vector3 BuiltScale;
    [NotCopied] internal bool Queued;
    [NotCopied] internal bool ShapeChanged;
    // The shape last built, kept for the next build of the same size (a collider switched off and on again).
    [NotCopied] private RigidBodyShape? built;
    [NotCopied] private Vector3 builtSize;
    [NotCopied] private OffsetPart? builtOffset;
    [NotCopied] private JVector builtShift;
    [NotCopied] private JMatrix builtTurn;

    private protected Collider() { }

    /// <summary>Centre of the shape in the object's local space (units, before the node's scale).</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Changed(); }
    }

    /// <summary>A trigger reports overlaps (<see cref="Behaviour.OnTriggerEnter"/>/<see cref="Behaviour.OnTriggerExit"/>) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; Changed(); }
    }

    /// <summary>
    /// Layers whose colliders this one passes through, on top of the layers' own settings (a mask, bit n for layer
    /// n; default none): a trigger that only waits for the player leaves the crowd around it untested. Read at
    /// each step.
    /// </summary>
    public int ExcludeLayers;

    /// <summary>The rigid body this collider moves with, or null while it is static or disabled.</summary>
    public Rigidbody? AttachedRigidbody => Host;

    /// <summary>The size changed: rebuild the shape before the next step.</summary>
    private protected void Changed()
    {
        if (IsActiveAndEnabled) Engine.Physics.ShapeChanged(this);
    }

    /// <summary>
    /// The shape at the origin of the collider's frame, sized by <paramref name="scale"/> (the node's lossy scale).
    /// PERF: the last one built is used again while it is in no body and its size has not changed.
    /// </summary>
    internal RigidBodyShape CreateShape(Vector3 scale)
    {
        var size = ShapeSize(scale);
        if (built is not { RigidBody: null } || size != builtSize)
        {
            built = Build(size);
            builtSize = size;
            builtOffset = null;
        }
        return built;
    }

    /// <summary><paramref name="inner"/> (this collider's shape) moved and turned inside its body; kept like the shape itself.</summary>
    internal RigidBodyShape Offset(RigidBodyShape inner, JVector shift, JMatrix turn)
    {
        if (builtOffset is not { RigidBody: null } || !ReferenceEquals(inner, built) || shift != builtShift || turn != builtTurn)
        {
            builtOffset = new OffsetPart(this, inner, shift, turn);
            builtShift = shift;
            builtTurn = turn;
        }
        return builtOffset;
    }

    /// <summary>The measures of the shape for the node's lossy scale <paramref name="scale"/>, as <see cref="Build"/> takes them.</summary>
    private protected abstract Vector3 ShapeSize(Vector3 scale);

    /// <summary>A new shape of the measures <paramref name="size"/>.</summary>
    private protected abstract RigidBodyShape Build(Vector3 size);

    /// <summary>How the shape is turned inside the object's frame (capsules along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <inheritdoc />
    protected internal sealed override void OnEnable() => Engine.Physics.AddCollider(this);

    /// <inheritdoc />
    protected internal sealed override void OnDisable() => Engine.Physics.RemoveCollider(this);

    /// <inheritdoc />
    protected internal sealed override void OnDestroy() => Engine.Physics.ForgetCollider(this);

    internal static float MaxOf(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in local units, before the node's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; Changed(); }
    }

    private protected override Vector3 ShapeSize(Vector3 scale) => Vector3.Max(size * Vector3.Abs(scale), new Vector3(1e-4f));

    private protected override RigidBodyShape Build(Vector3 size) => new BoxPart(this, size.ToJitter());
}

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in local units; the largest axis of the node's scale applies.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    private protected override Vector3 ShapeSize(Vector3 scale) =>
        new(MathF.Max(radius * MaxOf(MaxOf(scale.X, scale.Y), scale.Z), 1e-4f), 0f, 0f);

    private protected override RigidBodyShape Build(Vector3 size) => new SpherePart(this, size.X);
}

/// <summary>The local axis a capsule lies along.</summary>
public enum CapsuleAxis
{
    /// <summary>Along local X.</summary>
    X,
    /// <summary>Along local Y (the default).</summary>
    Y,
    /// <summary>Along local Z.</summary>
    Z,
}

/// <summary>A capsule collider: a cylinder with half-sphere ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleAxis direction = CapsuleAxis.Y;

    /// <summary>Radius in local units; the larger of the two scale axes across the capsule applies.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    /// <summary>Total length, end caps included, in local units; the scale along the axis applies. Never shorter than the diameter.</summary>
    public float Height
    {
        get => height;
        set { height = value; Changed(); }
    }

    /// <summary>The local axis the capsule lies along.</summary>
    public CapsuleAxis Direction
    {
        get => direction;
        set { direction = value; Changed(); }
    }

    // Radius and length of the cylinder between the caps.
    private protected override Vector3 ShapeSize(Vector3 scale)
    {
        var (along, across) = direction switch
        {
            CapsuleAxis.X => (MathF.Abs(scale.X), MaxOf(scale.Y, scale.Z)),
            CapsuleAxis.Z => (MathF.Abs(scale.Z), MaxOf(scale.X, scale.Y)),
            _ => (MathF.Abs(scale.Y), MaxOf(scale.X, scale.Z)),
        };
        float r = MathF.Max(radius * across, 1e-4f);
        return new Vector3(r, MathF.Max(height * along - 2f * r, 0f), 0f);
    }

    private protected override RigidBodyShape Build(Vector3 size) => new CapsulePart(this, size.X, size.Y);

    // Jitter2's capsule lies along its local Y.
    internal override Quaternion ShapeRotation => direction switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
