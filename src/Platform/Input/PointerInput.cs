namespace Tamerok.Platform;

/// <summary>
/// The one pointer of the game (mouse or primary touch), in screen pixels with the origin at the
/// top-left and y down. The state is sampled at frame step 1 and stays fixed for the whole frame;
/// right after sampling, a press is routed to the UI (see <see cref="UiSystem"/>), before any
/// first-frame call of that frame runs.
/// The desktop and tests feed it between frames with <see cref="Press"/>, <see cref="Hold"/>,
/// <see cref="Release"/> and <see cref="Move"/>; the next frame sees the result. A position that is not a finite
/// number is dropped there with a warning (one for each run of them), so nothing behind the pointer sees it.
/// </summary>
public sealed class PointerInput : EngineSystem
{
    private Vector2 fedPosition;
    private bool fedPress;
    private bool fedHeld;
    private bool droppingBadPositions;

    /// <summary>The screen the pointer moves on.</summary>
    public Screen Screen { get; } = new();

    /// <summary>Pointer position this frame, in screen pixels (origin top-left, y down).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>True only during the frame in which the pointer went down.</summary>
    public bool WentDown { get; private set; }

    /// <summary>True during every frame the pointer is down, the press frame included.</summary>
    public bool IsDown { get; private set; }

    /// <summary>True only during the first frame the pointer is up again after being down.</summary>
    public bool WentUp { get; private set; }

    /// <summary>
    /// A quick press at <paramref name="position"/> (screen pixels): the next frame sees it go down,
    /// the frame after sees it up again unless <see cref="Hold"/> keeps it down.
    /// </summary>
    public void Press(Vector2 position)
    {
        if (!Accepts(position)) return;
        fedPosition = position;
        fedPress = true;
    }

    /// <summary>
    /// Puts the pointer down at <paramref name="position"/> (screen pixels) and keeps it down from the
    /// next frame on until <see cref="Release"/>. Only the first frame of a hold counts as a press.
    /// </summary>
    public void Hold(Vector2 position)
    {
        if (!Accepts(position)) return;
        fedPosition = position;
        if (!fedHeld) fedPress = true;
        fedHeld = true;
    }

    /// <summary>Lifts the pointer; the next frame sees it up (a press fed in the same gap still counts once).</summary>
    public void Release() => fedHeld = false;

    /// <summary>Moves the pointer to <paramref name="position"/> (screen pixels) without changing its button.</summary>
    public void Move(Vector2 position)
    {
        if (Accepts(position)) fedPosition = position;
    }

    // A broken driver may send such positions every frame: one warning until a good position comes again.
    private bool Accepts(Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y))
        {
            droppingBadPositions = false;
            return true;
        }
        if (!droppingBadPositions) Engine.Log.Warning($"Pointer: dropped a position that is not a number ({position.X}, {position.Y}).");
        droppingBadPositions = true;
        return false;
    }

    /// <inheritdoc />
    protected internal override void BeginFrame()
    {
        bool wasDown = IsDown;
        Position = fedPosition;
        WentDown = fedPress;
        IsDown = fedPress || fedHeld;
        WentUp = wasDown && !IsDown;
        fedPress = false;
        // An outside service's overlay (an ad, the review sheet) takes the pointer before anything of the game sees it.
        if (Engine.FindSystem<ScreenOverlays>()?.Capture(Position, WentDown) == true)
        {
            WentDown = false;
            IsDown = false;
            WentUp = false;
        }
        Engine.FindSystem<UiSystem>()?.RoutePointer(this);
    }
}

/// <summary>Short accessors for the pointer and the screen.</summary>
public static class InputAccess
{
    extension(Engine engine)
    {
        /// <summary>The engine's pointer, made on first use.</summary>
        public PointerInput Input => engine.GetSystem<PointerInput>();

        /// <summary>The engine's screen size in pixels.</summary>
        public Screen Screen => engine.GetSystem<PointerInput>().Screen;
    }
}
