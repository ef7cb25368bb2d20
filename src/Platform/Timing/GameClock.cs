namespace Tamerok.Platform;

/// <summary>
/// Game time. Frame time is scaled by <see cref="TimeScale"/>; at 0, or while <see cref="Paused"/> or <see cref="Suspended"/>, nothing that uses
/// game time advances.
/// Inside a physics step <see cref="DeltaTime"/> reads the step length and <see cref="Time"/> the step's time.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float PhysicsStep = 0.02f;

    private float timeScale = 1f;
    // Sums are kept in double: a float total adding frame times drifts by seconds within hours of play.
    private double time;
    private double unscaledTime;
    private double fixedTime;
    private float frameDelta;

    /// <summary>Scaled seconds since the start (the step's time inside a physics step).</summary>
    public float Time => (float)(InPhysicsStep ? fixedTime : time);

    /// <summary>Scaled seconds of this frame (the step length inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : frameDelta;

    /// <summary>Seconds of this frame before scaling (after the clamp of <see cref="MaximumDeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Unscaled seconds since the start.</summary>
    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Length of a physics step; fixed at 0.02 s.</summary>
    public float FixedDeltaTime => PhysicsStep;

    /// <summary>Scaled time at the last physics step.</summary>
    public float FixedTime => (float)fixedTime;

    /// <summary>Multiplier of game time; 0 pauses, 1 is normal. Negative values read as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = MathF.Max(0f, value);
    }

    /// <summary>
    /// The player's pause: while true no game time passes, whatever <see cref="TimeScale"/> says, so the game's own
    /// settings of the time scale and the pause do not undo each other. Takes effect from the next frame.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Something outside the game covers it (a full-screen ad, the store's review sheet): no game time passes, as on a
    /// phone whose app is behind another screen. Written only by <see cref="ScreenOverlays"/>; takes effect from the next frame.
    /// </summary>
    public bool Suspended { get; internal set; }

    /// <summary>Frames run since the start.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the window aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The longest frame counted, in unscaled seconds; a long stall runs at most a few physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>True while physics-step callbacks run.</summary>
    public bool InPhysicsStep { get; private set; }

    private double stepAccumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        unscaledTime += UnscaledDeltaTime;
        frameDelta = Paused || Suspended ? 0f : UnscaledDeltaTime * timeScale;
        time += frameDelta;
        stepAccumulator += frameDelta;
    }

    /// <summary>Takes one physics step off the accumulated game time, if a whole one is there.</summary>
    internal bool TryBeginPhysicsStep()
    {
        // A hair of tolerance keeps 0.1 s from counting as four steps and a remainder.
        if (stepAccumulator < PhysicsStep - 1e-7) return false;
        stepAccumulator -= PhysicsStep;
        fixedTime += PhysicsStep;
        InPhysicsStep = true;
        return true;
    }

    internal void EndPhysicsStep() => InPhysicsStep = false;
}
