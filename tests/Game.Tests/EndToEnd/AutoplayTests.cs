using System.Globalization;

namespace Tamerok.Game.Tests.EndToEnd;

public sealed class AutoplayTests : OnDiskGame
{
    [Fact]
    public void The_bot_clears_the_first_level_through_the_pointer_and_the_win_reaches_the_analytics_log()
    {
        var g = game = new GameHarness(new GameOptions { StartLevel = 0, DataFolder = Folder, Autoplay = true });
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

        var events = AnalyticsLog.ReadFile(Path.Combine(Folder, AnalyticsLog.FileName))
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
        var g = game = new GameHarness(new GameOptions { StartLevel = start, DataFolder = Folder, Autoplay = true }, saved: s =>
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

    [Fact]
    public void A_bot_that_cannot_win_declines_the_revive_and_plays_the_same_level_again()
    {
        // Giants too strong for birds alone (a bird cannot knock a giant over): they reach the bot, and it dies.
        var island = Fixtures.Island(0, 2, health: LevelCheck.MaxHealth);
        var level = Fixtures.Chain(island with { Enemies = [.. island.Enemies.Select(e => e with { Variant = EnemyVariants.Giant })] });
        var g = game = new GameHarness(Fixtures.Serve(0, level) with { Autoplay = true }, saved: s =>
        {
            s.SetInt(KeySave.KeyIndexTypeAnimal(1), -1);
            s.SetInt(KeySave.KeyIndexTypeAnimal(2), -1);
        });
        var bot = g.Engine.PersistentScene.Roots.Select(o => o.GetComponent<AutoPlayer>()).Single(b => b is not null)!;
        int Started() => g.Engine.Analytics.Recorded.Count(e => e.Name == AnalyticsNames.LevelStart);

        Assert.True(g.Host.RunUntil(() => bot.Deaths == 2 && Started() == 3, 180f), $"{bot.Deaths} deaths, {Started()} starts");
        Assert.Equal(0, GameManager.IndexLevel);
        Assert.Equal(0, g.Engine.Settings.GetInt(KeySave.IndexLevel, 0));
        Assert.False(LoseManager.IsRevive);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    // The unpack meter's step for each won level index, as the win screen fills it.
    private static float MeterStep(int indexLevel) => indexLevel switch { 0 or 1 => 0.5f, >= 2 and <= 4 => 1f / 3f, >= 5 and <= 12 => 0.25f, _ => 0.2f };

    [Fact]
    public void The_bot_plays_levels_1_to_10_in_a_row_and_what_is_saved_is_what_the_run_earned()
    {
        const int Levels = 10;
        var g = game = new GameHarness(new GameOptions { StartLevel = 0, Autoplay = true }, boot: true, dataFolder: Folder);
        var bot = g.Engine.PersistentScene.Roots.Select(o => o.GetComponent<AutoPlayer>()).Single(b => b is not null)!;
        var buttons = g.Canvas.ArrBtnChooseTypeAnimal;
        // The run as the player sees it: the tally on each win screen, and each upgrade bought (type, level before).
        var tallies = new List<int>();
        var bought = new List<(int Type, int Level)>();
        var upgrade = buttons.Select(b => b.IndexLevelAnimal).ToArray();
        bool onWin = false;
        bool done = g.Host.RunUntil(() =>
        {
            bool win = g.Canvas.WinUI!.ActiveSelf;
            if (win && !onWin) tallies.Add(WinManager.Coin);
            onWin = win;
            for (int t = 0; t < buttons.Length; t++)
                for (; upgrade[t] < buttons[t].IndexLevelAnimal; upgrade[t]++) bought.Add((t, upgrade[t]));
            return GameManager.IndexLevel == Levels && GameManager.IsStartGame && !win;
        }, Levels * 240f);
        var c = g.Canvas;
        Assert.True(done, $"stopped at level {GameManager.IndexLevel + 1} after {bot.LevelsWon} wins and {bot.Deaths} deaths, " +
            $"menu {c.MainUI!.ActiveSelf}, HUD {c.GamePlayUI!.ActiveSelf}, rate-us {c.PanelRateUs!.ActiveSelf}, win {c.WinUI!.ActiveSelf}, lose {c.LoseUI!.ActiveSelf}");
        Assert.Equal(Levels, tallies.Count);
        Assert.Equal(0, g.Engine.Log.ErrorCount);

        // What the rules make of that run: every way off the win screen without an ad pays the tally once, an
        // upgrade costs 100 plus 40 for each level the type has, and the meter fills by each won level's step.
        float meter = 0f;
        int unpacked = 0;
        for (int level = 0; level < Levels; level++)
        {
            meter += MeterStep(level);
            if (meter >= 1f) (meter, unpacked) = (0f, unpacked + 1);
        }
        var disk = OnDisk();
        Assert.Equal(Levels, disk.GetInt(KeySave.IndexLevel));
        Assert.Equal(tallies.Sum() - bought.Sum(b => 100 + 40 * b.Level), disk.GetInt(KeySave.Coin));
        Assert.True(bought.Count > 0, "the bot bought no upgrade");
        for (int t = 0; t < buttons.Length; t++) Assert.Equal(bought.Count(b => b.Type == t), disk.GetInt(KeySave.KeyUpgrageAnimal(t)));
        Assert.Equal(unpacked, disk.GetInt(KeySave.UnPackProcessInWin));
        Assert.Equal(meter, disk.GetFloat(KeySave.Process), 4);
        // The planned unpacks of that run: the first primate and the first herbivore, now the types' animals, then the
        // second bird, which joins the birds while the first stays the chosen one. Nothing else was unlocked.
        Assert.Equal(3, unpacked);
        Assert.Equal([(1, 0), (2, 0), (0, 1)], ShopPanel.UnpackOrder.Take(unpacked));
        Assert.Equal((0, 0, 0), (disk.GetInt(KeySave.KeyIndexTypeAnimal(0)), disk.GetInt(KeySave.KeyIndexTypeAnimal(1)), disk.GetInt(KeySave.KeyIndexTypeAnimal(2))));
        var unlocked = Enumerable.Range(0, KeySave.SavedTypeCount)
            .SelectMany(type => Enumerable.Range(0, AnimalTemplates.TierCount(type)).Select(tier => (type, tier)))
            .Where(a => disk.GetInt(KeySave.KeyUnLockAnimal(a.type, a.tier)) == 1);
        Assert.Equal([(0, 0), (0, 1), (1, 0), (2, 0)], unlocked);
    }
}
