namespace Tamerok.Platform;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum TextureFilter
{
    /// <summary>Blend neighbouring pixels (smooth pictures).</summary>
    Bilinear,
    /// <summary>Nearest pixel (crisp pixel art, faces).</summary>
    Point,
}

/// <summary>
/// A picture made in code: RGBA pixels, 4 bytes each, row 0 at the top. An asset: copies of objects share it.
/// <see cref="Version"/> changes with every edit, so a renderer can keep its own copy and refresh it only then.
/// </summary>
public sealed class Texture
{
    private readonly byte[] pixels;

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> pixels, all transparent.</summary>
    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>The texture's name, for logs.</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>How the texture is sampled when drawn.</summary>
    public TextureFilter Filter { get; set; }

    /// <summary>Bumps on every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, RGBA bytes, row 0 at the top. Call <see cref="MarkChanged"/> after writing here directly.</summary>
    public Span<byte> Pixels => pixels;

    /// <summary>Tells renderers that <see cref="Pixels"/> was written directly.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> (from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = IndexOf(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets the pixel at column <paramref name="x"/>, row <paramref name="y"/> (from the top).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        Write(IndexOf(x, y), c);
        Version++;
    }

    /// <summary>Sets every pixel to <paramref name="c"/>.</summary>
    public void Fill(Color c)
    {
        for (int i = 0; i < pixels.Length; i += 4) Write(i, c);
        Version++;
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(string name, Color c, int width = 4, int height = 4)
    {
        var t = new Texture(name, width, height);
        t.Fill(c);
        return t;
    }

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Name} ({Width} × {Height}).");
        return (y * Width + x) * 4;
    }

    private void Write(int i, Color c)
    {
        pixels[i] = Color.ToByte(c.R);
        pixels[i + 1] = Color.ToByte(c.G);
        pixels[i + 2] = Color.ToByte(c.B);
        pixels[i + 3] = Color.ToByte(c.A);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Width} × {Height})";
}
