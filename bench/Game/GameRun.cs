namespace Tamerok.Bench;

/// <summary>
/// The game started as the desktop program starts it with <c>--headless</c>: its services on a manual wall clock,
/// settings and service logs in a data folder (a fresh temporary one, deleted afterwards), frames of 1/60 s.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly string dataFolder;

    /// <summary>
    /// Starts the game at <paramref name="level"/> (the saved level when null), with the autoplay bot when asked;
    /// <paramref name="beforeInstall"/> runs on the engine first, to hook systems in; <paramref name="levels"/> serves
    /// the level files in place of the shipped ones.
    /// </summary>
    public GameRun(int seed, int? level, bool autoplay = false, Action<Engine>? beforeInstall = null, LevelLibrary.LevelSource? levels = null)
    {
        dataFolder = Directory.CreateTempSubdirectory("tamerok-bench-").FullName;
        Log = new Log();
        var clock = new ManualWallClock();
        var services = new EngineOptions
        {
            Seed = seed,
            WallClock = clock,
            Log = Log,
            Settings = SettingsStore.Open(dataFolder, Log, clock),
            Device = new DeviceServices(new RecordingVibrator(), new NetworkReachability(Log, clock, ReachabilityMode.System), new RecordingWebOpener(Log)),
        };
        Host = new HeadlessHost(services, HeadlessHost.DefaultFrameTime);
        beforeInstall?.Invoke(Host.Engine);
        // No ad fills: a full-screen ad would stand the fight still and flatter the frame times.
        GameSetup.Install(Host.Engine, new GameOptions
        {
            StartLevel = level, DataFolder = dataFolder, Autoplay = autoplay, Levels = levels,
            Services = new ServiceSettings { Ads = new AdSettings { Fill = 0f } },
        });
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Log Log { get; }

    /// <summary>True while a level is instantiated and its flow (islands or a bike chase) is running.</summary>
    public static bool LevelStands => GameManager.IsStartGame && Flow is not null;

    /// <summary>The running level's flow, islands or a bike chase; none while a level is replaced.</summary>
    public static Behaviour? Flow => LevelManager.Instance.Live() ?? (Behaviour?)LevelBikeManager.Instance.Live();

    /// <summary>Runs frames until the level stands; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntilLevelStands(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !LevelStands; i++) Host.Step();
        return LevelStands;
    }

    /// <summary>The log's errors and warnings in one line, with the first error when there is one.</summary>
    public string LogSummary()
    {
        var first = Log.Recent.FirstOrDefault(e => e.Level == LogLevel.Error).Message;
        string summary = $"log: {Log.ErrorCount} errors, {Log.WarningCount} warnings";
        return first is null ? summary : $"{summary}; first error: {first.Split('\n')[0]}";
    }

    public void Dispose()
    {
        Engine.Shutdown();
        Directory.Delete(dataFolder, recursive: true);
    }
}
