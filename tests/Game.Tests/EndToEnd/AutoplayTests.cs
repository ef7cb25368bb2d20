using System.Globalization;

namespace Tamerok.Game.Tests.EndToEnd;

public sealed class AutoplayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tamerok-autoplay-").FullName;
    private GameHarness? game;

    public void Dispose()
    {
        game?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_bot_clears_the_first_level_through_the_pointer_and_the_win_reaches_the_analytics_log()
    {
        var g = game = new GameHarness(new GameOptions { StartLevel = 0, DataFolder = folder, Autoplay = true });
        var bot = g.Engine.PersistentScene.Roots.Select(o => o.GetComponent<AutoPlayer>()).Single(b => b is not null)!;
        var level = g.Level;
        var enemies = level.TypeIsland.SelectMany(i => i.Arr_Enemy).ToList();

        bool won = g.Host.RunUntil(() => g.Canvas.WinUI!.ActiveSelf, 60f);

        Assert.True(won, $"not won after 60 s: island {level.indexIsland}, {enemies.Count(e => e.Alive)} enemies alive, {bot.Taps} taps");
        Assert.All(enemies, e => Assert.False(e.Alive));
        Assert.True(WinManager.Coin > 0);
        g.RunSeconds(1.1f);
        Assert.Equal(1f, g.Canvas.Process!.FillAmount, 3);
        Assert.False(g.Canvas.GamePlayUI!.ActiveSelf);

        var events = AnalyticsLog.ReadFile(Path.Combine(folder, AnalyticsLog.FileName))
            .Where(e => e.Name is AnalyticsNames.LevelStart or AnalyticsNames.LevelEnd).ToList();
        Assert.Equal([AnalyticsNames.LevelStart, AnalyticsNames.LevelEnd], events.Select(e => e.Name));
        Assert.All(events, e => Assert.Equal("1", e.Find(AnalyticsNames.Level)?.Text));
        // The seconds the bot took, as text.
        Assert.InRange(int.Parse(events[1].Find(API.ParamTimePlayed)!.Value.Text!, CultureInfo.InvariantCulture), 5, 60);
        Assert.Equal(0, g.Engine.Log.ErrorCount);

        // The bot goes on from the win screen to the next level.
        Assert.True(g.Host.RunUntil(() => GameManager.IndexLevel == 1 && GameManager.IsStartGame && LevelManager.Instance != level, 5f));
        Assert.Equal(1, bot.LevelsWon);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0, "birds, primates, herbivores")]
    [InlineData(6, "bees")]
    public void With_every_type_available_the_bot_switches_types_on_the_bar_and_clears_the_level_with_each(int start, string launched)
    {
        var g = game = new GameHarness(new GameOptions { StartLevel = start, DataFolder = folder, Autoplay = true }, saved: s =>
        {
            s.SetInt(KeySave.KeyIndexTypeAnimal(1), 0);
            s.SetInt(KeySave.KeyIndexTypeAnimal(2), 0);
        });

        Assert.True(g.Host.RunUntil(() => g.Canvas.WinUI!.ActiveSelf, 120f), "not won after 120 s");
        g.RunFrames(1);
        Assert.Contains($"Autoplay: level {start + 1} cleared after", g.LogLines(LogLevel.Info).Last(l => l.StartsWith("Autoplay", StringComparison.Ordinal)));
        Assert.EndsWith($"launching {launched}.", g.LogLines(LogLevel.Info).Last(l => l.StartsWith("Autoplay", StringComparison.Ordinal)));
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }
}
