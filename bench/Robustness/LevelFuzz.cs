using System.Text;

namespace Tamerok.Bench;

/// <summary>
/// Damaged level files, one after another, made from the shipped ones: each is read and checked as the game reads
/// it, and each the check lets through is played by the autoplay bot for a while. Counts crashes, hangs (a read that
/// overruns, or play far slower than the game clock), errors in play, and what the check refused.
/// </summary>
internal static class LevelFuzz
{
    private const float PlaySeconds = 25f;
    private static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(10), PlayLimit = TimeSpan.FromSeconds(60);

    public static int Run(BenchOptions options)
    {
        int count = options.Count ?? 500;
        var random = new Random(options.Seed);
        var damage = new Damage(random);
        var shipped = LevelLibrary.ShippedNumbers().Select(n => Encoding.UTF8.GetBytes(LevelLibrary.ReadShipped(n)!)).ToArray();
        int crashes = 0, hangs = 0, refused = 0, played = 0, errorsInPlay = 0;
        double slowestRead = 0, slowestPlay = 0;
        string? firstCrash = null, firstError = null;
        for (int c = 0; c < count; c++)
        {
            // Half the files get one change to their tree, which the check lets through more often, so that play is tried
            // too. The shipped reader decodes as a text reader does: broken UTF-8 becomes replacement characters.
            var good = shipped[random.Next(shipped.Length)];
            string text = Encoding.UTF8.GetString(c % 2 == 0 ? damage.Apply(good) : damage.Tree(good));
            LevelFile? level = null;
            var read = Trial.Run(() => level = LevelLibrary.Read("Levels/fuzz.json", text, out _), ReadLimit);
            slowestRead = Math.Max(slowestRead, read.Ms);
            if (Failed(read, c, "read", ref crashes, ref hangs, ref firstCrash)) continue;
            if (level is null)
            {
                refused++;
                continue;
            }
            string? error = null;
            var play = Trial.Run(() => error = Play(text, c), PlayLimit);
            slowestPlay = Math.Max(slowestPlay, play.Ms);
            if (Failed(play, c, "play", ref crashes, ref hangs, ref firstCrash)) continue;
            played++;
            if (error is not null)
            {
                errorsInPlay++;
                firstError ??= $"case {c}: {error}";
            }
        }

        Console.WriteLine($"fuzz-levels: {count} damaged level files from the {shipped.Length} shipped ones, seed {options.Seed}");
        Console.WriteLine($"crashes {crashes}, hangs {hangs} (limits: read {ReadLimit.TotalSeconds:0} s, {PlaySeconds:0} s of play in {PlayLimit.TotalSeconds:0} s)");
        Console.WriteLine($"refused by the check {refused}; let through and played {played}, {errorsInPlay} of them with errors in the log");
        Console.WriteLine($"slowest read {slowestRead:F1} ms, slowest play {slowestPlay / 1000:F1} s for {PlaySeconds:0} s of game time");
        if (firstCrash is not null) Console.WriteLine($"first crash: {firstCrash}");
        if (firstError is not null) Console.WriteLine($"first error in play: {firstError}");
        return crashes + hangs + errorsInPlay == 0 ? 0 : 1;
    }

    private static bool Failed(Trial trial, int c, string what, ref int crashes, ref int hangs, ref string? firstCrash)
    {
        if (trial.Hung) hangs++;
        if (trial.Crash is { } ex)
        {
            crashes++;
            firstCrash ??= $"case {c} ({what}): {ex.GetType().Name}: {ex.Message}";
        }
        return trial.Hung || trial.Crash is not null;
    }

    // Every level number serves the damaged file; the bot plays it. Returns the first error of the log, if any.
    private static string? Play(string text, int seed)
    {
        using var run = new GameRun(seed, 0, autoplay: true, levels: _ => text);
        run.Host.RunSeconds(PlaySeconds);
        return run.Log.ErrorCount == 0 ? null : run.LogSummary();
    }
}
