using Raylib_cs;
using static Tamerok.Desktop.Overlays.OverlayPen;
using RlColor = Raylib_cs.Color;

namespace Tamerok.Desktop.Overlays;

/// <summary>
/// Draws the local ad network's ads over the game as real ad units look: banner strips and medium rectangles in their
/// places, and over everything the full-screen ad with its house-ad picture, countdown, call to action and, once the
/// format allows, its close button. Where everything lies is <see cref="AdLayout"/>, which the pointer uses too.
/// </summary>
internal sealed class AdPainter(OverlayPen pen)
{
    // Whole seconds as text, made once: the countdown changes every second and must not allocate.
    private static readonly string[] Numbers = [.. Enumerable.Range(0, 100).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];
    private static readonly string[] RewardIn = [.. Enumerable.Range(0, 100).Select(n => $"Reward in {n} s")];

    private static readonly RlColor Badge = Rgb(0xFFC928);
    private static readonly RlColor Ink = Rgb(0x1E1E28);
    private static readonly RlColor Action = Rgb(0x33B249);

    public void Draw(AdNetwork ads, Vector2 screen)
    {
        var units = ads.Units;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit.OnScreen || unit.Creative is not { } creative) continue;
            var r = AdLayout.View(unit.Format, unit.Position, screen);
            if (unit.Format == AdFormat.Banner) Banner(unit, creative, r);
            else MRec(creative, r);
        }
        if (ads.Current is { } ad) FullScreen(ad, ads.Now, screen);
    }

    private void Banner(AdUnit unit, HouseAd creative, UiRect r)
    {
        pen.Box(r, Rl(unit.BackgroundColor), 0f);
        float h = r.Height;
        var picture = new UiRect(r.X + h * 0.1f, r.Y + h * 0.1f, h * 0.8f, h * 0.8f);
        pen.Box(picture, Rl(creative.Background));
        pen.Picture(creative.Picture, Inset(picture, 0.08f));
        pen.Text(creative.Title, new UiRect(picture.X + h, r.Y + h * 0.12f, r.Width - h * 3.6f, h * 0.45f), RlColor.White, 0.8f);
        pen.Text(creative.Tagline, new UiRect(picture.X + h, r.Y + h * 0.55f, r.Width - h * 3.6f, h * 0.32f), Rgb(0xD0D8E8), 0.8f, bold: false);
        var install = new UiRect(r.X + r.Width - h * 2.3f, r.Y + h * 0.2f, h * 2f, h * 0.6f);
        pen.Box(install, Action, 0.5f);
        pen.Text("INSTALL", install, RlColor.White);
        AdMark(new UiRect(r.X, r.Y, h * 0.45f, h * 0.28f));
    }

    private void MRec(HouseAd creative, UiRect r)
    {
        pen.Box(r, RlColor.White, 0.04f);
        var top = new UiRect(r.X, r.Y, r.Width, r.Height * 0.62f);
        pen.Box(top, Rl(creative.Background), 0.04f);
        pen.Picture(creative.Picture, Inset(top, 0.1f));
        pen.Text(creative.Title, new UiRect(r.X, r.Y + r.Height * 0.64f, r.Width, r.Height * 0.12f), Ink, 0.8f);
        pen.Text(creative.Tagline, new UiRect(r.X + r.Width * 0.05f, r.Y + r.Height * 0.76f, r.Width * 0.9f, r.Height * 0.08f), Rgb(0x5A6070), 0.8f, bold: false);
        var play = new UiRect(r.X + r.Width * 0.25f, r.Y + r.Height * 0.86f, r.Width * 0.5f, r.Height * 0.11f);
        pen.Box(play, Action, 0.5f);
        pen.Text("PLAY", play, RlColor.White);
        AdMark(new UiRect(r.X, r.Y, r.Width * 0.1f, r.Height * 0.07f));
    }

    private void FullScreen(FullScreenAd ad, float now, Vector2 screen)
    {
        var parts = AdLayout.FullScreen(screen);
        var creative = ad.Creative;
        pen.Box(parts.Screen, Rl(creative.Background), 0f);
        // A soft light behind the picture, as a store's promo art has.
        pen.Disc(parts.Picture.Center, parts.Picture.Width * 0.6f, RlColor.White with { A = 40 });
        pen.Picture(creative.Picture, parts.Picture);
        pen.Text(creative.Title, parts.Title, RlColor.White, 0.75f);
        pen.Text(creative.Tagline, parts.Tagline, Rgb(0xEEF2FF), 0.55f, bold: false);
        pen.Box(parts.Action, Action, 0.5f);
        pen.Text(ad.Unit.Format == AdFormat.AppOpen ? "CONTINUE" : "PLAY NOW", parts.Action, RlColor.White, 0.5f);

        var badge = parts.Badge;
        bool rewarded = ad.Unit.Format == AdFormat.Rewarded;
        AdMark(new UiRect(badge.X, badge.Y, badge.Height, badge.Height * 0.7f));
        if (rewarded)
        {
            var line = new UiRect(badge.X + badge.Height * 1.2f, badge.Y, badge.Width, badge.Height * 0.7f);
            pen.Text(ad.RewardGranted ? "Reward earned!" : RewardIn[Math.Min(ad.SecondsLeft(now), 99)], line, RlColor.White, 0.7f);
            // The video's progress along the bottom.
            float done = Math.Clamp(ad.Elapsed(now) / ad.Duration, 0f, 1f);
            var track = new UiRect(0f, screen.Y - parts.Close.Height * 0.12f, screen.X, parts.Close.Height * 0.12f);
            pen.Box(track, RlColor.Black with { A = 90 }, 0f);
            pen.Box(track with { Width = track.Width * done }, Badge, 0f);
        }

        var close = parts.Close;
        float radius = close.Width * 0.42f;
        if (ad.CanClose(now))
        {
            pen.Disc(close.Center, radius, RlColor.White);
            Cross(Inset(close, 0.32f), close.Width * 0.08f, Ink);
        }
        else
        {
            // The countdown before the close button: a ring that empties and the seconds left.
            pen.Disc(close.Center, radius, RlColor.Black with { A = 110 });
            float left = 1f - Math.Clamp(ad.Elapsed(now) / ad.Duration, 0f, 1f);
            Raylib.DrawRing(close.Center, radius * 0.82f, radius, -90f, -90f + 360f * left, 48, RlColor.White);
            pen.Text(Numbers[Math.Min(ad.SecondsLeft(now), 99)], Inset(close, 0.25f), RlColor.White, 0.8f);
        }
    }

    // The yellow "Ad" mark every ad carries.
    private void AdMark(UiRect r)
    {
        pen.Box(r, Badge, 0.3f);
        pen.Text("Ad", r, Ink, 0.75f);
    }
}
