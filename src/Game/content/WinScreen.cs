using System.Globalization;
using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>
/// The win screen: the level's prize, the unpack meter with the next animal's picture, the arc of multipliers the
/// claim arrow swings over, and the ways on.
/// </summary>
public static class WinScreen
{
    /// <summary>The claim arc: from each boundary angle (degrees of the arrow, 0 = up) to the next, its multiplier and colour.</summary>
    private static readonly (float From, float To, uint Colour)[] ClaimArc =
        [(25f, 85f, 0x66BB6A), (-20f, 25f, 0x42A5F5), (-50f, -20f, 0xAB47BC), (-85f, -50f, 0xEF5350)];

    /// <summary>The win screen; <paramref name="icons"/> are the animals' icons per type and tier, for its unpack meter.</summary>
    public static SceneObject Build(SceneObject root, Sprite[][] icons)
    {
        var panel = Popup(root, "WinUI", "LEVEL COMPLETE", "", titleY: 680f);
        var win = panel.AddComponent<WinManager>();
        var prize = Element(panel, "Prize", new(0.5f, 0.5f), new(0f, 520f), new(600f, 130f));
        Picture(Element(prize.SceneObject, "Coin", new(0.5f, 0.5f), new(-150f, 0f), new(100f, 100f)), Color.White, UiArt.Coin).RaycastTarget = false;
        win.txtGetCoin = Outlined(Text(prize.SceneObject, "txtGetCoin", new(0.5f, 0.5f), new(60f, 0f), new(360f, 120f), "+0", 96f));
        // The prize lands just after the title.
        prize.SceneObject.AddComponent<ScalePopIn>().Delay = 0.15f;

        var main = Stretch(panel, "Main");
        win.Main = main;
        BuildMeter(main, win);
        BuildClaim(main, win);
        win.btnTakeFree = TextButton(main, "btnTakeFree", new(0f, -570f), "TAKE IT", Green, win.BtnTake);
        win.btnTake = TextButton(main, "btnTake", new(0f, -570f), "TAKE IT", Green, win.BtnTakeReward);
        AdMark(win.btnTake);
        win.BtnLoseIt = SmallTextButton(main, "BtnLoseIt", -720f, "LOSE IT", win.BtnClose);
        win.BtnNothanks = SmallTextButton(main, "BtnNothanks", -720f, "NO THANKS", win.BtnClose);

        win.typeSpriteAnimalUnPacks = [.. ShopPanel.UnpackOrder.Select(e =>
        {
            var icon = icons[e.Type][e.Tier];
            return new WinManager.TypeSpriteAnimalUnPack { OutLine = icon, IconProcess = icon, Base = icon, IndexAnimal = new Vector2(e.Type, e.Tier) };
        })];
        win.OutLineChest = UiArt.Chest;
        win.ProcessChest = UiArt.Chest;
        win.IconChest = UiArt.ChestOpen;
        return panel;
    }

    // The next animal's picture: a dark outline that fills in with colour from the bottom, then the reveal.
    private static void BuildMeter(SceneObject main, WinManager win)
    {
        var meter = Element(main, "Meter", new(0.5f, 0.5f), new(0f, 230f), new(400f, 400f));
        var light = Element(meter.SceneObject, "_Light", new(0.5f, 0.5f), Vector2.Zero, new(620f, 620f));
        Picture(light, Gold.WithAlpha(0.8f), UiArt.Burst).RaycastTarget = false;
        win._Light = light.SceneObject;
        win.iconAnimalOutLine = Picture(Element(meter.SceneObject, "iconAnimalOutLine", new(0.5f, 0.5f), Vector2.Zero, new(360f, 360f)), new Color(0.1f, 0.12f, 0.2f, 0.85f), null);
        var process = Picture(Element(meter.SceneObject, "iconAnimalProcess", new(0.5f, 0.5f), Vector2.Zero, new(360f, 360f)), Color.White, null);
        process.FillMethod = FillMethod.Vertical;
        process.FillOrigin = FillOrigin.Bottom;
        win.iconAnimalProcess = process;
        win.iconAnimal = Picture(Element(meter.SceneObject, "iconAnimal", new(0.5f, 0.5f), Vector2.Zero, new(360f, 360f)), Color.White, null);
        foreach (var image in (ReadOnlySpan<Image>)[win.iconAnimalOutLine, process, win.iconAnimal]) image.RaycastTarget = false;
        win.txtPercent = Outlined(Text(main, "txtPercent", new(0.5f, 0.5f), new(0f, -10f), new(400f, 100f), "0%", 80f));
    }

    // The arc of multipliers the arrow swings over, the multiplied prize and the claim button.
    private static void BuildClaim(SceneObject main, WinManager win)
    {
        var group = Stretch(main, "GroupClaim");
        win.GroupClaim = group;
        var hub = new Vector2(0f, -350f);
        const float radius = 250f;
        foreach (var (from, to, colour) in ClaimArc)
        {
            var sector = Element(group, "Sector", new(0.5f, 0.5f), hub, new(radius * 2f, radius * 2f));
            var image = Picture(sector, Color.FromHex(colour), UiArt.Disc);
            image.RaycastTarget = false;
            image.FillMethod = FillMethod.Radial360;
            image.FillOrigin = FillOrigin.Right;
            image.FillClockwise = false;
            image.FillAmount = (to - from) / 360f;
            // The sweep starts at the element's +x; turned so that it starts at the arrow's angle `from` (0 = up).
            sector.Node.LocalEulerAngles = new Vector3(0f, 0f, 90f + from);
            float mid = (from + to) * 0.5f * MathF.PI / 180f;
            var at = hub + new Vector2(-MathF.Sin(mid), MathF.Cos(mid)) * (radius * 0.7f);
            string times = "x" + WinManager.MultiplierAt(Wrap(from + 1f)).ToString(CultureInfo.InvariantCulture);
            Outlined(Text(group, times, new(0.5f, 0.5f), at, new(140f, 80f), times, 56f));
        }
        Picture(Element(group, "Hub", new(0.5f, 0.5f), hub, new(70f, 70f)), Color.White, UiArt.Disc).RaycastTarget = false;
        var arrow = Element(group, "Arrow", new(0.5f, 0.5f), hub, new(44f, 260f), new(0.5f, 0.08f));
        Picture(arrow, Color.White, UiArt.Needle).RaycastTarget = false;
        win.Arrow = arrow.SceneObject;
        win.txtClaim = Outlined(Text(group, "txtClaim", new(0.5f, 0.5f), new(0f, -440f), new(500f, 90f), "+0", 72f));
        AdMark(TextButton(group, "BtnClaim", new(0f, -570f), "CLAIM", Gold, win.BtnClaim));
    }

    private static float Wrap(float degrees) => (degrees % 360f + 360f) % 360f;
}
