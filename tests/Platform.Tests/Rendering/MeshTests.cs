/*
 * Checks the geometry of the built-in shapes and the rules for filling a mesh with generated data.
 * The shape tests take a mesh from Mesh.Get and work out size, winding and volume from its
 * vertices and indices, so they hold for any tessellation. The remaining tests cover the sharing
 * of built-in meshes and what SetData accepts, computes and refuses. SetData either takes a whole
 * set of data and changes the version, or throws and leaves the mesh as it was.
 */
namespace Tamerok.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Full extents along each axis at scale 1, not half extents. The plane has no height and the
    /// quad no depth, so those components are zero.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> Sizes => new()
    {
        { PrimitiveType.Cube, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Capsule, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Cone, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Plane, new Vector3(10f, 0f, 10f) },
        { PrimitiveType.Quad, new Vector3(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_built_in_shape_is_centred_has_its_size_and_faces_outwards(PrimitiveType kind, Vector3 size)
    {
        var mesh = Mesh.Get(kind);

        Assert.Equal(size, mesh.BoundsMax - mesh.BoundsMin, new VecNear(1e-4f));
        Assert.Equal(Vector3.Zero, (mesh.BoundsMax + mesh.BoundsMin) / 2f, new VecNear(1e-4f));
        Assert.NotEmpty(mesh.Indices.ToArray());
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 4);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // The cross product of two edges points to the side from which the triangle's corners
            // are wound, and its length doesn't matter here.
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            // The three corner normals are summed because on round shapes they differ; their sum
            // stands for the direction the whole triangle should face.
            var normal = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{kind} triangle {i / 3} is wound against its normals");
        }
    }

    /// <summary>
    /// The volumes follow from radius 0.5 and the heights in Sizes: the sphere is π/6 = 0.5236, the
    /// cylinder π × 0.25 × 2 = 1.5708, the cone a third of π × 0.25 = 0.2618, and the capsule a
    /// 1-high cylinder plus a sphere, 0.7854 + 0.5236 = 1.309.
    /// </summary>
    [Theory]
    // Low-poly shapes hold a little less than the round ones they stand for.
    [InlineData(PrimitiveType.Cube, 1f)]
    [InlineData(PrimitiveType.Sphere, 0.5236f)]
    [InlineData(PrimitiveType.Capsule, 1.309f)]
    [InlineData(PrimitiveType.Cylinder, 1.5708f)]
    [InlineData(PrimitiveType.Cone, 0.2618f)]
    public void Closed_shapes_enclose_their_volume_with_outward_winding(PrimitiveType kind, float volume)
    {
        var mesh = Mesh.Get(kind);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        float signed = 0f;
        // Each triangle spans a tetrahedron with the origin, whose signed volume is a sixth of
        // this triple product. Over a closed surface the parts outside the shape cancel out;
        // inward winding would make the total negative.
        for (int i = 0; i < idx.Length; i += 3)
            signed += Vector3.Dot(v[idx[i]], Vector3.Cross(v[idx[i + 1]], v[idx[i + 2]])) / 6f;

        // Flat facets cut inside the round surface, so up to 7% may be missing, while the upper
        // limit leaves room only for float rounding.
        Assert.InRange(signed, volume * 0.93f, volume * 1.0001f);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    public void Each_coarser_twin_of_a_round_shape_keeps_its_size_and_winding_with_fewer_triangles(PrimitiveType kind)
    {
        var full = Mesh.Get(kind);
        int before = full.Indices.Length;
        for (int level = 1; level <= Mesh.CoarserLevels; level++)
        {
            var twin = full.Coarser(level);
            Assert.Equal(full.BoundsMax - full.BoundsMin, twin.BoundsMax - twin.BoundsMin, new VecNear(1e-4f));
            // Each level is compared with the one before it, not with the full mesh. Three indices
            // make a triangle, so the upper limit of before − 3 asks for at least one triangle
            // fewer.
            Assert.InRange(twin.Indices.Length, 1, before - 3);
            var v = twin.Vertices;
            var idx = twin.Indices;
            float signed = 0f;
            for (int i = 0; i < idx.Length; i += 3)
                signed += Vector3.Dot(v[idx[i]], Vector3.Cross(v[idx[i + 1]], v[idx[i + 2]]));
            Assert.True(signed > 0f, $"{kind}'s twin {level} is wound inwards");
            before = twin.Indices.Length;
        }
        // A cube has nothing to simplify, so asking for a coarser level gives back the very same
        // mesh.
        Assert.Same(Mesh.Get(PrimitiveType.Cube), Mesh.Get(PrimitiveType.Cube).Coarser(1));
    }

    [Fact]
    public void The_quad_shows_its_picture_upright_to_a_camera_looking_along_z()
    {
        var mesh = Mesh.Get(PrimitiveType.Quad);

        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var p = mesh.Vertices[i];
            // The quad spans −0.5 to 0.5, so adding 0.5 gives the texture coordinate: the lower
            // left corner (−0.5, −0.5) maps to (0, 0) and the upper right to (1, 1).
            Assert.Equal(new Vector2(p.X + 0.5f, p.Y + 0.5f), mesh.Uvs[i]);
            // The normal points against the view direction, towards a camera that looks along +Z.
            Assert.Equal(-Vector3.UnitZ, mesh.Normals[i]);
        }
    }

    [Fact]
    public void Built_in_shapes_are_shared_and_cannot_be_changed()
    {
        var cube = Mesh.Get(PrimitiveType.Cube);

        Assert.Same(cube, Mesh.Get(PrimitiveType.Cube));
        Assert.Equal(PrimitiveType.Cube, cube.Primitive);
        // Every caller gets the same instance, so a change made through one would show in all the
        // others.
        Assert.Throws<InvalidOperationException>(() => cube.SetData([], [], [], []));
    }

    [Fact]
    public void Generated_geometry_gets_bounds_one_sub_mesh_and_a_new_version()
    {
        var mesh = new Mesh("tri");
        int before = mesh.Version;

        mesh.SetData([new(0f, 0f, 0f), new(0f, 2f, 0f), new(1f, 0f, -3f)], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [default, default, default], [0, 1, 2]);

        Assert.NotEqual(before, mesh.Version);
        Assert.Null(mesh.Primitive);
        // The bounds are taken per axis over all vertices, so this corner need not be a vertex
        // itself: the largest corner (1, 2, 0) isn't one.
        Assert.Equal(new Vector3(0f, 0f, -3f), mesh.BoundsMin);
        Assert.Equal(new Vector3(1f, 2f, 0f), mesh.BoundsMax);
        Assert.Equal([new SubMesh(0, 3)], mesh.SubMeshes.ToArray());
    }

    public static TheoryData<string, Vector3[], Vector3[], int[], SubMesh[]?> BadData
    {
        get
        {
            Vector3[] three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
            // One vertex above the limit. The same array serves as normals, so the lengths match
            // and only the count is wrong.
            var tooMany = new Vector3[Mesh.MaxVertices + 1];
            return new()
            {
                { "more vertices than 16-bit indices name", tooMany, tooMany, [0, 1, 2], null },
                { "normals short", three, [Vector3.UnitZ], [0, 1, 2], null },
                { "partial triangle", three, three, [0, 1], null },
                { "index past the end", three, three, [0, 1, 3], null },
                { "negative index", three, three, [0, -1, 2], null },
                { "sub-mesh past the end", three, three, [0, 1, 2], [new SubMesh(0, 6)] },
                { "sub-mesh splits a triangle", three, three, [0, 1, 2], [new SubMesh(1, 3)] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadData))]
    public void Malformed_geometry_is_refused_and_the_old_data_kept(string why, Vector3[] vertices, Vector3[] normals, int[] indices, SubMesh[]? subs)
    {
        var mesh = new Mesh(why);
        int before = mesh.Version;

        // The texture coordinates are sized to the vertices, so a mismatch there is never the
        // reason for the exception.
        Assert.Throws<ArgumentException>(() => mesh.SetData(vertices, normals, new Vector2[vertices.Length], indices, subs));
        // An unchanged version and an empty vertex list show that the data is checked before
        // anything is stored.
        Assert.Equal(before, mesh.Version);
        Assert.Equal(0, mesh.Vertices.Length);
    }
}
