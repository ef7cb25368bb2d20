namespace Tamerok.Platform.Tests.Timing;

public class GameClockTests
{
    [Fact]
    public void Unscaled_time_keeps_pace_with_game_time_over_hours_of_frames()
    {
        var clock = new GameClock();
        // Three and a half hours at 60 frames per second, as a soak run goes.
        const int frames = 60 * 60 * 60 * 7 / 2;
        for (int i = 0; i < frames; i++) clock.BeginFrame(1f / 60f);

        Assert.Equal(frames / 60.0, clock.Time, 0.01);
        Assert.Equal(clock.Time, clock.UnscaledTime, 0.01);
    }
}
