using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Tamerok.Desktop.Rendering;

/// <summary>Copies of pieces moved into world space and joined into one GPU mesh, drawn with the identity as its world matrix.</summary>
internal static unsafe class MeshBaking
{
    /// <summary>One uploaded mesh holding every triangle of <paramref name="pieces"/> where their world matrices put them.</summary>
    public static RlMesh Bake(IReadOnlyList<DrawItem> pieces)
    {
        int count = 0;
        foreach (var p in pieces) count += p.Mesh.VertexCount;
        var baked = new RlMesh(count, count / 3);
        baked.AllocVertices();
        baked.AllocNormals();
        baked.AllocTexCoords();
        var v = baked.VerticesAs<Vector3>();
        var n = baked.NormalsAs<Vector3>();
        var t = baked.TexCoordsAs<Vector2>();
        int at = 0;
        foreach (var p in pieces)
        {
            var from = p.Mesh;
            var fv = from.VerticesAs<Vector3>();
            var fn = from.NormalsAs<Vector3>();
            from.TexCoordsAs<Vector2>().CopyTo(t[at..]);
            // Normals go by the inverse transpose, as the shader's normal matrix does.
            Matrix4x4.Invert(p.World, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int k = 0; k < from.VertexCount; k++)
            {
                v[at + k] = Vector3.Transform(fv[k], p.World);
                n[at + k] = Vector3.Normalize(Vector3.TransformNormal(fn[k], normalMatrix));
            }
            at += from.VertexCount;
        }
        Raylib.UploadMesh(ref baked, false);
        return baked;
    }
}
