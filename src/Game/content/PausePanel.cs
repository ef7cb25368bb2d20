using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>
/// The pause of a fight and the question before quitting; a pause button on the HUD; and the back key's close on
/// the panels that have one of their own.
/// </summary>
public static class PausePanel
{
    public static PanelPause Build(SceneObject root, CanvasManager canvas)
    {
        var holder = Stretch(root, "Pause");
        var pause = holder.AddComponent<PanelPause>();
        if (canvas.GamePlayUI is { } hud)
        {
            var button = Element(hud, "BtnPause", new(0f, 1f), new(110f, -110f), new(150f, 150f));
            Picture(button, Panel, UiArt.Disc);
            Picture(Element(button.SceneObject, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(90f, 90f)), Color.White, UiArt.Pause).RaycastTarget = false;
            Pressable(button.SceneObject, pause.BtnPause);
            pause.BtnPauseHud = button.SceneObject;
        }

        // The pause covers the HUD and the bar, and lies under the settings it opens; the question covers everything.
        var (main, _) = Dialog(root, "PanelPause", "PAUSED", new(760f, 1000f), 20f);
        if (canvas.Setting is { } setting) main.Node.SetSiblingIndex(setting.Node.SiblingIndex);
        CaptionButton(main, "BtnResume", new(0f, 220f), new(560f, 150f), Green, "RESUME", pause.BtnResume);
        CaptionButton(main, "BtnReplay", new(0f, 40f), new(560f, 150f), Gold, "RESTART", pause.BtnReplay);
        CaptionButton(main, "BtnSetting", new(0f, -140f), new(560f, 150f), Sky, "SETTINGS", pause.BtnSetting);
        CaptionButton(main, "BtnQuit", new(0f, -320f), new(560f, 150f), Red, "QUIT", pause.AskQuit);
        CloseOnBack(main, pause.BtnResume);
        pause.Main = main;

        var (ask, card) = Dialog(holder, "QuitAsk", "QUIT THE GAME?", new(900f, 560f));
        Text(card, "Body", new(0.5f, 0.5f), new(0f, 40f), new(800f, 80f), "Your progress is saved.", 52f).SetOutline(Ink, 3f);
        CaptionButton(ask, "BtnQuit", new(-170f, -150f), new(300f, 150f), Red, "QUIT", pause.BtnQuit);
        CaptionButton(ask, "BtnStay", new(170f, -150f), new(300f, 150f), Green, "STAY", pause.BtnStay);
        CloseOnBack(ask, pause.BtnStay);
        pause.QuitAsk = ask;

        if (canvas.PopupBee is { } bee) CloseOnBack(bee, canvas.BtnClosePopupBee);
        return pause;
    }

    /// <summary>The back key runs <paramref name="close"/> while <paramref name="panel"/> shows.</summary>
    public static void CloseOnBack(SceneObject panel, Action close) => panel.AddComponent<BackKeyClose>().OnBack.Add(close);
}
