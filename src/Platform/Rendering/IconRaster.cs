namespace Tamerok.Platform;

/// <summary>
/// Draws a scene object tree into a picture on the CPU, so that icons can be made from the same models the scene
/// shows, headless as in a window: an orthographic view along a direction, flat shading under a fixed light, the
/// materials' colours and main textures, edges smoothed by supersampling, and a dark rim that keeps the shape
/// readable on any background. Made once per picture, not per frame.
/// </summary>
public static class IconRaster
{
    /// <summary>Samples per pixel along each axis.</summary>
    public const int Supersample = 3;

    // Light from the upper left, in the view's own axes.
    private static readonly Vector3 LightInView = Vector3.Normalize(new Vector3(-0.5f, 0.8f, -0.6f));
    private const float Ambient = 0.55f, Diffuse = 0.55f;

    internal readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C, Vector2 UvA, Vector2 UvB, Vector2 UvC, Material Material);

    /// <summary>
    /// A <paramref name="size"/> × <paramref name="size"/> picture of every visible renderer under <paramref name="root"/>
    /// whose objects below the root are active (the root itself may be an inactive template; effects waiting under
    /// it hidden are left out), seen along <paramref name="viewDirection"/> (in the root's own axes)
    /// and fitted to the picture with a margin; transparent where nothing is drawn.
    /// </summary>
    public static Texture Render(SceneObject root, int size, Vector3 viewDirection, Color rim, string name) =>
        Read(root, size, viewDirection, rim, name).Draw();

    /// <summary>
    /// The first half of <see cref="Render"/>: reads what the picture needs from the tree, on the thread the tree
    /// belongs to. The sketch's <see cref="Sketch.Draw"/> reads nothing else, so several can be drawn on other
    /// threads at once (the materials' textures must not change meanwhile).
    /// </summary>
    public static Sketch Read(SceneObject root, int size, Vector3 viewDirection, Color rim, string name) =>
        new(Gather(root, Basis(viewDirection)), size, rim, name);

    /// <summary>A tree's triangles in view, ready to be drawn into a picture.</summary>
    public sealed class Sketch
    {
        private readonly List<Triangle> triangles;
        private readonly int size;
        private readonly Color rim;
        private readonly string name;

        internal Sketch(List<Triangle> triangles, int size, Color rim, string name)
        {
            this.triangles = triangles;
            this.size = size;
            this.rim = rim;
            this.name = name;
        }

        /// <summary>Draws the picture: a new texture, touched by no other thread until this returns.</summary>
        public Texture Draw()
        {
            var texture = new Texture(name, size, size);
            if (triangles.Count == 0) return texture;
            int big = size * Supersample;
            var samples = Rasterise(triangles, big, size * 0.06f * Supersample);
            Downsample(samples, big, texture);
            AddRim(texture, rim);
            texture.MarkChanged();
            return texture;
        }
    }

    // Rows of the view matrix: right, up and the direction looked along (depth grows away from the viewer).
    private static Matrix4x4 Basis(Vector3 viewDirection)
    {
        var forward = Vector3.Normalize(viewDirection);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        if (float.IsNaN(right.X)) right = Vector3.UnitX;
        var up = Vector3.Cross(right, forward);
        return new Matrix4x4(
            right.X, up.X, forward.X, 0f,
            right.Y, up.Y, forward.Y, 0f,
            right.Z, up.Z, forward.Z, 0f,
            0f, 0f, 0f, 1f);
    }

    private static List<Triangle> Gather(SceneObject root, Matrix4x4 view)
    {
        Matrix4x4.Invert(root.Node.WorldMatrix, out var toRoot);
        var triangles = new List<Triangle>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (Shown(r, root) && r.Mesh is { } mesh) AddMesh(triangles, mesh, r, 0, r.Node.WorldMatrix * toRoot * view);
        foreach (var r in root.GetComponentsInChildren<SkinnedRenderer>(includeInactive: true))
        {
            if (!Shown(r, root)) continue;
            foreach (var part in r.Parts)
                if (part.Mesh is { } mesh && part.WorldMatrix is { } m) AddMesh(triangles, mesh, r, part.Slot, m * toRoot * view);
        }
        return triangles;
    }

    private static bool Shown(Renderer r, SceneObject root)
    {
        if (!r.Visible) return false;
        for (var n = r.Node; n is not null && n != root.Node; n = n.Parent)
            if (!n.SceneObject.ActiveSelf) return false;
        return true;
    }

    private static void AddMesh(List<Triangle> into, Mesh mesh, Renderer renderer, int slot, Matrix4x4 toView)
    {
        var v = mesh.Vertices;
        var uv = mesh.Uvs;
        var idx = mesh.Indices;
        var subMeshes = mesh.SubMeshes;
        int parts = Math.Max(subMeshes.Length, 1);
        for (int p = 0; p < parts; p++)
        {
            if (renderer.GetSharedMaterial(Math.Min(slot + p, Math.Max(renderer.SlotCount - 1, 0))) is not { } material || material.Color.A <= 0f) continue;
            var (start, count) = subMeshes.Length == 0 ? (0, idx.Length) : (subMeshes[p].Start, subMeshes[p].Count);
            for (int i = start; i + 2 < start + count; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                into.Add(new Triangle(
                    Vector3.Transform(v[a], toView), Vector3.Transform(v[b], toView), Vector3.Transform(v[c], toView),
                    UvAt(uv, a), UvAt(uv, b), UvAt(uv, c), material));
            }
        }
    }

    private static Vector2 UvAt(ReadOnlySpan<Vector2> uvs, int i) => i < uvs.Length ? uvs[i] : Vector2.Zero;

    private static Color[] Rasterise(List<Triangle> triangles, int size, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in triangles)
            foreach (var p in (ReadOnlySpan<Vector3>)[t.A, t.B, t.C])
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        var extent = max - min;
        float scale = (size - 2f * margin) / MathF.Max(MathF.Max(extent.X, extent.Y), 1e-4f);
        var centre = (min + max) * 0.5f;
        // View x to the right, view y up; picture rows go down.
        Vector2 ToPixel(Vector3 p) => new(size * 0.5f + (p.X - centre.X) * scale, size * 0.5f - (p.Y - centre.Y) * scale);

        var colour = new Color[size * size];
        var depth = new float[size * size];
        Array.Fill(depth, float.PositiveInfinity);
        foreach (var t in triangles)
        {
            Vector2 a = ToPixel(t.A), b = ToPixel(t.B), c = ToPixel(t.C);
            float area = Edge(a, b, c);
            if (MathF.Abs(area) < 1e-6f) continue;
            var shade = Shade(t);
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float wa = Edge(b, c, p) / area, wb = Edge(c, a, p) / area, wc = 1f - wa - wb;
                    if (wa < 0f || wb < 0f || wc < 0f) continue;
                    float z = wa * t.A.Z + wb * t.B.Z + wc * t.C.Z;
                    int i = y * size + x;
                    if (z >= depth[i]) continue;
                    depth[i] = z;
                    colour[i] = Surface(t, shade, wa, wb, wc);
                }
        }
        return colour;
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    // Flat shading; faces are lit from whichever side faces the viewer, so the models' winding does not matter.
    private static float Shade(in Triangle t)
    {
        var n = Vector3.Normalize(Vector3.Cross(t.B - t.A, t.C - t.A));
        if (n.Z > 0f) n = -n;
        return t.Material.Unlit ? 1f : Ambient + Diffuse * MathF.Max(0f, Vector3.Dot(n, LightInView));
    }

    private static Color Surface(in Triangle t, float shade, float wa, float wb, float wc)
    {
        var c = t.Material.Color;
        if (t.Material.MainTexture is { } tex)
        {
            var uv = t.UvA * wa + t.UvB * wb + t.UvC * wc;
            int tx = Math.Clamp((int)(uv.X * tex.Width), 0, tex.Width - 1);
            // Meshes put v = 0 at the bottom of a picture; pictures start at the top row.
            int ty = Math.Clamp((int)((1f - uv.Y) * tex.Height), 0, tex.Height - 1);
            c *= tex.GetPixel(tx, ty);
        }
        return new Color(c.R * shade, c.G * shade, c.B * shade, 1f);
    }

    private static void Downsample(Color[] samples, int big, Texture into)
    {
        int size = into.Width;
        const float n = Supersample * Supersample;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        var s = samples[(y * Supersample + sy) * big + x * Supersample + sx];
                        r += s.R * s.A;
                        g += s.G * s.A;
                        b += s.B * s.A;
                        a += s.A;
                    }
                var pixel = a <= 0f ? Color.Clear : new Color(r / a, g / a, b / a, a / n);
                Write(into, x, y, pixel);
            }
    }

    // A rim two pixels wide around the shape, under its soft edge.
    private static void AddRim(Texture texture, Color rim)
    {
        int size = texture.Width;
        var alpha = new float[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) alpha[y * size + x] = texture.GetPixel(x, y).A;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float near = 0f;
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((uint)nx < (uint)size && (uint)ny < (uint)size && dx * dx + dy * dy <= 5) near = MathF.Max(near, alpha[ny * size + nx]);
                    }
                var top = texture.GetPixel(x, y);
                if (near <= top.A) continue;
                float under = near * rim.A * (1f - top.A);
                float outA = top.A + under;
                var mixed = new Color((top.R * top.A + rim.R * under) / outA, (top.G * top.A + rim.G * under) / outA, (top.B * top.A + rim.B * under) / outA, outA);
                Write(texture, x, y, mixed);
            }
    }

    private static void Write(Texture texture, int x, int y, Color c)
    {
        var p = texture.Pixels;
        int i = (y * texture.Width + x) * 4;
        p[i] = Color.ToByte(c.R);
        p[i + 1] = Color.ToByte(c.G);
        p[i + 2] = Color.ToByte(c.B);
        p[i + 3] = Color.ToByte(c.A);
    }
}
