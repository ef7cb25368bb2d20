/*
 * Checks how a 1080 × 1920 reference area is fitted to the screen and in which order canvases are
 * listed. Each test builds its own engine, sizes the screen before or after adding a canvas, and
 * reads scale, area and conversions straight back. Screen y grows downwards while canvas y grows
 * upwards, so expected points are flipped. Listing follows state changes at once, but a destroyed
 * canvas needs a frame to pass first.
 */
namespace Tamerok.Platform.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the spare pixels are halved
    /// into bars. For 1920 × 1080 that is min(1.778, 0.5625), so the left bar is (1920 - 607.5) / 2
    /// = 656.25.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Screens => new()
    {
        // screen w, h → scale, left bar, top bar (pixels)
        { 540, 960, 0.5f, 0f, 0f },
        { 1080, 1920, 1f, 0f, 0f },
        { 1920, 1080, 0.5625f, 656.25f, 0f },      // landscape: 607.5 px wide, bars left and right
        { 500, 1000, 500f / 1080f, 0f, 55.5556f }, // narrower than 9:16: 888.9 px tall, bars top and bottom
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_reference_area_is_scaled_to_fit_and_centred_with_bars(int width, int height, float scale, float left, float top)
    {
        var engine = TestScenes.NewEngine();
        engine.Screen.Resize(width, height);
        var canvas = engine.AddCanvas();

        Assert.Equal(scale, canvas.Scale, 5);
        var area = canvas.ScreenArea;
        Assert.Equal(left, area.X, 3);
        Assert.Equal(top, area.Y, 3);
        Assert.Equal(1080f * scale, area.Width, 3);
        Assert.Equal(1920f * scale, area.Height, 3);
        // Bars are equal on both sides.
        Assert.Equal(width - area.Width - area.X, area.X, 3);
        Assert.Equal(height - area.Height - area.Y, area.Y, 3);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Canvas_corners_land_on_the_area_corners_with_y_flipped_and_points_convert_back(int width, int height, float scale, float left, float top)
    {
        var engine = TestScenes.NewEngine();
        engine.Screen.Resize(width, height);
        var canvas = engine.AddCanvas();
        // Canvas y = 0 lies at the lower edge of the area, the larger screen y: 55.56 + 888.89 =
        // 944.44 on the 500 × 1000 screen.
        float bottom = top + 1920f * scale;

        AssertNear(new Vector2(left, bottom), canvas.CanvasToScreen(Vector2.Zero));                    // bottom-left
        AssertNear(new Vector2(left + 1080f * scale, top), canvas.CanvasToScreen(new Vector2(1080, 1920))); // top-right
        AssertNear(new Vector2(width / 2f, height / 2f), canvas.CanvasToScreen(new Vector2(540, 960)));

        var p = new Vector2(123.5f, 1700.25f);
        AssertNear(p, canvas.ScreenToCanvas(canvas.CanvasToScreen(p)));
        // Points in the bars lie outside the reference area.
        if (left > 0) Assert.True(canvas.ScreenToCanvas(new Vector2(left / 2, height / 2f)).X < 0);
        // On the 500 × 1000 screen this point is y = 27.78, which converts to (944.44 - 27.78) /
        // 0.46296 = 1980, above the reference height.
        if (top > 0) Assert.True(canvas.ScreenToCanvas(new Vector2(width / 2f, top / 2)).Y > 1920);
    }

    [Fact]
    public void The_scale_follows_a_resize_of_the_screen()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        Assert.Equal(0.5f, canvas.Scale);
        // Resizing after the canvas exists shows that the scale is not fixed at creation; 270 /
        // 1080 = 0.25.
        engine.Screen.Resize(270, 480);
        Assert.Equal(0.25f, canvas.Scale);
        Assert.Equal(new Vector2(135, 240), canvas.CanvasToScreen(new Vector2(540, 960)));
    }

    [Fact]
    public void Enabled_canvases_are_listed_by_sort_order_then_by_when_they_were_enabled()
    {
        var engine = TestScenes.NewEngine();
        var a = engine.AddCanvas(5, "a");
        var b = engine.AddCanvas(0, "b");
        var c = engine.AddCanvas(5, "c");
        Assert.Equal([b, a, c], engine.Ui.Canvases);

        b.SortOrder = 10;
        Assert.Equal([a, c, b], engine.Ui.Canvases);

        a.SceneObject.SetActive(false);
        Assert.Equal([c, b], engine.Ui.Canvases);
        a.SceneObject.SetActive(true); // re-enabled: now the latest of the 5s
        Assert.Equal([c, a, b], engine.Ui.Canvases);

        engine.Destroy(c.SceneObject);
        // Destruction takes effect at the end of a frame, so the list is read after one.
        engine.Frame(TestScenes.Frame);
        Assert.Equal([a, b], engine.Ui.Canvases);
    }

    /// <summary>
    /// Compares to two decimals, since float scaling and its inverse need not give exact values.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}
