namespace Tamerok.Platform;

/// <summary>
/// The app's way out: the back key (Esc on the desktop) asks the handlers, newest first, whether one of them
/// closes something (an open panel); when none does, the app quits. The window polls <see cref="QuitRequested"/>.
/// </summary>
public sealed class AppControl : EngineSystem
{
    private readonly List<Func<bool>> backHandlers = [];

    /// <summary>True once something asked the app to quit; the window closes at the end of that frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Adds a back handler: it returns true when it handled the key (closed a panel).</summary>
    public void AddBackHandler(Func<bool> handler) => backHandlers.Add(handler);

    /// <summary>Removes a back handler; removing one that is not there is harmless.</summary>
    public void RemoveBackHandler(Func<bool> handler) => backHandlers.Remove(handler);

    /// <summary>The back key was pressed: the newest handler that accepts it wins, else the app quits. Returns true when a handler took it.</summary>
    public bool Back()
    {
        // An outside service's overlay (an ad, the review sheet) is on top of every panel.
        if (Engine.FindSystem<ScreenOverlays>()?.Back() == true) return true;
        for (int i = backHandlers.Count - 1; i >= 0; i--)
        {
            bool handled;
            try
            {
                handled = backHandlers[i]();
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, "back handler");
                continue;
            }
            if (handled) return true;
        }
        Quit();
        return false;
    }

    /// <summary>Asks the app to quit at the end of the frame.</summary>
    public void Quit() => QuitRequested = true;
}

/// <summary>Short access to the app control.</summary>
public static class AppControlAccess
{
    extension(Engine engine)
    {
        /// <summary>Back key handling and quitting.</summary>
        public AppControl App => engine.GetSystem<AppControl>();
    }
}
