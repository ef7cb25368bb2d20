using Tamerok.Desktop;

var parsed = CommandLine.Parse(args);
if (parsed.Options is not { } options)
{
    Console.Error.WriteLine($"tamerok: {parsed.Error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (!options.Headless && DisplayProbe.Problem() is { } problem)
{
    Console.Error.WriteLine($"tamerok: {problem}");
    return 1;
}

string dataDir = DataFolder.Resolve(options.DataDir);
// Relative paths are taken from where the program was started, before the window moves the working folder.
options = options with { Screenshot = options.Screenshot is { } shot ? Path.GetFullPath(shot) : null };
Directory.CreateDirectory(dataDir);

IWallClock clock = options.Headless ? new ManualWallClock() : new SystemWallClock();
var engine = new Engine(new EngineOptions { Seed = options.Seed, WallClock = clock });
using var logFile = new LogFile(engine.Log, Path.Combine(dataDir, "tamerok.log"));
engine.Log.Info($"Tamerok starting; data in {dataDir}{(options.Headless ? ", headless" : "")}.");

// Until the game's own scenes exist, every run shows the demo scene.
DemoScene.Build(engine);

int code = options.Headless ? HeadlessHost.Run(engine, options, (ManualWallClock)clock) : new WindowHost(engine, options, dataDir).Run();
engine.Shutdown();
return code;
