using Raylib_cs;
using Tamerok.Desktop.Audio;
using Tamerok.Desktop.Input;
using Tamerok.Desktop.Rendering;

namespace Tamerok.Desktop;

/// <summary>
/// The windowed run: opens the window and the audio device, makes the engine with the desktop's services, and
/// runs the frame loop — input, the engine's frame, the scene and the UI drawn between the after-update
/// callbacks and the end of the frame, and the keys the desktop answers itself (Esc, F11, F12). A window that loses
/// the focus is the desktop's app going to the background: the game hears it paused and the settings are saved.
/// The loop keeps the frame rate's pace itself and reads input once a frame, after the frame is drawn; a picture the
/// GL has not finished when the next frame is due is shown after that frame's engine step (see <see cref="PictureQueue"/>).
/// </summary>
internal sealed class WindowHost(DesktopOptions options, string dataDir, EngineOptions services, QuitSignals signals, Action<Engine> start)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private Engine engine = null!;
    private Task<double>? warmup;
    private bool shotAsked;
    private Vector2 lastPointer = new(-1f);
    private RawClicks? rawClicks;
    private readonly MissedClicks missedClicks = new();
    private bool focused;
    private bool pausedByFocus;

    /// <summary>Opens the game's window at its default size; false (with the reason on stderr) when it cannot be.</summary>
    public static bool OpenWindow(RenderQuality quality)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(quality.Multisampling ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Tamerok");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("tamerok: the window could not be opened (no usable display or OpenGL 3.3)");
            return false;
        }
        Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    public int Run()
    {
        // Compiles the game's code on other cores while the window opens and the loading screen waits.
        warmup = CodeWarmup.Start();
        // A relative --screenshot path is written into the data folder.
        Directory.SetCurrentDirectory(dataDir);
        var quality = RenderQualities.Read(services.Settings!);
        if (!OpenWindow(quality)) return 1;
        var shake = new CameraShake();
        var log = services.Log!;
        using var audio = new RaylibAudio(log);
        using var clicks = rawClicks = RawClicks.Open(log);
        var device = new DeviceServices(shake, services.Device!.Network, new XdgWebOpener(log));
        engine = new Engine(new EngineOptions
        {
            Seed = services.Seed, WallClock = services.WallClock, Log = log, Settings = services.Settings, AudioBackend = audio, Device = device,
        });
        // A window has a desktop to show due notifications on; a headless run only logs them.
        engine.Notifications.Presenter = new NotifySendPresenter(log);
        try
        {
            start(engine);
            Loop(shake, quality);
        }
        finally
        {
            engine.Shutdown();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private void Loop(CameraShake shake, RenderQuality quality)
    {
        using var painter = new FramePainter(engine.Log, quality);
        var pictures = new PictureQueue();
        var launch = new LaunchClock(warmup);
        var limit = new RunLimit(options);
        int frames = 0;
        // The scene the waiting picture shows, and the scene of the picture on the screen.
        int drawnScene = -1, shownScene = -1;
        bool last = false;
        // The first frame has no measured time yet; long frames are clamped by the game clock.
        float dt = 1f / 60f;
        // When input was last read, and how long the last picture shown at once took the GL to finish.
        double polled = Raylib.GetTime(), finishing = 0.0;
        focused = Raylib.IsWindowFocused();
        void Show()
        {
            if (!pictures.Show()) return;
            shownScene = drawnScene;
            launch.Shown(engine, drawnScene);
        }
        while (!last)
        {
            FollowFocus();
            // A minimised window reports 0 × 0; the engine's screen never goes below 1 × 1.
            engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var screen = engine.Screen.Size;
            FeedPointer(screen);
            HandleKeys();
            shake.Advance(dt);

            engine.BeginFrame(dt);
            last = Raylib.WindowShouldClose() || engine.App.QuitRequested || signals.Requested || limit.Reached(frames + 1, engine.Time.Time);

            painter.Prepare(engine, screen, shake.Offset);
            Show();
            pictures.Begin();
            painter.Paint(engine, screen);
            if (last && options.Screenshot is { } file) SaveScreenshot(file);
            if (shotAsked) SaveScreenshot(Path.Combine(dataDir, $"screenshot-{engine.WallClock.LocalNow:yyyyMMdd-HHmmss-fff}.png"));
            shotAsked = false;
            pictures.Send();
            drawnScene = engine.ActiveScene.Index;
            // A scene's first picture is shown as soon as it is sent: the end of its frame may be long (the loading
            // screen starts building the game there), and the screen would stay black meanwhile.
            if (drawnScene != shownScene) Show();

            engine.EndFrame();
            painter.EndFrame();
            frames++;

            // The frame rate's pace: with time to spare for the GL to finish the picture, it is shown now and the rest
            // waited out; else the next frame starts (on time) and shows it after its engine step, which adds at most
            // that step to when the player sees it, never a frame.
            int fps = engine.Time.TargetFrameRate;
            double due = polled + (fps > 0 ? 1.0 / fps : 0.0);
            if (pictures.Waiting && (last || due - Raylib.GetTime() >= finishing))
            {
                double showing = Raylib.GetTime();
                Show();
                finishing = Raylib.GetTime() - showing;
            }
            if (due > Raylib.GetTime()) Raylib.WaitTime(due - Raylib.GetTime());
            Raylib.PollInputEvents();
            double now = Raylib.GetTime();
            dt = (float)(now - polled);
            polled = now;
        }
        engine.Log.Info($"Window closed after {frames} frames, {engine.Time.Time:0.00} s of game time.");
    }

    // Only a window that had the focus and lost it pauses: a window that never had it (a bare virtual screen) plays on,
    // and gaining it the first time resumes nothing.
    private void FollowFocus()
    {
        bool now = Raylib.IsWindowFocused();
        if (now == focused) return;
        focused = now;
        if (!now)
        {
            engine.SetApplicationPaused(true);
            pausedByFocus = true;
            engine.Settings.Save();
        }
        else if (pausedByFocus)
        {
            pausedByFocus = false;
            engine.SetApplicationPaused(false);
        }
    }

    /// <summary>
    /// The mouse's left button or the first touch, in the same window pixels as the screen size. raylib reports
    /// button state once a frame, so the first frame it is down is the press; a press shorter than a frame comes from
    /// the X server's raw events where there are any.
    /// </summary>
    private void FeedPointer(Vector2 screen)
    {
        bool touch = Raylib.GetTouchPointCount() > 0;
        var at = Vector2.Clamp(touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition(), Vector2.Zero, screen - Vector2.One);
        var input = engine.Input;
        bool down = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        // A still mouse leaves the pointer where a tap fed between frames (the bot's) put it.
        if (down || at != lastPointer) input.Move(at);
        lastPointer = at;
        if (down) input.Hold(at);
        else input.Release();
        // A click over the game that came and went between two frames, which raylib cannot see, is a quick tap.
        int reported = rawClicks?.TakePresses() ?? 0;
        if (!Raylib.IsCursorOnScreen()) reported = 0;
        if (missedClicks.Update(reported, down)) input.Press(at);
    }

    private void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) engine.App.Back();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        // This frame's picture is saved once drawn.
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) shotAsked = true;
    }

    private void SaveScreenshot(string file)
    {
        // Everything queued must reach the back buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, file)) engine.Log.Info($"Screenshot saved to {file}");
            else engine.Log.Error($"The screenshot could not be written to {file}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be made loses the picture, not the game.
            engine.Log.Error($"The screenshot could not be written to {file}: {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
