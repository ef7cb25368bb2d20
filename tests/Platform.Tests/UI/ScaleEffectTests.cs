/*
 * Steps a test engine through the scale effects of a label and checks the node's local scale at
 * chosen moments. Each test gets an engine and label from NewLabel, adds an effect component, then
 * alternates between changing the text or active state and running frames or seconds. Times add up
 * across the calls within a test, so altering one step shifts the point in the animation that
 * later checks look at.
 */
namespace Tamerok.Platform.Tests.UI;

public class ScaleEffectTests
{
    private static readonly UiRect Box = new(0, 0, 200, 100);

    private static (Engine Engine, Label Label) NewLabel(string text = "0")
    {
        var engine = TestScenes.NewEngine();
        return (engine, engine.AddCanvas().SceneObject.AddLabel("coins", Box, text));
    }

    private static float ScaleOf(Component c) => c.Node.LocalScale.X;

    [Fact]
    public void A_punch_scales_up_and_straight_back_when_the_watched_text_changes()
    {
        var (engine, label) = NewLabel();
        var punch = label.SceneObject.AddComponent<ScalePunch>();
        (punch.Amount, punch.Seconds) = (1.5f, 0.5f);
        // A second element punching along with the label it watches, as an icon next to a counter would.
        var icon = label.SceneObject.Node.Parent!.SceneObject.AddElement("icon", Box).SceneObject.AddComponent<ScalePunch>();
        (icon.Source, icon.Amount, icon.Seconds) = (label, 1.5f, 0.5f);
        // Lets both punches see the starting text first, so that "30" counts as a change and the
        // initial "0" does not.
        engine.RunFrames(2);
        Assert.False(punch.IsPlaying || icon.IsPlaying);

        label.Text = "30";
        engine.RunFrames(1);
        Assert.True(punch.IsPlaying && icon.IsPlaying);
        // Half of the 0.5 seconds is the peak, where the scale reaches the full Amount.
        engine.RunSeconds(0.25f);
        Assert.Equal(1.5f, ScaleOf(punch), 2);
        Assert.Equal(1.5f, ScaleOf(icon), 2);
        engine.RunSeconds(0.3f);
        Assert.False(punch.IsPlaying);
        Assert.Equal(Vector3.One, punch.Node.LocalScale);
        Assert.Equal(Vector3.One, icon.Node.LocalScale);
    }

    [Fact]
    public void No_punch_starts_for_the_same_text_again_or_for_a_change_made_while_hidden()
    {
        var (engine, label) = NewLabel("30");
        var punch = label.SceneObject.AddComponent<ScalePunch>();
        engine.RunFrames(2);

        // Concat builds the text at run time, so the label gets an equal string that is a
        // different object from the literal.
        label.Text = string.Concat("3", "0");
        engine.RunFrames(3);
        Assert.False(punch.IsPlaying);

        label.SceneObject.SetActive(false);
        label.Text = "60";
        engine.RunFrames(1);
        label.SceneObject.SetActive(true);
        engine.RunFrames(3);
        Assert.False(punch.IsPlaying);
        Assert.Equal(Vector3.One, punch.Node.LocalScale);

        // A change made while showing must still punch, which proves the hidden change did not
        // stop the watching.
        label.Text = "90";
        engine.RunFrames(1);
        Assert.True(punch.IsPlaying);
    }

    [Fact]
    public void A_punch_cut_short_by_hiding_leaves_the_element_at_its_rest_scale()
    {
        var (engine, label) = NewLabel();
        var punch = label.SceneObject.AddComponent<ScalePunch>();
        // A rest scale other than one tells a return to RestScale apart from a plain reset to one.
        punch.RestScale = new Vector3(2f);
        engine.RunFrames(1);
        label.Text = "5";
        engine.RunSeconds(0.1f);
        Assert.True(ScaleOf(punch) > 2f);

        label.SceneObject.SetActive(false);
        // No frame runs after hiding, so SetActive itself has to end the punch and restore the
        // scale.
        Assert.False(punch.IsPlaying);
        Assert.Equal(new Vector3(2f), punch.Node.LocalScale);
    }

    [Fact]
    public void A_pulse_breathes_out_and_back_for_as_long_as_it_shows_even_with_the_game_paused()
    {
        var (engine, label) = NewLabel("TAP");
        var pulse = label.SceneObject.AddComponent<ScalePulse>();
        (pulse.Amount, pulse.Seconds) = (1.2f, 0.5f);
        // Game time stands still from here on, so the pulse can only move on unscaled time.
        engine.Time.TimeScale = 0f;

        engine.RunSeconds(0.5f);
        Assert.Equal(1.2f, ScaleOf(pulse), 2);
        engine.RunSeconds(0.5f);
        Assert.Equal(1f, ScaleOf(pulse), 2);
        // Out and back takes 1 second, so 3.25 seconds in total is a quarter into the fourth
        // cycle, near 1.1.
        engine.RunSeconds(2.25f);
        Assert.True(pulse.IsPlaying);
        Assert.InRange(ScaleOf(pulse), 1.05f, 1.15f);

        label.SceneObject.SetActive(false);
        Assert.Equal(Vector3.One, pulse.Node.LocalScale);
        engine.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, pulse.Node.LocalScale);
        label.SceneObject.SetActive(true);
        // The pulse must start over when shown: resuming at its old quarter would bring it to the
        // 1.2 peak by now.
        engine.RunSeconds(0.25f);
        Assert.InRange(ScaleOf(pulse), 1.05f, 1.15f);
    }

    [Fact]
    public void A_pop_in_waits_hidden_then_grows_from_nothing_past_its_size_and_settles_on_it_each_time_it_shows()
    {
        var (engine, label) = NewLabel("LEVEL COMPLETE");
        var panel = label.SceneObject;
        panel.SetActive(false);
        var pop = panel.AddComponent<ScalePopIn>();
        (pop.Seconds, pop.Delay) = (0.5f, 0.2f);

        // The second round checks that delay and growth both start again on a later showing.
        for (int shown = 0; shown < 2; shown++)
        {
            panel.SetActive(true);
            engine.RunSeconds(0.15f);
            Assert.Equal(Vector3.Zero, pop.Node.LocalScale);
            // Now 0.25 seconds since showing: the 0.2 delay is over and growth is a tenth done.
            engine.RunSeconds(0.1f);
            Assert.InRange(ScaleOf(pop), 0.01f, 0.9f);
            // The back ease passes its end about two thirds of the way through.
            engine.RunSeconds(0.3f);
            Assert.True(ScaleOf(pop) > 1.01f, $"no overshoot: {ScaleOf(pop)}");
            // At 0.75 seconds the 0.7 of delay and growth has passed, so the scale must be exactly
            // one.
            engine.RunSeconds(0.2f);
            Assert.Equal(Vector3.One, pop.Node.LocalScale);
            Assert.False(pop.IsPlaying);
            panel.SetActive(false);
        }
    }
}
