using System.Text;
using Raylib_cs;
using Tamerok.Desktop.Rendering;
using Tamerok.Desktop.Ui;
using RlColor = Raylib_cs.Color;

namespace Tamerok.Desktop.Overlays;

/// <summary>
/// The few shapes the services' overlays are drawn with: rounded boxes, discs, pictures and centred text. Texts are
/// encoded once and kept, so an overlay on screen allocates nothing per frame.
/// </summary>
internal sealed unsafe class OverlayPen(GpuCache cache, FontBook fonts)
{
    private readonly Dictionary<string, byte[]> encoded = [];

    public static RlColor Rl(Tamerok.Platform.Color c) => SceneRenderer.ToRl(c);

    public static RlColor Rgb(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Box(UiRect r, RlColor color, float roundness = 0.25f)
    {
        if (roundness <= 0f) Raylib.DrawRectangleRec(Rect(r), color);
        else Raylib.DrawRectangleRounded(Rect(r), roundness, 12, color);
    }

    public void Disc(Vector2 centre, float radius, RlColor color) => Raylib.DrawCircleV(centre, radius, color);

    /// <summary>The picture fitted into <paramref name="r"/>, keeping its proportions.</summary>
    public void Picture(Texture? picture, UiRect r)
    {
        if (picture is null) return;
        var texture = cache.Texture(picture);
        float scale = MathF.Min(r.Width / picture.Width, r.Height / picture.Height);
        var size = new Vector2(picture.Width, picture.Height) * scale;
        var at = r.Center - size * 0.5f;
        Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, picture.Width, picture.Height), new Rectangle(at.X, at.Y, size.X, size.Y), Vector2.Zero, 0f, RlColor.White);
    }

    /// <summary><paramref name="text"/> centred in <paramref name="r"/>, <paramref name="height"/> of the box's height tall.</summary>
    public void Text(string text, UiRect r, RlColor color, float height = 0.6f, bool bold = true)
    {
        float px = MathF.Max(1f, r.Height * height);
        var font = fonts.Get(bold, px);
        fixed (byte* t = Encoded(text))
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)t, px, 0f);
            // Too wide for its box: the text shrinks to fit rather than spill over the ad's edge.
            if (size.X > r.Width && size.X > 0f)
            {
                px *= r.Width / size.X;
                size *= r.Width / size.X;
            }
            var at = r.Center - size * 0.5f;
            Raylib.DrawTextEx(font, (sbyte*)t, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), px, 0f, color);
        }
    }

    private byte[] Encoded(string text)
    {
        if (encoded.TryGetValue(text, out var bytes)) return bytes;
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        encoded[text] = bytes;
        return bytes;
    }

    /// <summary>A cross of two thick lines inside <paramref name="r"/>.</summary>
    public static void Cross(UiRect r, float thickness, RlColor color)
    {
        Raylib.DrawLineEx(r.Min, r.Max, thickness, color);
        Raylib.DrawLineEx(new Vector2(r.X + r.Width, r.Y), new Vector2(r.X, r.Y + r.Height), thickness, color);
    }

    /// <summary><paramref name="r"/> shrunk by <paramref name="fraction"/> of its size on every side.</summary>
    public static UiRect Inset(UiRect r, float fraction) =>
        new(r.X + r.Width * fraction, r.Y + r.Height * fraction, r.Width * (1f - 2f * fraction), r.Height * (1f - 2f * fraction));
}
