namespace Tamerok.Platform;

/// <summary>
/// Something an outside service puts over the game's window: a full-screen ad, a banner strip, the store's review
/// sheet. It owns the pointer where it shows, and a full-screen one covers the game, which stands still beneath it.
/// </summary>
public interface IScreenOverlay
{
    /// <summary>True while it covers the whole screen: the game gets no pointer and no game time passes.</summary>
    bool Covers { get; }

    /// <summary>
    /// The pointer is at <paramref name="at"/> (screen pixels) and <paramref name="pressed"/> says whether it went down
    /// this frame. Returns true when the pointer is the overlay's this frame (it handled the press, if any).
    /// </summary>
    bool Capture(Vector2 at, bool pressed, Vector2 screen);

    /// <summary>The back key (Esc): returns true when the overlay closed something.</summary>
    bool Back();

    /// <summary>The app goes to the background (the window lost the focus).</summary>
    void AppPaused();
}

/// <summary>
/// The outside services' overlays over the window, newest on top. The pointer asks them before the game's UI; the back
/// key and the app going to the background reach them before the game; and while one covers the screen the game
/// clock is suspended. Reached as <c>engine.Overlays</c>.
/// </summary>
public sealed class ScreenOverlays : EngineSystem
{
    /// <summary>The 1080 × 1920 portrait reference the overlays are laid out on, like the UI's canvas.</summary>
    public static readonly Vector2 Reference = new(1080f, 1920f);

    private readonly List<IScreenOverlay> overlays = [];

    /// <summary>True while an overlay covers the whole screen.</summary>
    public bool Covered { get; private set; }

    /// <summary>Adds an overlay on top of those already there.</summary>
    public void Add(IScreenOverlay overlay)
    {
        overlays.Add(overlay);
        Refresh();
    }

    /// <summary>An overlay started or stopped covering the screen: the game clock follows.</summary>
    public void Refresh()
    {
        bool covered = false;
        foreach (var o in overlays) covered |= o.Covers;
        Covered = covered;
        Engine.Time.Suspended = covered;
    }

    internal bool Capture(Vector2 at, bool pressed)
    {
        var screen = Engine.Screen.Size;
        for (int i = overlays.Count - 1; i >= 0; i--)
        {
            try
            {
                if (overlays[i].Capture(at, pressed, screen)) return true;
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, "screen overlay pointer");
                return true;
            }
        }
        return false;
    }

    internal bool Back()
    {
        for (int i = overlays.Count - 1; i >= 0; i--)
            if (overlays[i].Back()) return true;
        return false;
    }

    internal void AppPaused()
    {
        for (int i = overlays.Count - 1; i >= 0; i--) overlays[i].AppPaused();
    }

    /// <summary>
    /// A rectangle of the reference (top-left origin, y down, units of the 1080 × 1920 portrait) in screen pixels: the
    /// reference is scaled uniformly to fit <paramref name="screen"/> and centred, as the UI's canvas is.
    /// </summary>
    public static UiRect ToScreen(UiRect reference, Vector2 screen)
    {
        float scale = MathF.Min(screen.X / Reference.X, screen.Y / Reference.Y);
        var origin = (screen - Reference * scale) * 0.5f;
        return new UiRect(origin.X + reference.X * scale, origin.Y + reference.Y * scale, reference.Width * scale, reference.Height * scale);
    }

    /// <summary>Screen pixels per reference unit on <paramref name="screen"/>.</summary>
    public static float Scale(Vector2 screen) => MathF.Min(screen.X / Reference.X, screen.Y / Reference.Y);
}

/// <summary>The short accessor <c>engine.Overlays</c>.</summary>
public static class ScreenOverlaysAccess
{
    extension(Engine engine)
    {
        /// <summary>The outside services' overlays over the window.</summary>
        public ScreenOverlays Overlays => engine.GetSystem<ScreenOverlays>();
    }
}
