using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>The rate-us panel: a card with five stars, a submit button, a thank-you line and a way out.</summary>
public static class RateUsPanel
{
    private static readonly Color Card = new(0.1f, 0.13f, 0.22f, 0.92f);

    public static SceneObject Build(SceneObject root)
    {
        var panel = Popup(root, "PanelRateUs", "ENJOYING TAMEROK?", "Tap a star to rate the game.", titleY: 480f);
        var rate = panel.AddComponent<PanelRateUs>();
        rate.starOn = UiArt.StarOn;
        rate.starOff = UiArt.StarOff;
        var card = Element(panel, "Card", new(0.5f, 0.5f), new(0f, -40f), new(940f, 420f));
        Picture(card, Card, UiArt.Rounded);
        for (int i = 0; i < 5; i++)
        {
            int star = i;
            var rect = Element(card.SceneObject, "Star " + i, new(0.5f, 0.5f), new((i - 2) * 170f, 90f), new(160f, 160f));
            rate.lstImageStar.Add(Picture(rect, Color.White, UiArt.StarOff));
            Pressable(rect.SceneObject, () => rate.buttonStar(star));
        }
        var thanks = Outlined(Text(card.SceneObject, "textThankYou", new(0.5f, 0.5f), new(0f, -90f), new(900f, 100f), "THANK YOU FOR YOUR RATING!", 54f));
        thanks.Color = Gold;
        rate.textThankYou = thanks.SceneObject;
        rate.buttonSubmit = CaptionButton(panel, "buttonSubmit", new(0f, -420f), new(520f, 150f), Green, "SUBMIT", rate.btn_Rate_Us).SceneObject;
        var later = CaptionButton(panel, "BtnClose", new(0f, -600f), new(420f, 110f), Panel, "NOT NOW", rate.OnClose);
        later.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 56f;
        PausePanel.CloseOnBack(panel, rate.OnClose);
        return panel;
    }
}
