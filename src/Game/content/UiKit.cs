namespace Tamerok.Game;

/// <summary>The pieces every screen is built from: placed rectangles, pictures, bold labels and the game's colours.</summary>
public static class UiKit
{
    /// <summary>The see-through dark of panels and badges.</summary>
    public static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.55f);

    /// <summary>The gold of buttons and arrows.</summary>
    public static readonly Color Gold = Color.FromHex(0xFFCC33);

    /// <summary>The colours of buttons by what they do: go on, look elsewhere, stay quiet, stop.</summary>
    public static readonly Color Green = Color.FromHex(0x5BD35B);
    public static readonly Color Sky = Color.FromHex(0x42A5F5);
    public static readonly Color Grey = Color.FromHex(0x8A93A6);
    public static readonly Color Red = Color.FromHex(0xEF5350);

    // Dark rims that keep white text readable over sand, sky and the gold buttons.
    public static readonly Color Ink = Color.FromHex(0x1B2340);
    public static readonly Color GoldInk = Color.FromHex(0x9A5B00);

    /// <summary>A rectangle that fills its parent.</summary>
    public static SceneObject Stretch(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectNode>().Stretch();
        return o;
    }

    /// <summary>A rectangle of <paramref name="size"/> at <paramref name="position"/> from its anchor on the parent, pivot in the middle unless given.</summary>
    public static RectNode Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectNode>();
        r.SetAnchor(anchor);
        r.Pivot = pivot ?? new Vector2(0.5f);
        r.Size = size;
        r.AnchoredPosition = position;
        return r;
    }

    /// <summary>An image of <paramref name="sprite"/> tinted <paramref name="color"/> (a plain rectangle without a sprite).</summary>
    public static Image Picture(RectNode rect, Color color, Sprite? sprite)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A bold white label.</summary>
    public static Label Text(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize)
    {
        var label = Element(parent, name, anchor, position, size).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = true;
        label.Color = Color.White;
        return label;
    }

    /// <summary>The look of white text drawn over the scene: a dark rim and a soft shadow below it.</summary>
    public static Label Outlined(Label label) => label.SetOutline(Ink, 6f).SetShadow(Ink.WithAlpha(0.45f), new(0f, -8f));

    /// <summary>A gold button of <paramref name="size"/> with a caption, <paramref name="position"/> from its parent's middle.</summary>
    public static Button GoldButton(SceneObject parent, string name, Vector2 position, Vector2 size, string text, Action onClick) =>
        CaptionButton(parent, name, position, size, Gold, text, onClick);

    /// <summary>A button of <paramref name="colour"/> and <paramref name="size"/> with a caption, <paramref name="position"/> from its parent's middle.</summary>
    public static Button CaptionButton(SceneObject parent, string name, Vector2 position, Vector2 size, Color colour, string text, Action onClick)
    {
        var rect = Element(parent, name, new(0.5f, 0.5f), position, size);
        Picture(rect, colour, UiArt.Rounded);
        Text(rect.SceneObject, "Label", new(0.5f, 0.5f), Vector2.Zero, new(size.X, size.Y * 0.8f), text, 72f).SetOutline(GoldInk, 5f);
        return Pressable(rect.SceneObject, onClick);
    }

    /// <summary>Makes <paramref name="element"/> a button running <paramref name="onClick"/>, that gives under the pointer and clicks.</summary>
    public static Button Pressable(SceneObject element, Action onClick)
    {
        var button = element.AddComponent<Button>();
        var ripple = element.AddComponent<RippleButton>();
        ripple.button = button;
        button.OnClick.Add(ripple.Click);
        button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>A hidden full-screen panel with a title <paramref name="titleY"/> above the middle (none when empty) and a line of text below it, when given.</summary>
    public static SceneObject Popup(SceneObject root, string name, string title, string body, float titleY = 220f)
    {
        var panel = Stretch(root, name);
        Picture(panel.GetComponent<RectNode>()!, Panel, null);
        if (title.Length > 0) Heading(panel, title, titleY);
        if (body.Length > 0) Outlined(Text(panel, "Body", new(0.5f, 0.5f), new(0f, titleY - 180f), new(1000f, 120f), body, 52f));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A popup's big title, <paramref name="y"/> above its parent's middle; it pops in each time it shows.</summary>
    public static Label Heading(SceneObject parent, string title, float y)
    {
        var heading = Outlined(Text(parent, "Title", new(0.5f, 0.5f), new(0f, y), new(1000f, 160f), title, 110f));
        heading.SceneObject.AddComponent<ScalePopIn>();
        return heading;
    }

    /// <summary>The darkness behind a dialog: the screen under it recedes and takes no taps.</summary>
    public static readonly Color Shade = new(0.03f, 0.05f, 0.1f, 0.78f);

    /// <summary>
    /// A hidden full-screen dialog: a shade over the screen and a card of <paramref name="size"/>, <paramref name="y"/>
    /// above the middle, with <paramref name="title"/> across its top. Returns the panel and the card to build on.
    /// </summary>
    public static (SceneObject Panel, SceneObject Card) Dialog(SceneObject root, string name, string title, Vector2 size, float y = 0f)
    {
        var panel = Stretch(root, name);
        Picture(panel.GetComponent<RectNode>()!, Shade, null);
        var card = Element(panel, "Card", new(0.5f, 0.5f), new(0f, y), size);
        Picture(card, Color.White, UiArt.Card);
        var heading = Outlined(Text(card.SceneObject, "Title", new(0.5f, 1f), new(0f, -100f), new(size.X - 60f, 130f), title, 96f));
        heading.SceneObject.AddComponent<ScalePopIn>();
        panel.SetActive(false);
        return (panel, card.SceneObject);
    }

    /// <summary>A round button with an icon and a caption under it.</summary>
    public static SceneObject IconButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Sprite icon, Color colour, string caption, Action onClick)
    {
        var rect = Element(parent, name, anchor, position, new(170f, 170f));
        Picture(rect, colour, UiArt.Disc);
        Picture(Element(rect.SceneObject, "Icon", new(0.5f, 0.5f), new(0f, caption.Length > 0 ? 14f : 0f), new(96f, 96f)), Color.White, icon).RaycastTarget = false;
        if (caption.Length > 0) Text(rect.SceneObject, "Label", new(0.5f, 0f), new(0f, 30f), new(170f, 44f), caption, 34f).SetOutline(Ink, 3f);
        Pressable(rect.SceneObject, onClick);
        return rect.SceneObject;
    }

    /// <summary>The red play mark in a button's corner: it is paid with a rewarded ad.</summary>
    public static void AdMark(SceneObject button)
    {
        var mark = Element(button, "iconVideo", new(1f, 1f), new(-10f, -10f), new(72f, 54f));
        Picture(mark, Color.White, UiArt.Video).RaycastTarget = false;
    }

    /// <summary>A wide button of <paramref name="colour"/> with a caption, <paramref name="position"/> from its parent's middle.</summary>
    public static SceneObject TextButton(SceneObject parent, string name, Vector2 position, string text, Color colour, Action onClick) =>
        CaptionButton(parent, name, position, new(520f, 150f), colour, text, onClick).SceneObject;

    /// <summary>A quiet way out: outlined text on a faint plate, <paramref name="y"/> from its parent's middle.</summary>
    public static SceneObject SmallTextButton(SceneObject parent, string name, float y, string text, Action onClick)
    {
        var rect = Element(parent, name, new(0.5f, 0.5f), new(0f, y), new(420f, 100f));
        Picture(rect, Panel, UiArt.Rounded);
        Outlined(Text(rect.SceneObject, "Label", new(0.5f, 0.5f), Vector2.Zero, new(420f, 90f), text, 52f));
        Pressable(rect.SceneObject, onClick);
        return rect.SceneObject;
    }
}
