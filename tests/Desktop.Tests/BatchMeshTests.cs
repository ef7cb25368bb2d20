using System.Text;
using Raylib_cs;
using Tamerok.Desktop.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Tamerok.Desktop.Tests;

[Collection(HiddenWindow.Collection)]
public class BatchMeshTests(HiddenWindow window)
{
    // A batch that sends again only what changed must hold, after every fill, each piece's triangles where its matrix
    // puts them, in order: pieces moved, left out, put back, swapped for a mesh of another size, and spread over more
    // draws than one when 16-bit indices cannot name all their vertices.
    [WindowedFact]
    public void A_kept_batch_holds_what_a_fresh_one_would_after_pieces_move_leave_and_change_size()
    {
        window.Open();
        var small = Source(3, 1f);
        var big = Source(9, 2f);
        var huge = Source(BatchMesh.ChunkVertices / 6 * 3, 3f);
        var material = new Tamerok.Platform.Material("test");
        DrawItem At(RlMesh mesh, float x) => new(mesh, material, Matrix4x4.CreateTranslation(x, 0f, 0f), 0f);
        try
        {
            using var kept = new BatchMesh(textured: true);
            List<DrawItem> pieces = [At(small, 0f), At(big, 1f), At(small, 2f), At(big, 3f)];
            Assert.Equal(Expected(pieces), Filled(kept, pieces));
            pieces[1] = At(big, 5f);
            Assert.Equal(Expected(pieces), Filled(kept, pieces));
            pieces.RemoveAt(1);
            Assert.Equal(Expected(pieces), Filled(kept, pieces));
            pieces.Insert(0, At(big, 7f));
            Assert.Equal(Expected(pieces), Filled(kept, pieces));
            pieces[1] = At(big, 0f);
            Assert.Equal(Expected(pieces), Filled(kept, pieces));
            pieces.RemoveRange(1, 2);
            Assert.Equal(Expected(pieces), Filled(kept, pieces));
            // Smaller now, so the buffer is kept and the piece after it has to move down.
            pieces[0] = At(small, 7f);
            Assert.Equal(Expected(pieces), Filled(kept, pieces));
            // Three halves of a draw: two in the first, one in the second; then the first draw takes all the rest.
            pieces = [At(huge, 0f), At(huge, 1f), At(huge, 2f)];
            Assert.Equal(Expected(pieces), Filled(kept, pieces));
            Assert.Equal(2, kept.Meshes.Count);
            pieces.RemoveAt(0);
            pieces.Insert(0, At(small, 3f));
            Assert.Equal(Expected(pieces), Filled(kept, pieces));
            Assert.Single(kept.Meshes);
            pieces.Add(At(huge, 4f));
            Assert.Equal(Expected(pieces), Filled(kept, pieces));
        }
        finally
        {
            Raylib.UnloadMesh(small);
            Raylib.UnloadMesh(big);
            Raylib.UnloadMesh(huge);
        }
    }

    // Triangles whose vertices and texture coordinates say which vertex of which mesh they are, named by indices in the
    // reverse order.
    private static RlMesh Source(int vertices, float tag)
    {
        var mesh = new RlMesh(vertices, vertices / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var n = mesh.IndicesAs<ushort>();
        for (int k = 0; k < vertices; k++)
        {
            v[k] = new Vector3(k, tag, -k);
            t[k] = new Vector2(tag, k);
            n[k] = (ushort)(vertices - 1 - k);
        }
        return mesh;
    }

    // Every draw's triangles, corner by corner, as its indices name them.
    private static string Filled(BatchMesh batch, List<DrawItem> pieces)
    {
        batch.Fill(pieces);
        var text = new StringBuilder();
        for (int m = 0; m < batch.Meshes.Count; m++)
        {
            var mesh = batch.Meshes[m];
            Assert.InRange(mesh.VertexCount, 1, BatchMesh.ChunkVertices);
            var v = mesh.VerticesAs<Vector3>();
            var t = mesh.TexCoordsAs<Vector2>();
            foreach (ushort i in mesh.IndicesAs<ushort>()) text.Append(v[i]).Append(t[i]).Append(' ');
        }
        return text.ToString();
    }

    // The pieces' own triangles, moved by their matrices.
    private static string Expected(List<DrawItem> pieces)
    {
        var text = new StringBuilder();
        foreach (var piece in pieces)
        {
            var v = piece.Mesh.VerticesAs<Vector3>();
            var t = piece.Mesh.TexCoordsAs<Vector2>();
            foreach (ushort i in piece.Mesh.IndicesAs<ushort>()) text.Append(Vector3.Transform(v[i], piece.World)).Append(t[i]).Append(' ');
        }
        return text.ToString();
    }
}
