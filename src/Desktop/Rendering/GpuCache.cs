using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Tamerok.Desktop.Rendering;

/// <summary>
/// GPU copies of the scene's meshes and textures, made on first draw and refreshed when their version moves.
/// Copies unused for a while are unloaded, so generated meshes and pictures do not pile up.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int KeepFrames = 600;
    // The most a pixel's alpha byte can be for the lit shader to drop it (under 0.02).
    private const byte ClearAlpha = 5;

    private sealed class MeshEntry
    {
        public int Version = -1;
        public RlMesh[] Parts = [];
        public int LastUsed;
    }

    private sealed class TextureEntry
    {
        public int Version = -1;
        public RlTexture Gpu;
        public bool CutsOut;
        public int LastUsed;
    }

    private readonly Dictionary<Tamerok.Platform.Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Tamerok.Platform.Texture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = [];
    private int frame;

    /// <summary>raylib's 1 × 1 white texture, for untextured materials.</summary>
    public RlTexture White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>One GPU mesh per sub-mesh, current with the mesh's data.</summary>
    public ReadOnlySpan<RlMesh> Parts(Tamerok.Platform.Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var e)) meshes[mesh] = e = new MeshEntry();
        e.LastUsed = frame;
        if (e.Version != mesh.Version)
        {
            // The new copy is made before the old one goes, so it never takes the old one's place in memory, which
            // the batches read as "the same source as last frame".
            var old = e.Parts;
            e.Parts = Upload(mesh);
            Unload(old);
            e.Version = mesh.Version;
        }
        return e.Parts;
    }

    /// <summary>The GPU copy of a picture, current with its pixels.</summary>
    public RlTexture Texture(Tamerok.Platform.Texture texture) => Current(texture).Gpu;

    /// <summary>
    /// Whether the picture has pixels clear enough for the lit shader to drop (alpha under 0.02); between pixels that
    /// are not, filtering never makes one.
    /// </summary>
    public bool CutsOut(Tamerok.Platform.Texture texture) => Current(texture).CutsOut;

    private TextureEntry Current(Tamerok.Platform.Texture texture)
    {
        if (!textures.TryGetValue(texture, out var e)) textures[texture] = e = new TextureEntry();
        e.LastUsed = frame;
        if (e.Version == texture.Version) return e;
        fixed (byte* p = texture.Pixels)
        {
            if (e.Gpu.Id == 0)
            {
                var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Gpu = Raylib.LoadTextureFromImage(image);
            }
            else Raylib.UpdateTexture(e.Gpu, p);
        }
        Raylib.SetTextureFilter(e.Gpu, texture.Filter == Tamerok.Platform.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        e.CutsOut = false;
        var pixels = texture.Pixels;
        for (int a = 3; a < pixels.Length && !e.CutsOut; a += 4) e.CutsOut = pixels[a] <= ClearAlpha;
        e.Version = texture.Version;
        return e;
    }

    /// <summary>Counts a frame and unloads copies that went unused for about ten seconds.</summary>
    public void EndFrame()
    {
        if (++frame % KeepFrames != 0) return;
        stale.Clear();
        foreach (var (m, e) in meshes)
            if (frame - e.LastUsed > KeepFrames && m.Primitive is null) stale.Add(m);
        foreach (var (t, e) in textures)
            if (frame - e.LastUsed > KeepFrames) stale.Add(t);
        foreach (var key in stale)
        {
            if (key is Tamerok.Platform.Mesh m && meshes.Remove(m, out var me)) Unload(me.Parts);
            else if (key is Tamerok.Platform.Texture t && textures.Remove(t, out var te)) Raylib.UnloadTexture(te.Gpu);
        }
    }

    private static RlMesh[] Upload(Tamerok.Platform.Mesh mesh)
    {
        var subs = mesh.SubMeshes;
        var parts = new RlMesh[subs.Length];
        var vertices = mesh.Vertices;
        var uvs = mesh.Uvs;
        var indices = mesh.Indices;
        // Where each of the mesh's vertices went in the sub-mesh being copied (-1: not yet).
        var local = new int[vertices.Length];
        for (int s = 0; s < subs.Length; s++)
        {
            var range = indices.Slice(subs[s].Start, subs[s].Count);
            if (range.Length == 0) continue;
            Array.Fill(local, -1);
            int used = 0;
            foreach (int i in range)
                if (local[i] < 0) local[i] = used++;
            // PERF: indexed, so a software GL runs the vertex work once for each vertex the triangles share rather
            // than three times a triangle. No normals: the lit shader takes each facet's from its positions.
            var gpu = new RlMesh(used, range.Length / 3);
            gpu.AllocVertices();
            gpu.AllocTexCoords();
            gpu.AllocIndices();
            var v = gpu.VerticesAs<Vector3>();
            var t = gpu.TexCoordsAs<Vector2>();
            var n = gpu.IndicesAs<ushort>();
            for (int k = 0; k < range.Length; k++)
            {
                int i = range[k], at = local[i];
                v[at] = vertices[i];
                t[at] = uvs[i];
                n[k] = (ushort)at;
            }
            Raylib.UploadMesh(ref gpu, false);
            parts[s] = gpu;
        }
        return parts;
    }

    private static void Unload(RlMesh[] parts)
    {
        foreach (var p in parts)
            if (p.VertexCount > 0) Raylib.UnloadMesh(p);
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Unload(e.Parts);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Gpu);
        meshes.Clear();
        textures.Clear();
    }
}
