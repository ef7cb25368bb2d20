using System.Globalization;
using System.Text.Json;

namespace Tamerok.Game;

/// <summary>
/// Serves the level templates "Levels/N" from the level files shipped inside the game. A file that is
/// missing, malformed or breaks a rule is reported in one log line naming the file and the problem,
/// and the safe <see cref="Fallback"/> level is played in its place.
/// </summary>
public static class LevelLibrary
{
    /// <summary>Reads the text of level file N, or null when there is none.</summary>
    public delegate string? LevelSource(int number);

    /// <summary>One island, one enemy: what is played when a level file cannot be.</summary>
    public static LevelFile Fallback { get; } = new()
    {
        Islands =
        [
            new IslandFile
            {
                Position = Vector3.Zero,
                Enter = new PointFile { Position = new Vector3(0f, 0f, -3.5f) },
                End = new PointFile { Position = new Vector3(0f, 0f, 4f) },
                Enemies = [new EnemyFile { Position = new Vector3(0f, 0f, 3f), Health = 2f, Coins = 10 }],
                Palms = [new Vector2(-3f, 1.5f), new Vector2(3.2f, -0.5f)],
                Rocks = [new Vector2(2.5f, 2.5f)],
            },
        ],
    };

    /// <summary>The file name a level number is read from, as it appears in log lines.</summary>
    public static string FileName(int number) => GameManager.LevelPath + number.ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>Level file N as shipped with the game, or null.</summary>
    public static string? ReadShipped(int number)
    {
        using var stream = typeof(LevelLibrary).Assembly.GetManifestResourceStream(FileName(number));
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The numbers of the level files shipped with the game, ascending.</summary>
    public static List<int> ShippedNumbers()
    {
        var numbers = new List<int>();
        foreach (var name in typeof(LevelLibrary).Assembly.GetManifestResourceNames())
            if (TryNumber(name, ".json", out int n)) numbers.Add(n);
        numbers.Sort();
        return numbers;
    }

    /// <summary>Serves "Levels/N" from <paramref name="source"/> (the shipped files when null).</summary>
    public static void Register(Engine engine, LevelSource? source = null)
    {
        source ??= ReadShipped;
        EnemyTemplates.Register(engine);
        engine.Resources.RegisterProvider(GameManager.LevelPath, rest =>
            TryNumber(GameManager.LevelPath + rest, "", out int n) ? Build(engine, n, source(n)) : null);
    }

    /// <summary>Parses and checks a level file's text; on failure the problem reads "file: where: what".</summary>
    public static LevelFile? Read(string fileName, string? json, out string? problem)
    {
        problem = null;
        if (json is null)
        {
            problem = $"{fileName}: there is no such level file";
            return null;
        }
        LevelFile level;
        try
        {
            level = LevelJson.Parse(json);
        }
        catch (JsonException ex)
        {
            problem = $"{fileName}: {Where(ex)}{Plain(ex.Message)}";
            return null;
        }
        var problems = LevelCheck.Problems(level);
        if (problems.Count > 0)
        {
            problem = $"{fileName}: {string.Join("; ", problems)}";
            return null;
        }
        return level;
    }

    private static SceneObject Build(Engine engine, int number, string? json)
    {
        string file = FileName(number);
        var level = Read(file, json, out string? problem);
        if (level is null)
        {
            // A level not yet written is expected while content grows; a broken one is an authoring error.
            engine.Log.Write(json is null ? LogLevel.Warning : LogLevel.Error, problem + "; playing the fallback level instead.");
            level = Fallback;
        }
        return LevelTemplates.Build(engine, level, "Level " + number.ToString(CultureInfo.InvariantCulture));
    }

    private static string Where(JsonException ex)
    {
        var at = ex.Path is { Length: > 1 } p ? (p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : p) + ": " : "";
        return ex.LineNumber is { } line ? $"line {line + 1}: {at}" : at;
    }

    // The reader's own messages repeat the place and name our types in full; the place is already in front.
    private static string Plain(string message)
    {
        int at = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return (at >= 0 ? message[..at] : message).Replace(typeof(LevelFile).Namespace + ".", "", StringComparison.Ordinal);
    }

    // "Levels/12.json" → 12. Only plain decimal numbers name a level.
    private static bool TryNumber(string name, string suffix, out int number)
    {
        number = 0;
        if (!name.StartsWith(GameManager.LevelPath, StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal)) return false;
        var digits = name.AsSpan(GameManager.LevelPath.Length, name.Length - GameManager.LevelPath.Length - suffix.Length);
        if (digits.Length is 0 or > 4) return false;
        foreach (char c in digits)
            if (c is < '0' or > '9') return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }
}
