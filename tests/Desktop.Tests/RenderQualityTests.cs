using Tamerok.Desktop.Rendering;

namespace Tamerok.Desktop.Tests;

public sealed class RenderQualityTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tamerok-quality-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    // Levels are passed as their saved numbers (the enum is the program's own): 0 low, 1 medium, 2 high.
    [InlineData(null, (int)RenderQualities.Default)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    // A number no level has (a newer or a hand-edited file) reads as the default, never as a cast.
    [InlineData(7, (int)RenderQualities.Default)]
    [InlineData(-1, (int)RenderQualities.Default)]
    public void The_saved_level_reads_back_and_unknown_numbers_read_as_the_default(int? saved, int expected)
    {
        var settings = new SettingsStore();
        if (saved is int n) settings.SetInt(RenderQualities.Key, n);

        Assert.Equal((RenderQuality)expected, RenderQualities.Read(settings));
    }

    [Fact]
    public void A_chosen_level_is_on_disk_at_once_for_the_next_launch()
    {
        var log = new Log();
        RenderQualities.Save(SettingsStore.Open(folder, log, new ManualWallClock()), RenderQuality.Low);

        Assert.Equal(RenderQuality.Low, RenderQualities.Read(SettingsStore.Open(folder, log, new ManualWallClock())));
        Assert.Equal(0, log.ErrorCount);
    }

    [Theory]
    [InlineData(2, true, true, 1f)]
    [InlineData(1, true, false, 1f)]
    [InlineData(0, false, false, 0.5f)]
    public void Each_level_draws_what_it_promises(int level, bool shadows, bool multisampling, float scale)
    {
        var quality = (RenderQuality)level;

        Assert.Equal((shadows, multisampling, scale), (quality.Shadows, quality.Multisampling, quality.Scale));
    }
}
