namespace Tamerok.Desktop;

/// <summary>The frame loop without a window: fixed 1/60 s steps, as fast as the machine goes, no raylib at all.</summary>
internal static class HeadlessHost
{
    public const float Step = 1f / 60f;

    public static int Run(Engine engine, DesktopOptions options, ManualWallClock clock)
    {
        var limit = new RunLimit(options);
        int frames = 0;
        while (!engine.App.QuitRequested && !limit.Reached(frames, engine.Time.Time))
        {
            engine.BeginFrame(Step);
            engine.EndFrame();
            clock.Advance(TimeSpan.FromSeconds(Step));
            frames++;
        }
        engine.Log.Info($"Headless run ended after {frames} frames, {engine.Time.Time:0.00} s of game time.");
        return 0;
    }
}

/// <summary>When a run stops by itself: after --frames frames or --seconds of game time.</summary>
internal readonly struct RunLimit(DesktopOptions options)
{
    public bool Reached(int framesDone, float gameTime) =>
        (options.Frames is { } f && framesDone >= f) || (options.Seconds is { } s && gameTime >= s);
}
