using System.Diagnostics;
using System.Globalization;
using Tamerok.Desktop;

namespace Tamerok.Bench;

/// <summary>
/// For every shipped level file: the cost of building its template (the first load of "Levels/N") and of playing
/// it through the game's own level load: the frame that destroys the level before it, the frame that instantiates
/// the template, and the next one, which runs the first-frame calls of its behaviours.
/// </summary>
internal static class LoadBench
{
    private const int MaxFramesPerLoad = 30;

    // The first load is measured in child processes of this one, which set this to report only it.
    private const string FreshVariable = "TAMEROK_BENCH_FRESH_LOAD";
    private const int FreshProcesses = 5;

    public static int Run(BenchOptions options)
    {
        if (Environment.GetEnvironmentVariable(FreshVariable) == "1") return FirstLoad(options.Seed);
        var numbers = LevelLibrary.ShippedNumbers();
        if (numbers.Count == 0)
        {
            Console.Error.WriteLine("load: no level files are shipped.");
            return 1;
        }
        // A first pass compiles the code on the way; the second is the one reported.
        var cold = Measure(options.Seed, numbers, out _);
        var warm = Measure(options.Seed, numbers, out string log);
        if (cold is null || warm is null)
        {
            Console.Error.WriteLine($"load: a level did not come up. {log}");
            return 1;
        }

        Console.WriteLine($"load: {numbers.Count} shipped levels, seed {options.Seed}, each built once and played through the game's level load");
        Console.WriteLine($"the enemies' shared figure, built once on the first level with enemies (not in the rows): {warm.Figure.Ms:F2} ms, {Kb(warm.Figure.Bytes)}");
        Console.WriteLine($"{"level",5} {"objects",8} {"build ms",9} {"build kB",9} {"unload ms",10} {"make ms",9} {"make kB",9} {"start ms",9}");
        foreach (var r in warm.Rows)
            Console.WriteLine($"{r.Number,5} {r.Objects,8} {r.Build.Ms,9:F2} {r.Build.Bytes / 1024.0,9:F0} {r.Unload.Ms,10:F2} {r.Make.Ms,9:F2} {r.Make.Bytes / 1024.0,9:F0} {r.Start.Ms,9:F2}");
        Summary("mean", warm.Rows.Average);
        Summary("max", warm.Rows.Max);
        Console.WriteLine("build: the template made from the file; unload: LoadLevel and the frames until the old level is destroyed;");
        Console.WriteLine("make: the frame that instantiates the template; start: the frame after, with the level's first-frame calls.");
        Console.WriteLine($"first pass, with the code compiled on the way: build {cold.Rows.Sum(r => r.Build.Ms):F0} ms, make {cold.Rows.Sum(r => r.Make.Ms):F0} ms in all (second pass: {warm.Rows.Sum(r => r.Build.Ms):F0} ms, {warm.Rows.Sum(r => r.Make.Ms):F0} ms)");
        Console.WriteLine(log);
        return FreshLoads(options.Seed);

        static void Summary(string label, Func<Func<Row, double>, double> of) =>
            Console.WriteLine($"{label,5} {of(r => r.Objects),8:F0} {of(r => r.Build.Ms),9:F2} {of(r => r.Build.Bytes / 1024.0),9:F0} {of(r => r.Unload.Ms),10:F2} {of(r => r.Make.Ms),9:F2} {of(r => r.Make.Bytes / 1024.0),9:F0} {of(r => r.Start.Ms),9:F2}");
    }

    /// <summary>
    /// Starts this benchmark again in fresh processes, each timing the game's own first level load as a player's launch
    /// has it (the code compiled on the way), and prints their median.
    /// </summary>
    private static int FreshLoads(int seed)
    {
        var loads = new List<(double Ms, double Longest, int Frames, double Compiled)>();
        for (int i = 0; i < FreshProcesses; i++)
        {
            // Started through the host with the bench's dll, so it works however this process was started.
            var start = ChildProcess.Of("Tamerok.Bench.dll", ["load", "--seed", seed.ToString(CultureInfo.InvariantCulture)], errors: false);
            start.Environment[FreshVariable] = "1";
            using var child = Process.Start(start)!;
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var parts = output.Trim().Split(' ');
            if (child.ExitCode != 0 || parts.Length != 4)
            {
                Console.Error.WriteLine($"load: the fresh process failed ({child.ExitCode}): {output.Trim()}");
                return 1;
            }
            loads.Add((double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture),
                int.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture)));
        }
        var sorted = loads.OrderBy(l => l.Ms).ToArray();
        var median = sorted[sorted.Length / 2];
        Console.WriteLine($"first load in a fresh process (the start-up load of the saved level, from the main scene's first frame to the level standing and its first-frame calls), {FreshProcesses} processes:");
        Console.WriteLine($"  median {median.Ms:F1} ms in {median.Frames} frames (longest frame {median.Longest:F1} ms); fastest {sorted[0].Ms:F1} ms, slowest {sorted[^1].Ms:F1} ms");
        Console.WriteLine($"  the code compiled ahead, as the window does behind its loading screen, in a median {loads.Select(l => l.Compiled).Order().ElementAt(loads.Count / 2):F0} ms first");
        return 0;
    }

    // In a fresh process: the frames from the main scene's first one until the level stands, and the frame after. The
    // window compiles the code ahead while its loading screen waits 4 s of real time; here the boot takes a fraction of
    // that, so the run waits for the compiling to end first.
    private static int FirstLoad(int seed)
    {
        var warmup = CodeWarmup.Start();
        using var run = new GameRun(seed, level: null);
        double compiled = warmup.Result;
        var engine = run.Engine;
        for (int i = 0; i < 1200 && engine.ActiveScene.Index != Scenes.MainIndex; i++) run.Host.Step();
        double total = 0, longest = 0;
        int frames = 0;
        bool stood = false;
        while (!stood && frames < MaxFramesPerLoad)
        {
            stood = GameRun.LevelStands;
            var frame = Cost.Of(run.Host.Step);
            total += frame.Ms;
            longest = Math.Max(longest, frame.Ms);
            frames++;
        }
        if (!stood) return 1;
        Console.WriteLine(FormattableString.Invariant($"{total:F3} {longest:F3} {frames} {compiled:F0}"));
        return 0;
    }

    private static string Kb(long bytes) => (bytes / 1024.0).ToString("F0", CultureInfo.InvariantCulture) + " kB";

    private readonly record struct Cost(double Ms, long Bytes)
    {
        public static Cost Of(Action action)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            action();
            return new Cost(Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
    }

    private sealed record Row(int Number, int Objects, Cost Build, Cost Unload, Cost Make, Cost Start);

    private sealed record Pass(Cost Figure, List<Row> Rows);

    private static Pass? Measure(int seed, List<int> numbers, out string log)
    {
        using var run = new GameRun(seed, level: null);
        bool up = run.RunUntilLevelStands();
        log = run.LogSummary();
        if (!up) return null;
        var engine = run.Engine;
        var game = GameManager.Instance!;
        // The start-up load built the first level and the figure; forget them so every level is built here.
        engine.Resources.ClearCache();
        var figure = Cost.Of(() => engine.Resources.Load<SceneObject>(EnemyTemplates.HumanoidPath));
        var rows = new List<Row>();
        foreach (int n in numbers)
        {
            SceneObject? template = null;
            var build = Cost.Of(() => template = engine.Resources.Load<SceneObject>(GameManager.LevelPath + n.ToString(CultureInfo.InvariantCulture)));
            int objects = 0;
            template?.ForEachInTree(_ => objects++);

            var old = GameRun.Flow;
            var unload = Cost.Of(() => game.LoadLevel(n));
            Cost make = default;
            int frames = 0;
            for (; frames < MaxFramesPerLoad; frames++)
            {
                var frame = Cost.Of(run.Host.Step);
                if (GameRun.LevelStands && GameRun.Flow != old)
                {
                    make = frame;
                    break;
                }
                unload = new Cost(unload.Ms + frame.Ms, unload.Bytes + frame.Bytes);
            }
            if (frames == MaxFramesPerLoad)
            {
                log = $"level {n} did not come up; {run.LogSummary()}";
                return null;
            }
            var start = Cost.Of(run.Host.Step);
            rows.Add(new Row(n, objects, build, unload, make, start));
        }
        log = run.LogSummary();
        return new Pass(figure, rows);
    }
}
