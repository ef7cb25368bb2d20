namespace Tamerok.Game.Tests.Enemies;

/// <summary>
/// The game on one island (12 units across unless told) with the player at its near rim and enemies 10 units away, sound and
/// vibration on; helpers to reach an enemy's body and to run until something happens.
/// </summary>
internal sealed class EnemyFight : IDisposable
{
    public EnemyFight(int enemies = 1, float health = 5f, string kind = EnemyKinds.Human, IEnumerable<string>? wearables = null, float size = 12f, string variant = EnemyVariants.Base)
    {
        var island = Fixtures.Island(0, enemies, health);
        island = island with { Size = size, Enemies = [.. island.Enemies.Select(e => e with { Kind = kind, Variant = variant, Wearables = [.. wearables ?? []] })] };
        Game = new GameHarness(Fixtures.Serve(0, Fixtures.Chain(island)), saved: s =>
        {
            s.SetInt(KeySave.Sound, 1);
            s.SetInt(KeySave.Vibrate, 1);
        });
    }

    public GameHarness Game { get; }

    public Engine Engine => Game.Engine;

    public EnemyBase[] Enemies => Game.Level.TypeIsland[0].Arr_Enemy;

    public EnemyBase Enemy => Enemies[0];

    public static RagdollAgent Agent(EnemyBase e) => e.ragdollAgent!;

    public static List<Rigidbody> Bodies(EnemyBase e) => e.SceneObject.GetComponentsInChildren<Rigidbody>();

    public static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>The island's ground, which a test may take away.</summary>
    public IEnumerable<SceneObject> Ground =>
        Game.Level.Node.Find("Island 0")!.Children.Select(n => n.SceneObject).Where(o => o.Tag == KeySave.TagGround);

    public void RunSeconds(float seconds) => Game.RunSeconds(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="maxSeconds"/>; returns the seconds it took.</summary>
    public float RunUntil(Func<bool> done, float maxSeconds = 10f)
    {
        float start = Engine.Time.Time;
        Assert.True(Game.Host.RunUntil(done, maxSeconds), $"gave up after {maxSeconds} s");
        return Engine.Time.Time - start;
    }

    public IEnumerable<string> SoundsPlayed => Game.Host.Sounds.Select(c => c.Clip);

    public void Dispose()
    {
        Assert.True(Engine.Log.ErrorCount == 0, string.Join("\n", Engine.Log.Recent.Select(e => e.Message)));
        Game.Dispose();
    }
}
