using static Tamerok.Game.Tests.Ui.Screens;

namespace Tamerok.Game.Tests.Ui;

public sealed class LoseScreenTests : IDisposable
{
    private readonly GameHarness g = new(OneIslandLevels());

    public void Dispose() => g.Dispose();

    [Fact]
    public void The_revive_offer_counts_down_five_seconds_then_the_replay_panel_shows()
    {
        Die(g);
        var lose = Lose(g);
        g.RunSeconds(LoseManager.OpenSeconds - 0.1f);
        Assert.False(lose.MainRevive!.ActiveSelf || lose.Main!.ActiveSelf);
        g.RunSeconds(0.2f);
        Assert.True(lose.MainRevive.ActiveSelf);
        Assert.False(lose.BtnNothanks!.ActiveSelf);
        g.RunSeconds(LoseManager.DeclineDelaySeconds);
        Assert.True(lose.BtnNothanks.ActiveSelf);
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
        Die(g);
        var lose = Lose(g);
        g.RunSeconds(LoseManager.OpenSeconds + 3f);
        float at = lose.process!.FillAmount;
        Assert.InRange(at, 0.35f, 0.45f);
        g.Host.TapElement(lose.BtnNothanks!);
        Assert.True(lose.Main!.ActiveSelf);
        Assert.False(lose.MainRevive!.ActiveSelf);
        g.RunSeconds(3f);
        Assert.Equal(at, lose.process.FillAmount, 2);
        // The replay loads the same level: the index stays and the attempt's revive is offered again.
        Leave(g, lose.Main.Node.Find("BtnReplay")!.SceneObject);
        Assert.Equal(0, GameManager.IndexLevel);
        Assert.False(g.Canvas.LoseUI!.ActiveSelf);
        Assert.True(g.Canvas.MainUI!.ActiveSelf && g.Player.Alive);
    }

    [Fact]
    public void A_revive_already_used_in_this_attempt_goes_straight_to_the_replay_panel_until_the_next_level()
    {
        Die(g);
        var lose = Lose(g);
        // As after a granted revive: the attempt's one revive is spent.
        LoseManager.IsRevive = true;
        g.RunSeconds(LoseManager.OpenSeconds + 0.1f);
        Assert.True(lose.Main!.ActiveSelf);
        Assert.False(lose.MainRevive!.ActiveSelf);
        Assert.Equal(1f, lose.process!.FillAmount);
        Leave(g, lose.Main.Node.Find("BtnReplay")!.SceneObject);
        Assert.False(LoseManager.IsRevive);
        Die(g);
        g.RunSeconds(LoseManager.OpenSeconds + 0.1f);
        Assert.True(lose.MainRevive.ActiveSelf);
    }
}
