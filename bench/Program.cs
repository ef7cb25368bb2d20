/*
 * Runs one benchmark, picked by the first command-line argument, and hands back its result as the
 * process exit code. Main looks the name up in the command table, lets BenchOptions parse the
 * remaining arguments against the flags that command accepts, then calls its Run delegate with the
 * immutable options. A missing or unknown name, or a bad option, prints the problem and the usage
 * text to standard error and ends with 2 before any benchmark starts. The flag lists in the table
 * drive both the parsing and the usage text.
 */
using System.Globalization;
using Tamerok.Desktop.Rendering;

namespace Tamerok.Bench;

/// <summary>
/// The benchmark runner: <c>dotnet run --project bench -c Release -- NAME [options]</c>.
/// Each benchmark is a command; add new ones to <see cref="Commands"/>.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Names match whatever their case, so "Frame" finds "frame"; flags are compared exactly. A
    /// flag listed here is accepted at once, but it has an effect only if TryParse handles it too.
    /// </summary>
    private static readonly Dictionary<string, Command> Commands = new(StringComparer.OrdinalIgnoreCase)
    {
        ["physics"] = new("30 falling ragdolls and 60 fast spheres: our physics layer against a bare Jitter2 world",
            PhysicsBench.Run, ["--seconds", "--seed"]),
        ["frame"] = new("the main scene at 1/60 s frames: frame cost, physics share, bytes allocated per frame",
            FrameBench.Run, ["--seconds", "--seed", "--level", "--enemies", "--autoplay", "--alloc-types", "--alloc-sites", "--one-thread", "--paced"]),
        ["render"] = new("the drawn frame of a bench fight in a window, with the bot playing, against the floor of its triangles",
            RenderBench.Run, ["--seconds", "--seed", "--enemies", "--quality", "--shots"]),
        ["load"] = new("every shipped level: the cost of building its template and of instantiating it",
            LoadBench.Run, ["--seed"]),
        ["soak"] = new("hours of game time stuck on one level with the bot playing: managed heap and process memory at the start and the end",
            SoakBench.Run, ["--seconds", "--seed", "--level"]),
        ["fuzz-settings"] = new("damaged settings files opened, saved and opened again: crashes, hangs, keys kept",
            SettingsFuzz.Run, ["--count", "--seed"]),
        ["kill-soak"] = new("the program killed at random moments of an autoplay soak, again and again: unloadable saves, levels lost",
            KillSoak.Run, ["--count", "--seed"]),
        ["fuzz-levels"] = new("damaged level files read, checked and, when let through, played by the bot: crashes, hangs, errors",
            LevelFuzz.Run, ["--count", "--seed"]),
        ["levels"] = new("every level template played by the bot and by an idle player: cleared, lost, when, errors",
            LevelsBench.Run, ["--seconds", "--seed", "--level", "--tries", "--jobs", "--json"]),
    };

    private static int Main(string[] args)
    {
        // Numbers the benchmarks print from this thread get a decimal point whatever the machine's
        // locale.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // The length test comes first because args[0] would throw on an empty command line.
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine(args.Length == 0 ? "Name a benchmark." : $"Unknown benchmark '{args[0]}'.");
            Usage();
            return 2;
        }
        // The name itself is skipped. With nothing after it the span is empty, and parsing
        // succeeds with the defaults.
        if (!BenchOptions.TryParse(args.AsSpan(1), command.Flags, out var options, out string? problem))
        {
            Console.Error.WriteLine(problem);
            Usage();
            return 2;
        }
        return command.Run(options);
    }

    private static void Usage()
    {
        Console.Error.WriteLine("usage: dotnet run --project bench -c Release -- NAME [options]");
        foreach (var (name, command) in Commands)
        {
            // Names are padded to ten columns, so "frame" gets five spaces; a longer one such as
            // "fuzz-settings" is not cut and pushes its text to the right.
            Console.Error.WriteLine($"  {name,-10} {command.Help}");
            Console.Error.WriteLine($"  {"",-10} options: {string.Join(' ', command.Flags.Select(BenchOptions.Describe))}");
        }
    }

    private sealed record Command(string Help, Func<BenchOptions, int> Run, string[] Flags);
}

/// <summary>Options shared by the benchmarks; each benchmark takes the flags it names and picks its own defaults.</summary>
internal sealed record BenchOptions(float? Seconds, int Seed, int? Level, bool Autoplay, bool AllocationTypes, int? Count = null, int? Enemies = null, RenderQuality? Quality = null,
    bool OneThread = false, int? Jobs = null, bool Json = false, bool AllocationSites = false, string? Shots = null, bool Paced = false)
{
    /// <summary>
    /// Flags that stand alone. One missing from this list is taken to need a value and swallows the
    /// next argument.
    /// </summary>
    private static readonly string[] Switches = ["--autoplay", "--alloc-types", "--alloc-sites", "--one-thread", "--json", "--paced"];

    public static string Describe(string flag) => flag switch
    {
        "--seconds" => "[--seconds S]",
        "--seed" => "[--seed N]",
        "--level" => "[--level N]",
        "--count" => "[--count N]",
        "--jobs" => "[--jobs N]",
        "--tries" => "[--tries N]",
        "--enemies" => "[--enemies N]",
        "--quality" => "[--quality low|medium|high]",
        "--shots" => "[--shots DIR]",
        _ => $"[{flag}]",
    };

    public static bool TryParse(ReadOnlySpan<string> args, string[] accepted, out BenchOptions options, out string? problem)
    {
        // Seed 1 unless given, so runs without --seed share the same one. The nullable options
        // stay null when absent, which lets a benchmark tell "not given" from a value and apply
        // its own default, as RenderBench does with 30 enemies.
        options = new BenchOptions(null, 1, null, false, false);
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            if (!accepted.Contains(flag))
            {
                problem = $"This benchmark takes no {flag}.";
                return false;
            }
            if (Switches.Contains(flag))
            {
                // The last arm stands for --alloc-types, so a new switch needs its own arm or it
                // would turn on AllocationTypes.
                options = flag switch
                {
                    "--autoplay" => options with { Autoplay = true },
                    "--one-thread" => options with { OneThread = true },
                    "--json" => options with { Json = true },
                    "--paced" => options with { Paced = true },
                    "--alloc-sites" => options with { AllocationSites = true },
                    _ => options with { AllocationTypes = true },
                };
                continue;
            }
            if (i + 1 >= args.Length)
            {
                problem = $"{flag} needs a value.";
                return false;
            }
            // Moves past the value so that the loop does not read it as a flag. The value is taken
            // as it comes: "--seed --level" tries to parse "--level" as the seed and is refused. A
            // repeated flag keeps its last value.
            string value = args[++i];
            bool ok = true;
            switch (flag)
            {
                case "--seconds":
                    // NaN is refused as well as zero and negatives, since it fails the comparison.
                    ok = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && seconds > 0f;
                    options = options with { Seconds = seconds };
                    break;
                case "--seed":
                    ok = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed);
                    options = options with { Seed = seed };
                    break;
                // Both spellings fill Count; which of them a benchmark accepts is settled by its
                // flag list.
                case "--count" or "--tries":
                    ok = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0;
                    options = options with { Count = n };
                    break;
                case "--jobs":
                    ok = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int jobs) && jobs > 0;
                    options = options with { Jobs = jobs };
                    break;
                case "--level":
                    // Zero is allowed here, unlike for the counts, because levels are numbered by
                    // index from 0.
                    ok = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) && level >= 0;
                    options = options with { Level = level };
                    break;
                case "--quality":
                    ok = RenderQualities.TryParse(value, out var quality);
                    options = options with { Quality = quality };
                    break;
                case "--shots":
                    options = options with { Shots = value };
                    break;
                case "--enemies":
                    ok = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int enemies) && enemies > 0;
                    options = options with { Enemies = enemies };
                    break;
            }
            // A failed parse has already written its leftover value into options, so the caller
            // must not use them after a false return.
            if (!ok)
            {
                problem = $"Bad option {flag} {value}.";
                return false;
            }
        }
        problem = null;
        return true;
    }
}
