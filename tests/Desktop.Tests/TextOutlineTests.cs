/*
 * Checks TextOutline.Ring, which fills a span with offsets around a circle and returns how many it
 * wrote, and ToScreen, which turns a canvas offset into a screen one.
 */
using Tamerok.Desktop.Ui;

namespace Tamerok.Desktop.Tests;

public class TextOutlineTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void No_ring_is_drawn_without_a_positive_width(float radius)
    {
        Assert.Equal(0, TextOutline.Ring(radius, new Vector2[TextOutline.MaxCopies]));
    }

    /// <summary>
    /// Between the two limits the count grows with the width: 3 gives 13 copies and 6 gives 26,
    /// both about 1.45 px apart.
    /// </summary>
    [Theory]
    [InlineData(0.5f, TextOutline.MinCopies)]
    [InlineData(3f, 13)]
    [InlineData(6f, 26)]
    [InlineData(40f, TextOutline.MaxCopies)]
    public void A_ring_has_evenly_spread_copies_all_at_the_outline_width_closing_up_as_it_widens(float radius, int copies)
    {
        var ring = new Vector2[TextOutline.MaxCopies];
        int n = TextOutline.Ring(radius, ring);

        Assert.Equal(copies, n);
        Assert.Equal(new Vector2(radius, 0f), ring[0]);
        Assert.All(ring[..n], o => Assert.Equal(radius, o.Length(), 3));
        float gap = Vector2.Distance(ring[0], ring[1]);
        // The modulo compares the last copy with the first, so the ring must close with the same
        // gap.
        for (int i = 0; i < n; i++) Assert.Equal(gap, Vector2.Distance(ring[i], ring[(i + 1) % n]), 3);
        // At MaxCopies the count can grow no further, so the gap limit is not asked of a full
        // ring.
        if (n < TextOutline.MaxCopies) Assert.True(gap <= TextOutline.MaxGapPixels, $"gap of {gap} px");
        // Balanced all round: the outline is as thick on every side.
        var sum = ring[..n].Aggregate(Vector2.Zero, (a, b) => a + b);
        Assert.True(sum.Length() < 1e-3f * radius, $"lopsided by {sum}");
    }

    [Fact]
    public void A_ring_never_writes_past_the_space_it_is_given()
    {
        // A width of 6 takes 26 copies when there is room, so ten places force the ring to be cut
        // short.
        var ring = new Vector2[10];
        Assert.Equal(10, TextOutline.Ring(6f, ring.AsSpan(0, 10)));
    }

    [Fact]
    public void A_shadow_set_below_the_text_on_the_canvas_falls_below_it_on_screen()
    {
        // Scaling by 0.5 gives (1, -4), and y changes sign because it grows downwards on screen.
        Assert.Equal(new Vector2(1f, 4f), TextOutline.ToScreen(new Vector2(2f, -8f), 0.5f));
    }
}
