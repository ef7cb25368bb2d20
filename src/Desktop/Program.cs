/*
 * Runs the program from command line to exit code: 2 for arguments that don't parse, 1 for a
 * display, data folder or autoplay failure, 0 for a normal headless end. Help and the events
 * report return early, before the data folder is prepared or the log opened. Otherwise one set of
 * engine services is built and handed, with the local Start, to either the window host or the
 * headless loop.
 */
using Tamerok.Desktop;
using Tamerok.Desktop.Rendering;
using Tamerok.Game;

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
// Headless runs and the events report need no window, so they skip the probe and work without a
// display.
if (!options.Headless && !options.Events && DisplayProbe.Problem() is { } problem)
{
    Console.Error.WriteLine($"tamerok: {problem}");
    return 1;
}

string dataDir;
try
{
    dataDir = DataFolder.Resolve(options.DataDir);
}
catch (InvalidOperationException ex)
{
    Console.Error.WriteLine($"tamerok: no data folder: {ex.Message}");
    return 1;
}
if (options.Events)
{
    Console.Write(EventsReport.Describe(dataDir));
    return 0;
}
if (DataFolder.Prepare(dataDir) is { } folderProblem)
{
    Console.Error.WriteLine($"tamerok: {folderProblem}");
    return 1;
}
// Relative paths are taken from where the program was started, before the window moves the working folder.
options = options with { Screenshot = options.Screenshot is { } shot ? Path.GetFullPath(shot) : null };

var log = new Log();
using var logFile = new LogFile(log, Path.Combine(dataDir, "tamerok.log"));
log.Info($"Tamerok starting; data in {dataDir}{(options.Headless ? ", headless" : "")}.");
IWallClock clock = options.Headless ? new ManualWallClock() : new SystemWallClock();
var reachability = options.Online switch { true => ReachabilityMode.Online, false => ReachabilityMode.Offline, null => ReachabilityMode.System };
var services = new EngineOptions
{
    Seed = options.Seed,
    WallClock = clock,
    Log = log,
    Settings = SettingsStore.Open(dataDir, log, clock),
    // Headless runs record vibrations and web addresses instead of acting on them; the window replaces both.
    Device = new DeviceServices(new RecordingVibrator(), new NetworkReachability(log, clock, reachability), new RecordingWebOpener(log)),
};

// The level goes into the settings store, so it also holds for later runs that pass none; the ad
// fill below changes only this run's copy.
if (options.Quality is { } quality) RenderQualities.Save(services.Settings, quality);
var serviceSettings = ServiceSettings.Load(dataDir, log);
if (options.AdFill is float fill) serviceSettings = serviceSettings with { Ads = serviceSettings.Ads with { Fill = fill } };

void Start(Engine engine)
{
    // The demo scene replaces the game, so level, autoplay and the other game options have no
    // effect with it.
    if (options.Demo) DemoScene.Build(engine);
    else GameSetup.Install(engine, new GameOptions
    {
        StartLevel = options.Level,
        DataFolder = dataDir,
        Autoplay = options.Autoplay,
        Services = serviceSettings,
        LevelSelect = options.LevelSelect,
        FromNotification = options.FromNotification,
    });
}

using var signals = new QuitSignals();
// The window's result is the exit code; all below is headless only, including the autoplay error
// check.
if (!options.Headless) return new WindowHost(options, dataDir, services, signals, Start).Run();

var host = new HeadlessHost(services, HeadlessHost.DefaultFrameTime);
Start(host.Engine);
var limit = new RunLimit(options);
// Stop conditions are tested between steps, so a signal lets the current step finish and Shutdown
// still runs.
var time = host.Engine.Time;
while (!host.Engine.App.QuitRequested && !signals.Requested && !limit.Reached(time.FrameCount, time.Time)) host.Step();
log.Info($"Headless run ended after {time.FrameCount} frames, {time.Time:0.00} s of game time.");
host.Engine.Shutdown();
// An unattended run is a soak test: errors in its log fail it.
if (options.Autoplay && log.ErrorCount > 0)
{
    Console.Error.WriteLine($"tamerok: {log.ErrorCount} errors in the log of the autoplay run");
    return 1;
}
return 0;
