using Raylib_cs;
using static Tamerok.Desktop.Overlays.OverlayPen;
using RlColor = Raylib_cs.Color;

namespace Tamerok.Desktop.Overlays;

/// <summary>
/// Draws the store's rating sheet as a store's own looks: the game dimmed behind a card along the bottom with the
/// game's icon, five stars to tap and the "Not now" and "Submit" buttons. Where they lie is <see cref="ReviewLayout"/>.
/// </summary>
internal sealed class ReviewSheetPainter(OverlayPen pen, Texture? icon)
{
    private static readonly RlColor Star = Rgb(0x1A73E8);
    private static readonly RlColor StarOff = Rgb(0xC4C9D2);
    private static readonly RlColor Ink = Rgb(0x202124);

    public void Draw(StoreReview review, Vector2 screen)
    {
        if (review.Current is not { } sheet) return;
        var layout = ReviewLayout.Of(screen);
        pen.Box(new UiRect(0f, 0f, screen.X, screen.Y), RlColor.Black with { A = 140 }, 0f);
        pen.Box(layout.Sheet, RlColor.White, 0.08f);
        pen.Box(layout.Icon, Rgb(0x4FA3F0), 0.25f);
        pen.Picture(icon, Inset(layout.Icon, 0.1f));
        pen.Text("Rate Tamerok", layout.Title, Ink, 0.7f);
        pen.Text("Tap a star to rate it on the store", layout.Caption, Rgb(0x5F6368), 0.6f, bold: false);
        for (int i = 0; i < ReviewLayout.StarCount; i++) StarShape(Inset(layout.Star(i), 0.08f), i < sheet.Stars ? Star : StarOff);
        pen.Text("Not now", layout.NotNow, Star, 0.42f);
        pen.Box(layout.Submit, sheet.Stars > 0 ? Star : StarOff, 0.5f);
        pen.Text("Submit", layout.Submit, RlColor.White, 0.42f);
    }

    // A five-pointed star filling the box: a fan of triangles around its centre.
    private static void StarShape(UiRect r, RlColor color)
    {
        var centre = r.Center;
        float outer = MathF.Min(r.Width, r.Height) * 0.5f, inner = outer * 0.45f;
        for (int i = 0; i < 10; i++)
        {
            Raylib.DrawTriangle(centre, Point(centre, i + 1, (i + 1) % 2 == 0 ? outer : inner), Point(centre, i, i % 2 == 0 ? outer : inner), color);
        }
    }

    private static Vector2 Point(Vector2 centre, int step, float radius)
    {
        float angle = -MathF.PI / 2f + step * MathF.PI / 5f;
        return centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }
}
