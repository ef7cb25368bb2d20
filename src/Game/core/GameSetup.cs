namespace Tamerok.Game;

/// <summary>What the program tells the game at start-up.</summary>
public sealed record GameOptions
{
    /// <summary>Start at this level index (saved as the player's progress), else where the player left off.</summary>
    public int? StartLevel { get; init; }

    /// <summary>The data folder the service logs and files live in; null keeps the logs in memory and fails every fetch.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A bot plays (<see cref="AutoPlayer"/>) through the pointer, as a person would.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Where level files are read from; the files shipped with the game when null.</summary>
    public LevelLibrary.LevelSource? Levels { get; init; }

    /// <summary>How the local outside services behave (test build, simulated failures).</summary>
    public ServiceSettings Services { get; init; } = new();

    /// <summary>The channel of the notification the app was opened from, or null for an ordinary launch.</summary>
    public string? FromNotification { get; init; }

    /// <summary>The level-select list shows over the main scene when it opens.</summary>
    public bool LevelSelect { get; init; }

    /// <summary>
    /// Straight into the main scene, without the boot scene's first-run values and wait: for tests of the main scene.
    /// The program always boots.
    /// </summary>
    public bool SkipBoot { get; init; }
}

/// <summary>The game's entry point: registers its resources and scenes on an engine and starts the boot scene.</summary>
public static class GameSetup
{
    /// <summary>Starts the game on <paramref name="engine"/> from a fresh launch's class-wide values.</summary>
    public static void Install(Engine engine, GameOptions? options = null)
    {
        ClassWideState.Reset();
        options ??= new GameOptions();
        engine.Analytics.Folder = options.DataFolder;
        engine.Attribution.Folder = options.DataFolder;
        engine.Analytics.CheckResult = options.Services.AnalyticsCheck;
        engine.RemoteConfig.Folder = options.DataFolder;
        engine.RemoteConfig.SimulateThrottle = options.Services.RemoteConfigThrottled;
        var ads = options.Services.Ads;
        engine.Ads.FillRate = ads.Fill;
        engine.Ads.LoadSeconds = ads.LoadSeconds;
        engine.Ads.DisplayFailRate = ads.DisplayFailRate;
        engine.Ads.SetHouseAds(HouseAds.All);
        engine.Notifications.Folder = options.DataFolder;
        engine.Notifications.OpenedFrom = options.FromNotification;
        LevelLibrary.Register(engine, options.Levels);
        AnimalTemplates.Register(engine);
        engine.Scenes.Register(Scenes.BootIndex, Scenes.BootName, scene => Scenes.BuildBoot(scene, options.Services, options.StartLevel));
        // The list shows with the first main scene only, not again when a new game restarts the scene.
        bool levelSelect = options.LevelSelect;
        engine.Scenes.Register(Scenes.MainIndex, Scenes.MainName, scene =>
        {
            Scenes.BuildMain(scene, options.Services, levelSelect);
            levelSelect = false;
        });
        if (options.StartLevel is int level) engine.Settings.SetInt(KeySave.IndexLevel, level);
        ProgressCheck.Apply(engine.Settings, engine.Log);
        // The start level, values put back in range and what a damaged file's backup gave back are kept from the start.
        engine.Settings.Save();
        if (options.SkipBoot)
        {
            Scenes.BuildServices(engine.ActiveScene, options.Services);
            engine.Scenes.Load(Scenes.MainIndex);
        }
        else engine.Scenes.Load(Scenes.BootIndex);
        if (options.Autoplay)
        {
            var bot = engine.CreateObject("AutoPlayer");
            bot.AddComponent<AutoPlayer>();
            engine.KeepAcrossScenes(bot);
        }
    }
}
