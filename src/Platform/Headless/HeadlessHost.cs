namespace Tamerok.Platform;

/// <summary>
/// Runs an engine without a window at a fixed frame time, for tests, soak runs and benchmarks:
/// advance frames or seconds, tap the screen or a world point, and read what was played,
/// vibrated, opened and saved through the recording services it was made with.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>The frame time used unless another is given: 60 frames per second.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>
    /// Makes an engine with recording services (or the ones in <paramref name="options"/>), seed 1
    /// unless given, and a manual wall clock that moves with the frames.
    /// </summary>
    public HeadlessHost(EngineOptions? options = null, float frameTime = DefaultFrameTime)
    {
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "A frame must last some time.");
        FrameTime = frameTime;
        Clock = options?.WallClock as ManualWallClock ?? new ManualWallClock();
        Engine = new Engine(new EngineOptions
        {
            Seed = options?.Seed ?? 1,
            WallClock = Clock,
            Log = options?.Log,
            Settings = options?.Settings,
            AudioBackend = options?.AudioBackend,
            Device = options?.Device,
        });
        // Frames here outrun real time: a service's worker is waited for, so its answer lands on the same frame every run.
        Engine.ServiceTasks.WaitForWorkers = true;
    }

    /// <summary>The engine being run.</summary>
    public Engine Engine { get; }

    /// <summary>Unscaled seconds each frame lasts.</summary>
    public float FrameTime { get; }

    /// <summary>The wall clock, moved forward by every frame.</summary>
    public ManualWallClock Clock { get; }

    /// <summary>Every sound cue played, when the audio backend is the recording one.</summary>
    public IReadOnlyList<AudioCue> Sounds => (Engine.Audio.Backend as HeadlessAudioBackend)?.Cues ?? [];

    /// <summary>Vibrations asked for, in milliseconds, when the device is the recording one.</summary>
    public IReadOnlyList<int> Vibrations => (Engine.Device.Vibrator as RecordingVibrator)?.Requests ?? [];

    /// <summary>The saved keys.</summary>
    public SettingsStore Settings => Engine.Settings;

    /// <summary>Runs one frame and moves the wall clock by the frame time.</summary>
    public void Step() => Step(null);

    /// <summary>
    /// Runs one frame, calling <paramref name="draw"/> where the window would draw (after the after-update
    /// callbacks, before the end-of-frame destruction), and moves the wall clock by the frame time.
    /// </summary>
    public void Step(Action? draw)
    {
        Engine.BeginFrame(FrameTime);
        draw?.Invoke();
        Engine.EndFrame();
        Clock.Advance(TimeSpan.FromSeconds(FrameTime));
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-3f));

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Presses the pointer at a screen point (pixels, top-left origin) and runs the frame that sees it.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Engine.Input.Press(screenPoint);
        Step();
    }

    /// <summary>
    /// Taps the screen where the main camera sees <paramref name="worldPoint"/> and runs that frame;
    /// false (and no tap) when the point is behind the camera or off screen.
    /// </summary>
    public bool TapWorld(Vector3 worldPoint)
    {
        var camera = Engine.Rendering.MainCamera ?? throw new InvalidOperationException("There is no enabled camera to tap through.");
        var size = Engine.Screen.Size;
        var p = camera.WorldToScreenPoint(worldPoint, size);
        if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X >= size.X || p.Y >= size.Y) return false;
        Tap(new Vector2(p.X, p.Y));
        return true;
    }

    /// <summary>Taps the centre of a UI element and runs the frame that sees it.</summary>
    public void TapElement(SceneObject element)
    {
        Engine.Ui.TapElement(element);
        Step();
    }
}
