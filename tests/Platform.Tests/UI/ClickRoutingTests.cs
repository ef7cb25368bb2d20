/*
 * Checks which button a press reaches, when its handlers run and what the UI reports afterwards.
 * Most tests build a canvas with overlapping buttons, send a tap and run a frame, because the
 * click is delivered by the frame and not by the tap call. Named buttons append their name to one
 * shared list, so its content shows both who was clicked and in what order. Small behaviours at
 * the end record calls on copied objects and the UI state seen during an update.
 */
namespace Tamerok.Platform.Tests.UI;

public class ClickRoutingTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> clicks = [];

    /// <summary>
    /// The canvas serves only to convert the point and to reach the engine; which canvas gets the
    /// tap is decided by the routing. One frame is run, so the click has happened when this
    /// returns.
    /// </summary>
    private static void Tap(Canvas canvas, Vector2 canvasPoint)
    {
        canvas.Engine.Ui.Tap(canvas.CanvasToScreen(canvasPoint));
        canvas.Engine.Frame(TestScenes.Frame);
    }

    [Fact]
    public void A_tap_clicks_the_button_under_it_once_and_nothing_elsewhere()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        canvas.SceneObject.AddButton("play", new UiRect(340, 200, 400, 150), clicks);

        Tap(canvas, new Vector2(540, 275));
        // Further frames without a new press must not repeat the click.
        engine.RunFrames(3);
        // The button spans y 200 to 350, so y = 600 misses it.
        Tap(canvas, new Vector2(540, 600));
        Assert.Equal(["play"], clicks);
    }

    [Fact]
    public void Of_two_overlapping_buttons_only_the_one_drawn_on_top_is_clicked()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var back = canvas.SceneObject.AddButton("back", new UiRect(0, 0, 400, 400), clicks);
        back.SceneObject.AddButton("inner", new UiRect(100, 100, 100, 100), clicks);
        canvas.SceneObject.AddButton("front", new UiRect(300, 300, 400, 400), clicks);

        // The rectangles are back 0 to 400, inner 100 to 200 and front 300 to 700 on both axes.
        // Each tap must add one name, so a click that also reached a lower button would lengthen
        // the list.
        Tap(canvas, new Vector2(150, 150)); // child over parent
        Tap(canvas, new Vector2(350, 350)); // later sibling over earlier
        Tap(canvas, new Vector2(50, 50));   // only the back one
        Assert.Equal(["inner", "front", "back"], clicks);
    }

    [Fact]
    public void A_panel_above_a_button_swallows_the_tap_and_labels_on_it_do_not()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var button = canvas.SceneObject.AddButton("shop", new UiRect(0, 0, 500, 500), clicks);
        // The caption covers the whole button, but a label is no raycast target by default, so the
        // tap still reaches the button.
        button.SceneObject.AddElement("caption", new UiRect(0, 0, 500, 500)).SceneObject.AddComponent<Label>().Text = "SHOP";
        Tap(canvas, new Vector2(250, 250));

        // Added after the button, the image is drawn over it and takes the tap although it has no
        // button of its own. Of the three taps only the first and third count.
        var overlay = canvas.SceneObject.AddImage("overlay", new UiRect(0, 0, 1080, 1920));
        Tap(canvas, new Vector2(250, 250));
        overlay.RaycastTarget = false; // a see-through overlay lets the pointer through
        Tap(canvas, new Vector2(250, 250));
        Assert.Equal(["shop", "shop"], clicks);
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_takes_the_tap_whatever_the_creation_order()
    {
        var engine = TestScenes.NewEngine();
        var top = engine.AddCanvas(10, "top");
        var bottom = engine.AddCanvas(0, "bottom");
        top.SceneObject.AddButton("top", new UiRect(0, 0, 300, 300), clicks);
        bottom.SceneObject.AddButton("bottom", new UiRect(0, 0, 600, 600), clicks);

        // The point lies in both buttons, and the canvas with order 10 wins although it was
        // created first. The next tap at 500 is outside its 300-unit button and falls to the lower
        // canvas.
        Tap(bottom, new Vector2(100, 100));
        Tap(bottom, new Vector2(500, 500));
        // Changing the order at run time must affect the very next tap, which now goes to the
        // other canvas at the same point.
        bottom.SortOrder = 20;
        Tap(bottom, new Vector2(100, 100));
        Assert.Equal(["top", "bottom", "bottom"], clicks);
    }

    [Fact]
    public void A_non_interactable_button_does_nothing_and_hides_what_is_under_it()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        canvas.SceneObject.AddButton("under", new UiRect(0, 0, 500, 500), clicks);
        var locked = canvas.SceneObject.AddButton("locked", new UiRect(0, 0, 500, 500), clicks);
        // A non-interactable button still blocks the pointer; contrast this with a disabled button
        // component, which lets a parent button have the click.
        locked.Interactable = false;

        Tap(canvas, new Vector2(250, 250));
        Assert.Empty(clicks);
        Assert.False(locked.IsPressed);
        // The lookup gives null rather than the button underneath, so callers see the same
        // blocking as a tap does.
        Assert.Null(engine.Ui.ButtonAt(canvas.CanvasToScreen(new Vector2(250, 250))));

        locked.Interactable = true;
        Tap(canvas, new Vector2(250, 250));
        Assert.Equal(["locked"], clicks);
    }

    [Fact]
    public void A_disabled_button_component_passes_the_tap_to_a_button_above_it_in_the_hierarchy()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var card = canvas.SceneObject.AddButton("card", new UiRect(0, 0, 500, 500), clicks);
        var badge = card.SceneObject.AddButton("badge", new UiRect(0, 0, 100, 100), clicks);
        // Only the button component is switched off while its object stays active. The tap at (50,
        // 50) lies within both rectangles and ends at the parent.
        badge.Enabled = false;

        Tap(canvas, new Vector2(50, 50));
        Assert.Equal(["card"], clicks);
    }

    [Fact]
    public void Inactive_and_destroyed_buttons_never_get_clicks()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var hidden = canvas.SceneObject.AddButton("hidden", new UiRect(0, 0, 200, 200), clicks);
        var gone = canvas.SceneObject.AddButton("gone", new UiRect(300, 0, 200, 200), clicks);
        hidden.SceneObject.SetActive(false);
        engine.Destroy(gone.SceneObject);
        // The frame completes the destruction; without it the second button would still exist when
        // the taps begin.
        engine.Frame(TestScenes.Frame);

        Tap(canvas, new Vector2(100, 100));
        Tap(canvas, new Vector2(400, 100));
        Assert.Empty(clicks);
        // An inactive button must also leave the pointer free for the scene, not merely skip its
        // handlers.
        Assert.False(engine.Ui.IsPointerOverUi(canvas.CanvasToScreen(new Vector2(100, 100))));
    }

    [Fact]
    public void Holding_clicks_once_on_the_press_frame_and_the_button_reads_pressed_until_release()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var button = canvas.SceneObject.AddButton("boost", new UiRect(0, 0, 200, 200), clicks);
        var at = canvas.CanvasToScreen(new Vector2(100, 100));

        // Hold keeps the pointer down over several frames, unlike Tap, which is released by itself
        // after one.
        engine.Input.Hold(at);
        engine.Frame(TestScenes.Frame);
        Assert.True(button.IsPressed);
        engine.RunFrames(5);
        Assert.True(button.IsPressed);
        // Six frames have run with the pointer down, yet there is one click: it belongs to the
        // press, not to the held state.
        Assert.Equal(["boost"], clicks);

        engine.Input.Release();
        engine.Frame(TestScenes.Frame);
        Assert.False(button.IsPressed);

        // A quick tap reads as pressed for its one frame.
        engine.Ui.Tap(at);
        engine.Frame(TestScenes.Frame);
        Assert.True(button.IsPressed);
        engine.Frame(TestScenes.Frame);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_pressed_button_that_is_hidden_stops_reading_pressed()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var button = canvas.SceneObject.AddButton("close", new UiRect(0, 0, 200, 200), clicks);
        button.OnClick.Add(() => button.SceneObject.SetActive(false)); // the usual close button
        engine.Input.Hold(canvas.CanvasToScreen(new Vector2(100, 100)));
        engine.Frame(TestScenes.Frame);
        // The handler hid the button during this frame, so the pressed state has to be dropped
        // even though the pointer is still down.
        Assert.False(button.IsPressed);
        // Showing the button again under a held pointer is not a new press, so it must not read as
        // pressed.
        button.SceneObject.SetActive(true);
        engine.Frame(TestScenes.Frame);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Scene code that asks in its update whether a press was meant for the UI cannot rely on the
    /// hit test alone: the click has already hidden the button by then. The separate flag keeps the
    /// answer for that frame.
    /// </summary>
    [Fact]
    public void A_press_a_close_button_took_stays_the_uis_for_that_frame_though_the_button_is_gone()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var button = canvas.SceneObject.AddButton("close", new UiRect(0, 0, 200, 200), clicks);
        button.OnClick.Add(() => button.SceneObject.SetActive(false));
        var seen = new List<(bool Taken, bool Over)>();
        // The observer sits on the canvas object and not on the button, so it keeps updating after
        // the button is hidden.
        canvas.SceneObject.AddComponent<EachFrame>().Seen = () => seen.Add((engine.Ui.PressTakenByUi, engine.Ui.IsPointerOverUi()));

        Tap(canvas, new Vector2(100, 100));
        Tap(canvas, new Vector2(100, 100));
        engine.Frame(TestScenes.Frame);
        // The second tap lands where nothing is left: it belongs to the scene.
        Assert.Equal([(true, false), (false, false), (false, false)], seen);
    }

    [Fact]
    public void Clicks_run_right_after_input_and_before_the_first_frame_calls()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var button = canvas.SceneObject.AddButton("go", new UiRect(0, 0, 200, 200), clicks);
        var probe = button.SceneObject.AddComponent<Probe>();
        button.OnClick.Add(() => probe.Journal.Add("click"));
        // Drops whatever was recorded while the component was being added, leaving just the calls
        // of the coming frame.
        probe.Journal.Clear();

        engine.Ui.TapElement(button);
        engine.Frame(TestScenes.Frame);
        // The click comes even before Start, so a handler can run on a component that has not been
        // started yet.
        Assert.Equal(["click", "probe.Start", "probe.Update", "probe.LateUpdate"], probe.Journal);
    }

    [Fact]
    public void Handlers_run_in_order_and_one_that_throws_does_not_stop_the_others()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var button = canvas.SceneObject.AddButton("multi", new UiRect(0, 0, 200, 200), clicks);
        // The button's own name-recording handler was added first, so the throwing one stands in
        // the middle: one handler before it and one after it must both run.
        button.OnClick.Add(() => throw new InvalidOperationException("boom"));
        button.OnClick.Add(() => clicks.Add("third"));

        engine.Ui.TapElement(button);
        engine.Frame(TestScenes.Frame);

        Assert.Equal(["multi", "third"], clicks);
        Assert.Equal(1, engine.Log.ErrorCount);
        // The log entry must carry the exception's message and the button's name, so that a
        // failing handler can be found.
        Assert.Contains(engine.Log.Recent, e => e.Message.Contains("boom") && e.Message.Contains("multi"));
    }

    [Fact]
    public void Handlers_can_be_removed_and_cleared_and_changes_made_during_a_click_apply_from_the_next()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var button = canvas.SceneObject.AddButton("b", new UiRect(0, 0, 200, 200), clicks);
        Action second = () => clicks.Add("second");
        // Declared before it is assigned because the lambda refers to itself; the captured
        // variable is read when the handler runs, and by then it holds the delegate.
        Action once = null!;
        once = () => { clicks.Add("once"); button.OnClick.Remove(once); button.OnClick.Add(second); };
        button.OnClick.Add(once);

        engine.Ui.TapElement(button);
        engine.Frame(TestScenes.Frame);
        engine.Ui.TapElement(button);
        engine.Frame(TestScenes.Frame);
        // In the first click "once" adds the second handler, which stays silent until the next
        // click. "once" in turn is gone by then, giving two entries per click.
        Assert.Equal(["b", "once", "b", "second"], clicks);

        Assert.True(button.OnClick.Remove(second));
        // Removing a handler that is no longer in the list reports false and does not throw.
        Assert.False(button.OnClick.Remove(second));
        // Clear also drops the name-recording handler, so the last tap adds nothing and the count
        // stays at 4.
        button.OnClick.Clear();
        Assert.Equal(0, button.OnClick.Count);
        engine.Ui.TapElement(button);
        engine.Frame(TestScenes.Frame);
        Assert.Equal(4, clicks.Count);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_screen_and_keeps_its_own_handler_list()
    {
        var engine = TestScenes.NewEngine();
        var canvas = engine.AddCanvas();
        var template = engine.CreateTemplate("popup");
        var screen = template.AddComponent<ClickCounter>();
        var button = template.AddImage("ok", new UiRect(0, 0, 200, 200)).SceneObject.AddComponent<Button>();
        // The handler's target is a component inside the template. Instantiating must point it at
        // the matching component of the copy, or every copy would act on the template.
        button.OnClick.Add(screen.Count);

        var copy = engine.Instantiate(template, canvas.SceneObject);
        var copyButton = copy.GetComponentInChildren<Button>()!;
        engine.Ui.TapElement(copyButton);
        engine.Frame(TestScenes.Frame);

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, screen.Clicks);
        // Clearing the copy's list must leave the template's one handler in place, which shows
        // that the lists are not shared.
        copyButton.OnClick.Clear();
        Assert.Equal(1, button.OnClick.Count);
    }

    [Fact]
    public void Tapping_an_element_presses_the_centre_of_it_on_the_screen()
    {
        var engine = TestScenes.NewEngine();
        // A letterboxed screen makes scale, bar and y flip all count in the result.
        engine.Screen.Resize(1920, 1080);
        var canvas = engine.AddCanvas();
        var icon = canvas.SceneObject.AddImage("icon", new UiRect(100, 200, 300, 100));
        engine.Ui.TapElement(icon);
        engine.Frame(TestScenes.Frame);
        // The centre is (100 + 300 / 2, 200 + 100 / 2) = (250, 250). On screen that is x = 656.25
        // + 140.625 = 796.875 and y = 1080 - 140.625 = 939.375.
        var expected = canvas.CanvasToScreen(new Vector2(250, 250));
        Assert.Equal(expected.X, engine.Input.Position.X, 3);
        Assert.Equal(expected.Y, engine.Input.Position.Y, 3);
        Assert.True(engine.Input.WentDown);

        // An object without a UI element has no rectangle to aim at, so the call throws.
        Assert.Throws<ArgumentException>(() => engine.Ui.TapElement(engine.CreateObject("not ui")));
    }

    /// <summary>
    /// Offers an instance method as a click handler, so the count shows which object, template or
    /// copy, the handler was bound to.
    /// </summary>
    private sealed class ClickCounter : Behaviour
    {
        public int Clicks;

        public void Count() => Clicks++;
    }

    /// <summary>
    /// Runs a callback on every update while its object is active; with none set it does nothing.
    /// </summary>
    private sealed class EachFrame : Behaviour
    {
        public Action? Seen;

        protected internal override void Update() => Seen?.Invoke();
    }
}
