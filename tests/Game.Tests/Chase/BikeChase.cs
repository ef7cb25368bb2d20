namespace Tamerok.Game.Tests.Chase;

/// <summary>
/// The game in a bike chase served as template 0: the truck on its road, gangs of riders given per gang as
/// (lane x, distance behind the truck), sound and vibration on; helpers to start the chase and to reach the riders.
/// </summary>
internal sealed class BikeChase : IDisposable
{
    public BikeChase(params (float X, float Behind)[][] gangs) : this(gangs, null) { }

    public BikeChase((float X, float Behind)[][] gangs, Func<int, int, RiderFile, RiderFile>? rider, string[]? roads = null)
    {
        var level = new LevelFile
        {
            Kind = LevelKinds.Bike,
            Roads = roads ?? [RoadPieces.Straight, RoadPieces.Palms],
            Gangs = [.. gangs.Select((gang, g) => new GangFile
            {
                Riders = [.. gang.Select((r, k) =>
                {
                    var file = new RiderFile { X = r.X, Behind = r.Behind, Coins = 10 + k };
                    return rider?.Invoke(g, k, file) ?? file;
                })],
            })],
        };
        Game = new GameHarness(Fixtures.Serve(0, level), saved: s =>
        {
            s.SetInt(KeySave.Sound, 1);
            s.SetInt(KeySave.Vibrate, 1);
        });
    }

    public GameHarness Game { get; }

    public Engine Engine => Game.Engine;

    public LevelBikeManager Flow => Game.Chase;

    public SceneObject Truck => Flow.Cabin!;

    public EnemyBikeBase[] Gang(int g) => Flow.gangRoad[g].Ene;

    /// <summary>The first touch of the level, on the road behind the truck.</summary>
    public void Start()
    {
        Game.Host.Tap(Engine.Screen.Size / 2f);
        Game.RunFrames(1);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds = 10f) =>
        Assert.True(Game.Host.RunUntil(done, maxSeconds), $"gave up after {maxSeconds} s");

    public void RunSeconds(float seconds) => Game.RunSeconds(seconds);

    public void Dispose()
    {
        Assert.Equal(0, Engine.Log.ErrorCount);
        Game.Dispose();
    }
}
