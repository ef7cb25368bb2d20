using System.Buffers;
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

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // PERF: room for the keys a long game writes (a few per level and animal), so a new one does not grow it.
    private readonly Dictionary<string, Entry> values = new(256, StringComparer.Ordinal);
    private readonly Log? log;
    private readonly IWallClock? clock;
    private bool dirty;
    private bool failing;
    // PERF: a save runs at every change of progress, so what it needs is kept: the keys in file order (sorted again
    // only when keys come or go), the document's bytes and their writer, and that the folder is there.
    private readonly List<string> sortedKeys = [];
    private bool keysChanged = true;
    private readonly ArrayBufferWriter<byte> document = new(1024);
    private Utf8JsonWriter? writer;
    private bool folderMade;

    /// <summary>An empty store in memory: nothing is read from or written to disk.</summary>
    public SettingsStore() { }

    private SettingsStore(string filePath, Log log, IWallClock clock)
    {
        FilePath = filePath;
        BackupPath = filePath + ".bak";
        TempPath = filePath + ".tmp";
        this.log = log;
        this.clock = clock;
        Load();
    }

    /// <summary>
    /// Opens the store kept in <paramref name="dataFolder"/> (see <see cref="DataFolder.Resolve(string?)"/>). Never throws for
    /// any content of the file: one that is not a settings document at all (not JSON, not text, cut short, a folder in
    /// its place) is set aside as <c>settings.corrupt-&lt;UTC time&gt;.json</c> (time from <paramref name="clock"/>),
    /// reported in one line of <paramref name="log"/>, and the store starts from the backup of the last good save if
    /// that reads, else empty. Entries of an unknown shape or a wrong kind are reported and skipped, the file's bytes
    /// kept in a set-aside copy, the other keys kept, and the keys it lacks taken from the backup. A UTF-8 byte-order
    /// mark is allowed.
    /// </summary>
    public static SettingsStore Open(string dataFolder, Log log, IWallClock clock) =>
        new(Path.Combine(Path.GetFullPath(dataFolder), FileName), log, clock);

    /// <summary>The settings file, or null for a store in memory.</summary>
    public string? FilePath { get; }

    private string BackupPath { get; } = "";
    private string TempPath { get; } = "";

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
        if (!values.Remove(key)) return;
        dirty = true;
        keysChanged = true;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
        keysChanged = true;
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool held = values.TryGetValue(key, out var old);
        if (held && old == entry) return;
        values[key] = entry;
        dirty = true;
        keysChanged |= !held;
    }

    /// <summary>
    /// Writes the store to disk if anything changed since the last save: a temporary file in the same folder,
    /// flushed to the disk, then swapped into place, the previous file kept as <c>settings.json.bak</c>. A process
    /// killed at any moment of it leaves the previous save or this one in place, never a mixture. A failure leaves
    /// the previous file as it was and the next call tries again; the first failure of a run of them is logged as an
    /// error, and the save that succeeds again says so.
    /// Returns false only when a write failed. Does nothing for a store in memory. The game calls it at each change
    /// of progress (a level won or lost, a payout, a purchase, a setting); the engine also saves at shutdown.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || !dirty) return true;
        try
        {
            if (!folderMade) Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            folderMade = true;
            WriteTemp();
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath);
            dirty = false;
            if (failing) log!.Info($"Settings: saved to {FilePath} again.");
            failing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Saves come at every change: a folder that refuses them would otherwise fill the log.
            if (!failing) log!.Error($"Settings: could not save {FilePath}: {ex.Message}; the next change tries again.");
            failing = true;
            folderMade = false;
            TryDelete(TempPath);
            return false;
        }
    }

    private void WriteTemp()
    {
        if (keysChanged)
        {
            sortedKeys.Clear();
            sortedKeys.AddRange(values.Keys);
            sortedKeys.Sort(StringComparer.Ordinal);
            keysChanged = false;
        }
        document.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(document, new JsonWriterOptions { Indented = true });
        else writer.Reset(document);
        writer.WriteStartObject();
        writer.WriteNumber(VersionMember, FormatVersion);
        WriteSection(writer, IntsMember, Kind.Int);
        WriteSection(writer, FloatsMember, Kind.Float);
        writer.WriteEndObject();
        writer.Flush();
        // The document is written whole at once, so the stream needs no buffer of its own.
        using var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var stream = TempStreamFilter(file);
        stream.Write(document.WrittenSpan);
        stream.Flush();
        file.Flush(flushToDisk: true);
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (string key in sortedKeys)
        {
            var e = values[key];
            if (e.Kind != kind) continue;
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
        // A folder where the backup or the temporary file goes would make every later save fail.
        MoveFolderAside(BackupPath);
        MoveFolderAside(TempPath);
        bool folder = Directory.Exists(path);
        if (!folder && !File.Exists(path))
        {
            // A save that stopped between keeping the backup and moving the new file in leaves only the backup.
            if (!File.Exists(BackupPath)) return;
            var backupFault = ReadBackup(values);
            log!.Warning(backupFault is null
                ? $"Settings: {path} was missing; restored the last backup."
                : $"Settings: {path} was missing and its backup is {backupFault}; starting from defaults.");
            dirty = true;
            return;
        }
        var problems = new List<string>();
        var fault = folder ? "a folder, not a file" : Read(path, values, problems);
        if (fault is not null)
        {
            var aside = SetAside(path, move: true);
            var from = File.Exists(BackupPath) && ReadBackup(values) is null ? "the last backup" : "defaults";
            log!.Warning($"Settings: {path} is {fault}; {aside}; starting from {from}.");
            dirty = true;
        }
        else if (problems.Count > 0)
        {
            var aside = SetAside(path, move: false);
            log!.Warning($"Settings: skipped {string.Join("; ", problems)} in {path}; {aside}; {FillFromBackup()}; the other keys are kept.");
            dirty = true;
        }
    }

    /// <summary>Takes the keys a damaged file lacks (or held wrongly, and so skipped) from the backup; says which.</summary>
    private string FillFromBackup()
    {
        var backup = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(BackupPath) || ReadBackup(backup) is not null) return "no backup to take them from";
        var taken = new List<string>();
        foreach (var (key, entry) in backup)
            if (values.TryAdd(key, entry)) taken.Add($"'{key}'");
        return taken.Count == 0 ? "the backup held none of them" : $"took {string.Join(", ", taken)} from the last backup";
    }

    /// <summary>Reads the backup, reporting entries it skips; returns why it is unusable, or null.</summary>
    private string? ReadBackup(Dictionary<string, Entry> into)
    {
        var problems = new List<string>();
        var fault = Read(BackupPath, into, problems);
        if (fault is null && problems.Count > 0) log!.Warning($"Settings: skipped {string.Join("; ", problems)} in {BackupPath}.");
        return fault;
    }

    /// <summary>Reads a settings file into <paramref name="into"/>; returns why the whole file is unusable (nothing is then read), or null.</summary>
    private static string? Read(string path, Dictionary<string, Entry> into, List<string> problems)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"unreadable ({ex.Message})";
        }
        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var fault = Parse(bytes, read, problems);
        if (fault is null)
            foreach (var (key, entry) in read) into[key] = entry;
        return fault;
    }

    private void MoveFolderAside(string path)
    {
        if (Directory.Exists(path)) log!.Warning($"Settings: {path} is a folder, not a file; {SetAside(path, move: true)}.");
    }

    /// <summary>Moves or copies a bad file (or a folder in its place) to a time-stamped name beside it so that its bytes survive; says what happened.</summary>
    private string SetAside(string path, bool move)
    {
        var folder = Path.GetDirectoryName(path)!;
        var stamp = clock!.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, $"settings.corrupt-{stamp}.json");
        for (int n = 2; Path.Exists(target); n++) target = Path.Combine(folder, $"settings.corrupt-{stamp}-{n}.json");
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else if (move) File.Move(path, target);
            else File.Copy(path, target);
            return $"{(move ? "moved" : "copied")} to {target}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"could not set it aside ({ex.Message})";
        }
    }

    /// <summary>Reads a settings document into <paramref name="into"/>; returns why the whole file is unusable, or null.</summary>
    private static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, Entry> into, List<string> problems)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; the level files may have one too.
        if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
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
                string? name = KeyOf(member);
                bool section = name is IntsMember or FloatsMember;
                if (section && member.Value.ValueKind == JsonValueKind.Object)
                    ReadSection(member, name == IntsMember ? Kind.Int : Kind.Float, into, problems);
                else if (section || name == VersionMember)
                {
                    if (!section && member.Value.ValueKind == JsonValueKind.Number) continue;
                    problems.Add($"{Quoted(name)} holding {Describe(member.Value)}");
                }
                else problems.Add($"unknown entry {Quoted(name)}");
            }
        }
        return null;
    }

    private static void ReadSection(JsonProperty section, Kind kind, Dictionary<string, Entry> into, List<string> problems)
    {
        string name = kind == Kind.Int ? IntsMember : FloatsMember;
        foreach (var p in section.Value.EnumerateObject())
        {
            if (KeyOf(p) is not { } key)
                problems.Add($"{name}: a key that is not valid text");
            else if (into.ContainsKey(key))
                problems.Add($"a second value for '{key}' in {name}");
            else if (TryRead(p.Value, kind, out var entry))
                into.Add(key, entry);
            else
                problems.Add($"{name}.'{key}' holding {Describe(p.Value)}");
        }
    }

    // The reader checks a name's or a string's bytes only when it is turned into text (comparisons too): broken UTF-8
    // or a lone surrogate escape then throws. Null stands for such text.
    private static string? KeyOf(JsonProperty p)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string? TextOf(JsonElement v)
    {
        try
        {
            return v.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string Quoted(string? name) => name is not null ? $"'{name}'" : "an entry whose name is not valid text";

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
        else if (v.ValueKind != JsonValueKind.String || !TryParseNonFinite(v, out f)) return false;
        entry = new Entry(Kind.Float, BitConverter.SingleToInt32Bits(f));
        return true;
    }

    private static bool TryParseNonFinite(JsonElement v, out float f)
    {
        f = TextOf(v) switch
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
        JsonValueKind.Number => $"the number {Shortened(v.GetRawText())}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    private static string Shortened(string number) => number.Length <= 24 ? number : number[..21] + "...";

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
