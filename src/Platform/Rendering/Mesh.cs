namespace Tamerok.Platform;

/// <summary>The built-in shapes. Sizes are in world units, centred on the origin unless said otherwise.</summary>
public enum PrimitiveType
{
    /// <summary>A cube of side 1.</summary>
    Cube,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A capsule along Y, 2 tall with radius 0.5.</summary>
    Capsule,
    /// <summary>A capped cylinder along Y, 2 tall with radius 0.5.</summary>
    Cylinder,
    /// <summary>A 10 × 10 ground plane in XZ facing +Y.</summary>
    Plane,
    /// <summary>A 1 × 1 quad in XY facing −Z (towards a camera that looks along +Z).</summary>
    Quad,
    /// <summary>A capped cone along Y, 1 tall with base radius 0.5, apex at +Y.</summary>
    Cone,
}

/// <summary>A range of triangle indices drawn with one material slot.</summary>
/// <param name="Start">First index (a multiple of 3).</param>
/// <param name="Count">Number of indices (a multiple of 3).</param>
public readonly record struct SubMesh(int Start, int Count);

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates (v = 0 at the bottom of the picture) and
/// indices, split into sub-meshes, one per material slot. Front faces wind clockwise seen from the front,
/// as usual in a left-handed world. An asset shared by copies; <see cref="Version"/> changes with the data,
/// so a renderer can keep a GPU copy.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices a mesh holds, so that a renderer can name them with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>How many coarser twins each built-in round shape has (<see cref="Coarser"/>).</summary>
    public const int CoarserLevels = 3;

    // By detail level (0 full), then shape.
    private static readonly Lazy<Mesh>[][] primitives =
        [.. Enumerable.Range(0, CoarserLevels + 1).Select(level =>
            Enum.GetValues<PrimitiveType>().Select(k => new Lazy<Mesh>(() => MeshShapes.Build(k, level))).ToArray())];

    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private int[] indices = [];
    private SubMesh[] subMeshes = [];
    private readonly bool readOnly;
    private readonly int detail;

    /// <summary>An empty mesh to be filled with <see cref="SetData"/>.</summary>
    public Mesh(string name) => Name = name;

    private Mesh(PrimitiveType kind, int detail) : this(detail == 0 ? kind.ToString() : $"{kind} (coarser {detail})")
    {
        Primitive = kind;
        readOnly = true;
        this.detail = detail;
    }

    /// <summary>The shared, read-only mesh of a built-in shape.</summary>
    public static Mesh Get(PrimitiveType kind) => primitives[0][(int)kind].Value;

    internal static Mesh NewPrimitive(PrimitiveType kind, int detail) => new(kind, detail);

    /// <summary>
    /// A stand-in for drawing this mesh small, the same size: a built-in round shape's twin with fewer segments around
    /// and rings along, by <paramref name="levels"/> (1 to <see cref="CoarserLevels"/>: 12, 8 and 4 segments for the
    /// full shape's 16, each level about half to a quarter of the triangles before); any other mesh is its own.
    /// </summary>
    public Mesh Coarser(int levels) =>
        Primitive is { } kind and (PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder or PrimitiveType.Cone) && detail == 0
            ? primitives[Math.Clamp(levels, 0, CoarserLevels)][(int)kind].Value
            : this;

    /// <summary>The mesh's name, for logs.</summary>
    public string Name { get; }

    /// <summary>The built-in shape this mesh is, or null for generated geometry.</summary>
    public PrimitiveType? Primitive { get; }

    /// <summary>Bumps on every <see cref="SetData"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Vertex positions in local units.</summary>
    public ReadOnlySpan<Vector3> Vertices => vertices;

    /// <summary>Unit normals, one per vertex.</summary>
    public ReadOnlySpan<Vector3> Normals => normals;

    /// <summary>Texture coordinates, one per vertex; (0, 0) is the bottom left of the picture.</summary>
    public ReadOnlySpan<Vector2> Uvs => uvs;

    /// <summary>Triangle indices, three per triangle.</summary>
    public ReadOnlySpan<int> Indices => indices;

    /// <summary>Index ranges, one per material slot.</summary>
    public ReadOnlySpan<SubMesh> SubMeshes => subMeshes;

    /// <summary>Corner of the local bounding box with the smallest coordinates.</summary>
    public Vector3 BoundsMin { get; private set; }

    /// <summary>Corner of the local bounding box with the largest coordinates.</summary>
    public Vector3 BoundsMax { get; private set; }

    /// <summary>
    /// Replaces the geometry: at most <see cref="MaxVertices"/> vertices. Normals and uvs must match the vertices one
    /// for one; indices come in threes and name existing vertices. Without <paramref name="subMeshes"/> the whole mesh
    /// is one slot.
    /// </summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, SubMesh[]? subMeshes = null)
    {
        if (readOnly) throw new InvalidOperationException($"The built-in mesh {Name} is shared and cannot be changed; make a new Mesh.");
        Assign(vertices, normals, uvs, indices, subMeshes);
    }

    internal void Assign(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, SubMesh[]? subMeshes)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"{Name}: {vertices.Length} vertices need as many normals and uvs (got {normals.Length} and {uvs.Length}).");
        if (vertices.Length > MaxVertices)
            throw new ArgumentException($"{Name}: {vertices.Length} vertices is more than the {MaxVertices} a mesh holds.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{Name}: {indices.Length} indices is not a whole number of triangles.");
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"{Name}: index {i} names no vertex (there are {vertices.Length}).");
        subMeshes ??= [new SubMesh(0, indices.Length)];
        foreach (var s in subMeshes)
            if (s.Start < 0 || s.Count < 0 || s.Start % 3 != 0 || s.Count % 3 != 0 || s.Start + s.Count > indices.Length)
                throw new ArgumentException($"{Name}: sub-mesh {s} is not a range of whole triangles.");

        this.vertices = vertices;
        this.normals = normals;
        this.uvs = uvs;
        this.indices = indices;
        this.subMeshes = subMeshes;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        (BoundsMin, BoundsMax) = vertices.Length == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
        Version++;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
