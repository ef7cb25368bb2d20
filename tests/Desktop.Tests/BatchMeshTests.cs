using Raylib_cs;
using Tamerok.Desktop.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Tamerok.Desktop.Tests;

public class BatchMeshTests
{
    // A batch that sends again only what changed must hold, after every fill, what a new batch filled with the same
    // pieces holds: pieces moved, left out, put back, and swapped for a mesh of another size.
    [WindowedFact]
    public void A_kept_batch_holds_what_a_fresh_one_would_after_pieces_move_leave_and_change_size()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "batch test");
        Assert.True(Raylib.IsWindowReady(), "no GL window");
        var small = Source(3, 1f);
        var big = Source(9, 2f);
        var material = new Tamerok.Platform.Material("test");
        DrawItem At(RlMesh mesh, float x) => new(mesh, material, Matrix4x4.CreateTranslation(x, 0f, 0f), 0f);
        try
        {
            using var kept = new BatchMesh(textured: true);
            List<DrawItem> pieces = [At(small, 0f), At(big, 1f), At(small, 2f), At(big, 3f)];
            Assert.Equal(Fresh(pieces), Filled(kept, pieces));
            pieces[1] = At(big, 5f);
            Assert.Equal(Fresh(pieces), Filled(kept, pieces));
            pieces.RemoveAt(1);
            Assert.Equal(Fresh(pieces), Filled(kept, pieces));
            pieces.Insert(0, At(big, 7f));
            Assert.Equal(Fresh(pieces), Filled(kept, pieces));
            pieces[1] = At(big, 0f);
            Assert.Equal(Fresh(pieces), Filled(kept, pieces));
            pieces.RemoveRange(1, 2);
            Assert.Equal(Fresh(pieces), Filled(kept, pieces));
            // Smaller now, so the buffer is kept and the piece after it has to move down.
            pieces[0] = At(small, 7f);
            Assert.Equal(Fresh(pieces), Filled(kept, pieces));
        }
        finally
        {
            Raylib.UnloadMesh(small);
            Raylib.UnloadMesh(big);
            Raylib.CloseWindow();
        }
    }

    // Triangles whose vertices and texture coordinates say which vertex of which mesh they are.
    private static RlMesh Source(int vertices, float tag)
    {
        var mesh = new RlMesh(vertices, vertices / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        var v = mesh.VerticesAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        for (int k = 0; k < vertices; k++)
        {
            v[k] = new Vector3(k, tag, -k);
            t[k] = new Vector2(tag, k);
        }
        return mesh;
    }

    private static string Filled(BatchMesh batch, List<DrawItem> pieces)
    {
        batch.Fill(pieces);
        var mesh = batch.Mesh;
        return string.Join(' ', mesh.VerticesAs<Vector3>().ToArray()) + " | " + string.Join(' ', mesh.TexCoordsAs<Vector2>().ToArray());
    }

    private static string Fresh(List<DrawItem> pieces)
    {
        using var batch = new BatchMesh(textured: true);
        return Filled(batch, pieces);
    }
}
