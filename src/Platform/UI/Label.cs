namespace Tamerok.Platform;

/// <summary>Where text sits in its label's rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Top edge, left.</summary>
    TopLeft,
    /// <summary>Top edge, centred.</summary>
    Top,
    /// <summary>Top edge, right.</summary>
    TopRight,
    /// <summary>Middle, left.</summary>
    Left,
    /// <summary>Centred both ways.</summary>
    Center,
    /// <summary>Middle, right.</summary>
    Right,
    /// <summary>Bottom edge, left.</summary>
    BottomLeft,
    /// <summary>Bottom edge, centred.</summary>
    Bottom,
    /// <summary>Bottom edge, right.</summary>
    BottomRight,
}

/// <summary>
/// A UI text label drawn in <see cref="Graphic.Color"/>. Not a raycast target unless marked, so text on a
/// button does not hide the button from the pointer.
/// </summary>
public sealed class Label : Graphic
{
    private float fontSize = 48f;

    /// <summary>The text shown (null reads as empty).</summary>
    public string Text { get; set => field = value ?? ""; } = "";

    /// <summary>Height of a line of text in canvas units; negative values and NaN read as 0 (nothing drawn).</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0f ? value : 0f;
    }

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Whether the text is drawn in the bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>Colour of the ring drawn around every glyph; opaque colours read best (the ring is overlapping copies).</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>How far the outline reaches past the glyphs, canvas units; 0 (the default) draws none. Negative values and NaN read as 0.</summary>
    public float OutlineWidth
    {
        get;
        set => field = value > 0f ? value : 0f;
    }

    /// <summary>Colour of the drop shadow under the text (and its outline); its alpha is the shadow's strength.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Where the shadow falls from the text, canvas units (+y up, so a negative y drops it below); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>Gives the text an outline of <paramref name="width"/> canvas units in <paramref name="color"/>.</summary>
    /// <returns>This label, for chaining.</returns>
    public Label SetOutline(Color color, float width)
    {
        OutlineColor = color;
        OutlineWidth = width;
        return this;
    }

    /// <summary>Gives the text a drop shadow <paramref name="offset"/> canvas units away in <paramref name="color"/>.</summary>
    /// <returns>This label, for chaining.</returns>
    public Label SetShadow(Color color, Vector2 offset)
    {
        ShadowColor = color;
        ShadowOffset = offset;
        return this;
    }
}
