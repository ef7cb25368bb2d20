using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Tamerok.Desktop.Rendering;

/// <summary>
/// Many pieces moved into world space and drawn with the identity as their world matrix, in one call for each
/// <see cref="ChunkVertices"/> vertices they fill: raylib's instanced drawing is broken in this version, and on a software
/// GL every call costs. It keeps its buffers between fills and grows them when a fill needs more. Positions and indices,
/// and texture coordinates when asked for; the lit shader takes its facets' normals from the positions, so none are sent.
/// PERF: most pieces stand still, so a fill only moves and sends again the pieces that differ (another mesh, another
/// world matrix or another place in the buffer) from what the same place held after the last fill; fill in a steady
/// order to keep that so.
/// </summary>
internal sealed unsafe class BatchMesh(bool textured) : IDisposable
{
    /// <summary>The vertices one draw holds: raylib's indices are 16-bit.</summary>
    public const int ChunkVertices = Tamerok.Platform.Mesh.MaxVertices;

    private readonly List<Chunk> chunks = [];
    private readonly List<RlMesh> meshes = [];

    /// <summary>Triangles in the last fill.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>The meshes as last filled, one draw call each.</summary>
    public IReadOnlyList<RlMesh> Meshes => meshes;

    /// <summary>Replaces the contents with <paramref name="pieces"/>, each where its world matrix puts it.</summary>
    public void Fill(IReadOnlyList<DrawItem> pieces)
    {
        meshes.Clear();
        TriangleCount = 0;
        int used = 0;
        for (int first = 0; first < pieces.Count; used++)
        {
            // As many pieces as the chunk's indices can name, and at least one.
            int end = first, vertices = 0;
            while (end < pieces.Count && (end == first || vertices + pieces[end].Mesh.VertexCount <= ChunkVertices))
                vertices += pieces[end++].Mesh.VertexCount;
            if (used == chunks.Count) chunks.Add(new Chunk(textured));
            var chunk = chunks[used];
            chunk.Fill(pieces, first, end);
            meshes.Add(chunk.Mesh);
            TriangleCount += chunk.TriangleCount;
            first = end;
        }
        // Chunks left over keep their buffers for a busier frame, but not what they held.
        for (int i = used; i < chunks.Count; i++) chunks[i].Forget();
    }

    /// <summary>Forgets what the buffers hold, so the next fill sends every piece (the sources may have been remade meanwhile).</summary>
    public void Forget()
    {
        foreach (var chunk in chunks) chunk.Forget();
    }

    public void Dispose()
    {
        foreach (var chunk in chunks) chunk.Dispose();
        chunks.Clear();
        meshes.Clear();
    }

    /// <summary>One GPU mesh of the batch: a run of its pieces that 16-bit indices can name.</summary>
    private sealed class Chunk(bool textured) : IDisposable
    {
        /// <summary>What the stretch of the buffers from vertex At and index Index holds: a piece's source, moved by its world matrix.</summary>
        private readonly record struct Held(int At, int Index, nint Source, int Count, Matrix4x4 World);

        private RlMesh mesh;
        private int vertexCapacity, indexCapacity, vertexCount;
        private readonly List<Held> held = [];

        public int TriangleCount { get; private set; }

        public RlMesh Mesh => mesh with { VertexCount = vertexCount, TriangleCount = TriangleCount };

        public void Fill(IReadOnlyList<DrawItem> pieces, int first, int end)
        {
            int vertices = 0, indices = 0;
            for (int i = first; i < end; i++)
            {
                vertices += pieces[i].Mesh.VertexCount;
                indices += pieces[i].Mesh.TriangleCount * 3;
            }
            Reserve(vertices, indices);
            var v = mesh.VerticesAs<Vector3>();
            var t = textured ? mesh.TexCoordsAs<Vector2>() : default;
            var n = mesh.IndicesAs<ushort>();
            int at = 0, index = 0;
            int verticesFrom = vertices, verticesTo = 0, indicesFrom = indices, indicesTo = 0;
            for (int i = first; i < end; i++)
            {
                var piece = pieces[i];
                var from = piece.Mesh;
                var now = new Held(at, index, (nint)from.Vertices, from.VertexCount, piece.World);
                int slot = i - first, count = from.TriangleCount * 3;
                if (slot < held.Count && held[slot] == now)
                {
                    at += now.Count;
                    index += count;
                    continue;
                }
                if (slot < held.Count) held[slot] = now;
                else held.Add(now);
                var fv = from.VerticesAs<Vector3>();
                var world = piece.World;
                for (int k = 0; k < fv.Length; k++) v[at + k] = Vector3.Transform(fv[k], world);
                if (textured) from.TexCoordsAs<Vector2>().CopyTo(t[at..]);
                var fn = from.IndicesAs<ushort>();
                for (int k = 0; k < fn.Length; k++) n[index + k] = (ushort)(fn[k] + at);
                verticesFrom = Math.Min(verticesFrom, at);
                indicesFrom = Math.Min(indicesFrom, index);
                at += fv.Length;
                index += count;
                verticesTo = at;
                indicesTo = index;
            }
            held.RemoveRange(end - first, held.Count - (end - first));
            vertexCount = vertices;
            TriangleCount = indices / 3;
            if (verticesTo > verticesFrom)
            {
                int length = verticesTo - verticesFrom;
                Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexVertices, mesh.Vertices + verticesFrom * 3, length * sizeof(Vector3), verticesFrom * sizeof(Vector3));
                if (textured) Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexTexCoords, mesh.TexCoords + verticesFrom * 2, length * sizeof(Vector2), verticesFrom * sizeof(Vector2));
            }
            if (indicesTo > indicesFrom)
                Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexIndices, mesh.Indices + indicesFrom, (indicesTo - indicesFrom) * sizeof(ushort), indicesFrom * sizeof(ushort));
        }

        public void Forget() => held.Clear();

        private void Reserve(int vertices, int indices)
        {
            if (vertices <= vertexCapacity && indices <= indexCapacity) return;
            int newVertices = Math.Min(Math.Max(vertices, vertexCapacity * 2), ChunkVertices);
            int newIndices = Math.Max(indices, indexCapacity * 2);
            Release();
            (vertexCapacity, indexCapacity) = (newVertices, newIndices);
            mesh = new RlMesh(vertexCapacity, indexCapacity / 3);
            mesh.AllocVertices();
            if (textured) mesh.AllocTexCoords();
            mesh.AllocIndices();
            Raylib.UploadMesh(ref mesh, true);
        }

        private void Release()
        {
            if (vertexCapacity > 0) Raylib.UnloadMesh(mesh);
            vertexCapacity = indexCapacity = 0;
            Forget();
        }

        public void Dispose() => Release();
    }
}
