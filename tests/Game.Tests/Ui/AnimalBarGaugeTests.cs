/*
 * Tests the bird button's gauge, whose fill decides whether a launch is allowed. Recover sets
 * TargetDamp below the current fill, frames lower the fill to it, and then TargetDamp returns to 0
 * and the gauge refills.
 */
namespace Tamerok.Game.Tests.Ui;

public sealed class AnimalBarGaugeTests : IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    private BtnChooseTypeAnimal Bird => game.Canvas.ArrBtnChooseTypeAnimal[0];

    private float Fill => Bird.Icon!.FillAmount;

    [Fact]
    public void A_launch_needs_the_gauge_strictly_above_its_cost()
    {
        Bird.Damp = 0.25f;
        Bird.Icon!.FillAmount = 0.25f;
        Assert.False(Bird.Use());
        Bird.Icon.FillAmount = 0.26f;
        Assert.True(Bird.Use());
    }

    [Fact]
    public void A_launch_drops_the_gauge_by_its_cost_quickly_and_it_refills_slowly()
    {
        Bird.Damp = 0.3f;
        Assert.Equal(1f, Fill);
        Bird.Recover();
        Assert.Equal(0.7f, Bird.TargetDamp, 4);
        game.RunSeconds(0.1f);
        Assert.Equal(0.7f, Fill, 1);
        // The extra frame finishes the drop; a TargetDamp of 0 means none is under way.
        game.RunFrames(1);
        Assert.Equal(0f, Bird.TargetDamp);
        float low = Fill;
        game.RunSeconds(0.5f);
        // Half a second brings back 0.15, so from about 0.85 the next two seconds are more than
        // enough to fill it.
        Assert.Equal(low + 0.15f, Fill, 2);
        game.RunSeconds(2f);
        Assert.Equal(1f, Fill);
    }

    [Fact]
    public void Two_quick_launches_stack_from_the_falling_level()
    {
        Bird.Damp = 0.2f;
        Bird.Recover();
        game.RunFrames(2);
        float between = Fill;
        Assert.InRange(between, 0.85f, 0.95f);
        Bird.Recover();
        // The second cost comes off the fill as it stands, not off the first target of 0.8: from
        // 0.9 it aims at 0.7, not 0.6.
        Assert.Equal(between - 0.2f, Bird.TargetDamp, 4);
        float lowest = 1f;
        for (int i = 0; i < 20; i++)
        {
            game.RunFrames(1);
            lowest = MathF.Min(lowest, Fill);
        }
        // Down to the second target (an overshoot of under one frame's drop), then refilling.
        Assert.InRange(lowest, between - 0.25f, between - 0.2f);
        Assert.True(Fill > lowest);
    }

    [Fact]
    public void Showing_the_bar_again_fills_every_gauge()
    {
        Bird.Damp = 0.4f;
        Bird.Recover();
        game.RunSeconds(0.2f);
        game.Canvas._Reset();
        Assert.Equal((1f, 0f), (Fill, Bird.TargetDamp));
    }
}
