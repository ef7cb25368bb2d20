namespace Tamerok.Game;

/// <summary>
/// The enemies' faces: small pixel pictures on a see-through ground (row 0 is the top), a calm and an angry one
/// per look, and the flat mesh they are drawn on.
/// </summary>
public static class FaceArt
{
    /// <summary>Width and height of every face picture, pixels.</summary>
    public const int Size = 32;

    /// <summary>Side of the face mesh, units.</summary>
    public const float MeshSide = 0.2f;

    private static readonly Color Ink = Color.FromHex(0x2B1D16);
    private static readonly Color Blush = Color.FromHex(0xE0533A);
    private static readonly Color Fang = Color.FromHex(0xFFFDF0);
    private static readonly Color MonsterEye = Color.FromHex(0xFFE14D);

    /// <summary>
    /// A square of side <see cref="MeshSide"/> facing local +X (its picture's left at local +Z). The face is held at
    /// local angles (0, −90, 0), which turn it to look along its head's forward.
    /// </summary>
    public static Mesh FaceMesh { get; } = BuildMesh();

    private static Mesh BuildMesh()
    {
        var mesh = new Mesh("Face");
        // The corners in the built-in quad's order, so the picture reads the same way up; the triangles wind the
        // other way round, as the quad's do once it is turned to face forward.
        var across = Vector3.UnitZ * MeshSide;
        var up = Vector3.UnitY * MeshSide;
        var vertices = new Vector3[4];
        var uvs = new Vector2[4];
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                vertices[j * 2 + i] = across * (i - 0.5f) + up * (j - 0.5f);
                uvs[j * 2 + i] = new Vector2(i, j);
            }
        mesh.SetData(vertices, [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX], uvs, [0, 3, 1, 0, 2, 3]);
        return mesh;
    }

    /// <summary>The human's calm face: brows, eyes with a glint, a smile.</summary>
    public static Texture HumanCalm() => Paint("Face Human", p =>
    {
        foreach (int x in (ReadOnlySpan<int>)[8, 20])
        {
            p.Block(x - 1, 8, 6, 1, Ink);
            Eye(p, x, 11);
        }
        p.Block(11, 24, 10, 1, Ink);
        p.Block(10, 23, 1, 1, Ink);
        p.Block(21, 23, 1, 1, Ink);
    });

    /// <summary>The human's hit face: brows slanting down to the nose, red cheeks, a shouting mouth.</summary>
    public static Texture HumanAngry() => Paint("Face Human Angry", p =>
    {
        AngryBrows(p, 7, 7);
        foreach (int x in (ReadOnlySpan<int>)[8, 20])
        {
            Eye(p, x, 12);
            p.Block(x - 1, 18, 5, 2, Blush);
        }
        p.Block(12, 22, 8, 5, Ink);
        p.Block(13, 25, 6, 1, Blush);
    });

    /// <summary>The monster's calm face: big yellow eyes and a grin with two fangs.</summary>
    public static Texture MonsterCalm() => Paint("Face Monster", p =>
    {
        foreach (int x in (ReadOnlySpan<int>)[6, 19])
        {
            p.Block(x, 8, 7, 7, MonsterEye);
            p.Block(x + 2, 10, 3, 4, Ink);
        }
        Grin(p, 22);
    });

    /// <summary>The monster's hit face: narrowed eyes under heavy brows, the grin wide open.</summary>
    public static Texture MonsterAngry() => Paint("Face Monster Angry", p =>
    {
        AngryBrows(p, 5, 6);
        foreach (int x in (ReadOnlySpan<int>)[6, 19])
        {
            p.Block(x, 11, 7, 3, MonsterEye);
            p.Block(x + 3, 11, 2, 3, Ink);
        }
        p.Block(9, 20, 14, 7, Ink);
        Grin(p, 20);
    });

    private static void Eye(Painter p, int x, int y)
    {
        p.Block(x, y, 4, 5, Ink);
        p.Block(x + 1, y + 1, 1, 1, Color.White);
    }

    // Two brows that step down towards the middle of the face.
    private static void AngryBrows(Painter p, int left, int top)
    {
        for (int i = 0; i < 7; i++)
        {
            p.Block(left + i, top + i / 2, 1, 2, Ink);
            p.Block(Size - 1 - left - i, top + i / 2, 1, 2, Ink);
        }
    }

    private static void Grin(Painter p, int y)
    {
        p.Block(9, y, 14, 2, Ink);
        p.Block(11, y + 2, 2, 3, Fang);
        p.Block(19, y + 2, 2, 3, Fang);
    }

    private static Texture Paint(string name, Action<Painter> draw)
    {
        var texture = new Texture(name, Size, Size) { Filter = TextureFilter.Point };
        draw(new Painter(texture));
        return texture;
    }

    private readonly struct Painter(Texture texture)
    {
        public void Block(int x0, int y0, int w, int h, Color c)
        {
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++) texture.SetPixel(x, y, c);
        }
    }
}
