namespace Tamerok.Desktop.Rendering;

/// <summary>The six planes of a GL clip volume, for telling whether a bounding sphere can show in it.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    /// <summary>The volume that <paramref name="worldToClip"/> (row-vector convention, GL depth −1..1) maps into the clip cube.</summary>
    public Frustum(Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Plane(w + x);
        right = Plane(w - x);
        bottom = Plane(w + y);
        top = Plane(w - y);
        near = Plane(w + z);
        far = Plane(w - z);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(left, p) >= -radius && Vector4.Dot(right, p) >= -radius
            && Vector4.Dot(bottom, p) >= -radius && Vector4.Dot(top, p) >= -radius
            && Vector4.Dot(near, p) >= -radius && Vector4.Dot(far, p) >= -radius;
    }

    /// <summary>
    /// False only when the sphere, swept from <paramref name="centre"/> along <paramref name="sweep"/>, lies wholly
    /// outside one of the planes (a plane that both ends of the sweep are beyond has all of it beyond).
    /// </summary>
    public bool TouchesSwept(Vector3 centre, float radius, Vector3 sweep)
    {
        var a = new Vector4(centre, 1f);
        var b = new Vector4(centre + sweep, 1f);
        return Reaches(left, a, b, radius) && Reaches(right, a, b, radius) && Reaches(bottom, a, b, radius)
            && Reaches(top, a, b, radius) && Reaches(near, a, b, radius) && Reaches(far, a, b, radius);
    }

    private static bool Reaches(Vector4 plane, Vector4 a, Vector4 b, float radius) =>
        MathF.Max(Vector4.Dot(plane, a), Vector4.Dot(plane, b)) >= -radius;

    // Scaled so that a point's distance from the plane is in world units.
    private static Vector4 Plane(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();
}
