/*
 * Follows the lose screen from the player's death through the revive offer to the replay panel.
 * Tests kill the player, let the opening and the countdown pass in game time, and then decline,
 * watch an ad or wait. The countdown can be read from the process fill, which falls from 1 to 0
 * over five seconds. Whether a revive was used is held in the static LoseManager.IsRevive, which
 * the replay must clear for the next attempt.
 */
using static Tamerok.Game.Tests.Ui.Screens;

namespace Tamerok.Game.Tests.Ui;

public sealed class LoseScreenTests : IDisposable
{
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// Ads do not fill by default, so a revive has to be asked for with adFill 1.
    /// </summary>
    private GameHarness Start(float adFill = 0f) => game = new GameHarness(OneIslandLevels(), adFill: adFill);

    [Fact]
    public void The_revive_offer_counts_down_five_seconds_then_the_replay_panel_shows()
    {
        var g = Start();
        Die(g);
        var lose = Lose(g);
        // The checks a tenth of a second before and after OpenSeconds pin down when the offer
        // appears.
        g.RunSeconds(LoseManager.OpenSeconds - 0.1f);
        Assert.False(lose.MainRevive!.ActiveSelf || lose.Main!.ActiveSelf);
        g.RunSeconds(0.2f);
        Assert.True(lose.MainRevive.ActiveSelf);
        Assert.False(lose.BtnNothanks!.ActiveSelf);
        g.RunSeconds(LoseManager.DeclineDelaySeconds);
        Assert.True(lose.BtnNothanks.ActiveSelf);
        // With t seconds gone the fill is 1 - t / 5, so this range means about 1.9 to 2.25
        // seconds.
        Assert.InRange(lose.process!.FillAmount, 0.55f, 0.62f);
        // No rewarded ad is ready: the revive tap does nothing and the countdown runs on.
        g.Host.TapElement(lose.MainRevive.Node.Find("BtnRevive")!.SceneObject);
        Assert.False(g.Player.Alive);
        g.RunSeconds(LoseManager.CountdownSeconds - LoseManager.DeclineDelaySeconds);
        Assert.Equal(0f, lose.process.FillAmount);
        Assert.True(lose.Main.ActiveSelf);
        Assert.False(lose.MainRevive.ActiveSelf);
    }

    [Fact]
    public void Declining_stops_the_countdown_where_it_is_and_shows_the_replay_panel()
    {
        var g = Start();
        Die(g);
        var lose = Lose(g);
        g.RunSeconds(LoseManager.OpenSeconds + 3f);
        float at = lose.process!.FillAmount;
        // Three of five seconds are gone: 1 - 3 / 5 = 0.4.
        Assert.InRange(at, 0.35f, 0.45f);
        g.Host.TapElement(lose.BtnNothanks!);
        Assert.True(lose.Main!.ActiveSelf);
        Assert.False(lose.MainRevive!.ActiveSelf);
        // Long enough for a countdown still running to reach zero.
        g.RunSeconds(3f);
        Assert.Equal(at, lose.process.FillAmount, 2);
        // The replay loads the same level: the index stays and the attempt's revive is offered again.
        Leave(g, lose.Main.Node.Find("BtnReplay")!.SceneObject);
        Assert.Equal(0, GameManager.IndexLevel);
        Assert.False(g.Canvas.LoseUI!.ActiveSelf);
        Assert.True(g.Canvas.MainUI!.ActiveSelf && g.Player.Alive);
    }

    [Fact]
    public void A_watched_revive_brings_the_player_back_once_and_a_second_death_goes_straight_to_the_replay_panel()
    {
        var g = Start(adFill: 1f);
        Die(g);
        var lose = Lose(g);
        g.RunSeconds(LoseManager.OpenSeconds + 0.1f);
        g.Host.TapElement(lose.MainRevive!.Node.Find("BtnRevive")!.SceneObject);
        Assert.Equal(AdFormat.Rewarded, g.Engine.Ads.Current?.Unit.Format);
        g.RunSeconds(AdNetwork.RewardedSeconds + 0.1f);
        g.Host.Tap(AdLayout.FullScreen(g.Engine.Screen.Size).Close.Center);
        g.RunUntil(() => !g.Canvas.LoseUI!.ActiveSelf, 30);
        Assert.True(g.Player.Alive && LoseManager.IsRevive);
        Assert.True(g.Canvas.GamePlayUI!.ActiveSelf);

        // Lets the shield given by the revive run out before the second death.
        g.RunSeconds(PlayerController.ReviveShieldSeconds + 0.1f);
        g.Player.Die();
        g.RunSeconds(LoseManager.OpenSeconds + 0.1f);
        Assert.True(lose.Main!.ActiveSelf);
        Assert.False(lose.MainRevive.ActiveSelf);
        // A full bar shows that no countdown was run for the second death.
        Assert.Equal(1f, lose.process!.FillAmount);
        // The next attempt offers its revive again.
        Leave(g, lose.Main.Node.Find("BtnReplay")!.SceneObject);
        Assert.False(LoseManager.IsRevive);
        Die(g);
        g.RunSeconds(LoseManager.OpenSeconds + 0.1f);
        Assert.True(lose.MainRevive.ActiveSelf);
    }
}
