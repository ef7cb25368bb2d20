/*
 * Plays a headless game frame by frame and measures what a frame costs. Run starts a GameRun with
 * its hooks, steps it until a level stands, then through a warm-up, and only then takes the
 * baselines for collections, allocation and CPU time. The measured loop turns running counters
 * into per-frame differences held in StepTimes. Afterwards the closing readings are taken, the
 * allocation tools are stopped, and the tables are printed while the game is still alive.
 */
using System.Diagnostics;

namespace Tamerok.Bench;

/// <summary>
/// Runs the main scene as the headless program does, at 1/60 s frames: once the level stands and a warm-up has
/// passed, prints the cost of each frame (with the physics steps and the window's scene reads apart) and the managed
/// bytes the main thread allocates per frame, with the collections of the run.
/// </summary>
internal static class FrameBench
{
    private const float WarmupSeconds = 5f;

    /// <summary>
    /// Returns 1 when no level comes up, otherwise 0, even if the level has ended or errors were
    /// logged by the end; the closing summary line tells that.
    /// </summary>
    public static int Run(BenchOptions options)
    {
        float seconds = options.Seconds ?? 20f;
        // Set inside the callback, which the GameRun constructor invokes before it returns, so it
        // is assigned before the loop reads it.
        PhysicsClock physics = null!;
        using var run = new GameRun(options.Seed, options.Level, options.Autoplay, engine =>
        {
            physics = PhysicsClock.Attach(engine);
            // No contact count goes above int.MaxValue, so the threshold for threading is out of
            // practical reach.
            if (options.OneThread) engine.Physics.ThreadedFrom = int.MaxValue;
            // Must be registered before the game is installed, so that its level load already
            // finds the bench fight.
            if (options.Enemies is int enemies) BenchLevels.Install(engine, enemies);
        });
        if (!run.RunUntilLevelStands())
        {
            Console.Error.WriteLine($"frame: the level did not come up. {run.LogSummary()}");
            return 1;
        }
        var host = run.Host;
        var reads = new DrawReads(run.Engine);
        int warmup = FramesIn(WarmupSeconds, host);
        Action read = reads.Read;
        // Created before the warm-up, so a paced run has its gaps between frames there too.
        var pace = options.Paced ? new FramePace(host.FrameTime) : null;
        for (int i = 0; i < warmup; i++)
        {
            host.Step(read);
            pace?.Wait();
        }

        int frames = FramesIn(seconds, host);
        var whole = new StepTimes(frames);
        var physicsMs = new StepTimes(frames);
        var readMs = new StepTimes(frames);
        var bytes = new StepTimes(frames);
        var awake = new StepTimes(frames);
        var contacts = new StepTimes(frames);
        // Both allocation tools start after the warm-up, which keeps its allocations out of their
        // reports.
        var sampler = options.AllocationTypes ? new AllocationSampler() : null;
        var sites = options.AllocationSites ? new AllocationSites(run.Engine) : null;
        // A collection of an older generation also counts for the younger ones: 5, 2 and 1 mean
        // five collections, three of them gen0 alone.
        int[] collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        long allThreads = GC.GetTotalAllocatedBytes(precise: true);
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        long runStart = Stopwatch.GetTimestamp();
        double readTime = 0;
        // One delegate for the whole run, so the measuring itself allocates nothing per frame.
        Action draw = () =>
        {
            long readStart = Stopwatch.GetTimestamp();
            reads.Read();
            readTime = Stopwatch.GetElapsedTime(readStart).TotalMilliseconds;
        };
        for (int i = 0; i < frames; i++)
        {
            // The clock keeps a running total, so this frame's physics time is the difference
            // across the step.
            double physicsBefore = physics.Milliseconds;
            // Counts this thread alone; what physics workers allocate shows up only in the
            // all-threads total.
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            if (sites is null) host.Step(draw);
            else sites.Step(host, draw);
            whole.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            bytes.Add(allocated);
            // Comes after the byte reading, so what it allocates stays out of the frame's figure,
            // though it does enter the all-threads total.
            sites?.Keep(i, allocated);
            physicsMs.Add(physics.Milliseconds - physicsBefore);
            readMs.Add(readTime);
            awake.Add(run.Engine.Physics.AwakeBodyCount);
            contacts.Add(run.Engine.Physics.AwakeContactCount);
            // Sleeps outside the timed stretch: pacing lengthens the wall time but not the frame
            // times.
            pace?.Wait();
        }
        var wall = Stopwatch.GetElapsedTime(runStart);
        process.Refresh();
        // Sums the CPU time of all threads, so it can exceed the wall time: 30 s in 20 s means 1.5
        // cores busy on average.
        var cpu = process.TotalProcessorTime - cpuBefore;
        allThreads = GC.GetTotalAllocatedBytes(precise: true) - allThreads;
        // Stop sampling before the summaries, which allocate.
        sampler?.Dispose();
        sites?.Stop();
        string[] sampled = sampler?.Top(15).ToArray() ?? [];
        for (int g = 0; g < collections.Length; g++) collections[g] = GC.CollectionCount(g) - collections[g];

        // The enemy count goes first because the bench fight replaces every template, whatever
        // level was asked for.
        string level = options.Enemies is int e ? $"the bench fight of {e} enemies" : options.Level is int n ? $"level {n}" : "the saved level (0 in a fresh data folder)";
        Console.WriteLine($"frame: {level}, seed {options.Seed}, {frames} frames of 1/60 s ({seconds} s of game time) after {WarmupSeconds} s of warm-up, {(options.Paced ? "paced in real time" : "back to back")}, {(options.Autoplay ? "the autoplay bot playing" : "no input")}, physics {(options.OneThread ? "on one thread" : $"on Jitter2's worker threads from {run.Engine.Physics.ThreadedFrom} awake contacts")}");
        Console.WriteLine(StepTimes.Header("ms per frame"));
        Console.WriteLine(whole.Row("whole frame"));
        Console.WriteLine(physicsMs.Row("  physics steps"));
        Console.WriteLine(readMs.Row("  window's scene reads"));
        // A ratio of sums, not a mean of per-frame ratios, so long frames weigh more: 600 ms of
        // 2400 ms gives 25 %.
        Console.WriteLine($"physics share of frame time: {100 * physicsMs.Sum / whole.Sum:F1} %; process CPU time {cpu.TotalSeconds:F2} s in {wall.TotalSeconds:F2} s");
        Console.WriteLine(StepTimes.Header("per frame"));
        Console.WriteLine(awake.Row("awake bodies", "F0"));
        Console.WriteLine(contacts.Row("awake contacts", "F0"));
        Console.WriteLine(StepTimes.Header("bytes per frame"));
        Console.WriteLine(bytes.Row("main thread allocated", "F0"));
        Console.WriteLine($"frames allocating nothing: {100 * bytes.ZeroShare:F1} %; all threads allocated {allThreads / 1024.0:F1} kB in the run");
        Console.WriteLine($"collections in the run: gen0 {collections[0]}, gen1 {collections[1]}, gen2 {collections[2]}");
        Console.WriteLine($"after the run: {(GameRun.LevelStands ? "the level stands" : "no level stands")}, {run.Engine.EnabledBehaviourCount} behaviours enabled, {run.Engine.Physics.BodyCount} bodies; {run.LogSummary()}");
        if (sampler is not null)
        {
            Console.WriteLine("sampled allocations by type (about one tick per 100 kB):");
            foreach (string line in sampled) Console.WriteLine("  " + line);
        }
        foreach (string line in sites?.Report(frames, host.FrameTime) ?? []) Console.WriteLine(line);
        GC.KeepAlive(reads.Checksum);
        return 0;
    }

    /// <summary>
    /// Rounds because 1/60 is inexact as a float, and truncating a quotient just under 300 would
    /// lose a frame; 5 s gives 300 frames.
    /// </summary>
    private static int FramesIn(float seconds, HeadlessHost host) => (int)MathF.Round(seconds / host.FrameTime);
}
