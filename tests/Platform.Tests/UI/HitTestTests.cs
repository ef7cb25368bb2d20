/*
 * Checks which graphic lies under a screen point and which graphics a canvas draws, in what order.
 * Most tests start from one scene with a single panel on a screen of reference size, then add,
 * hide or reorder parts and query again. Direct queries see such changes at once; pointer moves
 * and destruction need a frame. Hits and the draw list share one order, as the graphic drawn last
 * is the first to be hit.
 */
namespace Tamerok.Platform.Tests.UI;

public class HitTestTests
{
    // On a 1080 × 1920 screen one pixel is one canvas unit; only y is flipped.
    private static Vector2 Px(float x, float y) => new(x, 1920 - y);

    /// <summary>
    /// The panel covers x 100 to 300 and y 100 to 200 in canvas units. The resize gives scale 1
    /// without bars, which the pixel helper depends on; a test that resizes again has to convert
    /// through the canvas instead.
    /// </summary>
    private static (Engine Engine, Canvas Canvas, Image Panel) PanelScene()
    {
        var engine = TestScenes.NewEngine();
        engine.Screen.Resize(1080, 1920);
        var canvas = engine.AddCanvas();
        var panel = canvas.SceneObject.AddImage("panel", new UiRect(100, 100, 200, 100));
        return (engine, canvas, panel);
    }

    /// <summary>
    /// Rectangles include their left and bottom edges and exclude the right and top ones. Two
    /// elements that touch therefore never both claim a point on the shared edge.
    /// </summary>
    public static TheoryData<float, float, bool> Points => new()
    {
        { 200, 150, true },   // inside
        { 100, 100, true },   // bottom-left corner belongs to the element
        { 299.9f, 199.9f, true },
        { 300, 150, false },  // right edge belongs to the neighbour
        { 200, 200, false },  // top edge too
        { 99.9f, 150, false },
        { 200, 99.9f, false },
        { 800, 1500, false }, // far away
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_is_over_the_ui_only_inside_an_image(float x, float y, bool over)
    {
        var (engine, _, _) = PanelScene();
        Assert.Equal(over, engine.Ui.IsPointerOverUi(Px(x, y)));
    }

    [Fact]
    public void The_hit_test_follows_the_canvas_scale_on_a_letterboxed_screen()
    {
        var (engine, canvas, panel) = PanelScene();
        // The screen changes after the scene was built, so both the drawn area and the hit test
        // have to follow the new scale of 0.5625.
        engine.Screen.Resize(1920, 1080);
        var centre = canvas.CanvasToScreen(new Vector2(200, 150));
        Assert.Same(panel, engine.Ui.Raycast(centre));
        // From the centre at x = 200, 101 canvas units to the right is x = 301, just past the
        // panel's edge at 300. The factor 0.5625 turns those units into pixels.
        Assert.False(engine.Ui.IsPointerOverUi(centre + new Vector2(0.5625f * 101, 0)));
    }

    [Fact]
    public void The_pointer_s_own_position_is_tested_by_the_argumentless_form()
    {
        var (engine, _, _) = PanelScene();
        engine.Input.Move(Px(150, 150));
        // A move becomes the current pointer position when a frame processes input, so each query
        // follows a frame.
        engine.Frame(TestScenes.Frame);
        Assert.True(engine.Ui.IsPointerOverUi());
        engine.Input.Move(Px(500, 500));
        engine.Frame(TestScenes.Frame);
        Assert.False(engine.Ui.IsPointerOverUi());
    }

    [Fact]
    public void Hidden_parts_do_not_take_the_pointer()
    {
        var (engine, canvas, panel) = PanelScene();
        var at = Px(150, 150);
        // Each case hides the panel in one way and undoes exactly that, so the next case starts
        // from a visible panel again. The text is passed as the assertion message and names the
        // failing case.
        var cases = new (string What, Action Hide, Action Show)[]
        {
            ("inactive image", () => panel.SceneObject.SetActive(false), () => panel.SceneObject.SetActive(true)),
            ("disabled image", () => panel.Enabled = false, () => panel.Enabled = true),
            ("raycast target off", () => panel.RaycastTarget = false, () => panel.RaycastTarget = true),
            ("inactive canvas", () => canvas.SceneObject.SetActive(false), () => canvas.SceneObject.SetActive(true)),
            ("disabled canvas", () => canvas.Enabled = false, () => canvas.Enabled = true),
        };
        foreach (var (what, hide, show) in cases)
        {
            hide();
            Assert.False(engine.Ui.IsPointerOverUi(at), what);
            show();
            // No frame runs between the change and the query: visibility counts immediately, in
            // both directions.
            Assert.True(engine.Ui.IsPointerOverUi(at), what);
        }
    }

    [Fact]
    public void An_image_under_an_inactive_parent_does_not_take_the_pointer()
    {
        var (engine, canvas, _) = PanelScene();
        // A bare element has no graphic and takes no pointer itself, so the hit at (550, 550) can
        // only come from the icon. Hiding the parent must then hide the icon, whose own active
        // flag is untouched.
        var screen = canvas.SceneObject.AddElement("screen", new UiRect(0, 0, 1080, 1920));
        screen.SceneObject.AddImage("icon", new UiRect(500, 500, 100, 100));
        Assert.True(engine.Ui.IsPointerOverUi(Px(550, 550)));
        screen.SceneObject.SetActive(false);
        Assert.False(engine.Ui.IsPointerOverUi(Px(550, 550)));
    }

    [Fact]
    public void A_label_takes_the_pointer_only_when_marked_as_a_target()
    {
        var (engine, canvas, _) = PanelScene();
        var label = canvas.SceneObject.AddElement("title", new UiRect(500, 500, 300, 80)).SceneObject.AddComponent<Label>();
        label.Text = "LEVEL 1";
        // The point is inside the label's rectangle, x 500 to 800 and y 500 to 580, so the miss is
        // due to the target flag alone.
        Assert.False(engine.Ui.IsPointerOverUi(Px(600, 540)));
        label.RaycastTarget = true;
        Assert.Same(label, engine.Ui.Raycast(Px(600, 540)));
    }

    [Fact]
    public void A_destroyed_image_stops_taking_the_pointer_at_the_end_of_the_frame()
    {
        var (engine, _, panel) = PanelScene();
        engine.Destroy(panel.SceneObject);
        Assert.True(engine.Ui.IsPointerOverUi(Px(150, 150))); // destruction takes effect at the frame's end
        engine.Frame(TestScenes.Frame);
        Assert.False(engine.Ui.IsPointerOverUi(Px(150, 150)));
    }

    [Fact]
    public void The_top_most_target_is_the_last_drawn_one_and_higher_canvases_come_first()
    {
        var (engine, canvas, panel) = PanelScene();
        var child = panel.SceneObject.AddImage("child", new UiRect(0, 0, 50, 50));        // child over its parent
        var sibling = canvas.SceneObject.AddImage("sibling", new UiRect(150, 100, 200, 100)); // later sibling over the panel
        // The child covers x and y 100 to 150, the sibling x 150 to 350. So (120, 120) is child
        // over panel, (200, 150) is sibling over panel, and (120, 180) is the panel alone.
        Assert.Same(child, engine.Ui.Raycast(Px(120, 120)));
        Assert.Same(sibling, engine.Ui.Raycast(Px(200, 150)));
        Assert.Same(panel, engine.Ui.Raycast(Px(120, 180)));

        var popup = engine.AddCanvas(1, "popup").SceneObject.AddImage("cover", new UiRect(0, 0, 1080, 1920));
        // Created last but with a lower order, this cover must stay behind the first canvas. It is
        // reached at (900, 900), where nothing else is left once the popup is hidden.
        var below = engine.AddCanvas(-1, "below").SceneObject.AddImage("cover", new UiRect(0, 0, 1080, 1920));
        Assert.Same(popup, engine.Ui.Raycast(Px(120, 120)));
        popup.SceneObject.SetActive(false);
        Assert.Same(child, engine.Ui.Raycast(Px(120, 120)));
        Assert.Same(below, engine.Ui.Raycast(Px(900, 900)));
    }

    [Fact]
    public void The_draw_list_runs_parents_before_children_and_leaves_out_hidden_parts_and_nested_canvases()
    {
        var (engine, canvas, panel) = PanelScene();
        var icon = panel.SceneObject.AddImage("icon", new UiRect(0, 0, 10, 10));
        // Image and label share one object here; both are listed, in the order they were added.
        var caption = icon.SceneObject.AddComponent<Label>();
        var hidden = panel.SceneObject.AddImage("hidden", new UiRect(0, 0, 10, 10));
        hidden.SceneObject.SetActive(false);
        var disabled = canvas.SceneObject.AddImage("disabled", new UiRect(0, 0, 10, 10));
        disabled.Enabled = false;
        var nested = new SceneObject("nested", canvas.SceneObject).AddComponent<Canvas>();
        var inNested = nested.SceneObject.AddImage("inNested", new UiRect(0, 0, 10, 10));
        var last = canvas.SceneObject.AddImage("last", new UiRect(0, 0, 10, 10));

        var list = new List<Graphic>();
        engine.Ui.CollectDrawList(canvas, list);
        Assert.Equal<Graphic>([panel, icon, caption, last], list);
        // The list is reused on purpose: it ends up with one entry, so collecting replaces the old
        // content and does not append.
        engine.Ui.CollectDrawList(nested, list);
        Assert.Equal<Graphic>([inNested], list);

        // The image named "last" also covers (5, 5) and comes later in the hierarchy, so the
        // nested image can win only through its canvas's order.
        nested.SortOrder = 1; // over the outer canvas though it lies inside it
        Assert.Same(inNested, engine.Ui.Raycast(Px(5, 5)));
        nested.Enabled = false; // a disabled nested canvas is part of its parent's layer again
        engine.Ui.CollectDrawList(canvas, list);
        // The nested image returns at its place in the hierarchy, after the panel's subtree and
        // before the later sibling.
        Assert.Equal<Graphic>([panel, icon, caption, inNested, last], list);
    }
}
