using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>
/// The screens of the main scene on one canvas (1080 × 1920, origin bottom-left): the main menu, the
/// in-play HUD with the progress bar, the coin counter, the animal bar, the bee popup and the win and
/// lose panels, wired into <see cref="CanvasManager"/>.
/// </summary>
public static class Hud
{
    private static readonly Color Bar = Color.FromHex(0x5BD35B);

    /// <summary>X of the three type buttons on the bar, canvas units from its middle.</summary>
    private static readonly float[] ButtonX = [-300f, 0f, 300f];

    /// <summary>Gauge cost of one launch per type: birds come quickly, herbivores slowly.</summary>
    private static readonly float[] LaunchCost = [0.2f, 0.35f, 0.5f];

    public static CanvasManager Build(Scene scene)
    {
        var root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        var canvas = root.AddComponent<CanvasManager>();

        var coins = Element(root, "Coins", new(1f, 1f), new(-40f, -60f), new(300f, 100f), new(1f, 1f));
        Picture(coins, Panel, UiArt.Rounded);
        // Centred pivots, so the coin and the number punch in place when the balance changes.
        var coinIcon = Element(coins.SceneObject, "Icon", new(0f, 0.5f), new(60f, 0f), new(80f, 80f));
        Picture(coinIcon, Color.White, UiArt.Coin);
        canvas.txtCoin = Outlined(Text(coins.SceneObject, "txtCoin", new(0.5f, 0.5f), new(40f, 0f), new(180f, 90f), "0", 64f));
        canvas.txtCoin.SceneObject.AddComponent<ScalePunch>();
        coinIcon.SceneObject.AddComponent<ScalePunch>().Source = canvas.txtCoin;

        var main = Stretch(root, "MainUI");
        canvas.MainUI = main;
        canvas.txtLevel = Outlined(Text(main, "txtLevel", new(0.5f, 1f), new(0f, -300f), new(900f, 160f), "LEVEL 1", 120f));
        var tap = Outlined(Text(main, "TapToPlay", new(0.5f, 0.5f), new(0f, -200f), new(900f, 100f), "TAP TO PLAY", 72f));
        tap.SceneObject.AddComponent<ScalePulse>();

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

        BuildAnimalBar(root, canvas);

        canvas.PopupBee = Popup(root, "PopupBee", "BEE LEVEL!", "Only bees fly here: tap to send them.");
        PopupButton(canvas.PopupBee, "BtnOk", "OK", canvas.BtnClosePopupBee);

        canvas.WinUI = Popup(root, "WinUI", "LEVEL COMPLETE", "");
        var win = canvas.WinUI.AddComponent<WinManager>();
        win.txtGetCoin = Outlined(Text(canvas.WinUI, "txtGetCoin", new(0.5f, 0.5f), new(0f, 40f), new(600f, 120f), "+0", 96f));
        // The prize lands just after the title.
        win.txtGetCoin.SceneObject.AddComponent<ScalePopIn>().Delay = 0.15f;
        PopupButton(canvas.WinUI, "BtnNothanks", "NEXT", win.BtnClose);
        canvas.LoseUI = Popup(root, "LoseUI", "YOU LOST", "");
        canvas.LoseUI.AddComponent<LoseManager>();
        PopupButton(canvas.LoseUI, "BtnReplay", "TRY AGAIN", canvas.BtnReplay);
        return canvas;
    }

    private static void BuildAnimalBar(SceneObject root, CanvasManager canvas)
    {
        var panel = Stretch(root, "ChooseAnimal_UI");
        canvas.ChooseAnimal_UI = panel;
        var bar = panel.AddComponent<ChooseAnimalUI>();
        var parent = Element(panel, "ParentBtn", new(0.5f, 0.5f), new(0f, ChooseAnimalUI.RestHeight), new(1000f, 260f));
        bar.ParentBtn = parent.SceneObject;

        var icons = UiArt.AnimalIcons;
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

        var upgrade = Element(o, "Upgrage", new(0.5f, 1f), new(0f, 110f), new(250f, 180f));
        Picture(upgrade, Panel, UiArt.Rounded);
        var u = upgrade.SceneObject;
        button.Upgrage = u;
        button.txtLevel = Text(u, "txtLevel", new(0.5f, 1f), new(0f, -30f), new(240f, 50f), "Level 1", 40f);
        button.content = Text(u, "content", new(0.5f, 1f), new(0f, -80f), new(240f, 44f), "1s animals", 34f);
        var price = Element(u, "Price", new(0.5f, 0f), new(0f, 36f), new(230f, 60f));
        Picture(price, Gold, UiArt.Rounded);
        button.txtCoin = Text(price.SceneObject, "txtCoin", new(0.5f, 0.5f), Vector2.Zero, new(220f, 56f), "100", 44f);
        var layer = Element(price.SceneObject, "LayerPrice", new(0.5f, 0.5f), Vector2.Zero, new(230f, 60f));
        Picture(layer, new Color(0.3f, 0.3f, 0.3f, 0.85f), UiArt.Rounded).RaycastTarget = false;
        button.LayerPrice = layer.SceneObject;
        button.txtCoinPrice = Text(layer.SceneObject, "txtCoinPrice", new(0.6f, 0.5f), Vector2.Zero, new(140f, 56f), "100", 40f);
        var video = Element(layer.SceneObject, "iconVideo", new(0f, 0.5f), new(40f, 0f), new(48f, 40f));
        Picture(video, Color.White, UiArt.Rounded).RaycastTarget = false;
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

    private static void PopupButton(SceneObject popup, string name, string text, Action onClick) =>
        GoldButton(popup, name, new(0f, -260f), new(520f, 150f), text, onClick);
}
