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
    public RlTexture Texture(Tamerok.Platform.Texture texture)
    {
        if (!textures.TryGetValue(texture, out var e)) textures[texture] = e = new TextureEntry();
        e.LastUsed = frame;
        if (e.Version == texture.Version) return e.Gpu;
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
        e.Version = texture.Version;
        return e.Gpu;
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
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var indices = mesh.Indices;
        for (int s = 0; s < subs.Length; s++)
        {
            int count = subs[s].Count;
            if (count == 0) continue;
            // Unindexed: raylib's indices are 16-bit, and the shapes are small.
            var gpu = new RlMesh(count, count / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocTexCoords();
            var v = gpu.VerticesAs<Vector3>();
            var n = gpu.NormalsAs<Vector3>();
            var t = gpu.TexCoordsAs<Vector2>();
            for (int k = 0; k < count; k++)
            {
                int i = indices[subs[s].Start + k];
                v[k] = vertices[i];
                n[k] = normals[i];
                t[k] = uvs[i];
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
