/*
 * Checks how anchors, pivot, size, scale and rotation turn into rectangles in canvas units, and
 * how points are tested against them. Tests set layout values on elements below a canvas and read
 * the canvas rectangle straight away, with no frame in between. Each element is placed in the
 * rectangle of its nearest element above, up to the canvas, which always spans the reference area.
 * Several tests read a rectangle, change something and read again, so a stale result would be
 * noticed. The last test requires that repeated reading and hit testing allocate no memory.
 */
namespace Tamerok.Platform.Tests.UI;

public class RectNodeTests
{
    /// <summary>
    /// Size is added to the anchor span, and the pivot sits at its share of that span plus the
    /// position. In the last row the width is 0.5 × 1080 + 0 = 540, the left edge 270 + 10 = 280,
    /// and the bottom 960 - 100 = 860, because a pivot y of 1 puts the whole height below it.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Layouts => new()
    {
        // anchor min, anchor max, pivot, size, anchored position → canvas rect
        { new(0.5f), new(0.5f), new(0.5f), new(200, 100), Vector2.Zero, new(440, 910, 200, 100) },           // centred
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), new(10, 20, 100, 50) },      // bottom-left corner
        { Vector2.One, Vector2.One, Vector2.One, new(300, 200), new(-20, -40), new(760, 1680, 300, 200) },  // top-right corner, inset
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 1080, 1920) },         // stretched full
        { Vector2.Zero, Vector2.One, new(0.5f), new(-100, -200), Vector2.Zero, new(50, 100, 980, 1720) },    // stretched with margins
        { Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 300), Vector2.Zero, new(0, 0, 1080, 300) },          // bottom bar
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 1), new(0, 100), new(10, 0), new(280, 860, 540, 100) }, // half-width, hanging from its top-left
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_size_and_position_place_an_element_on_the_canvas(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position, UiRect expected)
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var r = new SceneObject("e", canvas.SceneObject).AddComponent<RectNode>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.Size = size;
        r.AnchoredPosition = position;

        AssertRect(expected, r.GetCanvasRect());
        // Without scale or rotation the local rectangle has the same size as the one on the
        // canvas.
        Assert.Equal(expected.Size, r.LocalRect.Size);
    }

    [Fact]
    public void Nested_elements_are_laid_out_in_their_parent_rectangle()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var panel = canvas.SceneObject.AddElement("panel", new UiRect(100, 200, 400, 600));

        var inset = new SceneObject("inset", panel.SceneObject).AddComponent<RectNode>();
        inset.Stretch();
        // On a stretched element a negative size is a margin: 40 less in total leaves 20 on each
        // side of the panel, hence 120, 220 and 360 × 560.
        inset.Size = new Vector2(-40, -40);
        var corner = new SceneObject("corner", inset.SceneObject).AddComponent<RectNode>();
        corner.SetAnchor(Vector2.One);
        corner.Pivot = Vector2.One;
        corner.Size = new Vector2(50, 50);

        AssertRect(new UiRect(120, 220, 360, 560), inset.GetCanvasRect());
        // The top-right corner of the inset is (480, 780); with the pivot there, the 50-unit box
        // starts at (430, 730).
        AssertRect(new UiRect(430, 730, 50, 50), corner.GetCanvasRect());

        // A plain object between two elements does not take part in the layout.
        var group = new SceneObject("group", panel.SceneObject);
        var deep = group.AddElement("deep", new UiRect(10, 10, 20, 20));
        AssertRect(new UiRect(110, 210, 20, 20), deep.GetCanvasRect());
    }

    [Fact]
    public void Scale_acts_around_the_pivot_and_carries_to_children()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var centred = new SceneObject("centred", canvas.SceneObject).AddComponent<RectNode>();
        centred.Size = new Vector2(200, 100);
        centred.Node.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The pivot is the centre (540, 960), which stays put while the size halves: 540 - 50 =
        // 490 and 960 - 25 = 935.
        AssertRect(new UiRect(490, 935, 100, 50), centred.GetCanvasRect());

        var cornered = canvas.SceneObject.AddElement("cornered", new UiRect(100, 100, 200, 100));
        cornered.Node.LocalScale = new Vector3(2f, 2f, 1f);
        var child = cornered.SceneObject.AddElement("child", new UiRect(10, 10, 20, 20));
        // This element keeps its bottom-left corner and grows right and up. The child's offset is
        // scaled along with its size: 100 + 10 × 2 = 120.
        AssertRect(new UiRect(100, 100, 400, 200), cornered.GetCanvasRect());
        AssertRect(new UiRect(120, 120, 40, 40), child.GetCanvasRect());
    }

    [Fact]
    public void Moving_the_local_height_moves_the_element_and_everything_below_it()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var bar = new SceneObject("bar", canvas.SceneObject).AddComponent<RectNode>();
        bar.Size = new Vector2(1080, 200);
        bar.AnchoredPosition = new Vector2(0, -720);
        var button = bar.SceneObject.AddElement("button", new UiRect(0, 0, 100, 100));
        // The centre lies at 960 - 720 = 240, and half the height below it is 140.
        AssertRect(new UiRect(0, 140, 1080, 200), bar.GetCanvasRect());
        AssertRect(new UiRect(0, 140, 100, 100), button.GetCanvasRect());

        // The way a local-height tween writes it: only the node's local y changes.
        var p = bar.Node.LocalPosition;
        bar.Node.LocalPosition = p with { Y = 200 };

        // Local y is measured from the canvas centre here: 960 + 200 - 100 = 1060. A position
        // written to the node directly must move the layout too, and not be overwritten by the
        // earlier anchored position.
        AssertRect(new UiRect(0, 1060, 1080, 200), bar.GetCanvasRect());
        AssertRect(new UiRect(0, 1060, 100, 100), button.GetCanvasRect());
    }

    [Fact]
    public void Changing_a_parent_size_or_the_parent_itself_relays_the_children()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var panel = canvas.SceneObject.AddElement("panel", new UiRect(0, 0, 400, 400));
        var other = canvas.SceneObject.AddElement("other", new UiRect(500, 500, 100, 100));
        var fill = new SceneObject("fill", panel.SceneObject).AddComponent<RectNode>();
        fill.Stretch();
        // Read once before the changes, so that a remembered rectangle would be caught below.
        AssertRect(new UiRect(0, 0, 400, 400), fill.GetCanvasRect());

        panel.Size = new Vector2(600, 300);
        AssertRect(new UiRect(0, 0, 600, 300), fill.GetCanvasRect());

        // Without keeping the world position the element retains its layout values, so it
        // stretches over the new parent instead of staying where it was.
        fill.Node.SetParent(other.Node, keepWorld: false);
        AssertRect(new UiRect(500, 500, 100, 100), fill.GetCanvasRect());
    }

    [Fact]
    public void The_canvas_object_itself_covers_the_reference_area_whatever_its_layout_says()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        // Both the small size and the node's offset must be ignored on the canvas object;
        // otherwise they would shift or shrink everything laid out inside it.
        var own = canvas.SceneObject.AddComponent<RectNode>();
        own.Size = new Vector2(10, 10);
        canvas.Node.LocalPosition = new Vector3(300, 300, 0);
        AssertRect(Canvas.ReferenceRect, own.GetCanvasRect());
        var child = canvas.SceneObject.AddElement("child", new UiRect(5, 5, 10, 10));
        AssertRect(new UiRect(5, 5, 10, 10), child.GetCanvasRect());
    }

    [Fact]
    public void A_rotated_element_is_hit_on_its_turned_rectangle_and_bounded_by_it()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var r = new SceneObject("needle", canvas.SceneObject).AddComponent<RectNode>();
        r.Size = new Vector2(200, 20);
        r.Node.LocalEulerAngles = new Vector3(0, 0, 90);

        // A quarter turn about the centre (540, 960) swaps the sides: x 530 to 550 and y 860 to
        // 1060.
        AssertRect(new UiRect(530, 860, 20, 200), r.GetCanvasRect());
        Assert.True(r.ContainsCanvasPoint(new Vector2(540, 1050)));
        // This point would be inside the unturned rectangle, x 440 to 640, so testing without the
        // rotation would wrongly accept it. The point above is the reverse case.
        Assert.False(r.ContainsCanvasPoint(new Vector2(630, 960)));
    }

    [Fact]
    public void A_flattened_element_contains_no_point()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var r = new SceneObject("popup", canvas.SceneObject).AddComponent<RectNode>();
        // A zero scale cannot be inverted to bring a point back into the element. The test must
        // answer false even for the pivot itself.
        r.Node.LocalScale = Vector3.Zero;
        Assert.False(r.ContainsCanvasPoint(new Vector2(540, 960)));
    }

    [Fact]
    public void Reading_layouts_and_hit_testing_allocate_nothing_while_nothing_changes()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var parent = canvas.SceneObject;
        RectNode leaf = null!;
        for (int i = 0; i < 6; i++)
        {
            // Each level is shifted by 10 in its parent, so the sixth starts at (60, 60). The
            // depth makes a read depend on a chain of parents.
            leaf = parent.AddElement($"level{i}", new UiRect(10, 10, 500, 500));
            parent.AddImage($"image{i}", new UiRect(0, 0, 50, 50));
            parent = leaf.SceneObject;
        }
        // The point misses all the images, the last of which ends at 100, so the hit test cannot
        // stop early at a match.
        var screenPoint = canvas.CanvasToScreen(new Vector2(1000, 1000));
        var ui = engine.Ui;
        UiRect r = default;
        bool over = false;
        // Warm-up before measuring: one-time allocations on the first calls must not count against
        // the steady state.
        for (int i = 0; i < 10; i++) { r = leaf.GetCanvasRect(); over = ui.IsPointerOverUi(screenPoint); }

        // The counter covers the current thread alone, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            r = leaf.GetCanvasRect();
            over |= ui.IsPointerOverUi(screenPoint);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Using the results also confirms that the measured calls did real work and returned the
        // right values.
        Assert.Equal(new Vector2(60, 60), r.Min);
        Assert.False(over);
    }

    /// <summary>
    /// Compares to three decimals, as positions pass through chains of float transforms, and part
    /// by part, so a failure points at the wrong side.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
