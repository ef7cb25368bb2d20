/*
 * Tests how GameManager keeps progress and swaps levels, on a harness that can be given saved
 * settings before the game is created. Start keeps the harness in a field so that Dispose closes
 * it after each test. GetLevel and GetCoin change the static progress and save it, while Load
 * plays a given index and waits for the new level. The index grows without limit and picks one of
 * 72 templates. Other tests cover the bee level's forced animal, what a reload clears, the
 * level-start events and a template that can't be found.
 */
namespace Tamerok.Game.Tests.Core;

public sealed class GameManagerTests : IDisposable
{
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// The saved callback fills the settings before GameManager reads them; changing them after
    /// Start would not alter the loaded progress.
    /// </summary>
    private GameHarness Start(Action<SettingsStore>? saved = null, GameOptions? options = null) =>
        game = new GameHarness(options, saved);

    private static int LevelsLoaded(GameHarness g) =>
        g.Engine.Analytics.Recorded.Count(e => e.Name == AnalyticsNames.LevelStart);

    [Fact]
    public void With_nothing_saved_the_first_level_is_template_0_labelled_level_1_with_no_coins()
    {
        var g = Start();
        Assert.Equal(0, GameManager.IndexLevel);
        Assert.Equal(0, GameManager.Coin);
        Assert.Equal(0, GameManager.IndexPowerBost);
        Assert.Equal(0, g.Game.PlayedTemplate);
        Assert.Equal("Level 0", g.Level.SceneObject.Name);
        Assert.Equal("LEVEL 1", g.Canvas.txtLevel!.Text);
        Assert.Equal("1", g.Canvas.txtLevelInGamePlay!.Text);
        Assert.Equal("0", g.Canvas.txtCoin!.Text);
        // A plain start must be silent in the log, so a new warning at start turns up here.
        Assert.Equal(0, g.Engine.Log.ErrorCount + g.Engine.Log.WarningCount);
    }

    [Fact]
    public void Saved_progress_is_loaded_at_creation_and_each_change_is_saved_at_once()
    {
        var g = Start(s =>
        {
            s.SetInt(KeySave.IndexLevel, 3);
            s.SetInt(KeySave.Coin, 120);
            s.SetInt(KeySave.PowerBost, -2);
        });
        Assert.Equal((3, 120, -2), (GameManager.IndexLevel, GameManager.Coin, GameManager.IndexPowerBost));
        // Labels count from 1 while the index counts from 0, so index 3 shows as level 4.
        Assert.Equal("LEVEL 4", g.Canvas.txtLevel!.Text);

        // A negative amount spends: 120 - 100 leaves 20, in the settings and on the label alike.
        g.Game.GetCoin(-100);
        Assert.Equal(20, g.Engine.Settings.GetInt(KeySave.Coin));
        Assert.Equal("20", g.Canvas.txtCoin!.Text);
        // Spending more than there is (a caller that did not check) leaves none, not a debt.
        g.Game.GetCoin(-50);
        // 20 - 50 would be -30, and the saved value stops at 0.
        Assert.Equal(0, g.Engine.Settings.GetInt(KeySave.Coin));
        // Only moves the index from 3 to 4 and saves it; no level is loaded by this call.
        g.Game.GetLevel();
        Assert.Equal(4, g.Engine.Settings.GetInt(KeySave.IndexLevel));
    }

    [Fact]
    public void A_coin_change_makes_every_bar_button_test_its_price_again()
    {
        var g = Start();
        var bird = g.Canvas.ArrBtnChooseTypeAnimal[0];
        // With no coins the price layer covers the button; 100 coins are enough to take it away
        // without reopening the screen.
        Assert.True(bird.LayerPrice!.ActiveSelf);
        g.Game.GetCoin(100);
        Assert.False(bird.LayerPrice.ActiveSelf);
        Assert.True(bird.txtCoin!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Pairs of level index and expected template. 149 - 2 * 72 gives 5. For -1 the % operator of
    /// C# gives -1, so the code under test has to bring it up to 71.
    /// </summary>
    public static TheoryData<int, int> Templates => new()
    {
        { 0, 0 }, { 5, 5 }, { 71, 71 }, { 72, 0 }, { 78, 6 }, { 149, 5 },
        // A saved index below 0 (a hand-edited settings file) still names a template.
        { -1, 71 }, { -72, 0 },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_level_index_picks_its_template_modulo_72_and_is_never_reduced(int indexLevel, int template)
    {
        var g = Start();
        g.Load(indexLevel);
        Assert.Equal(template, g.Game.PlayedTemplate);
        Assert.Equal("Level " + template, g.Level.SceneObject.Name);
        // The index itself must stay as it was, since labels and saved progress go on counting
        // past 72.
        Assert.Equal(indexLevel, GameManager.IndexLevel);
    }

    [Fact]
    public void Winning_level_71_wraps_to_template_0()
    {
        var g = Start(s => s.SetInt(KeySave.IndexLevel, 71));
        Assert.Equal(71, g.Game.PlayedTemplate);
        // Raises the index to 72, but template 71 is still the one being played until Load runs.
        g.Game.GetLevel();
        g.Load(GameManager.IndexLevel);
        Assert.Equal((72, 0), (GameManager.IndexLevel, g.Game.PlayedTemplate));
    }

    [Fact]
    public void A_bee_level_forces_the_bee_and_the_next_ordinary_level_goes_back_to_the_bird()
    {
        var g = Start(s => s.SetInt(KeySave.IndexLevel, 5));
        // Type 2 is chosen first, so that the return to type 0 after the bee level differs from
        // simply restoring the old choice.
        g.Canvas.ChooseTypeAnimal(2);
        Assert.Equal(2, PlayerController.IndexTypeAnimal);

        g.Load(6);
        Assert.Equal(PlayerController.TypeBee, PlayerController.IndexTypeAnimal);
        Assert.True(g.Canvas.BtnChooseTypeAnimalBee!.ActiveSelf);
        // None of the ordinary buttons may stay in view while the bee is forced.
        Assert.All(g.Canvas.ArrBtnChooseTypeAnimal, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.True(g.Canvas.PopupBee!.ActiveSelf);
        Assert.Equal(PlayerController.TypeBee, g.Player.IndexAnimHand);
        // The choice marker is one object that is moved under the button of the chosen type, so
        // its parent tells which type is marked.
        Assert.Same(g.Canvas.BtnChooseTypeAnimalBee.Node, g.Canvas.UiChooseTypeAnimal!.Node.Parent);
        // Choosing another type during a bee level changes nothing.
        g.Canvas.ChooseTypeAnimal(1);
        Assert.Equal(PlayerController.TypeBee, PlayerController.IndexTypeAnimal);
        g.Canvas.BtnClosePopupBee();
        Assert.True(g.Canvas.MainUI!.ActiveSelf && g.Canvas.ChooseAnimal_UI!.ActiveSelf);

        g.Load(7);
        // The level after a bee level starts with the bird, not with the type 2 chosen before it.
        Assert.Equal(0, PlayerController.IndexTypeAnimal);
        Assert.False(g.Canvas.BtnChooseTypeAnimalBee.ActiveSelf);
        Assert.False(g.Canvas.PopupBee.ActiveSelf);
        Assert.Same(g.Canvas.ArrBtnChooseTypeAnimal[0].Node, g.Canvas.UiChooseTypeAnimal.Node.Parent);
        Assert.Equal(0, g.Player.IndexAnimHand);
    }

    [Fact]
    public void An_ordinary_level_after_an_ordinary_level_keeps_the_chosen_type()
    {
        var g = Start();
        g.Canvas.ChooseTypeAnimal(1);
        g.Load(1);
        Assert.Equal(1, PlayerController.IndexTypeAnimal);
        Assert.Same(g.Canvas.ArrBtnChooseTypeAnimal[1].Node, g.Canvas.UiChooseTypeAnimal!.Node.Parent);
        // The marker must be the third child of the button, since sibling order decides what is
        // drawn over what.
        Assert.Equal(2, g.Canvas.UiChooseTypeAnimal.Node.SiblingIndex);
    }

    [Fact]
    public void A_replay_loads_the_same_template_and_level_index_in_a_fresh_holder()
    {
        var g = Start(s => s.SetInt(KeySave.IndexLevel, 4));
        var holder = g.Game.LevelHolder!;
        var first = g.Level;
        // Leaves traces in the old level, a dead enemy and a used revive, so the checks below can
        // tell a fresh level from a kept one.
        first.TypeIsland[0].Arr_Enemy[0].Die();
        LoseManager.IsRevive = true;

        g.Load(GameManager.IndexLevel);
        Assert.Equal((4, 4), (GameManager.IndexLevel, g.Game.PlayedTemplate));
        // The holder is replaced along with the level, so references to either must not be kept
        // across a load.
        Assert.False(holder.Exists());
        Assert.False(first.Exists());
        Assert.NotSame(first, g.Level);
        Assert.Equal(GameManager.ParentlevelName, g.Game.LevelHolder!.Name);
        Assert.Same(g.Game.LevelHolder.Node, g.Level.Node.Parent);
        Assert.Equal(Vector3.Zero, g.Level.Node.Position);
        Assert.True(g.Level.TypeIsland[0].Arr_Enemy[0].Alive);
        Assert.Equal(0, g.Level.CountEnemy);
        Assert.False(LoseManager.IsRevive);
        // Exactly one holder may remain at the root; a second would mean that the old one was left
        // behind.
        Assert.Single(g.Engine.ActiveScene.Roots, r => r.Name == GameManager.ParentlevelName);
    }

    [Fact]
    public void The_level_is_not_started_until_the_old_level_is_gone()
    {
        var g = Start();
        var old = g.Level;
        // Called directly instead of through g.Load, so that the frames in between can be looked
        // at.
        g.Game.LoadLevel();
        Assert.False(GameManager.IsStartGame);
        // The first frame removes the old level and the second starts the new one, so the two are
        // never in play together.
        g.RunFrames(1);
        Assert.False(old.Exists());
        Assert.False(GameManager.IsStartGame);
        g.RunFrames(1);
        Assert.True(GameManager.IsStartGame);
        Assert.NotSame(old, LevelManager.Instance);
    }

    [Fact]
    public void A_player_riding_in_the_level_is_taken_out_before_the_level_goes()
    {
        var g = Start();
        // The player now hangs under the level's nodes and would be destroyed with them unless it
        // is taken out first.
        g.Player.Node.SetParent(g.Level.TypeIsland[0].EnterPoint!.Node);
        g.Load(1);
        Assert.True(g.Player.Exists());
        Assert.Null(g.Player.Node.Parent);
    }

    [Fact]
    public void Each_level_start_is_sent_to_analytics_with_the_level_label_and_coins_and_appended_to_the_event_log()
    {
        // A fresh name for each run keeps events of earlier or parallel runs out of the count.
        string folder = Path.Combine(Path.GetTempPath(), "tamerok-game-" + Guid.NewGuid().ToString("N"));
        try
        {
            var g = Start(s => { s.SetInt(KeySave.IndexLevel, 8); s.SetInt(KeySave.Coin, 45); }, new GameOptions { DataFolder = folder });
            g.Game.GetLevel();
            g.Load(GameManager.IndexLevel);

            // Read while the game is still running, so each event must already be in the file and
            // not wait for the game to close.
            var events = AnalyticsLog.ReadFile(Path.Combine(folder, AnalyticsLog.FileName)).Where(e => e.Name == AnalyticsNames.LevelStart).ToList();
            Assert.Equal(2, events.Count);
            // Index 8 is sent as "9", and after GetLevel index 9 is sent as "10"; the event
            // carries the label, not the index.
            Assert.Equal(["9", "10"], events.Select(e => e.Find(AnalyticsNames.Level)!.Value.Text));
            Assert.All(events, e => Assert.Equal("45", e.Find(API.ParamCurrentGold)!.Value.Text));
            Assert.Equal(2, LevelsLoaded(g));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_game_manager_keeps_the_first_published_but_reloads_the_saved_progress()
    {
        var g = Start();
        var first = g.Game;
        // Changes the settings behind the manager's back, so the coins can become 77 only if the
        // second manager reads them again.
        g.Engine.Settings.SetInt(KeySave.Coin, 77);
        g.Engine.CreateObject("Another").AddComponent<GameManager>();
        Assert.Same(first, GameManager.Instance);
        Assert.Equal(77, GameManager.Coin);
    }

    [Fact]
    public void A_missing_template_is_played_as_the_fallback_level_with_one_warning()
    {
        // Every template ships; a build without file 41 stands for one that lost it.
        var g = Start(s => s.SetInt(KeySave.IndexLevel, 41), new GameOptions { Levels = n => n == 41 ? null : LevelLibrary.ReadShipped(n) });
        // The level keeps the name of the template asked for, although its islands come from the
        // fallback.
        Assert.Equal("Level 41", g.Level.SceneObject.Name);
        Assert.Equal(LevelLibrary.Fallback.Islands.Length, g.Level.TypeIsland.Length);
        // Single also proves that the warning is not repeated, and the missing file is not logged
        // as an error.
        var warning = Assert.Single(g.LogLines(LogLevel.Warning));
        Assert.Contains("Levels/41.json", warning);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }
}
