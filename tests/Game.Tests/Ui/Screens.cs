namespace Tamerok.Game.Tests.Ui;

/// <summary>Ways through the shipped win and lose screens, as the player goes through them.</summary>
internal static class Screens
{
    /// <summary>One island with <paramref name="enemies"/> enemies of <paramref name="coins"/> coins, played for every template.</summary>
    public static GameOptions OneIslandLevels(int enemies = 2, int coins = 10)
    {
        string json = System.Text.Json.JsonSerializer.Serialize(Fixtures.Chain(Fixtures.Island(0, enemies, coins: coins)), LevelJson.Options);
        return new GameOptions { Levels = _ => json };
    }

    public static WinManager Win(GameHarness g) => g.Canvas.WinUI!.GetComponent<WinManager>()!;

    public static LoseManager Lose(GameHarness g) => g.Canvas.LoseUI!.GetComponent<LoseManager>()!;

    /// <summary>Clears the level's islands until the win screen opens.</summary>
    public static WinManager WinLevel(GameHarness g)
    {
        g.RunUntil(() =>
        {
            var level = g.Level;
            if (!g.Canvas.WinUI!.ActiveSelf && level.indexIsland < level.TypeIsland.Length
                && level.TypeIsland[level.indexIsland].Arr_Enemy.Any(e => e.Alive)) g.ClearIsland();
            return g.Canvas.WinUI.ActiveSelf;
        }, 3000);
        return Win(g);
    }

    /// <summary>Waits for the meter to fill and its buttons to show.</summary>
    public static void WaitForMeter(GameHarness g) =>
        g.RunSeconds(WinManager.OpenSeconds + WinManager.FillSeconds + 0.1f);

    /// <summary>Taps a screen button and waits until the level it loads stands.</summary>
    public static void Leave(GameHarness g, SceneObject button)
    {
        var old = LevelManager.Instance;
        g.Host.TapElement(button);
        g.RunUntil(() => GameManager.IsStartGame && LevelManager.Instance.Exists() && LevelManager.Instance != old, 20);
        g.RunFrames(1);
    }

    /// <summary>Starts the fight with a tap on the first enemy, then lets it kill the player.</summary>
    public static void Die(GameHarness g)
    {
        Assert.True(g.Host.TapWorld(g.Player.ArrEneIsland.Arr_Enemy[0].Node.Position + Vector3.UnitY));
        g.Player.Die();
        Assert.True(g.Canvas.LoseUI!.ActiveSelf);
    }
}
