namespace Tamerok.Desktop;

/// <summary>When a run stops by itself: after --frames frames or --seconds of game time.</summary>
internal readonly struct RunLimit(DesktopOptions options)
{
    public bool Reached(int framesDone, float gameTime) =>
        (options.Frames is { } f && framesDone >= f) || (options.Seconds is { } s && gameTime >= s);
}
