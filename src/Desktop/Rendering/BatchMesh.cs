using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Tamerok.Desktop.Rendering;

/// <summary>
/// One GPU mesh filled with many pieces moved into world space, drawn in one call with the identity as its world
/// matrix: raylib's instanced drawing is broken in this version, and on a software GL every call costs. It keeps its
/// buffers between fills and grows them when a fill needs more. Positions, and texture coordinates when asked for;
/// the lit shader takes its facets' normals from the positions, so none are sent.
/// PERF: most pieces stand still, so a fill only moves and sends again the pieces that differ (another mesh, another
/// world matrix or another place in the buffer) from what the same place held after the last fill; fill in a steady
/// order to keep that so.
/// </summary>
internal sealed unsafe class BatchMesh(bool textured) : IDisposable
{
    /// <summary>What the stretch of the buffer from vertex At holds: a piece's source vertices, moved by its world matrix.</summary>
    private readonly record struct Held(int At, nint Source, int Count, Matrix4x4 World);

    private RlMesh mesh;
    private int capacity;
    private readonly List<Held> held = [];

    /// <summary>Triangles in the last fill.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>The mesh as last filled, ready for one draw call.</summary>
    public RlMesh Mesh => mesh with { VertexCount = TriangleCount * 3, TriangleCount = TriangleCount };

    /// <summary>Replaces the contents with <paramref name="pieces"/>, each where its world matrix puts it.</summary>
    public void Fill(IReadOnlyList<DrawItem> pieces)
    {
        int count = 0;
        for (int i = 0; i < pieces.Count; i++) count += pieces[i].Mesh.VertexCount;
        Reserve(count);
        var v = mesh.VerticesAs<Vector3>();
        var t = textured ? mesh.TexCoordsAs<Vector2>() : default;
        int at = 0, changedFrom = count, changedTo = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var from = piece.Mesh;
            var now = new Held(at, (nint)from.Vertices, from.VertexCount, piece.World);
            if (i < held.Count && held[i] == now)
            {
                at += now.Count;
                continue;
            }
            if (i < held.Count) held[i] = now;
            else held.Add(now);
            var fv = from.VerticesAs<Vector3>();
            var world = piece.World;
            for (int k = 0; k < fv.Length; k++) v[at + k] = Vector3.Transform(fv[k], world);
            if (textured) from.TexCoordsAs<Vector2>().CopyTo(t[at..]);
            changedFrom = Math.Min(changedFrom, at);
            at += fv.Length;
            changedTo = at;
        }
        held.RemoveRange(pieces.Count, held.Count - pieces.Count);
        TriangleCount = count / 3;
        if (changedTo <= changedFrom) return;
        int length = changedTo - changedFrom;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices + changedFrom * 3, length * sizeof(Vector3), changedFrom * sizeof(Vector3));
        if (textured) Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords + changedFrom * 2, length * sizeof(Vector2), changedFrom * sizeof(Vector2));
    }

    /// <summary>Forgets what the buffer holds, so the next fill sends every piece (the sources may have been remade meanwhile).</summary>
    public void Forget() => held.Clear();

    private void Reserve(int count)
    {
        if (count <= capacity) return;
        Release();
        capacity = Math.Max(count, capacity * 2);
        mesh = new RlMesh(capacity, capacity / 3);
        mesh.AllocVertices();
        if (textured) mesh.AllocTexCoords();
        Raylib.UploadMesh(ref mesh, true);
    }

    private void Release()
    {
        if (capacity > 0) Raylib.UnloadMesh(mesh);
        capacity = 0;
        Forget();
    }

    public void Dispose() => Release();
}
