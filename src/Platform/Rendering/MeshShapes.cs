namespace Tamerok.Platform;

/// <summary>
/// Builds the built-in shapes. Round shapes are surfaces of revolution of a profile around Y plus flat
/// caps; each triangle is wound from its normals, so no shape can come out inside-out.
/// </summary>
internal sealed class MeshShapes
{
    // Low-poly on purpose: the look is flat-shaded facets. The coarser twins have fewer segments around, by level, and
    // their rings in proportion.
    private static readonly int[] SegmentsByDetail = [16, 12, 8, 4];
    private const int SphereRings = 10;
    private const int CapRings = 5;

    private readonly int segments;

    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> indices = [];

    /// <summary>One point of a profile: distance from the Y axis, height, outward normal in that plane, and v.</summary>
    private readonly record struct ProfilePoint(float Radius, float Y, Vector2 Normal, float V);

    private MeshShapes(int segments) => this.segments = segments;

    /// <summary>The built-in shape at full detail (0), or a coarser twin for drawing it small.</summary>
    public static Mesh Build(PrimitiveType kind, int detail = 0)
    {
        int segments = SegmentsByDetail[detail];
        var b = new MeshShapes(segments);
        switch (kind)
        {
            case PrimitiveType.Cube:
                b.Box();
                break;
            case PrimitiveType.Sphere:
                // An even number of rings keeps the equator, so every twin is as wide as the sphere.
                int rings = 2 * ((SphereRings * segments / SegmentsByDetail[0] + 1) / 2);
                b.Lathe([.. Arc(0.5f, 0f, -90f, 90f, rings, 0f, 1f)]);
                break;
            case PrimitiveType.Capsule:
                int cap = (CapRings * segments + SegmentsByDetail[0] - 1) / SegmentsByDetail[0];
                b.Lathe([.. Arc(0.5f, -0.5f, -90f, 0f, cap, 0f, 0.25f), .. Arc(0.5f, 0.5f, 0f, 90f, cap, 0.75f, 1f)]);
                break;
            case PrimitiveType.Cylinder:
                b.Lathe([new(0.5f, -1f, Vector2.UnitX, 0f), new(0.5f, 1f, Vector2.UnitX, 1f)]);
                b.Disc(1f, 0.5f, up: true);
                b.Disc(-1f, 0.5f, up: false);
                break;
            case PrimitiveType.Cone:
                var slope = Vector2.Normalize(new Vector2(1f, 0.5f));
                b.Lathe([new(0.5f, -0.5f, slope, 0f), new(0f, 0.5f, slope, 1f)]);
                b.Disc(-0.5f, 0.5f, up: false);
                break;
            case PrimitiveType.Plane:
                b.Rectangle(Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 10f), Vector3.UnitY);
                break;
            case PrimitiveType.Quad:
                b.Rectangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
                break;
        }
        var mesh = Mesh.NewPrimitive(kind, detail);
        mesh.Assign([.. b.vertices], [.. b.normals], [.. b.uvs], [.. b.indices], null);
        return mesh;
    }

    private static IEnumerable<ProfilePoint> Arc(float radius, float centreY, float fromDeg, float toDeg, int steps, float v0, float v1)
    {
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float a = float.DegreesToRadians(fromDeg + (toDeg - fromDeg) * t);
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            yield return new ProfilePoint(radius * n.X, centreY + radius * n.Y, n, v0 + (v1 - v0) * t);
        }
    }

    private void Box()
    {
        foreach (var n in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
        {
            // Two unit axes across the face; winding is fixed from the normal anyway.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            Rectangle(n * 0.5f, u, v, n);
        }
    }

    private void Rectangle(Vector3 centre, Vector3 across, Vector3 up, Vector3 normal)
    {
        int first = vertices.Count;
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
                Add(centre + across * (i - 0.5f) + up * (j - 0.5f), normal, new Vector2(i, j));
        Triangle(first, first + 1, first + 3);
        Triangle(first, first + 3, first + 2);
    }

    private void Lathe(IReadOnlyList<ProfilePoint> profile)
    {
        int first = vertices.Count;
        int row = segments + 1;
        foreach (var p in profile)
        {
            for (int s = 0; s <= segments; s++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * s / segments);
                var pos = new Vector3(p.Radius * cos, p.Y, p.Radius * sin);
                var n = new Vector3(p.Normal.X * cos, p.Normal.Y, p.Normal.X * sin);
                Add(pos, n, new Vector2(s / (float)segments, p.V));
            }
        }
        for (int r = 0; r + 1 < profile.Count; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * row + s, b = a + 1, c = a + row, d = c + 1;
                Triangle(a, b, d);
                Triangle(a, d, c);
            }
        }
    }

    private void Disc(float y, float radius, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = vertices.Count;
        Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * s / segments);
            Add(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        for (int s = 0; s < segments; s++) Triangle(centre, centre + 1 + s, centre + 2 + s);
    }

    private void Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(Vector3.Normalize(normal));
        uvs.Add(uv);
    }

    /// <summary>Adds a triangle wound clockwise seen from the side its normals face; skips slivers at the poles.</summary>
    private void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.LengthSquared() < 1e-10f) return;
        var outward = normals[a] + normals[b] + normals[c];
        // In a left-handed world a triangle that looks clockwise has its cross product towards the viewer.
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
