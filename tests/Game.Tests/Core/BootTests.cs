/*
 * Starts the game from its boot scene on a real folder and checks what is saved, shown and logged
 * by the time the main scene is up. Launch closes the running game and opens another on the same
 * Folder, so a second call within a test plays a later start by the same player. The tests cover
 * first and later starts, start levels, the timed loading screen, remote values from a file, being
 * offline, and a folder that can't be written. Saved reads the settings of whichever game was
 * launched last.
 */
namespace Tamerok.Game.Tests.Core;

public sealed class BootTests : OnDiskGame
{
    private GameHarness Launch(ReachabilityMode network = ReachabilityMode.Online, bool waitForLevel = true)
    {
        // The old game must be closed before the new one opens the same folder; on the first call
        // there is none.
        game?.Dispose();
        return game = new GameHarness(boot: true, dataFolder: Folder, network: network, waitForLevel: waitForLevel);
    }

    /// <summary>
    /// The default is a number no key is expected to hold, so a missing key can't pass for a saved
    /// 0 or -1.
    /// </summary>
    private int Saved(string key) => game!.Engine.Settings.GetInt(key, int.MinValue);

    [Fact]
    public void The_first_start_writes_a_new_players_values_and_the_window_shows_only_the_bird()
    {
        var g = Launch();

        Assert.Equal(60, g.Engine.Time.TargetFrameRate);
        Assert.Equal(1, Saved(KeySave.IsGameStart));
        Assert.Equal((1, 1, 1), (Saved(KeySave.Sound), Saved(KeySave.Music), Saved(KeySave.Vibrate)));
        Assert.Equal(0, Saved(KeySave.RateUs));
        Assert.Equal(1, Saved(KeySave.KeyUnLockAnimal(0, 0)));
        // -1 means that no animal of the type is owned yet, which is why two of the three buttons
        // below are hidden.
        Assert.Equal((-1, -1), (Saved(KeySave.KeyIndexTypeAnimal(1)), Saved(KeySave.KeyIndexTypeAnimal(2))));
        // Nothing is written for the birds, so their choice comes from the reader's own default.
        Assert.False(g.Engine.Settings.HasKey(KeySave.KeyIndexTypeAnimal(0)));
        // The first run wrote 15 for both caps; the remote defaults copied over them before the main scene came.
        Assert.Equal((15, 30), (Saved(KeySave.InterAdCappingTime), Saved(KeySave.OpenAdCappingTime)));
        Assert.Equal([true, false, false], g.Canvas.ArrBtnChooseTypeAnimal.Select(b => b.SceneObject.ActiveInHierarchy));
        Assert.Equal(1, g.Canvas.IndexVibrate);
        Assert.Equal((1f, 1f), (g.Engine.Audio.Effects.Volume, g.Engine.Audio.Music.Volume));
        Assert.Equal(0, g.Engine.Log.ErrorCount + g.Engine.Log.WarningCount);
        // On the disk too, before anything asks for a save.
        Assert.Contains("\"ISGAMESTART\": 1", File.ReadAllText(Path.Combine(Folder, SettingsStore.FileName)));
    }

    [Fact]
    public void A_later_start_keeps_the_values_the_player_changed()
    {
        var g = Launch();
        g.Engine.Settings.SetInt(KeySave.Sound, 0);
        g.Engine.Settings.SetInt(KeySave.RateUs, 1);
        g.Engine.Settings.SetInt(KeySave.KeyIndexTypeAnimal(1), 2);
        g.Engine.Settings.SetInt(KeySave.InterAdCappingTime, 99);

        // The result isn't needed: Saved reads the new game through the shared field.
        Launch();

        Assert.Equal((0, 1, 2), (Saved(KeySave.Sound), Saved(KeySave.RateUs), Saved(KeySave.KeyIndexTypeAnimal(1))));
        // Only the remote values are copied again.
        Assert.Equal(15, Saved(KeySave.InterAdCappingTime));
    }

    // A start level brings the unpacks a player has on reaching it; progress already further on is kept.
    [Theory]
    [InlineData(0, -1, -1, 0, 0f)]
    [InlineData(1, -1, -1, 0, 0.5f)]
    [InlineData(2, 0, -1, 1, 0f)]
    [InlineData(5, 0, 0, 2, 0f)]
    [InlineData(7, 0, 0, 2, 0.5f)]
    public void A_start_level_catches_up_the_animals_a_player_has_by_then(int level, int primate, int herbivore, int unpacked, float meter)
    {
        // Level 1 stands half way to the first unpack, level 2 has it with the meter back at 0,
        // level 5 has the second, and level 7 is half way to the next.
        game = new GameHarness(new GameOptions { StartLevel = level }, boot: true, dataFolder: Folder);

        // Saved has no friendly default, so the -1 rows prove that -1 was really written.
        Assert.Equal((primate, herbivore), (Saved(KeySave.KeyIndexTypeAnimal(1)), Saved(KeySave.KeyIndexTypeAnimal(2))));
        Assert.Equal(unpacked, game.Engine.Settings.GetInt(KeySave.UnPackProcessInWin, 0));
        Assert.Equal(meter, game.Engine.Settings.GetFloat(KeySave.Process, 0f), 4);
        // A type's button shows once its saved index has gone from -1 to 0; the birds' button
        // shows in each row.
        Assert.Equal([true, primate == 0, herbivore == 0], game.Canvas.ArrBtnChooseTypeAnimal.Take(3).Select(b => b.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_start_level_keeps_progress_that_is_further_on()
    {
        Launch();
        var settings = game!.Engine.Settings;
        // Three unpacks and a meter of 0.1 are ahead of what start level 2 brings, which is one
        // unpack and an empty meter.
        settings.SetInt(KeySave.UnPackProcessInWin, 3);
        foreach (var (type, tier) in ShopPanel.UnpackOrder.Take(3)) settings.SetInt(KeySave.KeyUnLockAnimal(type, tier), 1);
        settings.SetInt(KeySave.KeyIndexTypeAnimal(1), 2);
        settings.SetFloat(KeySave.Process, 0.1f);
        // Written out before the game is closed, so the next launch finds these values in the
        // folder.
        settings.Save();
        game.Dispose();

        game = new GameHarness(new GameOptions { StartLevel = 2 }, boot: true, dataFolder: Folder);

        Assert.Equal((3, 2), (Saved(KeySave.UnPackProcessInWin), Saved(KeySave.KeyIndexTypeAnimal(1))));
        // The default of -1 makes a lost key fail instead of reading as an empty meter.
        Assert.Equal(0.1f, game.Engine.Settings.GetFloat(KeySave.Process, -1f));
    }

    [Fact]
    public void The_main_scene_waits_for_the_end_of_the_wait_however_fast_it_was_built()
    {
        // Returns while the boot scene is still showing, so the wait can be watched frame by
        // frame.
        var g = Launch(waitForLevel: false);
        g.RunFrames(3);
        var loading = g.Engine.ActiveScene.Roots.Select(o => o.GetComponent<Loading>()).Single(l => l is not null)!;
        // The load has already reached 0.9 after three frames, so from here on only the clock
        // holds the main scene back.
        Assert.Equal(0.9f, loading.async!.Progress);
        // Starts below 0 so that a first fill of 0 passes; afterwards each fill must be at least
        // the one before, so the bar never runs backwards.
        float last = -1f;
        // Stops 0.05 s early, because the frame that crosses WaitSeconds may already change the
        // scene and break the checks inside.
        while (g.Engine.Time.Time < Loading.WaitSeconds - 0.05f)
        {
            Assert.Equal(Scenes.BootName, g.Engine.ActiveScene.Name);
            Assert.Null(GameManager.Instance);
            Assert.InRange(loading.Process!.FillAmount, last, 1f);
            last = loading.Process.FillAmount;
            g.RunFrames(1);
        }
        Assert.InRange(last, 0.9f, 1f);
        g.RunUntil(() => g.Engine.ActiveScene.Name == Scenes.MainName, 10);
        Assert.InRange(g.Engine.Time.Time, Loading.WaitSeconds, Loading.WaitSeconds + 0.05f);
        // The API object outlives the change of scene, while the loading screen goes with the boot
        // scene.
        Assert.True(API.Instance.Exists());
        Assert.True(loading.IsDestroyed);
    }

    [Fact]
    public void Remote_values_of_the_right_type_are_in_the_settings_before_the_main_scene_and_the_wrong_ones_are_named()
    {
        // Two entries are good, one is text where a number belongs, and one is a number that is
        // refused for its size.
        File.WriteAllText(Path.Combine(Folder, RemoteConfig.FileName),
            """{ "inter_ad_capping_time": 40, "LevelStartRate": "five", "open_ad_capping_time": 99999, "Show_Inter_ChooseAnimal": 0 }""");
        var g = Launch(waitForLevel: false);
        // Stops as soon as the main scene is active, so the values must have been stored before
        // that moment.
        g.RunUntil(() => g.Engine.ActiveScene.Name == Scenes.MainName, GameHarness.BootFrames + 10);

        Assert.Equal(40, Saved(KeySave.InterAdCappingTime));
        Assert.Equal(0, Saved(KeySave.ShowInterChooseAnimal));
        // The refused entries leave the defaults 3 and 30 in place; one bad entry does not spoil
        // the good ones.
        Assert.Equal((3, 30), (Saved(KeySave.LevelStartRate), Saved(KeySave.OpenAdCappingTime)));
        var warnings = g.LogLines(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"LevelStartRate\"") && w.Contains("text"));
        Assert.Contains(warnings, w => w.Contains("\"open_ad_capping_time\"") && w.Contains("99999"));
        Assert.Contains("Remote data loaded and ready", string.Join("\n", g.LogLines(LogLevel.Info)));
    }

    [Fact]
    public void Offline_the_fetch_fails_and_the_defaults_hold()
    {
        // The file offers 40, so a cap of 15 below shows that it was not used while offline.
        File.WriteAllText(Path.Combine(Folder, RemoteConfig.FileName), """{ "inter_ad_capping_time": 40 }""");
        var g = Launch(ReachabilityMode.Offline);

        Assert.Equal((15, 0, 3, 30, 30), (Saved(KeySave.InterAdCappingTime), Saved(KeySave.OnOffOpenAds), Saved(KeySave.LevelStartRate),
            Saved(KeySave.OpenAdCappingTime), Saved(KeySave.ShowInterChooseAnimal)));
        var info = g.LogLines(LogLevel.Info).ToList();
        Assert.Contains("Fetch encountered an error.", info);
        Assert.Contains("Fetch failed for unknown reason", info);
        // Being offline is an ordinary state: it is told at info level and must not raise a
        // warning.
        Assert.Equal(0, g.Engine.Log.ErrorCount + g.Engine.Log.WarningCount);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_leaves_the_game_playable_and_says_so_once_per_log()
    {
        // A file where the folder should be: nothing under it can be made, read or written.
        string blocked = Path.Combine(Folder, "blocked");
        File.WriteAllText(blocked, "");
        var g = game = new GameHarness(new GameOptions { Autoplay = true }, boot: true, dataFolder: blocked);

        // The second level start can only come after the bot has won the first level, so a count
        // of 2 proves a full round was played.
        Assert.True(g.Host.RunUntil(() => g.Engine.Analytics.Recorded.Count(e => e.Name == AnalyticsNames.LevelStart) == 2, 60f),
            "the bot did not win the first level and go on");
        Assert.Equal(1, g.Engine.Settings.GetInt(KeySave.Sound));
        Assert.Contains(g.Engine.Analytics.Recorded, e => e.Name == AnalyticsNames.LevelEnd);
        var errors = g.LogLines(LogLevel.Error).ToList();
        // Several events are recorded in this run, yet each log file may be named in one error
        // only.
        Assert.Single(errors, e => e.Contains(AnalyticsLog.FileName));
        Assert.Single(errors, e => e.Contains(AttributionLog.FileName));
        // The messages must be written for a reader, not pasted from an exception.
        Assert.All(errors, e => Assert.DoesNotContain("Exception", e));
    }
}
