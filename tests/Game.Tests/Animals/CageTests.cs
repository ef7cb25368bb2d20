namespace Tamerok.Game.Tests.Animals;

public sealed class CageTests : IDisposable
{
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    // One island with enemies walking in and a cage beside their way, before a second island.
    private GameHarness Start(string kind, int enemies = 3, int parrots = 0, Vector3? cageAt = null)
    {
        var island = Fixtures.Island(0, enemies) with
        {
            Cages = [new CageFile { Kind = kind, Position = cageAt ?? new Vector3(-2f, 0f, 1.5f), Facing = 160f, Parrots = parrots }],
        };
        return game = new GameHarness(Fixtures.Serve(3, Fixtures.Chain(island, Fixtures.Island(1, 1))), s =>
        {
            s.SetInt(KeySave.IndexLevel, 3);
            s.SetInt(KeySave.Vibrate, 1);
        });
    }

    private static T Cage<T>(GameHarness g) where T : IslandCage => (T)g.Level.TypeIsland[0]._islandCage[0]!;

    private static EnemyBase[] Enemies(GameHarness g) => g.Level.TypeIsland[0].Arr_Enemy;

    // A bird tapped at the cage, as a player frees the ally; the same tap starts the fight.
    private static void FreeByTouch(GameHarness g, IslandCage cage)
    {
        Assert.True(g.Host.TapWorld(cage.Node.Position + new Vector3(0f, 0.7f, 0f)));
        g.RunUntil(() => !cage.Alive, 60);
    }

    private static int Cues(GameHarness g, AudioClip? clip) => g.Host.Sounds.Count(c => c.Clip == clip!.Name);

    [Fact]
    public void A_bird_touching_a_cage_opens_it_once_with_its_sound_a_buzz_and_the_opening_effect()
    {
        var g = Start(CageKinds.Bird, parrots: 2);
        var cage = Cage<BirdIslandCage>(g);
        Assert.True(cage.Alive);
        Assert.True(cage.Model!.ActiveSelf);
        Assert.False(cage.Vfx!.ActiveSelf);
        FreeByTouch(g, cage);

        Assert.False(cage.Model.ActiveSelf);
        Assert.True(cage.Vfx.ActiveSelf);
        var audio = AudioManager.Instance!;
        Assert.Equal(1, Cues(g, audio.SoundIslandCage));
        Assert.NotEmpty(g.Host.Vibrations);

        // Later touches and the level flow's opening do nothing more.
        int buzzes = g.Host.Vibrations.Count;
        g.RunSeconds(1f);
        Assert.True(g.Host.TapWorld(cage.Node.Position + new Vector3(0f, 0.7f, 0f)));
        g.RunSeconds(1f);
        cage.Unpack();
        Assert.Equal(1, Cues(g, audio.SoundIslandCage));
        Assert.Equal(buzzes, g.Host.Vibrations.Count);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }
}
