using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Tamerok.Platform;

/// <summary>
/// A ball-and-socket joint for ragdolls: holds this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/>
/// (or to the world when none) at <see cref="Anchor"/>, with a cone limit on swinging the twist axis and a limit
/// on twisting about it. The pose in which the joint is made (when both bodies are in the simulation) is its rest
/// pose; limits are measured from there. Settings are read when the joint is made: change them while disabled.
/// </summary>
public sealed class CharacterJoint : Behaviour
{
    /// <summary>The body this one hangs from; null holds it to a fixed point in the world.</summary>
    public Rigidbody? ConnectedBody;

    /// <summary>The joint's pivot in this object's local space (units, before scale: the node's scale applies).</summary>
    public Vector3 Anchor;

    /// <summary>The twist axis in this object's local space; swinging is measured as this axis leaving its rest direction.</summary>
    public Vector3 Axis = Vector3.UnitX;

    /// <summary>Largest swing of the twist axis from its rest direction, in degrees (0 to 180).</summary>
    public float SwingLimit = 40f;

    /// <summary>Smallest twist about the axis, in degrees (−180 to 0).</summary>
    public float LowTwistLimit = -20f;

    /// <summary>Largest twist about the axis, in degrees (0 to 180).</summary>
    public float HighTwistLimit = 70f;

    /// <summary>Whether the two joined bodies collide with each other (off: limbs may overlap at the joint).</summary>
    public bool EnableCollision;

    [NotCopied] internal BallSocket? Socket;
    [NotCopied] internal ConeLimit? Cone;
    [NotCopied] internal TwistAngle? Twist;
    [NotCopied] internal Rigidbody? Own;
    [NotCopied] internal Rigidbody? Other;
    [NotCopied] internal JVector KeptAnchor1;
    [NotCopied] internal JVector KeptAnchor2;

    /// <summary>True while the joint holds its bodies in the simulation.</summary>
    public bool IsHolding => Socket is { IsValid: true };

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.Physics.AddJoint(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.Physics.RemoveJoint(this);
}
