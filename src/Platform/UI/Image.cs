namespace Tamerok.Platform;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum FillMethod
{
    /// <summary>A part of the width, from the left or the right edge.</summary>
    Horizontal,
    /// <summary>A part of the height, from the bottom or the top edge.</summary>
    Vertical,
    /// <summary>A sector of a full turn around the centre, starting at one edge's midpoint.</summary>
    Radial360,
}

/// <summary>Where a fill starts: <see cref="Left"/>/<see cref="Right"/> for horizontal fills, <see cref="Bottom"/>/<see cref="Top"/> for vertical ones, any for radial ones.</summary>
public enum FillOrigin
{
    /// <summary>The left edge.</summary>
    Left,
    /// <summary>The right edge.</summary>
    Right,
    /// <summary>The bottom edge.</summary>
    Bottom,
    /// <summary>The top edge.</summary>
    Top,
}

/// <summary>
/// A UI image: a sprite (or a flat rectangle without one) tinted by <see cref="Graphic.Color"/>, of which
/// only the <see cref="FillAmount"/> is shown, following <see cref="FillMethod"/> from <see cref="FillOrigin"/>.
/// A raycast target unless told otherwise.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>Makes an image that takes the pointer.</summary>
    public Image() => RaycastTarget = true;

    /// <summary>The picture shown; null draws a flat rectangle of the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The part shown, 0 to 1; values outside are clamped and NaN reads as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How a fill below 1 is shown.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The edge a fill starts from. A horizontal fill given a vertical origin starts left; a vertical one given a horizontal origin starts at the bottom.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Whether a radial fill sweeps clockwise (as seen on screen) from its origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Sizes the element to the sprite's pixel size (one pixel, one canvas unit), with its anchors joined at the lower one.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var r = RectNode;
        r.AnchorMax = r.AnchorMin;
        r.Size = Sprite.Size;
    }

    /// <summary>
    /// For horizontal and vertical fills: the shown part of the element as fractions of its rectangle
    /// (0 to 1, origin bottom-left), which is also the part of the sprite shown. Radial fills show the whole
    /// rectangle clipped to <see cref="GetRadialSweep"/>.
    /// </summary>
    public UiRect FilledFraction
    {
        get
        {
            float f = fillAmount;
            return FillMethod switch
            {
                FillMethod.Vertical => FillOrigin == FillOrigin.Top ? new UiRect(0f, 1f - f, 1f, f) : new UiRect(0f, 0f, 1f, f),
                FillMethod.Horizontal => FillOrigin == FillOrigin.Right ? new UiRect(1f - f, 0f, f, 1f) : new UiRect(0f, 0f, f, 1f),
                _ => new UiRect(0f, 0f, 1f, 1f),
            };
        }
    }

    /// <summary>
    /// For a radial fill: the sector shown, as a start angle and a signed sweep in degrees, measured
    /// counter-clockwise from the +x axis of canvas space (y up); a clockwise fill has a negative sweep.
    /// </summary>
    public (float StartDegrees, float SweepDegrees) GetRadialSweep()
    {
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = 360f * fillAmount;
        return (start, FillClockwise ? -sweep : sweep);
    }
}
