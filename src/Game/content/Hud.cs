/*
 * Assembles the canvas in one pass: Build makes the root and its manager, then runs one builder
 * per screen under that root. The builders hand what they make back through the manager's fields,
 * which is how running code later reaches a text, a fill or a panel. Control flows the other way
 * through the buttons, which hold the manager's methods as callbacks, so the manager has to exist
 * before the first button. The order of the calls is also the stacking order, with later children
 * drawn over earlier ones. Nothing is kept here between calls, so a second call builds a second
 * canvas.
 */
using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>
/// The screens of the main scene on one canvas (1080 × 1920, origin bottom-left), wired into <see cref="CanvasManager"/>:
/// the main menu with its shop, settings and power-boost buttons, the in-play HUD with the progress bar, the coin
/// counter, the animal bar with its upgrade cards, the bee popup and the no-connection overlay here; the shop, the
/// settings, the win and lose screens, the rate-us and pause panels from their own builders.
/// </summary>
public static class Hud
{
    /// <summary>
    /// Translucent, so the scene still shows faintly behind the notices that use it.
    /// </summary>
    private static readonly Color Shade = new(0.05f, 0.07f, 0.12f, 0.8f);
    /// <summary>
    /// Fill colour of the level's progress bar.
    /// </summary>
    private static readonly Color Bar = Green;

    /// <summary>Gauge cost of one launch per type: birds come quickly, herbivores slowly.</summary>
    private static readonly float[] LaunchCost = [0.2f, 0.35f, 0.5f];

    /// <summary>Builds the screens; <paramref name="icons"/> are the animals' icons per type and tier.</summary>
    public static CanvasManager Build(Scene scene, PoolAnimal pool, Sprite[][] icons, ServiceSettings services)
    {
        var root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        var canvas = root.AddComponent<CanvasManager>();

        // The calls below run from back to front; moving one changes what covers what, and which
        // panel gets a tap where two overlap.
        BuildMainMenu(root, canvas);
        BuildPlayHud(root, canvas);
        canvas.ShopUI = ShopPanel.Build(scene, root, icons, pool);
        BuildAnimalBar(root, canvas, icons);
        canvas.Setting = SettingsPanel.Build(root, services.PrivacyUrl);

        canvas.PopupBee = Popup(root, "PopupBee", "BEE LEVEL!", "Only bees fly here: tap to send them.");
        TextButton(canvas.PopupBee, "BtnOk", new(0f, -260f), "OK", Gold, canvas.BtnClosePopupBee);

        canvas.WinUI = WinScreen.Build(root, icons);
        canvas.LoseUI = LoseScreen.Build(root);
        canvas.PanelRateUs = RateUsPanel.Build(root);

        // Comes after the shop, win and lose screens, so the balance stays visible over them, and
        // before the offline overlay, which covers it.
        BuildCoins(root, canvas);
        canvas.PanelNotInternet = BuildOffline(root);
        PausePanel.Build(root, canvas);
        canvas.NoVideo = BuildNoVideo(root);
        return canvas;
    }

    private static void BuildCoins(SceneObject root, CanvasManager canvas)
    {
        // Anchor and pivot are both the top right corner, so the offset is a margin: on a 1080 ×
        // 1920 canvas the box spans x 740 to 1040 and y 1760 to 1860.
        var coins = Element(root, "Coins", new(1f, 1f), new(-40f, -60f), new(300f, 100f), new(1f, 1f));
        Picture(coins, Panel, UiArt.Rounded);
        // Centred pivots, so the coin and the number punch in place when the balance changes.
        var coinIcon = Element(coins.SceneObject, "Icon", new(0f, 0.5f), new(60f, 0f), new(80f, 80f));
        Picture(coinIcon, Color.White, UiArt.Coin);
        canvas.txtCoin = Outlined(Text(coins.SceneObject, "txtCoin", new(0.5f, 0.5f), new(40f, 0f), new(180f, 90f), "0", 64f));
        canvas.txtCoin.SceneObject.AddComponent<ScalePunch>();
        // The icon has no number of its own to follow, so it takes the balance text as its source
        // and punches together with it.
        coinIcon.SceneObject.AddComponent<ScalePunch>().Source = canvas.txtCoin;
    }

    /// <summary>
    /// Leaves the menu switched on, unlike the play HUD, so this is the screen the scene opens
    /// with.
    /// </summary>
    private static void BuildMainMenu(SceneObject root, CanvasManager canvas)
    {
        var main = Stretch(root, "MainUI");
        canvas.MainUI = main;
        canvas.txtLevel = Outlined(Text(main, "txtLevel", new(0.5f, 1f), new(0f, -300f), new(900f, 160f), "LEVEL 1", 120f));
        var tap = Outlined(Text(main, "TapToPlay", new(0.5f, 0.5f), new(0f, -200f), new(900f, 100f), "TAP TO PLAY", 72f));
        tap.SceneObject.AddComponent<ScalePulse>();

        // Starts empty, since what it says depends on boosts that are not known while the screen
        // is being built.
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
        // Fills the HUD's fields first and switches the whole object off at the end; the
        // references stay valid while it is hidden.
        var play = Stretch(root, "GamePlayUI");
        canvas.GamePlayUI = play;
        var badge = Element(play, "LevelBadge", new(0.5f, 1f), new(0f, -150f), new(150f, 150f));
        Picture(badge, Panel, UiArt.Disc);
        canvas.txtLevelInGamePlay = Outlined(Text(badge.SceneObject, "txtLevelInGamePlay", new(0.5f, 0.5f), Vector2.Zero, new(150f, 120f), "1", 80f));
        var track = Element(play, "ProcessTrack", new(0.5f, 1f), new(0f, -270f), new(680f, 48f));
        Picture(track, Panel, UiArt.Rounded);
        // Stretched over the track, so progress is set as a fraction and not as a width: a fill
        // amount of 0.5 shows 340 of the 680 units.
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

        // The cost table sets the number of buttons, so the bee, which has no entry there, gets
        // its own button below. The icons need a row for each of these types and one for the bee,
        // each with a first-tier sprite, or the indexing throws.
        var buttons = new BtnChooseTypeAnimal[LaunchCost.Length];
        // Subtracting 1 centres exactly three buttons, at minus one spacing, 0 and plus one
        // spacing; a fourth cost would push the row off centre to the right.
        for (int type = 0; type < buttons.Length; type++)
            buttons[type] = TypeButton(parent.SceneObject, type, (type - 1) * ChooseAnimalUI.ButtonSpacing, icons[type][0]);
        // Manager and bar share this one array, so a change to an element is seen by both.
        canvas.ArrBtnChooseTypeAnimal = buttons;
        bar.ArrBtnChooseTypeAnimal = buttons;

        var bee = Element(parent.SceneObject, "BtnChooseTypeAnimalBee", new(0.5f, 0.5f), Vector2.Zero, new(240f, 240f));
        Picture(bee, Panel, UiArt.Rounded);
        var beeIcon = Element(bee.SceneObject, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(180f, 180f));
        Picture(beeIcon, Color.White, icons[PlayerController.TypeBee][0]);
        // The only type of a bee level: a tap just has the hands take the bee's grip again.
        Pressable(bee.SceneObject, () => PlayerController.Instance.Live()?.SetTypeHand(PlayerController.TypeBee));
        // Hidden at first because it sits on the same spot as the middle type button.
        bee.SceneObject.SetActive(false);
        canvas.BtnChooseTypeAnimalBee = bee.SceneObject;

        var frame = Element(parent.SceneObject, "UiChooseTypeAnimal", new(0.5f, 0.5f), Vector2.Zero, new(270f, 270f));
        // At 270 units the ring stands 15 clear of a 240 unit button on every side. It lies over
        // the button, so it must let taps through.
        Picture(frame, Gold, UiArt.Ring).RaycastTarget = false;
        canvas.UiChooseTypeAnimal = frame.SceneObject;

        // Each arrow points at its button, and the button hides it when tapped.
        canvas.ArrowToturial = buttons[PlayerController.TypePrimate].ArrowToturial = TutorialArrow(buttons[PlayerController.TypePrimate], "ArrowToturial");
        canvas.ArrowToturial_2 = buttons[PlayerController.TypeHerbivore].ArrowToturial = TutorialArrow(buttons[PlayerController.TypeHerbivore], "ArrowToturial_2");
    }

    // A gold line beside the raised bar, drawn in outwards from the middle.
    private static Image Line(SceneObject bar, string name, float side)
    {
        // Each line is 500 wide and centred 270 from the middle, so it runs from 20 to 520 and the
        // pair leaves a gap of 40 between them.
        var rect = Element(bar, name, new(0.5f, 0.5f), new(side * 270f, -150f), new(500f, 10f));
        var line = Picture(rect, Gold, UiArt.Rounded);
        line.RaycastTarget = false;
        line.FillMethod = FillMethod.Horizontal;
        // The fill starts at the end nearer the middle: the right end of the left line, the left
        // end of the right one.
        line.FillOrigin = side < 0f ? FillOrigin.Right : FillOrigin.Left;
        line.FillAmount = 0f;
        return line;
    }

    private static BtnChooseTypeAnimal TypeButton(SceneObject parent, int type, float x, Sprite icon)
    {
        var rect = Element(parent, "BtnChooseTypeAnimal " + type, new(0.5f, 0.5f), new(x, 0f), new(240f, 240f));
        Picture(rect, Panel, UiArt.Rounded);
        var o = rect.SceneObject;
        // Added before the tap is wired, because the callback is a method of this very component.
        var button = o.AddComponent<BtnChooseTypeAnimal>();
        Pressable(o, button._BtnChooseTypeAnimal);
        var iconRect = Element(o, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(180f, 180f));
        var image = Picture(iconRect, Color.White, icon);
        // Filling from the bottom lets the icon double as the launch gauge.
        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = FillOrigin.Bottom;
        // Both fields hold the same image, so a fill or colour set through one shows in the other.
        button.Icon = image;
        button.Icon_Animal = image;
        button.Damp = LaunchCost[type];

        // The upgrade card above the button; a tap on it reaches the button, which chooses and buys.
        var upgrade = Element(o, "Upgrage", new(0.5f, 1f), new(0f, 110f), new(250f, 180f));
        // The card's centre is 230 above the button's, so it spans 140 to 320 and clears the
        // button's top edge at 120. It stays a raycast target, which is what lets a tap on it
        // count for the button.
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
        // Same size as the price plate and added after its coin and number, so while shown it
        // greys them out; hiding it brings the plain price back.
        var layer = Element(price.SceneObject, "LayerPrice", new(0.5f, 0.5f), Vector2.Zero, new(230f, 60f));
        Picture(layer, new Color(0.3f, 0.3f, 0.3f, 0.92f), UiArt.Rounded).RaycastTarget = false;
        button.LayerPrice = layer.SceneObject;
        // Repeats the price because the layer covers the other text. The 0.6 anchor puts its
        // centre at 138 of 230, so its box starts at 68, just where the video icon's box ends.
        button.txtCoinPrice = Text(layer.SceneObject, "txtCoinPrice", new(0.6f, 0.5f), Vector2.Zero, new(140f, 56f), "100", 40f);
        var video = Element(layer.SceneObject, "iconVideo", new(0f, 0.5f), new(40f, 0f), new(56f, 42f));
        Picture(video, Color.White, UiArt.Video).RaycastTarget = false;
        button.iconVideo = video.SceneObject;
        return button;
    }

    private static SceneObject TutorialArrow(BtnChooseTypeAnimal button, string name)
    {
        // Spans 275 to 385 above the button's centre, overlapping the top of the upgrade card, so
        // it must not catch the taps meant for that card.
        var arrow = Element(button.SceneObject, name, new(0.5f, 0.5f), new(0f, 330f), new(110f, 110f));
        Picture(arrow, Gold, UiArt.Arrow).RaycastTarget = false;
        arrow.SceneObject.SetActive(false);
        return arrow.SceneObject;
    }

    // Over every panel, and it takes no taps: the screen under it stays in play.
    private static SceneObject BuildNoVideo(SceneObject root)
    {
        var notice = Element(root, "NoVideo", new(0.5f, 0.5f), new(0f, 420f), new(900f, 150f));
        Picture(notice, Shade, UiArt.Rounded).RaycastTarget = false;
        Outlined(Text(notice.SceneObject, "Text", new(0.5f, 0.5f), Vector2.Zero, new(860f, 120f), "NO VIDEO YET, TRY AGAIN SOON", 46f));
        notice.SceneObject.SetActive(false);
        return notice.SceneObject;
    }

    private static SceneObject BuildOffline(SceneObject root)
    {
        var panel = Stretch(root, "PanelNotInternet");
        // Opaque enough to read as a pause, and a raycast target, so nothing under it takes a tap.
        Picture(panel.GetComponent<RectNode>()!, Shade, null);
        Picture(Element(panel, "Icon", new(0.5f, 0.5f), new(0f, 200f), new(220f, 220f)), Color.White, UiArt.NoSignal);
        Outlined(Text(panel, "Title", new(0.5f, 0.5f), new(0f, -20f), new(1000f, 140f), "NO CONNECTION", 100f));
        Outlined(Text(panel, "Body", new(0.5f, 0.5f), new(0f, -150f), new(1000f, 100f), "The game waits until the network is back.", 48f));
        // Hidden until the connection is lost; while hidden its full-screen backdrop blocks
        // nothing.
        panel.SetActive(false);
        return panel;
    }


}
