using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tamerok.Bench;

/// <summary>
/// Proves every level template both ways: the bot plays it with every animal type it could have (and no upgrades),
/// and an idle player starts the fight with one tap and then does nothing. Per template it prints whether the bot
/// cleared it, after how many seconds of game time and taps, whether the idle player lost and when, and what the logs
/// hold. The templates run in child processes, several at once: the game's class-wide state allows one game a process.
/// </summary>
internal static class LevelsBench
{
    /// <summary>Game time either player gets from the moment the level stands, seconds.</summary>
    private const float DefaultLimit = 240f;

    public static int Run(BenchOptions options)
    {
        float limit = options.Seconds ?? DefaultLimit;
        int tries = options.Count ?? 1;
        if (options.Level is int only)
        {
            var row = Prove(only % KeySave.MaxLevel, options.Seed, limit, tries);
            if (options.Json) Console.WriteLine(JsonSerializer.Serialize(row));
            else Print([row], limit, options.Seed, tries);
            return row.Proven ? 0 : 1;
        }
        var clock = Stopwatch.StartNew();
        var rows = InChildren(options.Seed, limit, tries, options.Jobs ?? DefaultJobs);
        if (rows is null) return 1;
        Print(rows, limit, options.Seed, tries);
        Console.WriteLine($"{rows.Count} templates proven in {clock.Elapsed.TotalSeconds:F0} s of wall time");
        return rows.All(r => r.Proven) ? 0 : 1;
    }

    private static int DefaultJobs => Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>
    /// What one template did under both players over its tries: how many tries each outcome came in, the means of the
    /// bot's clears and of the idle player's losses, where the bot's first loss (or getting stuck) was, and the logs.
    /// </summary>
    internal sealed record Row(
        int Template, string What, bool Shipped, int Tries,
        int Cleared, float ClearSeconds, float Taps, string BotStage,
        int IdleLost, float LoseSeconds, int IdleWon,
        int Errors, int Warnings, string? FirstProblem)
    {
        public bool Proven => Shipped && Cleared == Tries && IdleLost == Tries && Errors == 0;
    }

    // Try k plays with seed + k, so the tries differ in the bot's pauses and whatever else the seed draws.
    private static Row Prove(int template, int seed, float limit, int tries)
    {
        string? json = LevelLibrary.ReadShipped(template);
        var file = LevelLibrary.Read(LevelLibrary.FileName(template), json, out _);
        var bots = new List<Outcome>();
        var idles = new List<Outcome>();
        for (int k = 0; k < tries; k++)
        {
            bots.Add(Play(template, seed + k, limit, autoplay: true));
            idles.Add(Play(template, seed + k, limit, autoplay: false));
        }
        var cleared = bots.Where(b => b.Won).ToList();
        var lost = idles.Where(i => i.Lost).ToList();
        var all = bots.Concat(idles).ToList();
        return new Row(template, Describe(template, file), file is not null, tries,
            cleared.Count, cleared.Count == 0 ? 0f : cleared.Average(b => b.Seconds), cleared.Count == 0 ? 0f : (float)cleared.Average(b => b.Taps),
            bots.FirstOrDefault(b => !b.Won) is { Stage: { } stage } failed ? (failed.Lost ? "LOST " : "STUCK ") + stage : "",
            lost.Count, lost.Count == 0 ? 0f : lost.Average(i => i.Seconds), idles.Count(i => i.Won),
            all.Sum(o => o.Errors), all.Sum(o => o.Warnings), all.Select(o => o.FirstProblem).FirstOrDefault(p => p is not null));
    }

    private static string Describe(int template, LevelFile? file)
    {
        if (file is null) return "missing";
        if (file.Kind == LevelKinds.Bike) return $"bike {file.Gangs.Length}g {file.Gangs.Sum(g => g.Riders.Length)}r";
        string bee = GameManager.IsBeeLevel(template) ? "bee " : "";
        return $"{bee}{file.Islands.Length}i {file.Islands.Sum(i => i.Enemies.Length)}e";
    }

    private readonly record struct Outcome(bool Won, bool Lost, float Seconds, int Taps, string Stage, int Errors, int Warnings, string? FirstProblem);

    // One player on a fresh data folder in which the player owns the first animal of every type.
    private static Outcome Play(int template, int seed, float limit, bool autoplay)
    {
        using var run = new GameRun(seed, template, autoplay, OwnEveryType);
        if (!run.RunUntilLevelStands()) return new Outcome(false, false, 0f, 0, "", run.Log.ErrorCount, run.Log.WarningCount, "the level did not come up");
        var host = run.Host;
        var bot = autoplay ? Bot(run.Engine) : null;
        string? start = autoplay ? null : StartFight(run);
        int frames = (int)MathF.Ceiling(limit / host.FrameTime);
        int frame = 0;
        bool won = false, lost = false;
        for (; frame < frames; frame++)
        {
            won = Shown(CanvasManager.Instance.Live()?.WinUI);
            lost = Shown(CanvasManager.Instance.Live()?.LoseUI);
            if (won || lost) break;
            host.Step();
        }
        var log = run.Log;
        string? first = start ?? log.Recent.FirstOrDefault(e => e.Level == LogLevel.Error).Message
            ?? log.Recent.FirstOrDefault(e => e.Level == LogLevel.Warning).Message;
        return new Outcome(won, lost, frame * host.FrameTime, bot?.Taps ?? 1, Stage(), log.ErrorCount, log.WarningCount, first?.Split('\n')[0]);
    }

    // The idle player closes the bee level's popup, then starts the fight with one tap in the middle of the view; after
    // that it only watches. Says what went wrong when the fight did not start.
    private static string? StartFight(GameRun run)
    {
        if (CanvasManager.Instance.Live()?.PopupBee is { } popup && Shown(popup) && popup.GetComponentInChildren<Button>() is { } close)
            run.Host.TapElement(close.SceneObject);
        run.Host.Tap(run.Engine.Screen.Size * 0.5f);
        return PlayerController.IsPlay ? null : "the idle player's tap did not start the fight";
    }

    // Where the level flow stands: the island or the gang the player is at, and on an island who caught the player.
    private static string Stage()
    {
        if (LevelBikeManager.Instance.Live() is { } chase) return $"gang {chase.IndexEneRoad + 1}";
        if (LevelManager.Instance.Live() is not { } islands) return "";
        string at = $"island {islands.indexIsland + 1}";
        if (islands.indexIsland >= islands.TypeIsland.Length) return at;
        var catcher = islands.TypeIsland[islands.indexIsland].Arr_Enemy.FirstOrDefault(e => e.Exists() && e.Alive && e.IsAttack);
        return catcher is null ? at : $"{at} ({catcher.GetType().Name})";
    }

    private static bool Shown(SceneObject? o) => o.Exists() && o.ActiveInHierarchy;

    private static AutoPlayer? Bot(Engine engine) =>
        engine.PersistentScene.Roots.Select(o => o.GetComponent<AutoPlayer>()).FirstOrDefault(b => b is not null);

    // A player past the first run who owns the first bird, primate and herbivore, with no upgrades and no coins.
    private static void OwnEveryType(Engine engine)
    {
        var settings = engine.Settings;
        settings.SetInt(KeySave.IsGameStart, 1);
        for (int type = 0; type < PlayerController.TypeBee; type++)
        {
            settings.SetInt(KeySave.KeyIndexTypeAnimal(type), 0);
            settings.SetInt(KeySave.KeyUnLockAnimal(type, 0), 1);
        }
    }

    // Each template in a child process of this bench, several at once; their rows come back as JSON lines.
    private static List<Row>? InChildren(int seed, float limit, int tries, int jobs)
    {
        var rows = new Row?[KeySave.MaxLevel];
        string? failure = null;
        int done = 0;
        Parallel.For(0, KeySave.MaxLevel, new ParallelOptions { MaxDegreeOfParallelism = jobs }, template =>
        {
            var start = ChildProcess.Of("Tamerok.Bench.dll", ["levels", "--json",
                "--level", Number(template), "--seed", Number(seed), "--tries", Number(tries), "--seconds", limit.ToString(CultureInfo.InvariantCulture)]);
            using var child = Process.Start(start)!;
            var errors = child.StandardError.ReadToEndAsync();
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
            if (line is null) failure ??= $"template {template}: the child printed no row (exit {child.ExitCode}): {errors.Result.Trim()}";
            else rows[template] = JsonSerializer.Deserialize<Row>(line);
            if (!Console.IsErrorRedirected) Console.Error.Write($"\rlevels: {Interlocked.Increment(ref done)} of {KeySave.MaxLevel} templates played");
        });
        if (!Console.IsErrorRedirected) Console.Error.WriteLine();
        if (failure is not null)
        {
            Console.Error.WriteLine($"levels: {failure}");
            return null;
        }
        return [.. rows.Select(r => r!)];
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Print(List<Row> rows, float limit, int seed, int tries)
    {
        string seeds = tries == 1 ? $"seed {seed}" : $"{tries} tries each, seeds {seed} to {seed + tries - 1}";
        Console.WriteLine($"levels: {rows.Count} templates, {seeds}; the bot owns every type's first animal (no upgrades), the idle player taps once; {limit:0} s of game time each");
        Console.WriteLine($"{"tmpl",4} {"what",-13} {"bot",-34} {"s",6} {"taps",5} {"idle",-6} {"s",6} {"err",4} {"warn",5}  first problem");
        foreach (var r in rows)
        {
            string bot = r.Cleared == r.Tries ? "cleared" : $"{Share(r.Cleared, r.Tries)}{r.BotStage}";
            string idle = r.IdleLost == r.Tries ? "lost" : $"{Share(r.IdleLost, r.Tries)}{(r.IdleWon > 0 ? "WON" : "ALIVE")}";
            Console.WriteLine($"{r.Template,4} {r.What,-13} {bot,-34} {r.ClearSeconds,6:F1} {r.Taps,5:F0} {idle,-6} {r.LoseSeconds,6:F1} {r.Errors,4} {r.Warnings,5}  {r.FirstProblem}");
        }
        Console.WriteLine("by band (templates cleared: mean and max seconds and taps to clear)");
        foreach (var (from, to) in Bands)
        {
            var band = rows.Where(r => r.Template >= from && r.Template <= to && r.Cleared > 0).ToList();
            if (band.Count == 0) continue;
            Console.WriteLine($"  {from,2}–{to,2}: {band.Count,2} cleared, {band.Average(r => r.ClearSeconds),6:F1} s mean, {band.Max(r => r.ClearSeconds),6:F1} s max, {band.Average(r => r.Taps),5:F0} taps mean, {band.Max(r => r.Taps),4:F0} max");
        }
        if (tries > 1) Console.WriteLine($"tries cleared by the bot {rows.Sum(r => r.Cleared)} of {rows.Sum(r => r.Tries)}; tries lost by the idle player {rows.Sum(r => r.IdleLost)} of {rows.Sum(r => r.Tries)}");
        Console.WriteLine($"cleared by the bot {rows.Count(r => r.Cleared == r.Tries)} of {rows.Count}; lost by the idle player {rows.Count(r => r.IdleLost == r.Tries)} of {rows.Count}; " +
            $"with errors logged {rows.Count(r => r.Errors > 0)}; missing or refused files {rows.Count(r => !r.Shipped)}");
    }

    // "3/5 " of a row over several tries; nothing when there was one.
    private static string Share(int count, int tries) => tries == 1 ? "" : $"{count}/{tries} ";

    // The bands of the level plan.
    private static readonly (int From, int To)[] Bands = [(0, 9), (10, 19), (20, 35), (36, 53), (54, 71)];
}
