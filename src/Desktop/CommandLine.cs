/*
 * Turns the argument list into a DesktopOptions record or a one-line refusal. Parse walks the
 * arguments from left to right, and each known flag yields a copy of the options with one property
 * set. Flags with a value call a helper that checks it and moves the shared index past it. A
 * helper reports failure through the error reference and returns a filler value, which never
 * leaves Parse because the first error ends the parsing.
 */
using System.Globalization;
using Tamerok.Desktop.Rendering;

namespace Tamerok.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    /// <summary>
    /// The nullable options stay null when their flag is absent, so a reader can tell that from any
    /// value given.
    /// </summary>
    public string? DataDir { get; init; }
    public int? Level { get; init; }
    /// <summary>
    /// Not nullable: without the flag the seed is 0, the same as with --seed 0.
    /// </summary>
    public int Seed { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>Forced network reachability: true with --online, false with --offline, null for the machine's view.</summary>
    public bool? Online { get; init; }

    public string? FromNotification { get; init; }

    /// <summary>The drawing quality to use and save, when given.</summary>
    public RenderQuality? Quality { get; init; }

    /// <summary>Share of ad loads that fill (0 to 1), over the data folder's services settings.</summary>
    public float? AdFill { get; init; }
    public bool Demo { get; init; }
    public bool LevelSelect { get; init; }
    public bool Events { get; init; }
    public bool Help { get; init; }
}

/// <summary>The result of parsing: options, or the one-line reason they were refused.</summary>
internal readonly record struct ParsedCommandLine(DesktopOptions? Options, string? Error);

/// <summary>Parses the program's flags. Every flag may appear once; values are checked here, not later.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Parse does not read this text, so a new flag has to be added both here and in its switch.
    /// </summary>
    public const string Usage = """
        usage: tamerok [options]
          --data-dir DIR               settings, logs and service files live in DIR
          --level N                    start at level index N (0 or more)
          --seed N                     seed of every random draw
          --headless                   no window: run the same loop at fixed 1/60 s steps
          --frames N                   quit after N frames
          --seconds S                  quit after S seconds of game time
          --screenshot FILE.png        save the last drawn frame as PNG
          --autoplay                   a bot plays
          --offline | --online         force network reachability
          --from-notification CHANNEL  start as if opened from a notification
          --ad-fill F                  share of ad loads that fill, 0 (no ad ever) to 1 (every load); default 0.9
          --level-select               open the level-select list over the game (its level 1 starts a new game)
          --events                     print the data folder's analytics and attribution logs at a glance, and exit
          --quality low|medium|high    drawing quality, saved for later runs (high: shadows and smooth
                                       edges; medium: shadows; low: neither, the scene at half resolution)
          --demo                       show the renderer's demo scene
          --help                       print this and exit
        """;

    /// <summary>
    /// An empty list gives the default options. Bad input comes back as an error text rather than
    /// an exception.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // --online is entered under the name --offline, so whichever of the two comes second
            // finds the name taken and is refused.
            if (!seen.Add(flag == "--online" ? "--offline" : flag))
                return Fail(flag is "--online" or "--offline" ? "--offline and --online exclude each other" : $"{flag} given twice");
            string? error = null;
            // The helpers leave the index on the value they took. After --level 3 it stands on the
            // 3, and the loop's own step moves on to the next flag.
            o = flag switch
            {
                "--headless" => o with { Headless = true },
                "--autoplay" => o with { Autoplay = true },
                "--offline" => o with { Online = false },
                "--online" => o with { Online = true },
                "--demo" => o with { Demo = true },
                "--level-select" => o with { LevelSelect = true },
                "--events" => o with { Events = true },
                "--help" or "-h" => o with { Help = true },
                "--data-dir" => o with { DataDir = Text(args, ref i, ref error) },
                "--from-notification" => o with { FromNotification = Text(args, ref i, ref error) },
                "--screenshot" => o with { Screenshot = Png(args, ref i, ref error) },
                "--quality" => o with { Quality = Quality(args, ref i, ref error) },
                "--seed" => o with { Seed = Int(args, ref i, int.MinValue, ref error) },
                "--level" => o with { Level = Int(args, ref i, 0, ref error) },
                "--frames" => o with { Frames = Int(args, ref i, 1, ref error) },
                "--seconds" => o with { Seconds = Seconds(args, ref i, ref error) },
                "--ad-fill" => o with { AdFill = Fraction(args, ref i, ref error) },
                _ => Unknown(flag, o, ref error),
            };
            if (error is not null) return Fail(error);
        }
        // Checked after the loop because the two flags may come in either order.
        if (o.Headless && o.Screenshot is not null) return Fail("--screenshot needs a window; it cannot be used with --headless");
        return new ParsedCommandLine(o, null);
    }

    /// <summary>
    /// Exactly one of the two fields is set: options on success, the error here.
    /// </summary>
    private static ParsedCommandLine Fail(string error) => new(null, error);

    /// <summary>
    /// A switch arm has to yield options, so this sets the error and hands them back unchanged. A
    /// stray word that belongs to no flag ends up here too.
    /// </summary>
    private static DesktopOptions Unknown(string flag, DesktopOptions o, ref string? error)
    {
        error = $"unknown option {flag}";
        return o;
    }

    /// <summary>
    /// Takes the argument after the flag and moves the index only on success. A following argument
    /// that starts with two dashes counts as a missing value, so --data-dir --demo is refused
    /// instead of using --demo as the folder. A single dash is let through, which --seed -5 needs.
    /// </summary>
    private static string Text(IReadOnlyList<string> args, ref int i, ref string? error)
    {
        string flag = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{flag} needs a value";
            return "";
        }
        return args[++i];
    }

    private static string Png(IReadOnlyList<string> args, ref int i, ref string? error)
    {
        string file = Text(args, ref i, ref error);
        // Only the ending is checked, in any letter case; whether the file can be written is not
        // known here. An error already set by Text is kept.
        if (error is null && !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            error = $"--screenshot wants a .png file, not '{file}'";
        return file;
    }

    private static RenderQuality? Quality(IReadOnlyList<string> args, ref int i, ref string? error)
    {
        string text = Text(args, ref i, ref error);
        if (error is not null) return null;
        // RenderQualities decides which words are accepted, so the words named in the message and
        // in the usage text must be kept in step with it.
        if (RenderQualities.TryParse(text, out var quality)) return quality;
        error = $"--quality wants low, medium or high, not '{text}'";
        return null;
    }

    private static int Int(IReadOnlyList<string> args, ref int i, int min, ref string? error)
    {
        // Copied before Text moves the index, as the messages below need the flag and not its
        // value.
        string flag = args[i];
        string text = Text(args, ref i, ref error);
        if (error is not null) return 0;
        // Only digits with an optional leading sign are read, so 5.0, 1,000 and numbers beyond the
        // range of an int are refused along with those under the minimum.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
        // The lowest int as the minimum means there is no lower bound, so the message leaves the
        // bound out.
        error = min == int.MinValue ? $"{flag} wants a whole number, not '{text}'" : $"{flag} wants a whole number of at least {min}, not '{text}'";
        return 0;
    }

    private static float Fraction(IReadOnlyList<string> args, ref int i, ref string? error)
    {
        string flag = args[i];
        string text = Text(args, ref i, ref error);
        if (error is not null) return 0f;
        // Both ends are allowed, and an exponent too: 5e-1 gives 0.5. NaN parses as a float but
        // fails the range test, since its comparisons are false.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f is >= 0f and <= 1f) return f;
        error = $"{flag} wants a number from 0 to 1, not '{text}'";
        return 0f;
    }

    private static float Seconds(IReadOnlyList<string> args, ref int i, ref string? error)
    {
        string text = Text(args, ref i, ref error);
        if (error is not null) return 0f;
        // Zero is refused, unlike in Fraction. The finite test is needed because infinity parses
        // as a float and is greater than zero.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && float.IsFinite(s) && s > 0f) return s;
        error = $"--seconds wants a positive number of seconds, not '{text}'";
        return 0f;
    }
}
