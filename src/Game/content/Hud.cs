using System.Globalization;
using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>
/// The screens of the main scene on one canvas (1080 × 1920, origin bottom-left): the main menu with its shop,
/// settings and power-boost buttons, the in-play HUD with the progress bar, the coin counter, the animal bar with
/// its upgrade cards, the shop, the settings panel, the bee popup, the win screen with its unpack meter and claim
/// arrow, the lose screen with its revive offer, the rate-us panel and the no-connection overlay, wired into
/// <see cref="CanvasManager"/>.
/// </summary>
public static class Hud
{
    private static readonly Color Shade = new(0.05f, 0.07f, 0.12f, 0.8f);
    private static readonly Color Bar = Green;

    /// <summary>X of the three type buttons on the bar, canvas units from its middle.</summary>
    private static readonly float[] ButtonX = [-300f, 0f, 300f];

    /// <summary>Gauge cost of one launch per type: birds come quickly, herbivores slowly.</summary>
    private static readonly float[] LaunchCost = [0.2f, 0.35f, 0.5f];

    /// <summary>The claim arc: from each boundary angle (degrees of the arrow, 0 = up) to the next, its multiplier and colour.</summary>
    private static readonly (float From, float To, uint Colour)[] ClaimArc =
        [(25f, 85f, 0x66BB6A), (-20f, 25f, 0x42A5F5), (-50f, -20f, 0xAB47BC), (-85f, -50f, 0xEF5350)];

    /// <summary>The order the win screen unpacks animals in: the first primate, the first herbivore, then new tiers in turn.</summary>
    public static readonly (int Type, int Tier)[] UnpackOrder =
        [(1, 0), (2, 0), (0, 1), (1, 1), (2, 1), (0, 2), (1, 2), (2, 2)];

    /// <summary>Builds the screens; <paramref name="icons"/> are the animals' icons per type and tier.</summary>
    public static CanvasManager Build(Scene scene, Sprite[][] icons, ServiceSettings services)
    {
        var root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        var canvas = root.AddComponent<CanvasManager>();

        BuildMainMenu(root, canvas);
        BuildPlayHud(root, canvas);
        canvas.ShopUI = BuildShop(root);
        BuildAnimalBar(root, canvas, icons);
        canvas.Setting = SettingsPanel.Build(root, services.PrivacyUrl);

        canvas.PopupBee = Popup(root, "PopupBee", "BEE LEVEL!", "Only bees fly here: tap to send them.");
        TextButton(canvas.PopupBee, "BtnOk", new(0f, -260f), "OK", Gold, canvas.BtnClosePopupBee);

        canvas.WinUI = BuildWin(root, icons);
        canvas.LoseUI = BuildLose(root);
        canvas.PanelRateUs = RateUsPanel.Build(root);

        BuildCoins(root, canvas);
        canvas.PanelNotInternet = BuildOffline(root);
        PausePanel.Build(root, canvas);
        return canvas;
    }

    private static void BuildCoins(SceneObject root, CanvasManager canvas)
    {
        var coins = Element(root, "Coins", new(1f, 1f), new(-40f, -60f), new(300f, 100f), new(1f, 1f));
        Picture(coins, Panel, UiArt.Rounded);
        // Centred pivots, so the coin and the number punch in place when the balance changes.
        var coinIcon = Element(coins.SceneObject, "Icon", new(0f, 0.5f), new(60f, 0f), new(80f, 80f));
        Picture(coinIcon, Color.White, UiArt.Coin);
        canvas.txtCoin = Outlined(Text(coins.SceneObject, "txtCoin", new(0.5f, 0.5f), new(40f, 0f), new(180f, 90f), "0", 64f));
        canvas.txtCoin.SceneObject.AddComponent<ScalePunch>();
        coinIcon.SceneObject.AddComponent<ScalePunch>().Source = canvas.txtCoin;
    }

    private static void BuildMainMenu(SceneObject root, CanvasManager canvas)
    {
        var main = Stretch(root, "MainUI");
        canvas.MainUI = main;
        canvas.txtLevel = Outlined(Text(main, "txtLevel", new(0.5f, 1f), new(0f, -300f), new(900f, 160f), "LEVEL 1", 120f));
        var tap = Outlined(Text(main, "TapToPlay", new(0.5f, 0.5f), new(0f, -200f), new(900f, 100f), "TAP TO PLAY", 72f));
        tap.SceneObject.AddComponent<ScalePulse>();

        var boosts = Outlined(Text(main, "txtPowerBoost", new(0.5f, 1f), new(0f, -420f), new(700f, 80f), "", 56f));
        boosts.Color = Gold;
        canvas.txtPowerBoost = boosts;
        canvas.btnPowerBoosts = IconButton(main, "btnPowerBoosts", new(1f, 0.5f), new(-130f, 250f), UiArt.Bolt, Gold, "BOOST", canvas.BtnPowerBoost);
        AdMark(canvas.btnPowerBoosts);
        IconButton(main, "BtnShop", new(0f, 0.5f), new(130f, 250f), UiArt.Bag, Sky, "SHOP", canvas.BtnShop);
        IconButton(main, "BtnSetting", new(0f, 1f), new(110f, -110f), UiArt.Gear, Grey, "", canvas.BtnSetting);
    }

    private static void BuildPlayHud(SceneObject root, CanvasManager canvas)
    {
        var play = Stretch(root, "GamePlayUI");
        canvas.GamePlayUI = play;
        var badge = Element(play, "LevelBadge", new(0.5f, 1f), new(0f, -150f), new(150f, 150f));
        Picture(badge, Panel, UiArt.Disc);
        canvas.txtLevelInGamePlay = Outlined(Text(badge.SceneObject, "txtLevelInGamePlay", new(0.5f, 0.5f), Vector2.Zero, new(150f, 120f), "1", 80f));
        var track = Element(play, "ProcessTrack", new(0.5f, 1f), new(0f, -270f), new(680f, 48f));
        Picture(track, Panel, UiArt.Rounded);
        var fill = Stretch(track.SceneObject, "Process");
        var process = Picture(fill.GetComponent<RectNode>()!, Bar, UiArt.Rounded);
        process.FillMethod = FillMethod.Horizontal;
        process.FillOrigin = FillOrigin.Left;
        process.FillAmount = 0f;
        canvas.Process = process;
        play.SetActive(false);
    }

    private static void BuildAnimalBar(SceneObject root, CanvasManager canvas, Sprite[][] icons)
    {
        var panel = Stretch(root, "ChooseAnimal_UI");
        canvas.ChooseAnimal_UI = panel;
        var bar = panel.AddComponent<ChooseAnimalUI>();
        var parent = Element(panel, "ParentBtn", new(0.5f, 0.5f), new(0f, ChooseAnimalUI.RestHeight), new(1000f, 260f));
        bar.ParentBtn = parent.SceneObject;
        bar.lineLeft = Line(parent.SceneObject, "lineLeft", -1f);
        bar.lineRight = Line(parent.SceneObject, "lineRight", 1f);

        var buttons = new BtnChooseTypeAnimal[ButtonX.Length];
        for (int type = 0; type < buttons.Length; type++)
            buttons[type] = TypeButton(parent.SceneObject, type, ButtonX[type], icons[type][0]);
        canvas.ArrBtnChooseTypeAnimal = buttons;
        bar.ArrBtnChooseTypeAnimal = buttons;

        var bee = Element(parent.SceneObject, "BtnChooseTypeAnimalBee", new(0.5f, 0.5f), Vector2.Zero, new(240f, 240f));
        Picture(bee, Panel, UiArt.Rounded);
        var beeIcon = Element(bee.SceneObject, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(180f, 180f));
        Picture(beeIcon, Color.White, icons[PlayerController.TypeBee][0]);
        // The only type of a bee level: a tap just has the hands take the bee's grip again.
        bee.SceneObject.AddComponent<Button>().OnClick.Add(() => PlayerController.Instance.Live()?.SetTypeHand(PlayerController.TypeBee));
        bee.SceneObject.SetActive(false);
        canvas.BtnChooseTypeAnimalBee = bee.SceneObject;

        var frame = Element(parent.SceneObject, "UiChooseTypeAnimal", new(0.5f, 0.5f), Vector2.Zero, new(270f, 270f));
        Picture(frame, Gold, UiArt.Ring).RaycastTarget = false;
        canvas.UiChooseTypeAnimal = frame.SceneObject;

        canvas.ArrowToturial = TutorialArrow(parent.SceneObject, "ArrowToturial", ButtonX[1]);
        canvas.ArrowToturial_2 = TutorialArrow(parent.SceneObject, "ArrowToturial_2", ButtonX[2]);
    }

    // A gold line beside the raised bar, drawn in outwards from the middle.
    private static Image Line(SceneObject bar, string name, float side)
    {
        var rect = Element(bar, name, new(0.5f, 0.5f), new(side * 270f, -150f), new(500f, 10f));
        var line = Picture(rect, Gold, UiArt.Rounded);
        line.RaycastTarget = false;
        line.FillMethod = FillMethod.Horizontal;
        line.FillOrigin = side < 0f ? FillOrigin.Right : FillOrigin.Left;
        line.FillAmount = 0f;
        return line;
    }

    private static BtnChooseTypeAnimal TypeButton(SceneObject parent, int type, float x, Sprite icon)
    {
        var rect = Element(parent, "BtnChooseTypeAnimal " + type, new(0.5f, 0.5f), new(x, 0f), new(240f, 240f));
        Picture(rect, Panel, UiArt.Rounded);
        var o = rect.SceneObject;
        var button = o.AddComponent<BtnChooseTypeAnimal>();
        o.AddComponent<Button>().OnClick.Add(button._BtnChooseTypeAnimal);
        var iconRect = Element(o, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(180f, 180f));
        var image = Picture(iconRect, Color.White, icon);
        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = FillOrigin.Bottom;
        button.Icon = image;
        button.Icon_Animal = image;
        button.Damp = LaunchCost[type];

        // The upgrade card above the button; a tap on it reaches the button, which chooses and buys.
        var upgrade = Element(o, "Upgrage", new(0.5f, 1f), new(0f, 110f), new(250f, 180f));
        Picture(upgrade, Panel, UiArt.Rounded);
        var u = upgrade.SceneObject;
        button.Upgrage = u;
        button.txtLevel = Text(u, "txtLevel", new(0.5f, 1f), new(0f, -30f), new(240f, 50f), "Level 1", 40f);
        button.content = Text(u, "content", new(0.5f, 1f), new(0f, -80f), new(240f, 44f), "1s animals", 34f);
        var price = Element(u, "Price", new(0.5f, 0f), new(0f, 36f), new(230f, 60f));
        Picture(price, Gold, UiArt.Rounded);
        var coin = Element(price.SceneObject, "Coin", new(0f, 0.5f), new(34f, 0f), new(44f, 44f));
        Picture(coin, Color.White, UiArt.Coin).RaycastTarget = false;
        button.txtCoin = Text(price.SceneObject, "txtCoin", new(0.5f, 0.5f), new(20f, 0f), new(170f, 56f), "100", 44f).SetOutline(GoldInk, 3f);
        var layer = Element(price.SceneObject, "LayerPrice", new(0.5f, 0.5f), Vector2.Zero, new(230f, 60f));
        Picture(layer, new Color(0.3f, 0.3f, 0.3f, 0.92f), UiArt.Rounded).RaycastTarget = false;
        button.LayerPrice = layer.SceneObject;
        button.txtCoinPrice = Text(layer.SceneObject, "txtCoinPrice", new(0.6f, 0.5f), Vector2.Zero, new(140f, 56f), "100", 40f);
        var video = Element(layer.SceneObject, "iconVideo", new(0f, 0.5f), new(40f, 0f), new(56f, 42f));
        Picture(video, Color.White, UiArt.Video).RaycastTarget = false;
        button.iconVideo = video.SceneObject;
        return button;
    }

    private static SceneObject TutorialArrow(SceneObject parent, string name, float x)
    {
        var arrow = Element(parent, name, new(0.5f, 0.5f), new(x, 330f), new(110f, 110f));
        Picture(arrow, Gold, UiArt.Arrow).RaycastTarget = false;
        arrow.SceneObject.SetActive(false);
        return arrow.SceneObject;
    }

    private static SceneObject BuildShop(SceneObject root)
    {
        var panel = Popup(root, "ShopUI", "SHOP", "Choose the animal each type launches.", titleY: 700f);
        // The raised animal bar is the tab strip; the tiles of the tab on show sit below it.
        var shop = panel.AddComponent<ShopManager>();
        var tiles = new ItemShop[UiArt.AnimalsPerType];
        for (int tier = 0; tier < tiles.Length; tier++)
        {
            var rect = Element(panel, "ItemShop " + tier, new(0.5f, 0.5f), new((tier - 1) * 320f, -200f), new(280f, 280f));
            Picture(rect, Panel, UiArt.Rounded);
            var tile = rect.SceneObject.AddComponent<ItemShop>();
            rect.SceneObject.AddComponent<Button>().OnClick.Add(tile.Click);
            tile.Icon = Picture(Element(rect.SceneObject, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(200f, 200f)), Color.White, null);
            var lockRect = Element(rect.SceneObject, "Lock", new(0.5f, 0.5f), Vector2.Zero, new(110f, 110f));
            Picture(lockRect, Color.White, UiArt.Lock).RaycastTarget = false;
            tile.Lock = lockRect.SceneObject;
            tiles[tier] = tile;
        }
        shop.itemShop = tiles;
        var frame = Element(panel, "ChooseItem", new(0.5f, 0.5f), Vector2.Zero, new(310f, 310f));
        Picture(frame, Gold, UiArt.Ring).RaycastTarget = false;
        shop.ChooseItem = frame.SceneObject;
        TextButton(panel, "BtnClose", new(0f, -620f), "CLOSE", Gold, shop.BtnClose);
        return panel;
    }

    private static SceneObject BuildWin(SceneObject root, Sprite[][] icons)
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
        var take = TextButton(main, "btnTakeFree", new(0f, -620f), "TAKE IT", Green, win.BtnTake);
        win.btnTakeFree = take;
        win.btnTake = TextButton(main, "btnTake", new(0f, -620f), "TAKE IT", Green, win.BtnTakeReward);
        AdMark(win.btnTake);
        win.BtnLoseIt = SmallTextButton(main, "BtnLoseIt", -800f, "LOSE IT", win.BtnClose);
        win.BtnNothanks = SmallTextButton(main, "BtnNothanks", -800f, "NO THANKS", win.BtnClose);

        win.typeSpriteAnimalUnPacks = [.. UnpackOrder.Select(e =>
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
        var meter = Element(main, "Meter", new(0.5f, 0.5f), new(0f, 200f), new(400f, 400f));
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
        win.txtPercent = Outlined(Text(main, "txtPercent", new(0.5f, 0.5f), new(0f, -40f), new(400f, 100f), "0%", 80f));
    }

    // The arc of multipliers the arrow swings over, the multiplied prize and the claim button.
    private static void BuildClaim(SceneObject main, WinManager win)
    {
        var group = Stretch(main, "GroupClaim");
        win.GroupClaim = group;
        var hub = new Vector2(0f, -400f);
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
        win.txtClaim = Outlined(Text(group, "txtClaim", new(0.5f, 0.5f), new(0f, -490f), new(500f, 90f), "+0", 72f));
        AdMark(TextButton(group, "BtnClaim", new(0f, -620f), "CLAIM", Gold, win.BtnClaim));
    }

    private static float Wrap(float degrees) => (degrees % 360f + 360f) % 360f;

    private static SceneObject BuildLose(SceneObject root)
    {
        var panel = Popup(root, "LoseUI", "YOU LOST", "", titleY: 600f);
        var lose = panel.AddComponent<LoseManager>();

        var revive = Stretch(panel, "MainRevive");
        lose.MainRevive = revive;
        Outlined(Text(revive, "Ask", new(0.5f, 0.5f), new(0f, 380f), new(900f, 110f), "KEEP GOING?", 80f));
        var ring = Element(revive, "Countdown", new(0.5f, 0.5f), new(0f, 100f), new(360f, 360f));
        Picture(ring, Panel, UiArt.Hoop).RaycastTarget = false;
        var process = Picture(Element(ring.SceneObject, "process", new(0.5f, 0.5f), Vector2.Zero, new(360f, 360f)), Gold, UiArt.Hoop);
        process.RaycastTarget = false;
        process.FillMethod = FillMethod.Radial360;
        process.FillOrigin = FillOrigin.Top;
        lose.process = process;
        Picture(Element(ring.SceneObject, "Heart", new(0.5f, 0.5f), Vector2.Zero, new(160f, 160f)), Color.FromHex(0xEF5350), UiArt.Heart).RaycastTarget = false;
        AdMark(TextButton(revive, "BtnRevive", new(0f, -220f), "REVIVE", Green, lose.BtnRevive));
        lose.BtnNothanks = SmallTextButton(revive, "BtnNothanks", -420f, "NO THANKS", lose.BtnNothankRevive);

        var replay = Stretch(panel, "Main");
        lose.Main = replay;
        TextButton(replay, "BtnReplay", new(0f, -220f), "TRY AGAIN", Gold, lose.BtnReplay);
        return panel;
    }

    private static SceneObject BuildOffline(SceneObject root)
    {
        var panel = Stretch(root, "PanelNotInternet");
        // Opaque enough to read as a pause, and a raycast target, so nothing under it takes a tap.
        Picture(panel.GetComponent<RectNode>()!, Shade, null);
        Picture(Element(panel, "Icon", new(0.5f, 0.5f), new(0f, 200f), new(220f, 220f)), Color.White, UiArt.NoSignal);
        Outlined(Text(panel, "Title", new(0.5f, 0.5f), new(0f, -20f), new(1000f, 140f), "NO CONNECTION", 100f));
        Outlined(Text(panel, "Body", new(0.5f, 0.5f), new(0f, -150f), new(1000f, 100f), "The game waits until the network is back.", 48f));
        panel.SetActive(false);
        return panel;
    }

    // A round button with an icon and a caption under it.
    private static SceneObject IconButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Sprite icon, Color colour, string caption, Action onClick)
    {
        var rect = Element(parent, name, anchor, position, new(170f, 170f));
        Picture(rect, colour, UiArt.Disc);
        Picture(Element(rect.SceneObject, "Icon", new(0.5f, 0.5f), new(0f, caption.Length > 0 ? 14f : 0f), new(96f, 96f)), Color.White, icon).RaycastTarget = false;
        if (caption.Length > 0) Text(rect.SceneObject, "Label", new(0.5f, 0f), new(0f, 30f), new(170f, 44f), caption, 34f).SetOutline(Ink, 3f);
        rect.SceneObject.AddComponent<Button>().OnClick.Add(onClick);
        return rect.SceneObject;
    }

    // The red play mark in a button's corner: it is paid with a rewarded ad.
    private static void AdMark(SceneObject button)
    {
        var mark = Element(button, "iconVideo", new(1f, 1f), new(-10f, -10f), new(72f, 54f));
        Picture(mark, Color.White, UiArt.Video).RaycastTarget = false;
    }

    private static SceneObject TextButton(SceneObject parent, string name, Vector2 position, string text, Color colour, Action onClick) =>
        CaptionButton(parent, name, position, new(520f, 150f), colour, text, onClick).SceneObject;

    // A quiet way out: outlined text on a faint plate.
    private static SceneObject SmallTextButton(SceneObject parent, string name, float y, string text, Action onClick)
    {
        var rect = Element(parent, name, new(0.5f, 0.5f), new(0f, y), new(420f, 100f));
        Picture(rect, Panel, UiArt.Rounded);
        Outlined(Text(rect.SceneObject, "Label", new(0.5f, 0.5f), Vector2.Zero, new(420f, 90f), text, 52f));
        rect.SceneObject.AddComponent<Button>().OnClick.Add(onClick);
        return rect.SceneObject;
    }
}
