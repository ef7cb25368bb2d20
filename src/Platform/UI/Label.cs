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
}
