using System.Diagnostics;

namespace Tamerok.Bench;

/// <summary>
/// A long session stuck on one level, as a player who cannot get past it: the game starts headless on a fresh data
/// folder whose save holds the given level and a new player's animals (the bird only), and the bot plays it at 1/60 s
/// frames for the given seconds of game time. On level index 2 the rock pointer needs a primate, which this player
/// does not have: the bot clears the enemies and then launches birds at the pointer for ever. After a warm-up
/// the managed heap (after a full collection) and the process's resident memory are read at the start and the end;
/// a session that grows the heap by 5 % or more, leaves its level, or logs an error fails.
/// </summary>
internal static class SoakBench
{
    private const float WarmupSeconds = 60f;

    /// <summary>Heap growth from which the soak fails.</summary>
    private const double MaxGrowth = 0.05;

    public static int Run(BenchOptions options)
    {
        float seconds = options.Seconds ?? 18000f;
        int level = options.Level ?? 2;
        using var run = new GameRun(options.Seed, level: null, autoplay: true, beforeInstall: engine => Saved(engine.Settings, level));
        if (!run.RunUntilLevelStands())
        {
            Console.Error.WriteLine($"soak: the level did not come up. {run.LogSummary()}");
            return 1;
        }
        var host = run.Host;
        var engine = run.Engine;
        for (int i = 0; i < FramesIn(WarmupSeconds, host); i++) host.Step();

        Console.WriteLine($"soak: level index {level}, seed {options.Seed}, {seconds:F0} s of game time at 1/60 s frames after {WarmupSeconds:F0} s of warm-up, the autoplay bot playing");
        var start = Memory.Read(engine);
        Console.WriteLine($"start: {start}");
        int frames = FramesIn(seconds, host);
        int taps = 0, mostAnimals = start.AnimalCount, allocating = 0, readings = 0;
        long allocated = 0, mostInFrame = 0;
        int[] collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        var wall = Stopwatch.StartNew();
        for (int i = 1; i <= frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
            {
                allocating++;
                allocated += bytes;
                mostInFrame = Math.Max(mostInFrame, bytes);
            }
            if (engine.Input.WentDown) taps++;
            if (i % (frames / 10) != 0) continue;
            mostAnimals = Math.Max(mostAnimals, Memory.Animals(engine));
            readings++;
            Console.WriteLine($"  {i * host.FrameTime,7:F0} s: {Memory.Read(engine)}, {taps} taps so far, {wall.Elapsed.TotalSeconds:F0} s of wall time");
        }
        // Each reading along the way is one full collection of its own.
        for (int g = 0; g < collections.Length; g++) collections[g] = GC.CollectionCount(g) - collections[g] - readings;
        var end = Memory.Read(engine);
        Console.WriteLine($"end:   {end}");
        double heapGrowth = (double)(end.Heap - start.Heap) / start.Heap;
        double processGrowth = (double)(end.Process - start.Process) / start.Process;
        Console.WriteLine($"growth: managed heap {Memory.Kilobytes(end.Heap - start.Heap)} ({100 * heapGrowth:+0.00;-0.00} %), process {Memory.Kilobytes(end.Process - start.Process)} ({100 * processGrowth:+0.00;-0.00} %)");
        string p99 = allocating * 100 <= frames ? "p99 0 B" : "p99 above 0 B";
        Console.WriteLine($"main thread allocated {(double)allocated / frames:F1} bytes per frame on average ({p99}), at most {mostInFrame} in one; frames allocating nothing: {100.0 * (frames - allocating) / frames:F2} %; collections besides the readings': gen0 {collections[0]}, gen1 {collections[1]}, gen2 {collections[2]}");
        Console.WriteLine($"{taps} taps in the soak; at most {mostAnimals} animals (flying and ended) in the level; level index {GameManager.IndexLevel} at the end; {run.LogSummary()}");

        bool stuck = GameManager.IndexLevel == level;
        if (!stuck) Console.WriteLine($"soak: the bot left level index {level}; the soak did not stay on one level.");
        bool grew = heapGrowth >= MaxGrowth;
        if (grew) Console.WriteLine($"soak: the managed heap grew by {100 * heapGrowth:F1} %, {100 * MaxGrowth:F0} % or more.");
        return stuck && !grew && run.Log.ErrorCount == 0 && taps > 0 ? 0 : 1;
    }

    // A game already started, on the level, with no animal unpacked beyond the first bird (a start level given on
    // the command line would bring the animals a player has by then).
    private static void Saved(SettingsStore settings, int level)
    {
        Loading.WriteStartingProgress(settings);
        settings.SetInt(KeySave.IsGameStart, 1);
        settings.SetInt(KeySave.IndexLevel, level);
    }

    private static int FramesIn(float seconds, HeadlessHost host) => (int)MathF.Round(seconds / host.FrameTime);

    /// <summary>The managed heap after a full collection, the process's resident memory, and the animals in the level.</summary>
    private readonly record struct Memory(long Heap, long Process, int AnimalCount)
    {
        public static Memory Read(Engine engine)
        {
            // The headless sound stand-in keeps its last cues for tests to read; a windowed game keeps none.
            (engine.Audio.Backend as HeadlessAudioBackend)?.ClearCues();
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return new Memory(heap, self.WorkingSet64, Animals(engine));
        }

        public static int Animals(Engine engine) =>
            engine.ActiveScene.Roots.Sum(r => r.GetComponentsInChildren<AnimalBase>(includeInactive: true).Count);

        public static string Kilobytes(long bytes) => $"{bytes / 1024.0:+0;-0} kB";

        public override string ToString() =>
            $"managed heap {Heap / 1024.0 / 1024.0:F2} MB, process {Process / 1024.0 / 1024.0:F1} MB, {AnimalCount} animals in the level";
    }
}
