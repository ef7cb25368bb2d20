using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tamerok.Platform;

internal sealed class BoxPart(Collider owner, JVector size) : BoxShape(size)
{
    public Collider Owner => owner;
}

internal sealed class SpherePart(Collider owner, float radius) : SphereShape(radius)
{
    public Collider Owner => owner;
}

internal sealed class CapsulePart(Collider owner, float radius, float length) : CapsuleShape(radius, length)
{
    public Collider Owner => owner;
}

/// <summary>A collider's shape moved and turned inside a body that carries several, or off its centre of mass.</summary>
internal sealed class OffsetPart(Collider owner, RigidBodyShape inner, JVector translation, JMatrix turn)
    : TransformedShape(inner, translation, turn)
{
    public Collider Owner => owner;
}

/// <summary>Finds the collider one of the shapes above was made for.</summary>
internal static class ColliderShape
{
    /// <summary>
    /// The collider a shape of the broad phase was made for; null for a proxy of another kind. PERF: the filters
    /// ask this for thousands of pairs a step; each test against one of the sealed kinds is one compare, where a cast
    /// to a shared interface searched each type's interfaces.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Collider? OwnerOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        OffsetPart o => o.Owner,
        CapsulePart c => c.Owner,
        BoxPart b => b.Owner,
        SpherePart s => s.Owner,
        _ => null,
    };
}

/// <summary>Conversions between System.Numerics and Jitter2's maths types (same layout, same conventions).</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());

    /// <summary>The world angular velocity (radians per second) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = Quaternion.Negate(d);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return axis * (angle / (sinHalf * dt));
    }
}
