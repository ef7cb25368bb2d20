namespace Tamerok.Platform;

/// <summary>
/// The start of a contact, as seen by one side: everything here describes the other collider, except
/// <see cref="Normal"/> and <see cref="RelativeVelocity"/> which are relative to the receiver. A value, so that
/// contacts make no garbage.
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = other.Host;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's rigid body at the time of the contact, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The tag of the other collider's object.</summary>
    public string Tag => Collider.Tag;

    /// <summary>World point of the first contact (for a fast body, where it is about to touch).</summary>
    public Vector3 Point { get; }

    /// <summary>Unit contact normal, pointing from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>The other body's velocity minus the receiver's at the contact's start, in units per second.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>One hit of a ray cast.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit.</summary>
    public Collider Collider { get; }

    /// <summary>World point of the hit.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the hit, in world space.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin, in units.</summary>
    public float Distance { get; }

    /// <summary>The rigid body the hit collider moves with, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The node of the hit collider's rigid body, else the collider's own node.</summary>
    public Node Node => (Rigidbody?.Node) ?? Collider.Node;
}

/// <summary>The short way to the physics system: <c>engine.Physics</c>.</summary>
public static class PhysicsAccess
{
    extension(Engine engine)
    {
        /// <summary>The engine's physics world, made on first use.</summary>
        public PhysicsWorld Physics => engine.GetSystem<PhysicsWorld>();
    }
}
