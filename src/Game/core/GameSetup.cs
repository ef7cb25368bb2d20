namespace Tamerok.Game;

/// <summary>What the program tells the game at start-up.</summary>
public sealed record GameOptions
{
    /// <summary>Start at this level index (saved as the player's progress), else where the player left off.</summary>
    public int? StartLevel { get; init; }

    /// <summary>The data folder the service logs are written to; null keeps them in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A bot plays (<see cref="AutoPlayer"/>) through the pointer, as a person would.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Where level files are read from; the files shipped with the game when null.</summary>
    public LevelLibrary.LevelSource? Levels { get; init; }
}

/// <summary>The game's entry point: registers its resources and scenes on an engine and starts the main scene.</summary>
public static class GameSetup
{
    /// <summary>Starts the game on <paramref name="engine"/> from a fresh launch's class-wide values.</summary>
    public static void Install(Engine engine, GameOptions? options = null)
    {
        ClassWideState.Reset();
        options ??= new GameOptions();
        engine.Analytics.Folder = options.DataFolder;
        LevelLibrary.Register(engine, options.Levels);
        AnimalTemplates.Register(engine);
        engine.Scenes.Register(Scenes.MainIndex, Scenes.MainName, Scenes.BuildMain);
        if (options.StartLevel is int level) engine.Settings.SetInt(KeySave.IndexLevel, Math.Max(0, level));
        engine.Scenes.Load(Scenes.MainIndex);
        if (options.Autoplay)
        {
            var bot = engine.CreateObject("AutoPlayer");
            bot.AddComponent<AutoPlayer>();
            engine.KeepAcrossScenes(bot);
        }
    }
}
