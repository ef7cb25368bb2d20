using System.Diagnostics;
using System.Globalization;
using Tamerok.Game;

namespace Tamerok.Desktop;

/// <summary>
/// What a player waits for at launch: logs, once each, how long after the process started the first frame of the boot
/// scene (the loading screen) and the first frame of the main scene (the main menu over the level) were shown. The menu's
/// line also gives its time without the boot's fixed wait, the part of it that start-up work can shorten.
/// </summary>
internal sealed class LaunchClock(Task<double>? warmup)
{
    private readonly DateTime started = Process.GetCurrentProcess().StartTime;
    private bool bootShown, menuShown;

    /// <summary>Call after each picture is shown, with the index of the scene it was drawn from.</summary>
    public void Shown(Engine engine, int scene)
    {
        if (menuShown) return;
        if (scene == Scenes.BootIndex && !bootShown)
        {
            bootShown = true;
            engine.Log.Info($"Start-up: the loading screen was shown {Ms(Elapsed())} after launch.");
        }
        if (scene != Scenes.MainIndex) return;
        menuShown = true;
        string compiled = warmup is { IsCompletedSuccessfully: true } ? $"; the code was compiled ahead in {warmup.Result:F0} ms" : "";
        string beyondWait = Ms(Elapsed() - Loading.WaitSeconds * 1000);
        engine.Log.Info($"Start-up: the main menu was shown {Ms(Elapsed())} after launch ({beyondWait} without the loading screen's " +
                        $"{Loading.WaitSeconds:F0} s wait){compiled}.");
    }

    private double Elapsed() => (DateTime.Now - started).TotalMilliseconds;

    private static string Ms(double ms) => ms.ToString("F0", CultureInfo.InvariantCulture) + " ms";
}
