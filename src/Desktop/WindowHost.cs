using Raylib_cs;
using Tamerok.Desktop.Rendering;

namespace Tamerok.Desktop;

/// <summary>
/// The windowed frame loop: input, the engine's frame, the scene and the UI drawn between the engine's
/// after-update callbacks and its end of frame, then the keys the desktop answers itself.
/// </summary>
internal sealed class WindowHost(Engine engine, DesktopOptions options, string dataDir)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private int raylibShots;
    private string? pendingShot;

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        // raylib's own F12 capture writes into the folder it starts in: make that the data folder.
        Directory.CreateDirectory(dataDir);
        Directory.SetCurrentDirectory(dataDir);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Tamerok");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("tamerok: the window could not be opened (no usable display or OpenGL 3.3)");
            return 1;
        }
        Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            Loop();
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private void Loop()
    {
        using var cache = new GpuCache();
        using var scene = new SceneRenderer(cache, engine.Log);
        var limit = new RunLimit(options);
        int targetFps = -1;
        int frames = 0;
        bool last = false;
        while (!last)
        {
            if (targetFps != engine.Time.TargetFrameRate) Raylib.SetTargetFPS(targetFps = engine.Time.TargetFrameRate);
            // The first frame has no measured time yet.
            float dt = frames == 0 ? 1f / 60f : Raylib.GetFrameTime();
            HandleKeys();

            engine.BeginFrame(dt);
            last = Raylib.WindowShouldClose() || engine.App.QuitRequested || limit.Reached(frames + 1, engine.Time.Time);

            Raylib.BeginDrawing();
            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (engine.Rendering.MainCamera is { } camera) scene.Draw(engine, camera, screen, Vector3.Zero);
            else Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (last && options.Screenshot is { } file) SaveScreenshot(file);
            Raylib.EndDrawing();

            engine.EndFrame();
            cache.EndFrame();
            frames++;
            RenameRaylibShot();
        }
        engine.Log.Info($"Window closed after {frames} frames, {engine.Time.Time:0.00} s of game time.");
    }

    private void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) engine.App.Back();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        // raylib saves screenshotNNN.png itself at the end of this frame; it gets a dated name after.
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) pendingShot = Path.Combine(dataDir, $"screenshot{raylibShots++:000}.png");
    }

    private void RenameRaylibShot()
    {
        if (pendingShot is null) return;
        string from = pendingShot;
        pendingShot = null;
        if (!File.Exists(from))
        {
            engine.Log.Warning($"F12: no screenshot appeared at {from}.");
            return;
        }
        string to = Path.Combine(dataDir, $"screenshot-{engine.WallClock.LocalNow:yyyyMMdd-HHmmss-fff}.png");
        File.Move(from, to, overwrite: true);
        engine.Log.Info($"F12: screenshot saved to {to}");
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
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
