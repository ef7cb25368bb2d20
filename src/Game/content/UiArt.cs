/*
 * Paints the game's pictures in memory instead of loading them. A property reads a Lazy whose
 * factory runs once, on first use, and the resulting Sprite is shared from then on. The factory
 * hands Paint a drawing delegate; Paint runs it on a new Painter and copies the pixels into a
 * Texture. Painter describes each shape as a signed distance, negative inside, and Shape turns
 * that into edge coverage and blends it over what is there. Coordinates are pixels with y growing
 * downwards, and the order of the shape calls decides what covers what.
 */
namespace Tamerok.Game;

/// <summary>
/// The pictures of the screens, painted in code: plain shapes that images tint, and the animal icons of
/// the bar (one per animal within a type).
/// </summary>
public static partial class UiArt
{
    /// <summary>
    /// A half size of 31 around 32 spans 1 to 63, which leaves one pixel free on each side for the
    /// soft edge.
    /// </summary>
    private static readonly Lazy<Sprite> rounded = new(() => Paint("Rounded", 64, 64, p => p.Box(32, 32, 31, 31, 14, Color.White)));
    private static readonly Lazy<Sprite> disc = new(() => Paint("Disc", 64, 64, p => p.Disc(32, 32, 31, Color.White)));
    private static readonly Lazy<Sprite> ring = new(() => Paint("Ring", 64, 64, p =>
    {
        p.Box(32, 32, 31, 31, 14, Color.White);
        // With replace set, the shape erases instead of painting. Here it leaves a frame 31 - 25 =
        // 6 pixels wide with a transparent middle.
        p.Box(32, 32, 25, 25, 10, Color.Clear, replace: true);
    }));
    private static readonly Lazy<Sprite> arrow = new(() => Paint("Arrow", 64, 64, p =>
    {
        // The shaft ends at y 34, two pixels past the head's base at 32, so no soft seam shows
        // between them.
        p.Box(32, 18, 9, 16, 3, Color.White);
        p.Triangle(new(8, 32), new(56, 32), new(32, 60), Color.White);
    }));
    private static readonly Lazy<Sprite> coin = new(() => Paint("Coin", 64, 64, p =>
    {
        p.Disc(32, 32, 31, Color.FromHex(0xC98A12));
        p.Disc(32, 32, 25, Color.FromHex(0xFFCC33));
        p.Box(32, 32, 5, 14, 3, Color.FromHex(0xE9A91C));
    }));

    private static readonly Lazy<Sprite> video = new(() => Paint("Video", 64, 48, p =>
    {
        p.Box(32, 24, 30, 21, 8, Color.FromHex(0xE53935));
        p.Triangle(new(25, 13), new(25, 35), new(45, 24), Color.White);
    }));
    private static readonly Lazy<Sprite> gear = new(() => Paint("Gear", 64, 64, p =>
    {
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. Each reaches 24 + 7 = 31 from the centre, 8 pixels
            // beyond the body disc.
            float a = i * MathF.PI / 4f;
            p.Disc(32 + MathF.Cos(a) * 24, 32 + MathF.Sin(a) * 24, 7, Color.White);
        }
        p.Disc(32, 32, 23, Color.White);
        p.Disc(32, 32, 10, Color.Clear, replace: true);
    }));
    private static readonly Lazy<Sprite> bag = new(() => Paint("Bag", 64, 64, p =>
    {
        p.Disc(32, 22, 13, Color.White);
        p.Disc(32, 22, 8, Color.Clear, replace: true);
        // Painted after the handle's hole is erased: the hole reaches down to y 30 and the body
        // starts at 20, so the other order would bite into the body.
        p.Box(32, 40, 24, 20, 6, Color.White);
    }));
    private static readonly Lazy<Sprite> bolt = new(() => Paint("Bolt", 64, 64, p =>
    {
        p.Triangle(new(38, 2), new(14, 36), new(34, 36), Color.White);
        p.Triangle(new(30, 28), new(50, 28), new(26, 62), Color.White);
    }));
    private static readonly Lazy<Sprite> padlock = new(() => Paint("Lock", 64, 64, p =>
    {
        p.Disc(32, 24, 15, Color.White);
        p.Disc(32, 24, 9, Color.Clear, replace: true);
        // The body must follow the shackle's hole, which reaches y 33 while the body starts at 26.
        // The keyhole is erased last, so that nothing fills it.
        p.Box(32, 42, 20, 16, 5, Color.White);
        p.Disc(32, 40, 4, Color.Clear, replace: true);
    }));
    private static readonly Lazy<Sprite> burst = new(() => Paint("Burst", 128, 128, p =>
    {
        for (int i = 0; i < 12; i++)
        {
            // A ray is a wedge from the centre to the rim, spanning angles a - w to a. At 0.13 of
            // the 0.52 radians between rays, about a quarter of the circle is covered.
            float a = i * MathF.PI / 6f, w = 0.13f;
            var tip = new Vector2(64 + MathF.Cos(a) * 63, 64 + MathF.Sin(a) * 63);
            var left = new Vector2(64 + MathF.Cos(a - w) * 63, 64 + MathF.Sin(a - w) * 63);
            p.Triangle(new(64, 64), left, tip, Color.White.WithAlpha(0.55f));
        }
        p.Disc(64, 64, 40, Color.White.WithAlpha(0.6f));
    }));
    // Painted at the size the win screen shows them, since it sets them to their native size.
    private const float ChestScale = 3f;
    /// <summary>
    /// The canvas is the 128 by 112 grid times ChestScale, 384 by 336; a new scale needs new sizes
    /// here and for the open chest.
    /// </summary>
    private static readonly Lazy<Sprite> chestClosed = new(() => Paint("Chest", 384, 336, p => PaintChest(p, open: false)));
    private static readonly Lazy<Sprite> chestOpen = new(() => Paint("Chest open", 384, 336, p => PaintChest(p, open: true)));
    private static readonly Lazy<Sprite> noSignal = new(() => Paint("No signal", 128, 128, p =>
    {
        // Largest first, because erasing the inside of a ring also wipes anything smaller already
        // drawn there. Each ring is 9 pixels thick.
        foreach (float r in (ReadOnlySpan<float>)[56, 38, 20])
        {
            p.Disc(64, 100, r, Color.White);
            p.Disc(64, 100, r - 9, Color.Clear, replace: true);
        }
        // Erases everything from y 100 down, which turns the rings into arches. The dot comes
        // afterwards so that it stays whole.
        p.Box(64, 118, 64, 18, 0, Color.Clear, replace: true);
        p.Disc(64, 100, 7, Color.White);
        p.Box(64, 64, 6, 62, 3, Color.FromHex(0xE53935), clipDisc: (64, 64, 62));
    }));

    private static readonly Lazy<Sprite> slash = new(() => Paint("Slash", 64, 64, p =>
    {
        // The white stroke is 3 pixels thicker on either side than the red one laid over it, and
        // that difference is the visible edge.
        p.Bar(new(12, 12), new(52, 52), 7, Color.White);
        p.Bar(new(12, 12), new(52, 52), 4, Color.FromHex(0xE53935));
    }));

    private static readonly Lazy<Sprite> needle = new(() => Paint("Needle", 32, 128, p =>
    {
        p.Triangle(new(16, 0), new(2, 40), new(30, 40), Color.White);
        p.Box(16, 80, 5, 48, 3, Color.White);
        p.Disc(16, 116, 11, Color.White);
    }));
    private static readonly Lazy<Sprite> hoop = new(() => Paint("Hoop", 128, 128, p =>
    {
        p.Disc(64, 64, 63, Color.White);
        p.Disc(64, 64, 49, Color.Clear, replace: true);
    }));
    private static readonly Lazy<Sprite> heart = new(() => Paint("Heart", 64, 64, p =>
    {
        p.Disc(21, 24, 16, Color.White);
        p.Disc(43, 24, 16, Color.White);
        p.Triangle(new(6, 31), new(58, 31), new(32, 58), Color.White);
    }));

    /// <summary>A red diagonal stroke edged in white, laid over an icon whose setting is off.</summary>
    public static Sprite Slash => slash.Value;

    /// <summary>A white pointer with its tip up and its hub at the bottom.</summary>
    public static Sprite Needle => needle.Value;

    /// <summary>A white round ring.</summary>
    public static Sprite Hoop => hoop.Value;

    /// <summary>A white heart.</summary>
    public static Sprite Heart => heart.Value;

    /// <summary>A red play mark: the offer is paid with a rewarded ad.</summary>
    public static Sprite Video => video.Value;

    /// <summary>A white cog: the settings.</summary>
    public static Sprite Gear => gear.Value;

    /// <summary>A white shopping bag: the shop.</summary>
    public static Sprite Bag => bag.Value;

    /// <summary>A white lightning bolt: the power boost.</summary>
    public static Sprite Bolt => bolt.Value;

    /// <summary>A white padlock.</summary>
    public static Sprite Lock => padlock.Value;

    /// <summary>Soft white rays behind a revealed prize.</summary>
    public static Sprite Burst => burst.Value;

    /// <summary>The closed treasure chest of an exhausted unpack table.</summary>
    public static Sprite Chest => chestClosed.Value;

    /// <summary>The opened treasure chest.</summary>
    public static Sprite ChestOpen => chestOpen.Value;

    /// <summary>A signal mark struck through: no connection.</summary>
    public static Sprite NoSignal => noSignal.Value;

    // Laid out on a 128 × 112 grid, drawn ChestScale times larger.
    private static void PaintChest(Painter p, bool open)
    {
        const float k = ChestScale;
        var wood = Color.FromHex(0xA0522D);
        var lid = Color.Lerp(wood, Color.Black, 0.15f);
        var band = Color.FromHex(0xFFC107);
        p.Box(64 * k, 78 * k, 56 * k, 30 * k, 6 * k, wood);
        p.Box(64 * k, 78 * k, 56 * k, 4 * k, 1 * k, band);
        // In grid units the body's top is at y 48. The closed lid spans 24 to 52 and overlaps it;
        // the open lid spans 6 to 34, and the pale disc shows through the gap.
        if (open)
        {
            p.Disc(64 * k, 44 * k, 26 * k, Color.FromHex(0xFFE082));
            p.Box(64 * k, 20 * k, 56 * k, 14 * k, 6 * k, lid);
        }
        else p.Box(64 * k, 38 * k, 56 * k, 14 * k, 8 * k, lid);
        // The clasp comes last because it spans y 40 to 64, across the seam between lid and body.
        p.Box(64 * k, 52 * k, 10 * k, 12 * k, 3 * k, band);
    }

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

    /// <summary>
    /// The outer index is the animal type and the inner one follows the order of the colours, so
    /// reordering either changes which animal gets which icon. The first access paints all ten
    /// sprites.
    /// </summary>
    private static readonly Lazy<Sprite[][]> icons = new(() =>
    [
        Tiers(0, [0xFFD23F, 0x4FC3F7, 0xEF5350], Bird),
        Tiers(1, [0x8D6E63, 0x546E7A, 0xFF8A65], Primate),
        Tiers(2, [0x9E9E9E, 0x8D6E63, 0x7986CB], Herbivore),
        [Paint("Icon 3-0", 128, 128, p => Bee(p, Color.FromHex(0xFFC107)))],
    ]);

    /// <summary>
    /// Painted pictures per animal type (0 bird, 1 primate, 2 herbivore, 3 bee), one per animal: the splash's bird, and
    /// the icons of a type whose models the pool does not hold.
    /// </summary>
    public static Sprite[][] AnimalIcons => icons.Value;

    /// <summary>
    /// Makes one sprite per colour with the same drawing, so the length of the colour list sets the
    /// number of animals in the type.
    /// </summary>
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

    /// <summary>
    /// The icon factories read this only when they run, after the static fields are set. Painting
    /// icons in a field initializer could read it too early.
    /// </summary>
    private static readonly Color Ink = Color.FromHex(0x222222);

    /// <summary>
    /// The parameter apart is half the gap: 16 puts the eyes at x 48 and 80. Both pupils shift the
    /// same way, so the gaze is parallel.
    /// </summary>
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
        // Ears go first so that the head covers their inner parts.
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
        // Starts at y 76, well inside the head, whose lower edge is at 98, so the two join without
        // a seam.
        p.Box(64, 100, 11, 24, 10, skin);
        Eyes(p, 50, 17);
    }

    private static void Bee(Painter p, Color body)
    {
        p.Disc(40, 34, 22, Color.White.WithAlpha(0.85f));
        p.Disc(88, 34, 22, Color.White.WithAlpha(0.85f));
        p.Disc(64, 72, 44, body);
        // The stripes are as wide as the body at its middle, so they are clipped to its disc. At y
        // 92 the disc is only about 39 pixels wide on either side, and an unclipped stripe would
        // stick out.
        p.Box(64, 70, 44, 6, 2, Ink, clipDisc: (64, 72, 44));
        p.Box(64, 92, 44, 6, 2, Ink, clipDisc: (64, 72, 44));
        Eyes(p, 56, 14);
    }

    /// <summary>
    /// The delegate runs to its end before the pixels are copied, so a Painter must not be kept for
    /// drawing later.
    /// </summary>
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
        /// <summary>
        /// Row by row, y * width + x, the same layout Paint reads back. Starts out fully
        /// transparent.
        /// </summary>
        public readonly Color[] Pixels = new Color[width * height];

        public void Disc(float cx, float cy, float r, Color c, bool replace = false) =>
            Shape(c, replace, (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - r);

        public void Box(float cx, float cy, float hw, float hh, float radius, Color c, bool replace = false, (float X, float Y, float R)? clipDisc = null) =>
            Shape(c, replace, (x, y) =>
            {
                // Measures from an inner box shrunk by the radius, then takes the radius off,
                // which rounds the corners. For half size 31 and radius 14, the point 31 right of
                // the centre gives qx 14 and distance 0, exactly on the edge. The radius must not
                // exceed either half size.
                float qx = MathF.Abs(x - cx) - (hw - radius), qy = MathF.Abs(y - cy) - (hh - radius);
                float d = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                // The larger of two distances is negative only where both are, so this keeps the
                // overlap of box and disc.
                return clipDisc is { } k ? MathF.Max(d, Vector2.Distance(new(x, y), new(k.X, k.Y)) - k.R) : d;
            });

        // A stroke from a to b with round ends, r thick on either side.
        public void Bar(Vector2 a, Vector2 b, float r, Color c) =>
            Shape(c, false, (x, y) =>
            {
                var p = new Vector2(x, y);
                // The nearest point on the segment as a fraction from a to b; clamping it makes
                // the round ends. The two points must differ, or this divides by zero.
                float along = Math.Clamp(Vector2.Dot(p - a, b - a) / Vector2.DistanceSquared(a, b), 0f, 1f);
                return Vector2.Distance(p, a + (b - a) * along) - r;
            });

        /// <summary>
        /// The corners must not lie on one line: winding would be 0, giving distance 0 and half
        /// coverage across the whole canvas.
        /// </summary>
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col)
        {
            // Distances to the three edges, positive inside whichever way round the corners are given.
            float winding = MathF.Sign(Cross(b - a, c - a));
            Shape(col, false, (x, y) =>
            {
                var p = new Vector2(x, y);
                // The nearest edge decides. For the arrow's head, the point (32, 40) is 8 inside
                // the top edge and about 13 inside the others, so the result is -8.
                float inside = MathF.Min(MathF.Min(Inside(a, b, p) * winding, Inside(b, c, p) * winding), Inside(c, a, p) * winding);
                return -inside;
            });
        }

        private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

        /// <summary>
        /// The cross product is the edge length times the height of p above it, so dividing by the
        /// length leaves pixels.
        /// </summary>
        private static float Inside(Vector2 from, Vector2 to, Vector2 p) => Cross(to - from, p - from) / Vector2.Distance(from, to);

        /// <summary>
        /// Visits the entire canvas for each shape, so cost grows with canvas area times shapes.
        /// Parts of a shape beyond the canvas are simply not drawn.
        /// </summary>
        private void Shape(Color c, bool replace, Func<float, float, float> distance)
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    // Samples the pixel's centre: distance -0.5 or less gives full cover, 0 gives
                    // half, 0.5 or more gives none.
                    float cover = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                    if (cover <= 0f) continue;
                    ref var dst = ref Pixels[y * width + x];
                    if (replace)
                    {
                        // Only alpha is lowered, and c is ignored. A cover of 0.25 leaves an
                        // opaque pixel at 0.75, which keeps the hole's edge soft.
                        dst = dst.WithAlpha(dst.A * (1f - cover));
                        continue;
                    }
                    float a = c.A * cover;
                    // Source-over blending with colours not premultiplied by alpha. In the burst,
                    // the 0.6 disc over a 0.55 ray gives 0.6 + 0.55 * 0.4 = 0.82.
                    float outA = a + dst.A * (1f - a);
                    // Dividing by outA restores the plain colour, so soft edges don't darken; the
                    // test avoids dividing by zero when both layers are transparent.
                    dst = outA <= 0f ? Color.Clear : new Color(
                        (c.R * a + dst.R * dst.A * (1f - a)) / outA,
                        (c.G * a + dst.G * dst.A * (1f - a)) / outA,
                        (c.B * a + dst.B * dst.A * (1f - a)) / outA,
                        outA);
                }
        }
    }
}
