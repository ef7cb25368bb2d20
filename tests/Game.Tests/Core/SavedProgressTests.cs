/*
 * Checks that progress reaches the settings file at the right moments, and that a damaged or
 * out-of-range save is mended when the game starts. Most tests give the game one OnDisk() store
 * and read the result through another, so that a value held only in the game's memory does not
 * pass for a saved one. The tests of the unpack count, the unpack meter and the arithmetic limits
 * seed settings through the harness callback and read the game's own values instead.
 */
namespace Tamerok.Game.Tests.Core;

public sealed class SavedProgressTests : OnDiskGame
{
    private GameHarness StartOnDisk() => game = new GameHarness(store: OnDisk());
    /// <summary>
    /// Aims one unit above the enemy's node position and fails the test at once if the tap reports
    /// false, so later checks do not run on a fight that was never started.
    /// </summary>
    private static void TapFirstEnemy(GameHarness g) => Assert.True(g.Host.TapWorld(g.Player.ArrEneIsland.Arr_Enemy[0].Node.Position + Vector3.UnitY));

    [Fact]
    public void A_won_level_and_its_payout_are_on_disk_as_soon_as_the_win_screen_is_left()
    {
        var g = game = new GameHarness(Fixtures.Serve(0, Fixtures.Chain(Fixtures.Island(0, 2))), store: OnDisk());
        TapFirstEnemy(g);
        // The enemies are killed directly, so the win does not hang on aim or on the animals'
        // strength.
        foreach (var enemy in g.Level.TypeIsland[0].Arr_Enemy) enemy.Die();
        g.RunUntil(() => g.Canvas.WinUI!.ActiveSelf, 600);
        // Read while the win screen is up, as the amount the file must hold once the screen is
        // left.
        int tally = WinManager.Coin;
        Assert.True(tally > 0);

        var win = g.Canvas.WinUI!.GetComponent<WinManager>()!;
        // The button is not there as soon as the win screen opens, so the tap has to wait for it.
        g.RunUntil(() => win.BtnNothanks!.ActiveInHierarchy, 600);
        g.Host.TapElement(win.BtnNothanks!);
        g.RunUntil(() => GameManager.IndexLevel == 1, 600);

        var disk = OnDisk();
        Assert.Equal((1, tally), (disk.GetInt(KeySave.IndexLevel), disk.GetInt(KeySave.Coin)));
        Assert.Empty(DiskLog.Recent);
    }

    [Fact]
    public void A_lost_level_puts_the_power_boost_it_spent_on_disk()
    {
        var g = StartOnDisk();
        TapFirstEnemy(g);
        // The first touch takes the boost from 0 to -1 in memory while the file still reads 0; the
        // loss is what writes it. Below zero is therefore a valid count here.
        Assert.Equal(-1, GameManager.IndexPowerBost);
        Assert.Equal(0, OnDisk().GetInt(KeySave.PowerBost));

        g.Player.Die();
        Assert.True(g.Canvas.LoseUI!.ActiveSelf);
        Assert.Equal(-1, OnDisk().GetInt(KeySave.PowerBost));
    }

    [Fact]
    public void A_game_whose_last_save_was_damaged_starts_on_the_progress_it_still_holds_and_the_backup_gives_the_rest()
    {
        var store = OnDisk();
        // Two saves are needed: the second leaves level 5 and 310 coins in the file, the first
        // leaves level 4 and 300 coins for the backup.
        foreach (var (level, coin) in new[] { (4, 300), (5, 310) })
        {
            store.SetInt(KeySave.IndexLevel, level);
            store.SetInt(KeySave.Coin, coin);
            store.Save();
        }
        // The level index's name is no longer text; the coins still read.
        string file = Path.Combine(Folder, SettingsStore.FileName);
        var bytes = File.ReadAllBytes(file);
        // In UTF-8, 0xC3 must be followed by a continuation byte, and 0x28 is not one, so the name
        // becomes invalid while the file keeps its length. If the name were not in the file, the
        // index would be -1 and the next line would throw.
        int at = bytes.AsSpan().IndexOf("IndexLevel"u8);
        bytes[at] = 0xC3;
        bytes[at + 1] = 0x28;
        File.WriteAllBytes(file, bytes);

        var g = game = new GameHarness(store: OnDisk());
        // The level comes from the older save and the coins from the damaged newer one: 4 with
        // 310, not 4 with 300.
        Assert.Equal((4, 310), (GameManager.IndexLevel, GameManager.Coin));
        Assert.Equal("LEVEL 5", g.Canvas.txtLevel!.Text);
        Assert.Single(DiskLog.Recent, e => e.Level == LogLevel.Warning);
        // The recovered level is written back during the start, without any play.
        Assert.Equal(4, OnDisk().GetInt(KeySave.IndexLevel));
    }

    [Fact]
    public void A_coin_change_is_on_disk_at_once()
    {
        var g = StartOnDisk();
        // The amount is signed: 75 and then -25 leaves 50, and each step is in the file before the
        // next.
        g.Game.GetCoin(75);
        Assert.Equal(75, OnDisk().GetInt(KeySave.Coin));
        g.Game.GetCoin(-25);
        Assert.Equal(50, OnDisk().GetInt(KeySave.Coin));
    }

    /// <summary>
    /// Each row is a key, the value saved and the value kept. The lower end depends on the type:
    /// type 0 has to keep an animal, so -1 becomes 0, while type 1 may have none, so -3 becomes -1.
    /// </summary>
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { KeySave.IndexLevel, -5, 0 },
        { KeySave.IndexLevel, int.MaxValue, ProgressCheck.MaxIndexLevel },
        { KeySave.Coin, -10, 0 },
        { KeySave.Coin, int.MaxValue, ProgressCheck.MaxCoin },
        { KeySave.PowerBost, 99, GameManager.PowerBostReward },
        { KeySave.PowerBost, int.MinValue, ProgressCheck.MinPowerBost },
        { KeySave.DefaultIndexTypeAnimal, 9, PlayerController.TypeCount - 1 },
        { KeySave.KeyIndexTypeAnimal(0), -1, 0 },
        { KeySave.KeyIndexTypeAnimal(2), 7, AnimalTemplates.Herbivores.Length - 1 },
        { KeySave.KeyIndexTypeAnimal(1), -3, -1 },
        { KeySave.KeyUpgrageAnimal(0), int.MaxValue, ProgressCheck.MaxUpgradeLevel },
        { KeySave.KeyUpgrageAnimal(2), -1, 0 },
        { KeySave.UnPackProcessInWin, -1, 0 },
    };

    public static TheoryData<int, int[], int> UnpackCounts => new()
    {
        // saved count, unlocked entries of the unpack table, count kept
        { 3, [0, 1, 2], 3 },
        { 999, [0, 1, 2, 3, 4, 5, 6, 7], ShopPanel.UnpackOrder.Length },
        // Saved when the table held the first primate, the first herbivore and the third primate: the second bird was
        // counted as unpacked but never was.
        { 3, [0, 1, 6], 2 },
        { 2, [], 0 },
    };

    /// <summary>
    /// The count kept is the run of unlocked entries from the start of the table, cut at the saved
    /// count. With 3 saved and entries 0, 1 and 6 unlocked, entry 2 ends the run and 2 is kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnpackCounts))]
    public void A_saved_unpack_count_keeps_within_the_table_and_never_past_an_animal_it_did_not_unlock(int saved, int[] unlocked, int kept)
    {
        var g = game = new GameHarness(saved: s =>
        {
            s.SetInt(KeySave.UnPackProcessInWin, saved);
            foreach (int entry in unlocked) s.SetInt(KeySave.KeyUnLockAnimal(ShopPanel.UnpackOrder[entry].Type, ShopPanel.UnpackOrder[entry].Tier), 1);
        });
        Assert.Equal(kept, g.Engine.Settings.GetInt(KeySave.UnPackProcessInWin));
        var warnings = g.LogLines(LogLevel.Warning).Where(w => w.StartsWith("Saved progress", StringComparison.Ordinal)).ToList();
        // A count that was already right must pass without a warning.
        Assert.Equal(kept == saved ? 0 : 1, warnings.Count);
        Assert.All(warnings, w => Assert.Contains(KeySave.UnPackProcessInWin, w));
    }

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_saved_value_out_of_range_becomes_the_nearest_sane_one_with_a_warning_and_is_saved_so(string key, int saved, int kept)
    {
        var before = OnDisk();
        before.SetInt(key, saved);
        before.Save();

        var g = game = new GameHarness(store: OnDisk());
        Assert.Equal(kept, g.Engine.Settings.GetInt(key));
        // (A level index of a million plays a template not written yet, which warns too.)
        var warnings = g.LogLines(LogLevel.Warning).Where(w => w.StartsWith("Saved progress", StringComparison.Ordinal)).ToList();
        // Exactly one warning is wanted; on failure the message lists those found.
        Assert.True(warnings.Count == 1, string.Join("\n", warnings));
        Assert.Contains(key, warnings[0]);
        Assert.Empty(g.LogLines(LogLevel.Error));
        Assert.Equal(kept, OnDisk().GetInt(key));
        if (key == KeySave.IndexLevel) Assert.Equal(kept, GameManager.IndexLevel);
        if (key == KeySave.Coin) Assert.Equal(kept, GameManager.Coin);
    }

    /// <summary>
    /// NaN has a row of its own because it compares false with both ends of a range, so a plain
    /// clamp would let it through; it must become 0.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void An_unpack_meter_saved_out_of_range_is_put_back_in_it(float saved, float kept)
    {
        var g = game = new GameHarness(saved: s => s.SetFloat(KeySave.Process, saved));
        // The default of -1 keeps a missing key from passing as a kept 0.
        Assert.Equal(kept, g.Engine.Settings.GetFloat(KeySave.Process, -1f));
        Assert.Contains(g.LogLines(LogLevel.Warning), w => w.Contains(KeySave.Process, StringComparison.Ordinal));
    }

    [Fact]
    public void Coin_and_level_arithmetic_stops_at_the_ends_of_their_ranges()
    {
        var g = game = new GameHarness(saved: s =>
        {
            s.SetInt(KeySave.Coin, ProgressCheck.MaxCoin - 1);
            s.SetInt(KeySave.IndexLevel, ProgressCheck.MaxIndexLevel);
        });
        // One below the limit plus int.MaxValue does not fit in an int; a wrapped sum would be
        // negative and not stop at MaxCoin.
        g.Game.GetCoin(int.MaxValue);
        Assert.Equal(ProgressCheck.MaxCoin, GameManager.Coin);
        g.Game.GetCoin(int.MinValue);
        Assert.Equal(0, GameManager.Coin);
        g.Game.GetLevel();
        Assert.Equal(ProgressCheck.MaxIndexLevel, g.Engine.Settings.GetInt(KeySave.IndexLevel));
        // The second call adds to a tally that is already large, where a plain int sum would
        // overflow.
        WinManager.AddCoin(int.MaxValue);
        WinManager.AddCoin(int.MaxValue);
        Assert.Equal(ProgressCheck.MaxCoin, WinManager.Coin);
    }
}
