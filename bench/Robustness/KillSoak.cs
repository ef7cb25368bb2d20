using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tamerok.Bench;

/// <summary>
/// The program killed at random moments during an autoplay soak, over and over: in sessions of a few runs on one data
/// folder (a fresh one each session, so that the early levels the bot wins quickly come round again), each run goes
/// on from the progress the last one left and is killed (as by the system, with no chance to save) after a random
/// time. After each kill the settings must open without a word, and the saved level index must not be behind the
/// levels the bot reported cleared, apart from the one whose win screen was still open (in flight).
/// </summary>
internal static partial class KillSoak
{
    private const double MinSeconds = 0.2, MaxSeconds = 5;
    private const int RunsPerSession = 10;

    public static int Run(BenchOptions options)
    {
        int kills = options.Count ?? 500;
        var random = new Random(options.Seed);
        var clock = Stopwatch.StartNew();
        int saved = 0, cleared = 0, unloadable = 0, lost = 0, wentBack = 0, errors = 0, inFlight = 0, won = 0;
        string? firstProblem = null, firstError = null;
        string folder = "";
        try
        {
            for (int k = 0; k < kills; k++)
            {
                bool first = k % RunsPerSession == 0;
                if (first)
                {
                    if (folder.Length > 0) Directory.Delete(folder, recursive: true);
                    folder = Directory.CreateTempSubdirectory("tamerok-kill-soak-").FullName;
                    won += saved;
                    (saved, cleared) = (0, 0);
                }
                var run = Start(folder, options.Seed + k, first);
                Thread.Sleep(TimeSpan.FromSeconds(MinSeconds + random.NextDouble() * (MaxSeconds - MinSeconds)));
                run.Process.Kill(entireProcessTree: true);
                run.Process.WaitForExit();
                cleared = Math.Max(cleared, run.Cleared);
                errors += run.Errors;
                firstError ??= run.FirstError;

                var log = new Log();
                int now = SettingsStore.Open(folder, log, new ManualWallClock()).GetInt(KeySave.IndexLevel);
                if (log.Recent.Count > 0)
                {
                    unloadable++;
                    firstProblem ??= $"kill {k}: {log.Recent.First().Message}";
                }
                if (now < saved) wentBack++;
                // The bot reports level X cleared when level index X − 1 is won; the win screen then saves index X.
                if (now == cleared - 1) inFlight++;
                int behind = Math.Max(0, cleared - 1 - now);
                if (behind > 0) firstProblem ??= $"kill {k}: saved level index {now}, but level {cleared} was reported cleared";
                lost += behind;
                cleared = Math.Min(cleared, now + 1);
                saved = now;
                run.Process.Dispose();
            }
            won += saved;
        }
        finally
        {
            if (folder.Length > 0) Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine($"kill-soak: {kills} runs of --headless --autoplay, {RunsPerSession} a data folder, each killed after {MinSeconds}–{MaxSeconds} s, seed {options.Seed}, {clock.Elapsed.TotalMinutes:F1} min");
        Console.WriteLine($"unloadable saves {unloadable}; levels lost beyond the one in flight {lost}; times the saved level went back {wentBack}");
        Console.WriteLine($"levels won and kept {won}; kills that landed with a won level not yet saved {inFlight}; errors in the runs' logs {errors}");
        if (firstProblem is not null) Console.WriteLine($"first problem: {firstProblem}");
        if (firstError is not null) Console.WriteLine($"first error: {firstError}");
        return unloadable + lost + wentBack + errors == 0 ? 0 : 1;
    }

    private static ChildRun Start(string folder, int seed, bool first)
    {
        string[] args = ["--headless", "--autoplay", "--seconds", "100000", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", folder];
        var start = ChildProcess.Of("Tamerok.dll", first ? [.. args, "--level", "0"] : args);
        var run = new ChildRun(new Process { StartInfo = start });
        run.Process.OutputDataReceived += (_, e) => run.Read(e.Data);
        run.Process.ErrorDataReceived += (_, e) => run.Read(e.Data);
        run.Process.Start();
        run.Process.BeginOutputReadLine();
        run.Process.BeginErrorReadLine();
        return run;
    }

    [GeneratedRegex(@"Autoplay: level (\d+) cleared")]
    private static partial Regex ClearedLine();

    /// <summary>One child run: what its log said, read as it comes.</summary>
    private sealed class ChildRun(Process process)
    {
        private readonly Lock gate = new();

        public Process Process { get; } = process;

        public int Cleared { get { lock (gate) return cleared; } }

        public int Errors { get { lock (gate) return errors; } }

        public string? FirstError { get { lock (gate) return firstError; } }

        private int cleared, errors;
        private string? firstError;

        public void Read(string? line)
        {
            if (line is null) return;
            lock (gate)
            {
                if (ClearedLine().Match(line) is { Success: true } m) cleared = Math.Max(cleared, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                if (!line.StartsWith("[Error]", StringComparison.Ordinal)) return;
                errors++;
                firstError ??= line;
            }
        }
    }
}
