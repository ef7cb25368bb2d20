namespace Tamerok.Game;

/// <summary>The pictures of the shop, settings, rate-us and pause panels.</summary>
public static partial class UiArt
{
    private static readonly Lazy<Sprite> pause = new(() => Paint("Pause", 64, 64, p =>
    {
        p.Box(22, 32, 7, 22, 3, Color.White);
        p.Box(42, 32, 7, 22, 3, Color.White);
    }));
    private static readonly Lazy<Sprite> starOn = new(() => Paint("Star on", 128, 128, p => PaintStar(p, Color.FromHex(0xFFB300), Color.FromHex(0xFFE082))));
    private static readonly Lazy<Sprite> starOff = new(() => Paint("Star off", 128, 128, p => PaintStar(p, Color.FromHex(0x3A4563), Color.FromHex(0x56627F))));
    private static readonly Lazy<Sprite> speaker = new(() => Paint("Speaker", 64, 64, p =>
    {
        p.Box(14, 32, 7, 9, 2, Color.White);
        p.Triangle(new(14, 32), new(34, 12), new(34, 52), Color.White);
        foreach (float r in (ReadOnlySpan<float>)[24, 15])
        {
            p.Disc(34, 32, r, Color.White);
            p.Disc(34, 32, r - 5, Color.Clear, replace: true);
        }
        p.Box(22, 32, 13, 30, 0, Color.Clear, replace: true);
        p.Triangle(new(14, 32), new(34, 12), new(34, 52), Color.White);
    }));
    private static readonly Lazy<Sprite> note = new(() => Paint("Note", 64, 64, p =>
    {
        p.Disc(22, 48, 10, Color.White);
        p.Disc(46, 42, 10, Color.White);
        p.Box(30, 28, 3, 20, 1, Color.White);
        p.Box(54, 22, 3, 20, 1, Color.White);
        p.Box(42, 9, 15, 5, 2, Color.White);
    }));
    private static readonly Lazy<Sprite> vibrate = new(() => Paint("Vibrate", 64, 64, p =>
    {
        p.Box(32, 32, 13, 24, 5, Color.White);
        p.Box(32, 30, 9, 18, 2, Color.Clear, replace: true);
        foreach (float x in (ReadOnlySpan<float>)[8, 56])
        {
            p.Box(x, 24, 2.5f, 7, 2, Color.White);
            p.Box(x, 40, 2.5f, 7, 2, Color.White);
        }
    }));

    private static readonly Lazy<Sprite> card = new(() => Paint("Card", 256, 256, p =>
    {
        p.Box(128, 128, 127, 127, 36, Color.FromHex(0x4A69A8));
        p.Box(128, 128, 119, 119, 30, Color.FromHex(0x17203A));
    }));

    /// <summary>The card a dialog sits on: deep blue with a light rim, drawn in its own colours.</summary>
    public static Sprite Card => card.Value;

    /// <summary>A white pause mark: two bars.</summary>
    public static Sprite Pause => pause.Value;

    /// <summary>A lit gold star.</summary>
    public static Sprite StarOn => starOn.Value;

    /// <summary>An unlit star.</summary>
    public static Sprite StarOff => starOff.Value;

    /// <summary>A white loudspeaker: the sound effects.</summary>
    public static Sprite Speaker => speaker.Value;

    /// <summary>Two white quavers: the music.</summary>
    public static Sprite Note => note.Value;

    /// <summary>A white phone shaking: the vibration.</summary>
    public static Sprite Vibrate => vibrate.Value;

    // Five points around an inner pentagon, the top point straight up, with a lighter star inside for a bevel.
    private static void PaintStar(Painter p, Color rim, Color face)
    {
        foreach (var (outer, inner, colour) in (ReadOnlySpan<(float, float, Color)>)[(62f, 26f, rim), (44f, 18f, face)])
            for (int i = 0; i < 5; i++)
            {
                var tip = StarPoint(outer, i);
                var left = StarPoint(inner, i - 0.5f);
                var right = StarPoint(inner, i + 0.5f);
                p.Triangle(tip, left, right, colour);
                p.Triangle(new(64, 68), left, right, colour);
            }
    }

    private static Vector2 StarPoint(float r, float i) => new(64 + r * MathF.Sin(i * MathF.Tau / 5f), 68 - r * MathF.Cos(i * MathF.Tau / 5f));
}
