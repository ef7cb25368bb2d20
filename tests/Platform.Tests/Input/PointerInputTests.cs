/*
 * Tests how pointer calls become per-frame input state. Press, Hold, Release and Move are made
 * between frames and take effect when the next frame samples them, so a test queues calls, runs a
 * frame and then compares the three flags and the position. PointerReader records what a behaviour
 * sees inside a frame. The limits of the screen size and the dropping of non-finite positions are
 * covered too.
 */
namespace Tamerok.Platform.Tests.Input;

public class PointerInputTests
{
    /// <summary>
    /// Puts the flags in one tuple, so a failed comparison shows the three values together.
    /// </summary>
    private static (bool WentDown, bool IsDown, bool WentUp) State(PointerInput p) => (p.WentDown, p.IsDown, p.WentUp);

    [Fact]
    public void A_press_goes_down_for_exactly_one_frame_and_comes_up_the_frame_after()
    {
        var engine = TestScenes.NewEngine();
        var input = engine.Input;
        input.Press(new Vector2(10, 20));
        Assert.Equal((false, false, false), State(input)); // nothing changes before the frame samples

        engine.Frame(TestScenes.Frame);
        Assert.Equal((true, true, false), State(input));
        Assert.Equal(new Vector2(10, 20), input.Position);

        // Press needs no Release: the second frame already reports the pointer up.
        engine.Frame(TestScenes.Frame);
        Assert.Equal((false, false, true), State(input));

        engine.Frame(TestScenes.Frame);
        Assert.Equal((false, false, false), State(input));
    }

    [Fact]
    public void A_hold_goes_down_once_stays_down_and_a_release_brings_it_up()
    {
        var engine = TestScenes.NewEngine();
        var input = engine.Input;
        input.Hold(new Vector2(5, 5));
        engine.Frame(TestScenes.Frame);
        Assert.Equal((true, true, false), State(input));

        input.Hold(new Vector2(6, 6)); // still held: no second press
        // Several frames pass to show that WentDown does not come back while the pointer stays
        // held.
        engine.RunFrames(3);
        Assert.Equal((false, true, false), State(input));
        Assert.Equal(new Vector2(6, 6), input.Position);

        input.Release();
        engine.Frame(TestScenes.Frame);
        Assert.Equal((false, false, true), State(input));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_counts_as_one_press()
    {
        var engine = TestScenes.NewEngine();
        var input = engine.Input;
        input.Hold(new Vector2(1, 1));
        // The release is already in when the frame samples, yet the press must still show first;
        // the pointer is up one frame later.
        input.Release();
        engine.Frame(TestScenes.Frame);
        Assert.Equal((true, true, false), State(input));
        engine.Frame(TestScenes.Frame);
        Assert.False(input.IsDown);
    }

    [Fact]
    public void Moving_changes_the_position_at_the_next_frame_without_a_press()
    {
        var engine = TestScenes.NewEngine();
        var input = engine.Input;
        input.Move(new Vector2(100, 200));
        Assert.Equal(Vector2.Zero, input.Position);
        engine.Frame(TestScenes.Frame);
        Assert.Equal(new Vector2(100, 200), input.Position);
        Assert.Equal((false, false, false), State(input));
    }

    [Fact]
    public void A_press_is_seen_even_while_game_time_is_paused()
    {
        var engine = TestScenes.NewEngine();
        // Game time stands still at scale 0, so a press sampled on game time would be lost here.
        engine.Time.TimeScale = 0f;
        engine.Input.Press(Vector2.One);
        engine.Frame(TestScenes.Frame);
        Assert.True(engine.Input.WentDown);
    }

    [Fact]
    public void Behaviours_read_the_same_sampled_state_in_every_callback_of_the_frame()
    {
        var engine = TestScenes.NewEngine();
        var reader = engine.CreateObject("reader").AddComponent<PointerReader>();
        engine.Frame(TestScenes.Frame); // Start has run
        engine.Input.Press(new Vector2(3, 4));
        engine.Frame(TestScenes.Frame);
        // The first frame left two entries without a press, one from each callback; skipping them
        // leaves the pressed frame.
        Assert.Equal(["Update True (3, 4)", "LateUpdate True (3, 4)"], reader.Seen.Skip(2));
    }

    [Fact]
    public void The_screen_is_540_by_960_by_default_and_never_smaller_than_one_pixel()
    {
        var engine = TestScenes.NewEngine();
        Assert.Equal(new Vector2(540, 960), engine.Screen.Size);
        engine.Screen.Resize(1920, 1080);
        Assert.Equal((1920, 1080), (engine.Screen.Width, engine.Screen.Height));
        // Width and height are each raised to at least 1, for zero and negative sizes alike.
        engine.Screen.Resize(0, -5);
        Assert.Equal(new Vector2(1, 1), engine.Screen.Size);
    }

    private sealed class PointerReader : Behaviour
    {
        public List<string> Seen = [];

        private void Note(string where) => Seen.Add($"{where} {Engine.Input.WentDown} ({Engine.Input.Position.X}, {Engine.Input.Position.Y})");

        protected internal override void Update() => Note("Update");

        protected internal override void LateUpdate() => Note("LateUpdate");
    }

    [Fact]
    public void Positions_that_are_not_numbers_are_dropped_with_one_warning_per_run_of_them()
    {
        var engine = TestScenes.NewEngine();
        var input = engine.Input;
        input.Move(new Vector2(3, 4));
        engine.Frame(TestScenes.Frame);
        // One bad component is enough to reject a position; NaN and both infinities occur.
        var bad = new[] { new Vector2(float.NaN, 1), new Vector2(1, float.PositiveInfinity), new Vector2(float.NegativeInfinity, float.NaN) };
        foreach (var p in bad)
        {
            input.Press(p);
            input.Hold(p);
            input.Move(p);
            engine.Frame(TestScenes.Frame);
            Assert.Equal((false, false, false), State(input));
            Assert.Equal(new Vector2(3, 4), input.Position);
        }
        // Nine bad calls over three frames give one warning, because no good position came between
        // them.
        Assert.Equal(1, engine.Log.WarningCount);

        input.Press(new Vector2(7, 8));
        // The good press ended the earlier run, so this one warns again, making 2, and it leaves
        // the waiting press at (7, 8) in place.
        input.Press(new Vector2(float.NaN, float.NaN));
        engine.Frame(TestScenes.Frame);
        Assert.Equal((true, true, false), State(input));
        Assert.Equal(new Vector2(7, 8), input.Position);
        Assert.Equal(2, engine.Log.WarningCount);
    }
}
