/*
 * Plays the pause panel, the quit question and the back key on a one-island level, checking which
 * panels show, whether the clock stands and what gets saved. xUnit makes a new instance per test,
 * so the constructor gives each one its own harness. Tests that need the pause call StartFight
 * first, because outside a fight the back key asks about quitting instead. They then press keys or
 * tap panel buttons, run frames so the game can react, and read the state back.
 */
namespace Tamerok.Game.Tests.Ui;

public sealed class PauseTests : OnDiskGame
{
    private readonly GameHarness g;

    public PauseTests() => game = g = new(Screens.OneIslandLevels(), store: OnDisk());

    private PanelPause Pause => g.Canvas.SceneObject.GetComponentInChildren<PanelPause>()!;

    private static SceneObject Child(SceneObject panel, string name) => panel.Node.Find(name)!.SceneObject;

    /// <summary>
    /// Taps one unit above the first enemy's node and runs two frames; the last check makes a
    /// missed tap fail here and not later in the calling test.
    /// </summary>
    private void StartFight()
    {
        Assert.True(g.Host.TapWorld(g.Player.ArrEneIsland.Arr_Enemy[0].Node.Position + Vector3.UnitY));
        g.RunFrames(2);
        Assert.True(Pause.InFight());
    }

    [Fact]
    public void Restart_from_the_pause_plays_the_same_level_again_with_the_clock_running()
    {
        StartFight();
        var level = g.Level;
        Assert.True(g.Engine.App.Back());
        g.Host.TapElement(Child(Pause.Main!, "BtnReplay"));
        // A changed LevelManager instance proves the reload, since the old level could satisfy the
        // other two conditions by itself.
        g.RunUntil(() => GameManager.IsStartGame && LevelManager.Instance.Exists() && LevelManager.Instance != level, 20);
        Assert.False(Pause.Main!.ActiveSelf || g.Engine.Time.Paused);
        Assert.Equal(0, GameManager.IndexLevel);
        Assert.True(g.Canvas.MainUI!.ActiveSelf && g.Canvas.ChooseAnimal_UI!.ActiveSelf);
        Assert.False(PlayerController.IsPlay);
    }

    [Fact]
    public void The_back_key_in_a_fight_stops_the_game_clock_until_resume()
    {
        StartFight();
        var enemy = g.Player.ArrEneIsland.Arr_Enemy[0];
        Assert.True(g.Engine.App.Back());
        g.RunFrames(1);
        // Time and position are read one frame after the key, once the pause holds; two more
        // seconds of frames must then change neither, so the comparisons are exact.
        float time = g.Engine.Time.Time;
        var at = enemy.Node.Position;
        g.RunSeconds(2f);

        Assert.True(Pause.Main!.ActiveSelf);
        Assert.Equal(time, g.Engine.Time.Time);
        Assert.Equal(at, enemy.Node.Position);
        Assert.False(Pause.BtnPauseHud!.ActiveSelf);
        // A tap on the paused scene, away from the panel's buttons, launches nothing: the panel takes it.
        int animals = g.Player.ParentAnimal!.GetComponentsInChildren<AnimalBase>().Count;
        var canvas = g.Canvas.GetComponent<Canvas>()!;
        g.Engine.Ui.Tap(canvas.CanvasToScreen(new Vector2(200f, 600f)));
        g.RunFrames(2);
        Assert.Equal(animals, g.Player.ParentAnimal.GetComponentsInChildren<AnimalBase>().Count);

        g.Host.TapElement(Child(Pause.Main, "BtnResume"));
        g.RunSeconds(1f);
        Assert.False(Pause.Main.ActiveSelf);
        // One second of frames should add about one second of game time; the 0.1 leaves room for
        // frame rounding.
        Assert.True(g.Engine.Time.Time > time + 0.9f);
        Assert.NotEqual(at, enemy.Node.Position);
        Assert.True(Pause.BtnPauseHud.ActiveSelf);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_back_key_closes_the_top_panel_first_then_the_pause()
    {
        StartFight();
        g.Host.TapElement(Pause.BtnPauseHud!);
        g.RunFrames(1);
        g.Host.TapElement(Child(Pause.Main!, "BtnSetting"));
        g.RunFrames(1);
        var settings = g.Canvas.Setting!;
        Assert.True(settings.ActiveSelf);

        // Settings lies over the pause, so this press may close only settings: the pause stays up
        // and the clock stays stopped until the next press.
        g.Engine.App.Back();
        g.RunFrames(1);
        Assert.False(settings.ActiveSelf);
        Assert.True(Pause.Main!.ActiveSelf);
        Assert.True(g.Engine.Time.Paused);

        g.Engine.App.Back();
        g.RunFrames(1);
        Assert.False(Pause.Main.ActiveSelf);
        Assert.False(g.Engine.Time.Paused);
        Assert.False(g.Engine.App.QuitRequested);
    }

    [Fact]
    public void Outside_a_fight_the_back_key_asks_before_quitting_and_quitting_saves()
    {
        var ask = Pause.QuitAsk!;
        g.Engine.App.Back();
        g.RunFrames(1);
        Assert.True(ask.ActiveSelf);
        Assert.False(Pause.Main!.ActiveSelf);

        // Asked twice is the answer no.
        g.Engine.App.Back();
        g.RunFrames(1);
        Assert.False(ask.ActiveSelf);
        Assert.False(g.Engine.App.QuitRequested);

        g.Engine.App.Back();
        g.RunFrames(1);
        // Set while the question is already open and read back below through OnDisk(), so the 77
        // shows what quitting wrote and not what the running game holds in memory.
        g.Engine.Settings.SetInt(KeySave.Coin, 77);
        g.Host.TapElement(Child(ask, "BtnQuit"));
        g.RunFrames(1);
        Assert.True(g.Engine.App.QuitRequested);
        Assert.Equal(77, OnDisk().GetInt(KeySave.Coin));
    }

    [Fact]
    public void Losing_the_focus_pauses_a_fight_and_nothing_else()
    {
        g.Engine.SetApplicationPaused(true);
        g.Engine.SetApplicationPaused(false);
        g.RunFrames(1);
        Assert.False(Pause.Main!.ActiveSelf);

        StartFight();
        // A frame runs while the focus is away, and the panel must still be up after it returns:
        // regaining the focus does not resume the fight.
        g.Engine.SetApplicationPaused(true);
        g.RunFrames(1);
        g.Engine.SetApplicationPaused(false);
        g.RunFrames(1);
        Assert.True(Pause.Main.ActiveSelf);
        Assert.True(g.Engine.Time.Paused);
    }
}
