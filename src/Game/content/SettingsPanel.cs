using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>The settings panel: a card of three switches (sound, music, vibration), the privacy link and the close.</summary>
public static class SettingsPanel
{
    private static readonly Color Card = new(0.1f, 0.13f, 0.22f, 0.92f);

    public static SceneObject Build(SceneObject root, string privacyUrl)
    {
        var panel = Popup(root, "Setting", "SETTINGS", "", titleY: 560f);
        var settings = panel.AddComponent<SettingManager>();
        settings.privacyUrl = privacyUrl;
        var card = Element(panel, "Card", new(0.5f, 0.5f), new(0f, 40f), new(880f, 760f));
        Picture(card, Card, UiArt.Rounded);
        settings.TickSound = Row(card.SceneObject, "Sound", "SOUND", UiArt.Speaker, 230f, settings.OnSound);
        settings.TickMusic = Row(card.SceneObject, "Music", "MUSIC", UiArt.Note, 0f, settings.OnMusic);
        settings.TickVibrate = Row(card.SceneObject, "Vibrate", "VIBRATION", UiArt.Vibrate, -230f, settings.OnVibrate);

        var privacy = Element(panel, "BtnPrivacy", new(0.5f, 0.5f), new(0f, -440f), new(560f, 90f));
        var link = Outlined(Text(privacy.SceneObject, "Label", new(0.5f, 0.5f), Vector2.Zero, new(560f, 80f), "PRIVACY POLICY", 48f));
        link.Color = Sky;
        // The text alone is hard to hit: a clear plate takes the tap.
        Picture(privacy, Color.Clear, null);
        Pressable(privacy.SceneObject, settings.OnPrivacy);

        GoldButton(panel, "BtnClose", new(0f, -620f), new(520f, 150f), "CLOSE", settings.OnClose);
        PausePanel.CloseOnBack(panel, settings.OnClose);
        return panel;
    }

    // One setting: its icon and name, and a switch whose two looks are element 0 (off, knob left) and 1 (on, knob right).
    private static SceneObject?[] Row(SceneObject card, string name, string text, Sprite icon, float y, Action onClick)
    {
        var badge = Element(card, name + "Icon", new(0.5f, 0.5f), new(-330f, y), new(130f, 130f));
        Picture(badge, Sky, UiArt.Disc);
        Picture(Element(badge.SceneObject, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(80f, 80f)), Color.White, icon).RaycastTarget = false;
        Outlined(Text(card, name + "Label", new(0.5f, 0.5f), new(-60f, y), new(400f, 100f), text, 64f));

        var toggle = Element(card, "Btn" + name, new(0.5f, 0.5f), new(290f, y), new(220f, 110f));
        Pressable(toggle.SceneObject, onClick);
        var looks = new SceneObject?[2];
        for (int on = 0; on < 2; on++)
        {
            var look = Stretch(toggle.SceneObject, on == 1 ? "On" : "Off");
            Picture(look.GetComponent<RectNode>()!, on == 1 ? Green : Grey, UiArt.Rounded);
            var knob = Element(look, "Knob", new(on, 0.5f), new(on == 1 ? -55f : 55f, 0f), new(90f, 90f));
            Picture(knob, Color.White, UiArt.Disc).RaycastTarget = false;
            Text(look, "Label", new(1 - on, 0.5f), new(on == 1 ? 60f : -60f, 0f), new(110f, 80f), on == 1 ? "ON" : "OFF", 44f).SetOutline(Ink, 3f);
            looks[on] = look;
        }
        return looks;
    }
}
