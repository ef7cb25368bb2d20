/*
 * Checks what death does to an enemy's state and to the level's tallies, and that enemies are
 * built with the values in their level file. Both tests run on a whole game from GameHarness,
 * started at level 1 with vibration on.
 */
namespace Tamerok.Game.Tests.Enemies;

public sealed class EnemyDeathTests : IDisposable
{
    private readonly GameHarness game = new(saved: s => { s.SetInt(KeySave.IndexLevel, 1); s.SetInt(KeySave.Vibrate, 1); });

    public void Dispose() => game.Dispose();

    [Fact]
    public void An_enemy_dies_once_paying_its_coins_into_the_level_tally_and_counting_once()
    {
        var enemy = game.Level.TypeIsland[0].Arr_Enemy[0];
        enemy.Play();
        // Dying twice must pay and count once, so the sums below would come out doubled if the
        // second call did anything.
        enemy.Die();
        enemy.Die();
        Assert.False(enemy.Alive || enemy.IsMove);
        Assert.Equal(enemy.CoinGetDie, WinManager.Coin);
        Assert.Equal(1, game.Level.CountEnemy);
        Assert.Equal(KeySave.TagDie, enemy.SceneObject.Tag);
        Assert.Equal(EnemyBase.LayerDead, enemy.SceneObject.Layer);
        // The list holds a single entry, so the second death did not vibrate either.
        Assert.Equal([CanvasManager.VibrateMilliseconds], game.Host.Vibrations);
    }

    [Fact]
    public void Enemies_carry_the_health_coins_and_look_of_their_level_file()
    {
        // Template 7 mixes human and monster looks.
        game.Load(7);
        // Reads the same level separately from the running game, so islands and enemies can be
        // compared index by index.
        var file = LevelLibrary.Read("7", LevelLibrary.ReadShipped(7), out _)!;
        for (int i = 0; i < file.Islands.Length; i++)
            for (int j = 0; j < file.Islands[i].Enemies.Length; j++)
            {
                var authored = file.Islands[i].Enemies[j];
                var enemy = game.Level.TypeIsland[i].Arr_Enemy[j];
                Assert.Equal((authored.Health, authored.Coins), (enemy.Health, enemy.CoinGetDie));
                Assert.Equal(EnemyTemplates.TypeOf(authored.Kind), enemy.enemyType);
                Assert.Equal(EnemyBase.LayerEnemy, enemy.SceneObject.Layer);
            }
        Assert.Contains(game.Level.TypeIsland.SelectMany(i => i.Arr_Enemy), e => e.enemyType == TypeEnemy.EneMonster);
    }
}
