/*
 * Lets the bot play arranged fights and checks that it wins each within a time limit. A test
 * starts a harness with Autoplay on, takes hold of the enemies, then runs the game until Won is
 * true or the time is up.
 */
namespace Tamerok.Game.Tests.EndToEnd;

public sealed class AutoplayEnemiesTests
{
    /// <summary>
    /// Either screen counts as a win, as the rate-us panel can be the one that is up.
    /// </summary>
    private static bool Won(GameHarness g) => g.Canvas.WinUI!.ActiveSelf || g.Canvas.PanelRateUs!.ActiveSelf;

    [Fact]
    public void The_bot_clears_the_first_bike_chase_through_the_pointer()
    {
        using var g = new GameHarness(new GameOptions { StartLevel = 9, Autoplay = true });
        // Copied to a list before play, so the same riders are checked after the win.
        var riders = g.Chase.gangRoad.SelectMany(x => x.Ene).ToList();
        Assert.True(g.Host.RunUntil(() => Won(g), 60f), $"not won after 60 s: {riders.Count(r => r.Alive)} riders alive");
        Assert.All(riders, r => Assert.False(r.Alive));
        Assert.True(g.Player.Alive);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_bot_clears_an_island_of_enemies_that_leap_aside_when_touched()
    {
        var island = Fixtures.Island(0, 3, health: 2f);
        // The with expressions build changed copies, so the enemies keep their places and health
        // and only the variant differs.
        island = island with { Enemies = [.. island.Enemies.Select(e => e with { Variant = EnemyVariants.Jump })] };
        using var g = new GameHarness(Fixtures.Serve(0, Fixtures.Chain(island)) with { Autoplay = true });
        var jumpers = g.Level.TypeIsland[0].Arr_Enemy;
        Assert.True(g.Host.RunUntil(() => Won(g), 60f), $"not won after 60 s: {jumpers.Count(e => e.Alive)} alive");
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_bot_hits_an_enemy_a_few_steps_away_whose_pelvis_is_behind_the_animal_bar()
    {
        // One enemy 1.4 units in front of the player: at that range its pelvis sits behind the bar at the foot of the view.
        var island = Fixtures.Island(0, 1, health: 1f);
        island = island with { Enemies = [island.Enemies[0] with { Position = new Vector3(0f, 0f, -4.2f) }] };
        using var g = new GameHarness(Fixtures.Serve(0, Fixtures.Chain(island)) with { Autoplay = true });
        g.RunFrames(2);
        var enemy = g.Level.TypeIsland[0].Arr_Enemy[0];
        var camera = g.Engine.Rendering.MainCamera!;
        var pelvis = camera.WorldToScreenPoint(enemy.pelvis!.Node.Position, g.Engine.Screen.Size);
        // Guards the premise: if the pelvis were clear of the bar, the win below would prove
        // nothing about a covered target.
        Assert.True(g.Engine.Ui.IsPointerOverUi(new Vector2(pelvis.X, pelvis.Y)), "the pelvis shows above the bar");
        Assert.True(g.Host.RunUntil(() => Won(g), 10f), $"not won after 10 s: the enemy is {(enemy.Alive ? "alive" : "dead")}");
        Assert.True(g.Player.Alive);
    }
}
