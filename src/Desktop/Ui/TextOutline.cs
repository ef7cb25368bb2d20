namespace Tamerok.Desktop.Ui;

/// <summary>
/// Where the painter puts the extra copies of a label's text that make its outline and shadow: copies of the
/// glyphs around a circle merge into a ring as long as neighbouring copies sit closer than a glyph stroke.
/// </summary>
internal static class TextOutline
{
    /// <summary>Most copies one ring takes; wider outlines spread them further apart.</summary>
    public const int MaxCopies = 32;

    /// <summary>Fewest copies of a ring: the four sides and the four diagonals.</summary>
    public const int MinCopies = 8;

    /// <summary>Largest distance between neighbouring copies, pixels: far below a bold stroke, so no gaps show.</summary>
    public const float MaxGapPixels = 1.5f;

    /// <summary>
    /// Writes offsets, in pixels, evenly spaced around a circle of <paramref name="radiusPixels"/> into
    /// <paramref name="into"/>, starting to the right; as many as keep neighbours <see cref="MaxGapPixels"/> apart,
    /// within <see cref="MinCopies"/>..<see cref="MaxCopies"/> and the span's length.
    /// </summary>
    /// <returns>How many offsets were written: 0 when the radius is not positive.</returns>
    public static int Ring(float radiusPixels, Span<Vector2> into)
    {
        if (!(radiusPixels > 0f)) return 0;
        int count = (int)MathF.Ceiling(MathF.Tau * radiusPixels / MaxGapPixels);
        count = Math.Min(Math.Clamp(count, MinCopies, MaxCopies), into.Length);
        for (int i = 0; i < count; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / count);
            into[i] = new Vector2(cos * radiusPixels, sin * radiusPixels);
        }
        return count;
    }

    /// <summary>A canvas-unit offset (+y up) as a screen-pixel offset (+y down) at <paramref name="pixelsPerUnit"/>.</summary>
    public static Vector2 ToScreen(Vector2 canvasOffset, float pixelsPerUnit) =>
        new(canvasOffset.X * pixelsPerUnit, -canvasOffset.Y * pixelsPerUnit);
}
