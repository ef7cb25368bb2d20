using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>The lose screen: the revive offer with its countdown ring and decline, and the replay panel.</summary>
public static class LoseScreen
{
    private const string Title = "YOU LOST";

    /// <summary>Height of the replay panel's title: just under the medium rectangle, whose foot is 60 above the middle.</summary>
    public const float ReplayTitleY = -50f;

    public static SceneObject Build(SceneObject root)
    {
        // Each panel carries its own title: the replay panel's sits under the medium rectangle shown with it.
        var panel = Popup(root, "LoseUI", "", "");
        var lose = panel.AddComponent<LoseManager>();

        var revive = Stretch(panel, "MainRevive");
        lose.MainRevive = revive;
        Heading(revive, Title, 600f);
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
        Heading(replay, Title, ReplayTitleY);
        TextButton(replay, "BtnReplay", new(0f, -280f), "TRY AGAIN", Gold, lose.BtnReplay);
        return panel;
    }
}
