using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Tamerok.Desktop.Rendering;

/// <summary>
/// One GPU mesh filled with many pieces moved into world space, drawn in one call with the identity as its world
/// matrix: raylib's instanced drawing is broken in this version, and on a software GL every call costs. It keeps its
/// buffers between fills and grows them when a fill needs more. Positions, and texture coordinates when asked for;
/// the lit shader takes its facets' normals from the positions, so none are sent.
/// </summary>
internal sealed unsafe class BatchMesh(bool textured) : IDisposable
{
    private RlMesh mesh;
    private int capacity;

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
        int at = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var from = piece.Mesh;
            var fv = from.VerticesAs<Vector3>();
            var world = piece.World;
            for (int k = 0; k < fv.Length; k++) v[at + k] = Vector3.Transform(fv[k], world);
            if (textured) from.TexCoordsAs<Vector2>().CopyTo(t[at..]);
            at += fv.Length;
        }
        TriangleCount = count / 3;
        if (count == 0) return;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, count * sizeof(Vector3), 0);
        if (textured) Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, count * sizeof(Vector2), 0);
    }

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
    }

    public void Dispose() => Release();
}
