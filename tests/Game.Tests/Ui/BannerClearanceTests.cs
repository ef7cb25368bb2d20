/*
 * Checks that buttons stay clear of the ad strip at the bottom of the screen, both by pressing
 * them near their lower edge and by comparing rectangles. Start launches with ads filling and
 * confirms the banner is up; tests then walk the game to a screen and call TapFoot or AssertClear.
 * Two coordinate systems meet here: canvas Y grows upwards, while screen Y grows downwards, and
 * CanvasToScreen converts between them. CloseInterstitial clears a full-screen ad that a button
 * may have brought up, so that the game can go on.
 */
using static Tamerok.Game.Tests.Ui.Screens;

namespace Tamerok.Game.Tests.Ui;

/// <summary>The banner strip along the bottom takes every press that lands on it, so nothing the player presses may lie beneath it.</summary>
public sealed class BannerClearanceTests : IDisposable
{
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    // Ads fill, so the banner is up over every screen.
    private GameHarness Start()
    {
        var g = game = new GameHarness(OneIslandLevels(), adFill: 1f);
        // Gives the ad network time to load and show the banner, which the next line insists on;
        // without it the tap tests would prove nothing.
        g.RunSeconds(2f);
        Assert.Contains(g.Engine.Ads.Units, u => u.Format == AdFormat.Banner && u.OnScreen);
        return g;
    }

    /// <summary>
    /// Takes the strip from the layout rules and the current screen size, so it holds whatever size
    /// the harness uses.
    /// </summary>
    private static UiRect Banner(GameHarness g) => AdLayout.View(AdFormat.Banner, AdViewPosition.BottomCenter, g.Engine.Screen.Size);

    // Presses a button just inside its lower edge, where a thumb reaching from the bottom lands first.
    private static void TapFoot(GameHarness g, SceneObject button)
    {
        var rect = button.GetComponent<RectNode>()!;
        var box = rect.GetCanvasRect();
        // In canvas space box.Y is the lower edge, so adding 4 moves the press up into the button.
        g.Host.Tap(rect.Canvas!.CanvasToScreen(new Vector2(box.Center.X, box.Y + 4f)));
    }

    // The game's answer to a button may come after an interstitial: it is watched to its close button.
    private static void CloseInterstitial(GameHarness g)
    {
        // The ad, if there is one, opens in answer to the tap, so two frames pass before looking
        // for it. Finding none is fine and ends the method.
        g.RunFrames(2);
        if (g.Engine.Ads.Current is not { } ad) return;
        Assert.Equal(AdFormat.Interstitial, ad.Unit.Format);
        // The ad has to run its time before the press on its close button is expected to work.
        g.RunSeconds(AdNetwork.InterstitialSeconds + 0.1f);
        g.Host.Tap(AdLayout.FullScreen(g.Engine.Screen.Size).Close.Center);
        Assert.Null(g.Engine.Ads.Current);
        g.RunFrames(2);
    }

    [Fact]
    public void A_tap_at_the_foot_of_an_animal_bar_button_chooses_that_type_in_play()
    {
        var g = Start();
        Assert.True(g.Host.TapWorld(g.Player.ArrEneIsland.Arr_Enemy[0].Node.Position + Vector3.UnitY));
        TapFoot(g, g.Canvas.ArrBtnChooseTypeAnimal[PlayerController.TypePrimate].SceneObject);
        CloseInterstitial(g);
        Assert.Equal(PlayerController.TypePrimate, PlayerController.IndexTypeAnimal);
    }

    [Fact]
    public void A_tap_at_the_foot_of_the_win_screens_no_thanks_takes_the_plain_coins_and_goes_on()
    {
        var g = Start();
        var win = WinLevel(g);
        WaitForMeter(g);
        Assert.True(win.BtnNothanks!.ActiveInHierarchy);
        TapFoot(g, win.BtnNothanks);
        CloseInterstitial(g);
        // Leaving the win screen takes some time: the next level must have started and the win
        // screen must be gone.
        g.RunUntil(() => GameManager.IsStartGame && !g.Canvas.WinUI!.ActiveSelf, 200);
        // The game began at index 0 with no coins, so this shows one level gained and a plain
        // reward of 20.
        Assert.Equal((1, 20), (GameManager.IndexLevel, GameManager.Coin));
    }

    [Fact]
    public void Every_button_of_the_menu_the_fight_and_the_win_and_lose_screens_lies_above_the_banner()
    {
        var g = Start();
        // The second level shows the bar's upgrade cards in the menu.
        g.Load(1);
        // Lets the newly loaded level's layout settle before rectangles are measured.
        g.RunFrames(2);
        AssertClear(g, "menu");
        Assert.True(g.Host.TapWorld(g.Player.ArrEneIsland.Arr_Enemy[0].Node.Position + Vector3.UnitY));
        AssertClear(g, "fight");
        WinLevel(g);
        WaitForMeter(g);
        AssertClear(g, "win");
        Assert.True(g.Host.TapWorld(g.Player.ArrEneIsland.Arr_Enemy[0].Node.Position + Vector3.UnitY));
        g.Player.Die();
        // Waits past the decline delay as well as the opening, so the late "no thanks" button is
        // among those measured.
        g.RunSeconds(LoseManager.OpenSeconds + LoseManager.DeclineDelaySeconds + 0.1f);
        AssertClear(g, "revive");
        // Part of the countdown has already run, so its full length is more than enough to reach
        // the replay panel.
        g.RunSeconds(LoseManager.CountdownSeconds);
        Assert.True(Lose(g).Main!.ActiveSelf);
        AssertClear(g, "replay");
    }

    [Fact]
    public void The_replay_panels_title_reads_under_the_medium_rectangle_that_takes_the_banners_place()
    {
        var g = Start();
        Assert.True(g.Host.TapWorld(g.Player.ArrEneIsland.Arr_Enemy[0].Node.Position + Vector3.UnitY));
        g.Player.Die();
        // Nobody declines the revive, so the replay panel arrives by the countdown running out.
        g.RunSeconds(LoseManager.OpenSeconds + LoseManager.CountdownSeconds + 0.1f);
        var replay = Lose(g).Main!;
        Assert.True(replay.ActiveSelf);
        var mrec = g.Engine.Ads.Units.Single(u => u.Format == AdFormat.MRec);
        Assert.True(mrec.OnScreen);
        var ad = AdLayout.View(AdFormat.MRec, mrec.Position, g.Engine.Screen.Size);

        var title = replay.Node.Find("Title")!.SceneObject.GetComponent<RectNode>()!;
        Assert.Equal("YOU LOST", title.GetComponent<Label>()!.Text);
        Assert.True(title.SceneObject.ActiveInHierarchy);
        float top = title.Canvas!.CanvasToScreen(title.GetCanvasRect().Max).Y;
        // The rectangle's lower edge is Y + Height on screen. If that is 500, a title top at 510
        // passes and one at 490 fails, reported as 10 px under.
        Assert.True(top >= ad.Y + ad.Height, $"the title's top is {ad.Y + ad.Height - top:0} px under the medium rectangle");
        // The revive offer's own title is hidden with it, so only one shows.
        Assert.False(Lose(g).MainRevive!.ActiveSelf);
    }

    [Fact]
    public void The_level_select_lists_close_lies_above_the_banner()
    {
        var g = game = new GameHarness(new GameOptions { LevelSelect = true }, adFill: 1f);
        g.RunSeconds(2f);
        // The list is searched for from the scene's roots, and its own object is passed on as the
        // root to measure.
        var list = g.Engine.ActiveScene.Roots.Select(o => o.GetComponentInChildren<SelectMapController>()).Single(c => c is not null)!;
        AssertClear(g, "level select", list.SceneObject);
    }

    private static void AssertClear(GameHarness g, string screen) => AssertClear(g, screen, g.Canvas.SceneObject);

    private static void AssertClear(GameHarness g, string screen, SceneObject root)
    {
        var banner = Banner(g);
        // Hidden screens stay in the hierarchy, so their buttons are filtered out; a button counts
        // when it is enabled and active.
        var shown = root.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).ToList();
        // Without this, a screen that failed to open would pass with no buttons to check.
        Assert.NotEmpty(shown);
        foreach (var button in shown)
        {
            var rect = button.GetComponent<RectNode>()!;
            // Min is the lower corner on the canvas. On screen a foot with a larger Y than the
            // banner's top lies under the banner, while an equal Y just touches it and passes.
            float foot = rect.Canvas!.CanvasToScreen(rect.GetCanvasRect().Min).Y;
            Assert.True(foot <= banner.Y, $"{screen}: '{button.SceneObject.Name}' reaches {foot - banner.Y:0} px under the banner's top");
        }
    }
}
