namespace Tamerok.Game.Tests;

/// <summary>Starts the game headless on a fresh engine and drives it frame by frame.</summary>
internal sealed class GameHarness : IDisposable
{
    /// <summary>
    /// Starts the game; straight into the main scene unless <paramref name="boot"/>, when the boot scene comes first
    /// with its first-run values and its wait, as the program starts. The settings live in memory unless a
    /// <paramref name="store"/> (one on disk) is given; with a <paramref name="dataFolder"/> the settings and the
    /// services' files live there, as the program keeps them. The ad network fills <paramref name="adFill"/> of its loads:
    /// none unless a test asks, so a screen's ad request goes on at once. The wall clock starts at <paramref name="now"/>
    /// (the manual clock's own start when not given) and moves with the frames.
    /// </summary>
    public GameHarness(GameOptions? options = null, Action<SettingsStore>? saved = null, int seed = 1, bool boot = false, SettingsStore? store = null,
        string? dataFolder = null, ReachabilityMode network = ReachabilityMode.Online, bool waitForLevel = true, float adFill = 0f,
        DateTime? now = null)
    {
        var log = new Log();
        var clock = now is { } start ? new ManualWallClock(start) : new ManualWallClock();
        Host = new HeadlessHost(new EngineOptions
        {
            Seed = seed,
            Log = log,
            WallClock = clock,
            Settings = store ?? (dataFolder is null ? null : SettingsStore.Open(dataFolder, log, clock)),
            Device = new DeviceServices(new RecordingVibrator(), new NetworkReachability(log, clock, network), new RecordingWebOpener(log)),
        });
        saved?.Invoke(Engine.Settings);
        options ??= new GameOptions();
        GameSetup.Install(Engine, options with
        {
            SkipBoot = !boot,
            DataFolder = dataFolder ?? options.DataFolder,
            Services = options.Services with { Ads = options.Services.Ads with { Fill = adFill } },
        });
        // Frame 1 builds the main scene, frame 2 starts it and begins the first level load, frame 3 finishes it.
        if (waitForLevel) RunUntil(() => GameManager.IsStartGame && LevelStands, boot ? 10 + BootFrames : 10);
    }

    /// <summary>Frames of the boot scene's wait.</summary>
    public static int BootFrames => (int)(Loading.WaitSeconds / HeadlessHost.DefaultFrameTime);

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public GameManager Game => GameManager.Instance!;

    public PlayerController Player => PlayerController.Instance!;

    public CanvasManager Canvas => CanvasManager.Instance!;

    public LevelManager Level => LevelManager.Instance!;

    /// <summary>The bike chase's flow, in a bike-chase level.</summary>
    public LevelBikeManager Chase => LevelBikeManager.Instance!;

    // Either level flow stands.
    private static bool LevelStands => LevelManager.Instance.Exists() || LevelBikeManager.Instance.Exists();

    public Vector3 PlayerPosition => Player.Node.Position;

    /// <summary>Runs frames of 1/60 s.</summary>
    public void RunFrames(int frames) => Host.RunFrames(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Host.Step();
        Assert.True(done(), $"gave up after {maxFrames} frames");
    }

    /// <summary>Loads a level index the way the win and lose screens do and waits until it stands.</summary>
    public void Load(int indexLevel)
    {
        var old = Game.LevelHolder;
        Game.LoadLevel(indexLevel);
        RunUntil(() => GameManager.IsStartGame && LevelStands && Game.LevelHolder != old, 10);
        RunFrames(1);
    }

    /// <summary>
    /// Kills every enemy of the current island, for tests of what comes after a fight. An obstacle stays standing:
    /// only its animal clears it (see the obstacle tests).
    /// </summary>
    public void ClearIsland()
    {
        foreach (var enemy in Level.TypeIsland[Level.indexIsland].Arr_Enemy) enemy.Die();
    }

    public IEnumerable<string> LogLines(LogLevel level) =>
        Engine.Log.Recent.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose() => Engine.Shutdown();
}
