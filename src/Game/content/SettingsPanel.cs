using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>The settings panel: a card of three switches (sound, music, vibration), the privacy link and the close.</summary>
public static class SettingsPanel
{
    public static SceneObject Build(SceneObject root, string privacyUrl)
    {
        var (panel, card) = Dialog(root, "Setting", "SETTINGS", new(920f, 1160f), 40f);
        var settings = panel.AddComponent<SettingManager>();
        settings.privacyUrl = privacyUrl;
        settings.TickSound = Row(card, "Sound", "SOUND", UiArt.Speaker, 250f, settings.OnSound);
        settings.TickMusic = Row(card, "Music", "MUSIC", UiArt.Note, 40f, settings.OnMusic);
        settings.TickVibrate = Row(card, "Vibrate", "VIBRATION", UiArt.Vibrate, -170f, settings.OnVibrate);

        var privacy = Element(panel, "BtnPrivacy", new(0.5f, 0.5f), new(0f, -300f), new(560f, 90f));
        var link = Outlined(Text(privacy.SceneObject, "Label", new(0.5f, 0.5f), Vector2.Zero, new(560f, 80f), "PRIVACY POLICY", 48f));
        link.Color = Sky;
        // The text alone is hard to hit: a clear plate takes the tap.
        Picture(privacy, Color.Clear, null);
        Pressable(privacy.SceneObject, settings.OnPrivacy);

        GoldButton(panel, "BtnClose", new(0f, -430f), new(520f, 150f), "CLOSE", settings.OnClose);
        PausePanel.CloseOnBack(panel, settings.OnClose);
        return panel;
    }

    private const float IconX = -320f, ToggleX = 280f;

    // One setting: its icon and name, and a switch whose two looks are element 0 (off, knob left) and 1 (on, knob right).
    // The off look also greys and strikes through the icon, so a glance at the icons tells what is off.
    private static SceneObject?[] Row(SceneObject card, string name, string text, Sprite icon, float y, Action onClick)
    {
        var badge = Element(card, name + "Icon", new(0.5f, 0.5f), new(IconX, y), new(130f, 130f));
        Picture(badge, Sky, UiArt.Disc);
        Picture(Element(badge.SceneObject, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(80f, 80f)), Color.White, icon).RaycastTarget = false;
        Outlined(Text(card, name + "Label", new(0.5f, 0.5f), new(-60f, y), new(400f, 100f), text, 64f));

        var toggle = Element(card, "Btn" + name, new(0.5f, 0.5f), new(ToggleX, y), new(220f, 110f));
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
        var struck = Element(looks[0]!, "IconOff", new(0.5f, 0.5f), new(IconX - ToggleX, 0f), new(130f, 130f));
        Picture(struck, Ink.WithAlpha(0.55f), UiArt.Disc).RaycastTarget = false;
        Picture(Element(struck.SceneObject, "Slash", new(0.5f, 0.5f), Vector2.Zero, new(110f, 110f)), Color.White, UiArt.Slash).RaycastTarget = false;
        return looks;
    }
}
