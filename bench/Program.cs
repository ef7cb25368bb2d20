using System.Globalization;

namespace Tamerok.Bench;

/// <summary>
/// The benchmark runner: <c>dotnet run --project bench -c Release -- NAME [options]</c>.
/// Each benchmark is a command; add new ones to <see cref="Commands"/>.
/// </summary>
internal static class Program
{
    private static readonly Dictionary<string, (string Help, Func<BenchOptions, int> Run)> Commands = new(StringComparer.OrdinalIgnoreCase)
    {
        ["physics"] = ("30 falling ragdolls and 60 fast spheres: our physics layer against a bare Jitter2 world", PhysicsBench.Run),
    };

    private static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine(args.Length == 0 ? "Name a benchmark." : $"Unknown benchmark '{args[0]}'.");
            Usage();
            return 2;
        }
        if (!BenchOptions.TryParse(args.AsSpan(1), out var options, out string? problem))
        {
            Console.Error.WriteLine(problem);
            Usage();
            return 2;
        }
        return command.Run(options);
    }

    private static void Usage()
    {
        Console.Error.WriteLine("usage: dotnet run --project bench -c Release -- NAME [--seconds S] [--seed N]");
        foreach (var (name, (help, _)) in Commands) Console.Error.WriteLine($"  {name,-10} {help}");
    }
}

/// <summary>Options shared by the benchmarks.</summary>
internal sealed record BenchOptions(float Seconds, int Seed)
{
    public static bool TryParse(ReadOnlySpan<string> args, out BenchOptions options, out string? problem)
    {
        float seconds = 10f;
        int seed = 1;
        options = new BenchOptions(seconds, seed);
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            if (i + 1 >= args.Length)
            {
                problem = $"{flag} needs a value.";
                return false;
            }
            string value = args[++i];
            bool ok = flag switch
            {
                "--seconds" => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0f,
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed),
                _ => false,
            };
            if (!ok)
            {
                problem = $"Bad option {flag} {value}.";
                return false;
            }
        }
        options = new BenchOptions(seconds, seed);
        problem = null;
        return true;
    }
}
