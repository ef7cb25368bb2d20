namespace Tamerok.Game;

/// <summary>
/// The pictures of the screens, painted in code: plain shapes that images tint, and the animal icons of
/// the bar (one per animal within a type).
/// </summary>
public static class UiArt
{
    private static readonly Lazy<Sprite> rounded = new(() => Paint("Rounded", 64, 64, p => p.Box(32, 32, 31, 31, 14, Color.White)));
    private static readonly Lazy<Sprite> disc = new(() => Paint("Disc", 64, 64, p => p.Disc(32, 32, 31, Color.White)));
    private static readonly Lazy<Sprite> ring = new(() => Paint("Ring", 64, 64, p =>
    {
        p.Box(32, 32, 31, 31, 14, Color.White);
        p.Box(32, 32, 25, 25, 10, Color.Clear, replace: true);
    }));
    private static readonly Lazy<Sprite> arrow = new(() => Paint("Arrow", 64, 64, p =>
    {
        p.Box(32, 18, 9, 16, 3, Color.White);
        p.Triangle(new(8, 32), new(56, 32), new(32, 60), Color.White);
    }));
    private static readonly Lazy<Sprite> coin = new(() => Paint("Coin", 64, 64, p =>
    {
        p.Disc(32, 32, 31, Color.FromHex(0xC98A12));
        p.Disc(32, 32, 25, Color.FromHex(0xFFCC33));
        p.Box(32, 32, 5, 14, 3, Color.FromHex(0xE9A91C));
    }));

    /// <summary>A white rounded rectangle.</summary>
    public static Sprite Rounded => rounded.Value;

    /// <summary>A white disc.</summary>
    public static Sprite Disc => disc.Value;

    /// <summary>A white rounded frame.</summary>
    public static Sprite Ring => ring.Value;

    /// <summary>A white arrow pointing down.</summary>
    public static Sprite Arrow => arrow.Value;

    /// <summary>A gold coin.</summary>
    public static Sprite Coin => coin.Value;

    /// <summary>Animals within each type; their icons differ by colour.</summary>
    public const int AnimalsPerType = 3;

    private static readonly Lazy<Sprite[][]> icons = new(() =>
    [
        Tiers(0, [0xFFD23F, 0x4FC3F7, 0xEF5350], Bird),
        Tiers(1, [0x8D6E63, 0x546E7A, 0xFF8A65], Primate),
        Tiers(2, [0x9E9E9E, 0x8D6E63, 0x7986CB], Herbivore),
        [Paint("Icon 3-0", 128, 128, p => Bee(p, Color.FromHex(0xFFC107)))],
    ]);

    /// <summary>Per animal type (0 bird, 1 primate, 2 herbivore, 3 bee), one icon per animal.</summary>
    public static Sprite[][] AnimalIcons => icons.Value;

    private static Sprite[] Tiers(int type, uint[] colours, Action<Painter, Color> draw)
    {
        var sprites = new Sprite[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var c = Color.FromHex(colours[i]);
            sprites[i] = Paint($"Icon {type}-{i}", 128, 128, p => draw(p, c));
        }
        return sprites;
    }

    private static readonly Color Ink = Color.FromHex(0x222222);

    private static void Eyes(Painter p, float y, float apart)
    {
        foreach (float x in (ReadOnlySpan<float>)[64 - apart, 64 + apart])
        {
            p.Disc(x, y, 10, Color.White);
            p.Disc(x + 2, y + 1, 5, Ink);
        }
    }

    private static void Bird(Painter p, Color body)
    {
        p.Disc(64, 68, 50, body);
        p.Disc(38, 80, 22, body * 0.8f);
        p.Triangle(new(58, 66), new(58, 86), new(92, 76), Color.FromHex(0xFF9800));
        Eyes(p, 52, 16);
    }

    private static void Primate(Painter p, Color fur)
    {
        p.Disc(20, 56, 18, fur);
        p.Disc(108, 56, 18, fur);
        p.Disc(64, 64, 48, fur);
        p.Disc(64, 76, 32, Color.FromHex(0xF1D3B0));
        Eyes(p, 54, 15);
        p.Box(64, 92, 12, 3, 2, Ink);
    }

    private static void Herbivore(Painter p, Color skin)
    {
        p.Disc(22, 56, 26, skin * 0.85f);
        p.Disc(106, 56, 26, skin * 0.85f);
        p.Disc(64, 58, 40, skin);
        p.Box(64, 100, 11, 24, 10, skin);
        Eyes(p, 50, 17);
    }

    private static void Bee(Painter p, Color body)
    {
        p.Disc(40, 34, 22, Color.White.WithAlpha(0.85f));
        p.Disc(88, 34, 22, Color.White.WithAlpha(0.85f));
        p.Disc(64, 72, 44, body);
        p.Box(64, 70, 44, 6, 2, Ink, clipDisc: (64, 72, 44));
        p.Box(64, 92, 44, 6, 2, Ink, clipDisc: (64, 72, 44));
        Eyes(p, 56, 14);
    }

    private static Sprite Paint(string name, int w, int h, Action<Painter> draw)
    {
        var p = new Painter(w, h);
        draw(p);
        var texture = new Texture(name, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                texture.SetPixel(x, y, p.Pixels[y * w + x]);
        return new Sprite(texture, name);
    }

    // Shapes by signed distance, with a pixel of soft edge; later shapes cover earlier ones.
    private sealed class Painter(int width, int height)
    {
        public readonly Color[] Pixels = new Color[width * height];

        public void Disc(float cx, float cy, float r, Color c) =>
            Shape(c, false, (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - r);

        public void Box(float cx, float cy, float hw, float hh, float radius, Color c, bool replace = false, (float X, float Y, float R)? clipDisc = null) =>
            Shape(c, replace, (x, y) =>
            {
                float qx = MathF.Abs(x - cx) - (hw - radius), qy = MathF.Abs(y - cy) - (hh - radius);
                float d = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                return clipDisc is { } k ? MathF.Max(d, Vector2.Distance(new(x, y), new(k.X, k.Y)) - k.R) : d;
            });

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col)
        {
            // Distances to the three edges, positive inside whichever way round the corners are given.
            float winding = MathF.Sign(Cross(b - a, c - a));
            Shape(col, false, (x, y) =>
            {
                var p = new Vector2(x, y);
                float inside = MathF.Min(MathF.Min(Inside(a, b, p) * winding, Inside(b, c, p) * winding), Inside(c, a, p) * winding);
                return -inside;
            });
        }

        private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

        private static float Inside(Vector2 from, Vector2 to, Vector2 p) => Cross(to - from, p - from) / Vector2.Distance(from, to);

        private void Shape(Color c, bool replace, Func<float, float, float> distance)
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    float cover = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                    if (cover <= 0f) continue;
                    ref var dst = ref Pixels[y * width + x];
                    if (replace)
                    {
                        dst = dst.WithAlpha(dst.A * (1f - cover));
                        continue;
                    }
                    float a = c.A * cover;
                    float outA = a + dst.A * (1f - a);
                    dst = outA <= 0f ? Color.Clear : new Color(
                        (c.R * a + dst.R * dst.A * (1f - a)) / outA,
                        (c.G * a + dst.G * dst.A * (1f - a)) / outA,
                        (c.B * a + dst.B * dst.A * (1f - a)) / outA,
                        outA);
                }
        }
    }
}
