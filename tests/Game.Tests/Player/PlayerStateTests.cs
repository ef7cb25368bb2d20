/*
 * Checks which player state survives and which is reset: the chosen animal type is read from the
 * settings at start and written back on disable or pause, while a level replayed after a death
 * restores life and attack. Both tests go through PlayerController's static state, which the game
 * sets up again when it starts.
 */
namespace Tamerok.Game.Tests.Player;

public sealed class PlayerStateTests : IDisposable
{
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    [Fact]
    public void The_chosen_type_and_animals_load_at_start_and_the_type_is_saved_on_disable_and_on_pause_only()
    {
        var g = game = new GameHarness(saved: s =>
        {
            s.SetInt(KeySave.DefaultIndexTypeAnimal, 2);
            s.SetInt(KeySave.KeyIndexTypeAnimal(1), -1);
            s.SetInt(KeySave.KeyIndexTypeAnimal(2), 2);
        });
        Assert.Equal(2, PlayerController.IndexTypeAnimal);
        // Types 0 and 3 were not saved and come up as 0, while the saved -1 is kept as it is.
        Assert.Equal([0, -1, 2, 0], PlayerController.ArrIndexTypeAnimal);
        Assert.Equal(2f, g.Player.HandRight!.GetFloat(KeySave.AnimIndexHandIdle));

        PlayerController.SetIndexTypeAnimal(1);
        g.Engine.SetApplicationPaused(false);
        // The fallback -9 is no valid choice, so a missing key cannot pass for a saved value.
        // Resuming has not written the new type.
        Assert.Equal(2, g.Host.Settings.GetInt(KeySave.DefaultIndexTypeAnimal, -9));
        g.Engine.SetApplicationPaused(true);
        Assert.Equal(1, g.Host.Settings.GetInt(KeySave.DefaultIndexTypeAnimal, -9));

        PlayerController.SetIndexTypeAnimal(0);
        g.Player.Enabled = false;
        Assert.Equal(0, g.Host.Settings.GetInt(KeySave.DefaultIndexTypeAnimal, -9));
    }

    [Fact]
    public void A_new_level_makes_the_player_alive_and_ready_again()
    {
        var g = game = new GameHarness();
        Assert.True(g.Host.TapWorld(g.Player.ArrEneIsland.Arr_Enemy[0].Node.Position + Vector3.UnitY));
        g.Player.Die();
        Assert.True(g.Canvas.LoseUI!.ActiveSelf);
        Assert.False(g.Player.Alive);
        // A second death changes nothing: the fail event below is still recorded just once.
        g.Player.Die();
        Assert.Single(g.Engine.Analytics.Recorded, e => e.Find(API.ParamFailCount) is not null);

        // No revive: decline the offer once it can be declined, then play again.
        var lose = g.Canvas.LoseUI.GetComponent<LoseManager>()!;
        // The decline button comes only after the screen has opened and its delay has passed, so
        // an earlier tap would miss it.
        g.RunSeconds(LoseManager.OpenSeconds + LoseManager.DeclineDelaySeconds + 0.1f);
        g.Host.TapElement(lose.BtnNothanks!);
        g.RunFrames(1);
        g.Host.TapElement(lose.Main!.Node.Find("BtnReplay")!.SceneObject);
        g.RunUntil(() => GameManager.IsStartGame && LevelManager.Instance.Exists(), 10);
        Assert.True(g.Player.Alive && PlayerController.IsAttack);
        Assert.False(PlayerController.IsPlay);
        Assert.True(g.Canvas.MainUI!.ActiveSelf);
        Assert.False(g.Canvas.LoseUI.ActiveSelf);
    }
}
