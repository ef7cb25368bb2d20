namespace Tamerok.Game;

/// <summary>The shared materials of the world's scenery and a builder of simple shaped parts.</summary>
public static class SceneryKit
{
    public static readonly Material Sand = Lit("Sand", 0xE0BC74);
    public static readonly Material WetSand = Lit("WetSand", 0xC29E5E);
    public static readonly Material Turf = Lit("Turf", 0x79B84F);
    public static readonly Material Stone = Lit("Stone", 0xA39A8C);
    public static readonly Material WetStone = Lit("WetStone", 0x7D7569);
    public static readonly Material Reef = Lit("Reef", 0x6FC7B8);
    public static readonly Material Sea = Lit("Sea", 0x2E9BD6);
    public static readonly Material Trunk = Lit("Trunk", 0x9B6B3F);
    public static readonly Material Leaf = Lit("Leaf", 0x3FAE49);
    public static readonly Material Coconut = Lit("Coconut", 0x6B4A2B);
    public static readonly Material Rock = Lit("Rock", 0x8E9299);
    public static readonly Material Wood = Lit("Wood", 0xB07A46);
    public static readonly Material Metal = Lit("Metal", 0x59606B);
    public static readonly Material ButtonRed = Lit("ButtonRed", 0xE5413B);
    public static readonly Material TruckPaint = Lit("TruckPaint", 0xE8A23A);
    public static readonly Material Tyre = Lit("Tyre", 0x2B2B2E);
    public static readonly Material Glass = Lit("Glass", 0xA8D8F0);
    public static readonly Material Glow = new("Glow") { Color = Color.FromHex(0xFFE45C), Unlit = true };

    /// <summary>A plain lit material of one colour, given as 0xRRGGBB.</summary>
    public static Material Lit(string name, uint rgb) => new(name) { Color = Color.FromHex(rgb) };

    /// <summary>A child object drawn as a primitive shape.</summary>
    public static SceneObject Part(SceneObject parent, string name, PrimitiveType shape, Material material,
        Vector3 position, Vector3 scale, Vector3 eulerDegrees = default)
    {
        var o = new SceneObject(name, parent);
        o.Node.LocalPosition = position;
        o.Node.LocalScale = scale;
        if (eulerDegrees != default) o.Node.LocalRotation = Mathx.Euler(eulerDegrees);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Get(shape);
        r.SharedMaterial = material;
        return o;
    }

    /// <summary>An empty child object placed at a local position and turn about the vertical axis.</summary>
    public static SceneObject Point(SceneObject parent, string name, Vector3 position, float facing = 0f)
    {
        var o = new SceneObject(name, parent);
        o.Node.LocalPosition = position;
        o.Node.LocalRotation = Mathx.Euler(0f, facing, 0f);
        return o;
    }

    /// <summary>
    /// A primitive shape baked at a size, turn and offset into a mesh of its own, for an object that draws it on
    /// its own node without scaling or turning its children.
    /// </summary>
    public static Mesh Baked(string name, PrimitiveType shape, Vector3 position, Vector3 scale, Vector3 eulerDegrees = default)
    {
        var source = Mesh.Get(shape);
        var turn = Mathx.Euler(eulerDegrees);
        var vertices = new Vector3[source.Vertices.Length];
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(source.Vertices[i] * scale, turn) + position;
            // Normals scale by the inverse: a squashed sphere's sides face further out.
            normals[i] = Vector3.Normalize(Vector3.Transform(source.Normals[i] / scale, turn));
        }
        var mesh = new Mesh(name);
        mesh.SetData(vertices, normals, source.Uvs.ToArray(), source.Indices.ToArray());
        return mesh;
    }
}
