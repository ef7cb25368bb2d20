using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>The rate-us panel: a card with five stars, a submit button, a thank-you line and a way out.</summary>
public static class RateUsPanel
{
    public static SceneObject Build(SceneObject root)
    {
        var (panel, card) = Dialog(root, "PanelRateUs", "RATE TAMEROK", new(980f, 960f), 60f);
        var rate = panel.AddComponent<PanelRateUs>();
        rate.starOn = UiArt.StarOn;
        rate.starOff = UiArt.StarOff;
        Text(card, "Ask", new(0.5f, 0.5f), new(0f, 260f), new(900f, 80f), "Enjoying it? Tap a star to rate.", 50f).SetOutline(Ink, 3f);
        for (int i = 0; i < 5; i++)
        {
            int star = i;
            var rect = Element(card, "Star " + i, new(0.5f, 0.5f), new((i - 2) * 175f, 90f), new(165f, 165f));
            rate.lstImageStar.Add(Picture(rect, Color.White, UiArt.StarOff));
            Pressable(rect.SceneObject, () => rate.buttonStar(star));
        }
        // Fills the band the thank-you line and SUBMIT take once a star is picked, so the card reads as finished.
        var hint = Text(card, "textHint", new(0.5f, 0.5f), new(0f, -150f), new(900f, 90f), "Your stars help Tamerok grow.", 50f);
        hint.Color = Sky;
        hint.SetOutline(Ink, 3f);
        rate.textHint = hint.SceneObject;
        var thanks = Outlined(Text(card, "textThankYou", new(0.5f, 0.5f), new(0f, -70f), new(900f, 100f), "THANK YOU FOR YOUR RATING!", 54f));
        thanks.Color = Gold;
        rate.textThankYou = thanks.SceneObject;
        rate.buttonSubmit = CaptionButton(panel, "buttonSubmit", new(0f, -180f), new(520f, 150f), Green, "SUBMIT", rate.btn_Rate_Us).SceneObject;
        var later = CaptionButton(panel, "BtnClose", new(0f, -340f), new(420f, 110f), Grey, "NOT NOW", rate.OnClose);
        later.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 56f;
        PausePanel.CloseOnBack(panel, rate.OnClose);
        return panel;
    }
}
