using System.Diagnostics;
using Raylib_cs;
using Tamerok.Desktop;
using Tamerok.Desktop.Rendering;

namespace Tamerok.Bench;

/// <summary>
/// The drawn frame as a player gets it: the program's window and renderer drawing a bench fight with the bot playing,
/// timed per frame (the engine's frame, the scene and the UI sent to GL, and the wait while GL finishes the last
/// frame's picture, which the window shows after the engine's frame when it runs without a frame-rate cap), with what
/// each frame sent. Beside it, on frames held still along the way, our drawing against its floor: the same
/// triangles baked into one batch per look (texture, colour, lighting), and the shadow casters into one, drawn with the same
/// shader and passes. With a folder for shots, the picture at the end of every fifth second is saved there, drawn again
/// untimed, so pictures before and after a change to the renderer can be set side by side.
/// Needs a display; a virtual X screen does (xvfb-run).
/// </summary>
internal static class RenderBench
{
    private const float WarmupSeconds = 5f;
    private const int FloorEvery = 4;
    private const float ShotEverySeconds = 5f;

    public static int Run(BenchOptions options)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            Console.Error.WriteLine($"render: {problem}");
            Console.Error.WriteLine("render: run it under a virtual X screen: xvfb-run -a -s '-screen 0 1280x1024x24' dotnet run --project bench -c Release -- render");
            return 1;
        }
        var quality = options.Quality ?? RenderQualities.Default;
        if (!WindowHost.OpenWindow(quality)) return 1;
        try
        {
            return Measure(options, quality);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Measure(BenchOptions options, RenderQuality quality)
    {
        int enemies = options.Enemies ?? 30;
        float seconds = options.Seconds ?? 20f;
        using var run = new GameRun(options.Seed, level: null, autoplay: true, engine => BenchLevels.Install(engine, enemies));
        using var painter = new FramePainter(run.Log, quality);
        var frame = new WindowFrame(run, painter);
        for (int i = 0; i < 600 && !GameRun.LevelStands; i++) frame.Play();
        if (!GameRun.LevelStands)
        {
            Console.Error.WriteLine($"render: the level did not come up. {run.LogSummary()}");
            return 1;
        }
        for (int i = 0; i < FramesIn(WarmupSeconds, run.Host); i++) frame.Play();

        int frames = FramesIn(seconds, run.Host);
        int shotEvery = FramesIn(ShotEverySeconds, run.Host);
        var ours = new FrameTimes(frames);
        var held = new FrameTimes(frames / FloorEvery);
        var floor = new FrameTimes(frames / FloorEvery);
        int heldFrames = 0;
        void HoldStill()
        {
            // The scene held still: drawn again by our path and as its floor, in turns first.
            var scene = painter.Scene;
            var seeThrough = scene.Transparent.ToArray();
            var (casters, solid, meshes) = Floor(scene.Casters, scene.Opaque);
            for (int k = 0; k < 2; k++)
            {
                if ((k + heldFrames) % 2 == 0) held.Add(frame.Draw(null), scene.Counts);
                else floor.Add(frame.Draw((casters, solid, seeThrough)), scene.Counts);
            }
            foreach (var mesh in meshes) mesh.Dispose();
            heldFrames++;
        }
        for (int i = 0; i < frames; i++)
        {
            ours.Add(frame.Play(i % FloorEvery == 1 ? HoldStill : null), painter.Scene.Counts);
            if (options.Shots is { } folder && (i + 1) % shotEvery == 0)
                frame.Shoot(Path.Combine(folder, $"render-{(i + 1) / shotEvery * ShotEverySeconds:0}s.png"));
        }

        Console.WriteLine($"render: the bench fight of {enemies} enemies, seed {options.Seed}, {Raylib.GetScreenWidth()} × {Raylib.GetScreenHeight()} window on {Rlgl.GetVersion()}, quality {quality.ToString().ToLowerInvariant()}, the autoplay bot playing");
        Console.WriteLine($"{frames} frames of 1/60 s game time ({seconds} s) after {WarmupSeconds} s of warm-up; every {FloorEvery}th frame held still and drawn again by our path and as its floor, in turns first");
        Console.WriteLine(StepTimes.Header("ms per frame (CPU)"));
        ours.Print("our frame");
        held.Print("held frame: ours", parts: false);
        floor.Print("held frame: the floor", parts: false);
        Console.WriteLine($"our frame / floor: {ours.Whole.Mean / floor.Whole.Mean:F2} (mean), {ours.Whole.P99 / floor.Whole.P99:F2} (p99); held frame / floor: {held.Whole.Mean / floor.Whole.Mean:F2} (mean)");
        Console.WriteLine(StepTimes.Header("sent per frame"));
        ours.PrintCounts("our frame");
        floor.PrintCounts("the floor");
        Console.WriteLine($"after the run: {(GameRun.LevelStands ? "the level stands" : "no level stands")}; {run.LogSummary()}");
        return 0;
    }

    /// <summary>A held frame's floor: its shadow casters baked into one batch, its opaque pieces into one batch per look.</summary>
    private static (DrawItem[] Casters, DrawItem[] Solid, List<BatchMesh> Meshes) Floor(IReadOnlyList<DrawItem> casters, IReadOnlyList<DrawItem> solid)
    {
        var meshes = new List<BatchMesh>();
        IEnumerable<DrawItem> Bake(IReadOnlyList<DrawItem> pieces, bool textured)
        {
            var mesh = new BatchMesh(textured);
            mesh.Fill(pieces);
            meshes.Add(mesh);
            return mesh.Meshes.Select(m => new DrawItem(m, pieces[0].Material, Matrix4x4.Identity, 0f));
        }
        DrawItem[] bakedCasters = [.. Bake(casters, textured: false)];
        var bakedSolid = solid.GroupBy(p => (p.Material.MainTexture, p.Material.Color, p.Material.Unlit)).SelectMany(g => Bake([.. g], textured: true));
        return (bakedCasters, [.. bakedSolid], meshes);
    }

    private static int FramesIn(float seconds, HeadlessHost host) => (int)MathF.Round(seconds / host.FrameTime);

    /// <summary>One window frame, timed in its parts.</summary>
    private sealed class WindowFrame(GameRun run, FramePainter painter)
    {
        private readonly PictureQueue pictures = new();
        private long start, prepareStart, showStart, shown, drawStart, sceneSent, uiSent, sent, aside;
        private Action? draw, meanwhile;

        /// <summary>
        /// A frame of play as the window plays it without a frame-rate cap: the engine's frame, in which the last
        /// frame's picture is shown once the GL has finished it and this frame's is drawn and sent, then input read.
        /// <paramref name="meanwhile"/>, untimed, runs when the last picture is shown, before this frame draws.
        /// </summary>
        public Parts Play(Action? meanwhile = null)
        {
            var engine = run.Engine;
            engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            this.meanwhile = meanwhile;
            aside = 0;
            draw ??= () =>
            {
                prepareStart = Stopwatch.GetTimestamp();
                painter.Prepare(engine, engine.Screen.Size, Vector3.Zero);
                showStart = Stopwatch.GetTimestamp();
                pictures.Show();
                shown = Stopwatch.GetTimestamp();
                if (this.meanwhile is { } work)
                {
                    long from = Stopwatch.GetTimestamp();
                    work();
                    aside = Stopwatch.GetTimestamp() - from;
                }
                Paint(null, prepared: true);
            };
            start = Stopwatch.GetTimestamp();
            run.Host.Step(draw);
            Raylib.PollInputEvents();
            long end = Stopwatch.GetTimestamp();
            painter.EndFrame();
            return new Parts(Ms(start, end) - Ms(0, aside), Ms(start, prepareStart) + Ms(sent, end), Ms(prepareStart, showStart) + Ms(drawStart, sceneSent), Ms(sceneSent, uiSent), Ms(showStart, shown) + Ms(uiSent, sent));
        }

        /// <summary>The scene as it stands drawn again without a game frame and shown: through the scene (null) or as the given lists.</summary>
        public Parts Draw((DrawItem[] Casters, DrawItem[] Solid, DrawItem[] SeeThrough)? lists)
        {
            Paint(lists);
            pictures.Show();
            long shown = Stopwatch.GetTimestamp();
            return new Parts(Ms(drawStart, shown), 0, Ms(drawStart, sceneSent), Ms(sceneSent, uiSent), Ms(uiSent, shown));
        }

        /// <summary>The scene as it stands drawn again, saved as a PNG picture and shown.</summary>
        public void Shoot(string file)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            Paint(null, file);
            pictures.Show();
            Console.WriteLine($"render: saved {file}");
        }

        // The scene through our path (lists null: prepared already, or prepared here) or as the given lists.
        private void Paint((DrawItem[] Casters, DrawItem[] Solid, DrawItem[] SeeThrough)? lists, string? shot = null, bool prepared = false)
        {
            var engine = run.Engine;
            drawStart = Stopwatch.GetTimestamp();
            if (lists is null && !prepared) painter.Prepare(engine, engine.Screen.Size, Vector3.Zero);
            pictures.Begin();
            if (lists is not { } l) painter.PaintScene(engine);
            else painter.Scene.Draw(engine, engine.Rendering.MainCamera!, engine.Screen.Size, l.Casters, l.Solid, l.SeeThrough);
            sceneSent = Stopwatch.GetTimestamp();
            painter.PaintUi(engine);
            uiSent = Stopwatch.GetTimestamp();
            if (shot is not null) Save(shot);
            pictures.Send();
            sent = Stopwatch.GetTimestamp();
        }

        private static void Save(string file)
        {
            // Everything queued must reach the back buffer before it is read.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, file)) Console.Error.WriteLine($"render: {file} could not be written");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
    }

    private readonly record struct Parts(double Whole, double Engine, double Scene, double Ui, double Presented);

    private sealed class FrameTimes(int capacity)
    {
        public StepTimes Whole { get; } = new(capacity);
        private readonly StepTimes engine = new(capacity), scene = new(capacity), ui = new(capacity), presented = new(capacity);
        private readonly StepTimes calls = new(capacity), triangles = new(capacity), casters = new(capacity), shadowTriangles = new(capacity);

        public void Add(Parts p, FrameCounts c)
        {
            Whole.Add(p.Whole);
            engine.Add(p.Engine);
            scene.Add(p.Scene);
            ui.Add(p.Ui);
            presented.Add(p.Presented);
            calls.Add(c.DrawCalls);
            triangles.Add(c.Triangles);
            casters.Add(c.ShadowCasters);
            shadowTriangles.Add(c.ShadowTriangles);
        }

        public void Print(string label, bool parts = true)
        {
            Console.WriteLine(Whole.Row(label));
            if (parts) Console.WriteLine(engine.Row("  engine's frame"));
            Console.WriteLine(scene.Row("  scene sent"));
            Console.WriteLine(ui.Row("  UI sent"));
            Console.WriteLine(presented.Row("  GL finishing, shown"));
        }

        public void PrintCounts(string label)
        {
            Console.WriteLine(calls.Row($"{label}: draw calls", "F0"));
            Console.WriteLine(triangles.Row("  triangles", "F0"));
            Console.WriteLine(casters.Row("  shadow casters", "F0"));
            Console.WriteLine(shadowTriangles.Row("  shadow triangles", "F0"));
        }
    }
}
