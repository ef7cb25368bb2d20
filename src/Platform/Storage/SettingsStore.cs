using System.Globalization;
using System.Text.Json;

namespace Tamerok.Platform;

/// <summary>
/// The persistent key-value store of integers and floats. Reads name the default returned while a key is absent;
/// writes are visible at once and reach the disk on <see cref="Save"/> (the engine also saves at shutdown).
/// A key holds one value of one kind: setting it as the other kind replaces it, and reading it as the other kind
/// gives the default. A store opened on a folder keeps one JSON file there (<see cref="FileName"/>); a store made
/// with <c>new SettingsStore()</c> lives in memory only and behaves the same, minus the disk.
/// Main thread only.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Name of the settings file inside the data folder.</summary>
    public const string FileName = "settings.json";

    private const int FormatVersion = 1;
    private const string VersionMember = "version";
    private const string IntsMember = "ints";
    private const string FloatsMember = "floats";

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly Log? log;
    private readonly IWallClock? clock;
    private bool dirty;

    /// <summary>An empty store in memory: nothing is read from or written to disk.</summary>
    public SettingsStore() { }

    private SettingsStore(string filePath, Log log, IWallClock clock)
    {
        FilePath = filePath;
        this.log = log;
        this.clock = clock;
        Load();
    }

    /// <summary>
    /// Opens the store kept in <paramref name="dataFolder"/> (see <see cref="DataFolder.Resolve(string?)"/>). Never throws for
    /// a bad file: a corrupt or unreadable one is set aside as <c>settings.corrupt-&lt;UTC time&gt;.json</c> (time
    /// from <paramref name="clock"/>), reported in <paramref name="log"/>, and the store starts from the backup of
    /// the last good save if that reads, else empty. Entries of an unknown shape are reported and skipped, the file's
    /// bytes kept in a set-aside copy, and the other keys kept.
    /// </summary>
    public static SettingsStore Open(string dataFolder, Log log, IWallClock clock) =>
        new(Path.Combine(Path.GetFullPath(dataFolder), FileName), log, clock);

    /// <summary>The settings file, or null for a store in memory.</summary>
    public string? FilePath { get; }

    private string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";

    /// <summary>True while there are writes that <see cref="Save"/> has not yet put on disk.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Number of keys held.</summary>
    public int Count => values.Count;

    /// <summary>Lets a test break the write of the temporary file midway; the default passes it through.</summary>
    internal Func<FileStream, Stream> TempStreamFilter { get; set; } = static s => s;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or held as a float.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Bits : defaultValue;

    /// <summary>Stores an integer under <paramref name="key"/> (replacing a float held there).</summary>
    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value));

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or held as an integer.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? BitConverter.Int32BitsToSingle(e.Bits) : defaultValue;

    /// <summary>Stores a float under <paramref name="key"/> (replacing an integer held there). Every value, NaN and infinities included, reads back bit for bit.</summary>
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value)));

    /// <summary>True when <paramref name="key"/> holds a value of either kind.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Removes <paramref name="key"/>; later reads give their default.</summary>
    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == entry) return;
        values[key] = entry;
        dirty = true;
    }

    /// <summary>
    /// Writes the store to disk if anything changed since the last save: a temporary file in the same folder,
    /// flushed to the disk, then swapped into place, the previous file kept as <c>settings.json.bak</c>. A failure
    /// leaves the previous file as it was, is logged as an error, and the next call tries again.
    /// Returns false only when a write failed. Does nothing for a store in memory.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || !dirty) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            WriteTemp();
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath);
            dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log!.Error($"Settings: could not save {FilePath}: {ex.Message}");
            TryDelete(TempPath);
            return false;
        }
    }

    private void WriteTemp()
    {
        using var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None);
        var stream = TempStreamFilter(file);
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber(VersionMember, FormatVersion);
            WriteSection(w, IntsMember, Kind.Int);
            WriteSection(w, FloatsMember, Kind.Float);
            w.WriteEndObject();
        }
        stream.Flush();
        file.Flush(flushToDisk: true);
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in values.Where(p => p.Value.Kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (kind == Kind.Int)
            {
                w.WriteNumber(key, e.Bits);
                continue;
            }
            float f = BitConverter.Int32BitsToSingle(e.Bits);
            // JSON has no NaN or infinity: those go as their names, everything else as the shortest exact number.
            if (float.IsFinite(f)) w.WriteNumber(key, f);
            else w.WriteString(key, f.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path))
        {
            // A save that stopped between keeping the backup and moving the new file in leaves only the backup.
            if (!File.Exists(BackupPath)) return;
            var backupFault = ReadBackup();
            log!.Warning(backupFault is null
                ? $"Settings: {path} was missing; restored the last backup."
                : $"Settings: {path} was missing and its backup is {backupFault}; starting from defaults.");
            dirty = true;
            return;
        }
        var problems = new List<string>();
        var fault = Read(path, problems);
        if (fault is not null)
        {
            var aside = SetAside(path, move: true);
            var from = File.Exists(BackupPath) && ReadBackup() is null ? "the last backup" : "defaults";
            log!.Warning($"Settings: {path} is {fault}; {aside}; starting from {from}.");
            dirty = true;
        }
        else if (problems.Count > 0)
        {
            var aside = SetAside(path, move: false);
            log!.Warning($"Settings: skipped {string.Join("; ", problems)} in {path}; {aside}; the other keys are kept.");
            dirty = true;
        }
    }

    /// <summary>Reads a backup, reporting entries it skips; returns why it is unusable, or null.</summary>
    private string? ReadBackup()
    {
        var problems = new List<string>();
        var fault = Read(BackupPath, problems);
        if (fault is null && problems.Count > 0) log!.Warning($"Settings: skipped {string.Join("; ", problems)} in {BackupPath}.");
        return fault;
    }

    /// <summary>Reads a settings file into the store; returns why the whole file is unusable (nothing is then read), or null.</summary>
    private string? Read(string path, List<string> problems)
    {
        try
        {
            return Parse(File.ReadAllBytes(path), values, problems);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"unreadable ({ex.Message})";
        }
    }

    /// <summary>Moves or copies a bad file to a time-stamped name beside it so that its bytes survive; says what happened.</summary>
    private string SetAside(string path, bool move)
    {
        var folder = Path.GetDirectoryName(path)!;
        var stamp = clock!.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, $"settings.corrupt-{stamp}.json");
        for (int n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"settings.corrupt-{stamp}-{n}.json");
        try
        {
            if (move) File.Move(path, target);
            else File.Copy(path, target);
            return $"{(move ? "moved" : "copied")} to {target}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"could not set it aside ({ex.Message})";
        }
    }

    /// <summary>Reads a settings document into <paramref name="into"/>; returns why the whole file is unusable, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, ReadOptions);
        }
        catch (JsonException ex)
        {
            return $"not valid JSON ({ex.Message})";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"not a JSON object but {Describe(root)}";
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case VersionMember when member.Value.ValueKind == JsonValueKind.Number:
                        break;
                    case IntsMember or FloatsMember when member.Value.ValueKind == JsonValueKind.Object:
                        ReadSection(member, into, problems);
                        break;
                    case VersionMember or IntsMember or FloatsMember:
                        problems.Add($"'{member.Name}' holding {Describe(member.Value)}");
                        break;
                    default:
                        problems.Add($"unknown entry '{member.Name}'");
                        break;
                }
            }
        }
        return null;
    }

    private static void ReadSection(JsonProperty section, Dictionary<string, Entry> into, List<string> problems)
    {
        var kind = section.Name == IntsMember ? Kind.Int : Kind.Float;
        foreach (var p in section.Value.EnumerateObject())
        {
            if (into.ContainsKey(p.Name))
                problems.Add($"a second value for '{p.Name}' in {section.Name}");
            else if (TryRead(p.Value, kind, out var entry))
                into.Add(p.Name, entry);
            else
                problems.Add($"{section.Name}.'{p.Name}' holding {Describe(p.Value)}");
        }
    }

    private static bool TryRead(JsonElement v, Kind kind, out Entry entry)
    {
        entry = default;
        if (kind == Kind.Int)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
            entry = new Entry(Kind.Int, i);
            return true;
        }
        float f;
        if (v.ValueKind == JsonValueKind.Number)
        {
            // A number too large for a float would read as infinity: that is not what was written.
            if (!v.TryGetSingle(out f) || !float.IsFinite(f)) return false;
        }
        else if (v.ValueKind != JsonValueKind.String || !TryParseNonFinite(v.GetString()!, out f)) return false;
        entry = new Entry(Kind.Float, BitConverter.SingleToInt32Bits(f));
        return true;
    }

    private static bool TryParseNonFinite(string s, out float f)
    {
        f = s switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return !float.IsFinite(f);
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is overwritten by the next save.
        }
    }

    private enum Kind : byte { Int, Float }

    /// <summary>A value with its kind; floats are kept as their bits so that every value compares and round-trips exactly.</summary>
    private readonly record struct Entry(Kind Kind, int Bits);
}
