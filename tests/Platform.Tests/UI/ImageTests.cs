/*
 * Checks the fill, tween, sizing and default settings of images, plus the input limits of labels.
 * Most tests take one 100 × 100 image on a fresh canvas, set properties and read the derived
 * values back without running a frame. The tween test is the exception: it reaches the engine
 * through the image and lets time pass.
 */
namespace Tamerok.Platform.Tests.UI;

public class ImageTests
{
    private static Image NewImage()
    {
        var engine = TestScenes.NewEngine();
        return engine.AddCanvas().SceneObject.AddImage("icon", new UiRect(0, 0, 100, 100));
    }

    /// <summary>
    /// Values outside the range are clamped when set. NaN needs its own treatment, as an ordinary
    /// clamp would let it through; here it reads as 0, while infinity ends at 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_fill_amount_stays_within_zero_and_one(float given, float read)
    {
        var image = NewImage();
        image.FillAmount = given;
        Assert.Equal(read, image.FillAmount);
    }

    /// <summary>
    /// Rectangles are fractions of the image, expected for a fill of 0.25. From the right or the
    /// top the shown part starts at 1 - 0.25 = 0.75. A radial fill keeps the full rectangle, since
    /// its share is expressed as an angle.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, UiRect> LinearFills => new()
    {
        { FillMethod.Horizontal, FillOrigin.Left, new(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, FillOrigin.Right, new(0.75f, 0, 0.25f, 1) },
        { FillMethod.Vertical, FillOrigin.Bottom, new(0, 0, 1, 0.25f) },
        { FillMethod.Vertical, FillOrigin.Top, new(0, 0.75f, 1, 0.25f) },
        { FillMethod.Radial360, FillOrigin.Bottom, new(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void A_partial_fill_shows_the_part_next_to_its_origin(FillMethod method, FillOrigin origin, UiRect shown)
    {
        var image = NewImage();
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        Assert.Equal(shown, image.FilledFraction);
    }

    /// <summary>
    /// Angles run counterclockwise from the right: right 0, top 90, left 180, bottom 270. The sweep
    /// is 0.25 × 360 = 90 degrees, negative when clockwise.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Bottom, true, 270f, -90f)]
    [InlineData(FillOrigin.Top, false, 90f, 90f)]
    [InlineData(FillOrigin.Right, true, 0f, -90f)]
    [InlineData(FillOrigin.Left, false, 180f, 90f)]
    public void A_radial_fill_sweeps_a_share_of_the_turn_from_its_origin(FillOrigin origin, bool clockwise, float start, float sweep)
    {
        var image = NewImage();
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;
        Assert.Equal((start, sweep), image.GetRadialSweep());
    }

    [Fact]
    public void A_fill_tween_reaches_its_value_over_its_duration_and_stops_with_the_image()
    {
        var image = NewImage();
        var engine = image.Engine;
        image.FillAmount = 0f;
        // Linear easing makes the value at half time predictable: 0.5 after 0.5 s.
        image.TweenFill(1f, 1f).SetEase(Ease.Linear);
        engine.RunSeconds(0.5f);
        Assert.Equal(0.5f, image.FillAmount, 2);
        // This brings the total to 1.1 s, past the duration, so the end value must be exact and
        // not overshoot.
        engine.RunSeconds(0.6f);
        Assert.Equal(1f, image.FillAmount);

        image.TweenFill(0f, 1f);
        engine.RunSeconds(0.2f);
        // One tween is reported as stopped: the finished one no longer counts.
        Assert.Equal(1, image.StopTweens());
        float stoppedAt = image.FillAmount;
        engine.RunSeconds(1f);
        Assert.Equal(stoppedAt, image.FillAmount);
        // Shows that the second tween had really begun and was cut short; otherwise an unchanged
        // value would prove nothing.
        Assert.InRange(stoppedAt, 0.01f, 0.99f);
    }

    [Fact]
    public void Native_size_takes_the_sprite_s_pixels_as_canvas_units_even_when_stretched()
    {
        var image = NewImage();
        // With stretched anchors the size is added to the span between them, so the test reads the
        // resulting rectangle and not the size property.
        image.RectNode.AnchorMax = Vector2.One; // stretched horizontally and vertically
        image.Sprite = new Sprite(new Texture("parrot", 64, 48));
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 48), image.RectNode.GetCanvasRect().Size);

        image.Sprite = null;
        image.SetNativeSize(); // nothing to size to: unchanged
        Assert.Equal(new Vector2(64, 48), image.RectNode.GetCanvasRect().Size);
    }

    [Fact]
    public void A_graphic_on_a_plain_object_brings_its_own_layout_and_only_images_are_targets_by_default()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        // Added to an object without a layout component, a graphic must bring one along, or it
        // would have no rectangle to draw or hit.
        var image = new SceneObject("image", canvas.SceneObject).AddComponent<Image>();
        var label = new SceneObject("label", canvas.SceneObject).AddComponent<Label>();
        Assert.NotNull(image.GetComponent<RectNode>());
        Assert.Same(label.GetComponent<RectNode>(), label.RectNode);
        Assert.True(image.RaycastTarget);
        Assert.False(label.RaycastTarget);
        // The label lies at the same place but is no target, so the image is what makes this true.
        Assert.True(engine.Ui.IsPointerOverUi(canvas.CanvasToScreen(new Vector2(540, 960)))); // default 100 × 100, centred
    }

    [Fact]
    public void A_label_reads_null_text_as_empty_and_a_negative_font_size_as_zero()
    {
        var engine = TestScenes.NewEngine();
        var label = engine.AddCanvas().SceneObject.AddComponent<Label>();
        // The setter accepts null at run time; the mark merely silences the compiler's warning.
        label.Text = null!;
        label.FontSize = -3;
        Assert.Equal("", label.Text);
        Assert.Equal(0f, label.FontSize);
    }
}
