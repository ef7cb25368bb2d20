using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Tamerok.Platform;

/// <summary>The analytics stand-in's standard event and parameter names.</summary>
public static class AnalyticsNames
{
    /// <summary>Sent when the game starts.</summary>
    public const string Login = "login";

    /// <summary>A level was started.</summary>
    public const string LevelStart = "level_start";

    /// <summary>A level ended, won or lost.</summary>
    public const string LevelEnd = "level_end";

    /// <summary>The player earned in-game currency.</summary>
    public const string EarnVirtualCurrency = "earn_virtual_currency";

    /// <summary>The player spent in-game currency.</summary>
    public const string SpendVirtualCurrency = "spend_virtual_currency";

    /// <summary>Standard parameter: the level.</summary>
    public const string Level = "level";

    /// <summary>Standard parameter: an amount.</summary>
    public const string Value = "value";

    /// <summary>Standard parameter: a currency.</summary>
    public const string Currency = "currency";
}

/// <summary>The kind of value an analytics parameter carries; it decides its JSON type.</summary>
public enum AnalyticsValueKind
{
    /// <summary>A whole number, written as a JSON number.</summary>
    Integer,
    /// <summary>A floating-point number, written as a JSON number.</summary>
    Real,
    /// <summary>Text, written as a JSON string.</summary>
    Text,
}

/// <summary>One named, typed parameter of an analytics or attribution event.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsValueKind kind, long integer, double real, string? text)
    {
        Name = name;
        Kind = kind;
        Integer = integer;
        Real = real;
        Text = text;
    }

    /// <summary>The parameter's name.</summary>
    public string Name { get; }

    /// <summary>Which of the values below is meant.</summary>
    public AnalyticsValueKind Kind { get; }

    /// <summary>The value of an <see cref="AnalyticsValueKind.Integer"/> parameter.</summary>
    public long Integer { get; }

    /// <summary>The value of a <see cref="AnalyticsValueKind.Real"/> parameter.</summary>
    public double Real { get; }

    /// <summary>The value of a <see cref="AnalyticsValueKind.Text"/> parameter.</summary>
    public string? Text { get; }

    /// <summary>A whole-number parameter.</summary>
    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsValueKind.Integer, value, 0, null);

    /// <summary>A floating-point parameter.</summary>
    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsValueKind.Real, 0, value, null);

    /// <summary>A text parameter.</summary>
    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsValueKind.Text, 0, 0, value);

    /// <summary>The value as it reads in the log, for tests and messages.</summary>
    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Integer => $"{Name}={Integer.ToString(CultureInfo.InvariantCulture)}",
        AnalyticsValueKind.Real => $"{Name}={Real.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"{Name}=\"{Text}\"",
    };
}

/// <summary>One event of an analytics or attribution log, as it was recorded (a value: recording one makes no garbage).</summary>
/// <param name="TimeUtc">When it was sent, from the engine's wall clock.</param>
/// <param name="Name">The event's name.</param>
/// <param name="Parameters">Its parameters, in the order given.</param>
public readonly record struct AnalyticsEvent(DateTime TimeUtc, string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    /// <summary>The parameter of that name, or null.</summary>
    public AnalyticsParameter? Find(string name)
    {
        for (int i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Name == name) return Parameters[i];
        return null;
    }
}

/// <summary>
/// A local event service: every event is appended as one JSON line to its file in the data folder
/// (<c>{"time": …, "name": …, "params": {…}}</c>) and the recent ones are kept in <see cref="Recorded"/>. Without a folder nothing is
/// written to disk. A line reaches the file whole or not at all; a failed write is logged once and never stops the
/// game. Events are written at once, on the main thread.
/// </summary>
public abstract class EventLog(string fileName) : EngineSystem
{
    private readonly List<AnalyticsEvent> recorded = [];
    // The parameters each event name was last sent with: never written after they are made, so an event sent
    // again with the same ones (a retry, a button's click on the same level) shares them instead of a copy.
    private readonly Dictionary<string, AnalyticsParameter[]> lastParameters = [];
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private Utf8JsonWriter? writer;
    private bool lineStartChecked;
    // PERF: the file stays open for the run (each event is one write at its end), so an event costs no handle.
    private SafeFileHandle? file;

    /// <summary>The data folder the log is written to; null keeps events in memory only. Created on the first write.</summary>
    public string? Folder
    {
        get => folder;
        set
        {
            folder = value;
            FilePath = value is null ? null : Path.Combine(value, fileName);
            folderMade = false;
            Close();
        }
    }

    /// <summary>The full path of the event log, or null without a folder.</summary>
    public string? FilePath { get; private set; }

    private string? folder;
    private bool folderMade;

    /// <summary>How many recent events <see cref="Recorded"/> keeps; the oldest half goes when it is full, so a long session stays small.</summary>
    public int Capacity { get; set; } = 256;

    /// <summary>The events sent in this run, oldest first: all of them, up to the last <see cref="Capacity"/>.</summary>
    public IReadOnlyList<AnalyticsEvent> Recorded => recorded;

    /// <summary>Sends an event with its parameters; the time is the engine's wall clock now.</summary>
    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var e = new AnalyticsEvent(Engine.WallClock.UtcNow, name, Keep(name, parameters));
        if (recorded.Count >= Capacity) recorded.RemoveRange(0, Math.Max(1, recorded.Count / 2));
        recorded.Add(e);
        if (FilePath is { } path) Append(path, e);
    }

    private AnalyticsParameter[] Keep(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (parameters.IsEmpty) return [];
        ref var last = ref CollectionsMarshal.GetValueRefOrAddDefault(lastParameters, name, out _);
        if (last is null || !parameters.SequenceEqual(last)) last = parameters.ToArray();
        return last;
    }

    private void Append(string path, AnalyticsEvent e)
    {
        buffer.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(buffer);
        else writer.Reset(buffer);
        Write(writer, e);
        buffer.Write("\n"u8);
        try
        {
            if (!folderMade) Directory.CreateDirectory(folder!);
            folderMade = true;
            // The file was taken away while the game runs: the next line starts a new one.
            if (file is not null && !File.Exists(path)) Close();
            // A bare handle written at its end: an event costs no stream and no buffer of its own.
            file ??= File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            long start = RandomAccess.GetLength(file), at = start;
            try
            {
                // A run that died mid-line left a torn line: ours starts on a line of its own.
                if (!lineStartChecked && start > 0 && EndsTorn(path, start)) RandomAccess.Write(file, "\n"u8, at++);
                lineStartChecked = true;
                RandomAccess.Write(file, buffer.WrittenSpan, at);
            }
            catch (IOException)
            {
                // A full disk may take half a line: cut it off again, so every line of the log parses.
                RandomAccess.SetLength(file, start);
                throw;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Close();
            Engine.Log.Once(fileName + ":write", LogLevel.Error, $"Events cannot be written to '{path}': {ex.Message}. They are kept in memory only.");
        }
    }

    private void Close()
    {
        file?.Dispose();
        file = null;
    }

    /// <inheritdoc />
    protected internal override void Shutdown() => Close();

    private static bool EndsTorn(string path, long length)
    {
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        read.Position = length - 1;
        return read.ReadByte() != '\n';
    }

    private static void Write(Utf8JsonWriter w, AnalyticsEvent e)
    {
        w.WriteStartObject();
        Span<char> time = stackalloc char[40];
        e.TimeUtc.TryFormat(time, out int length, "O", CultureInfo.InvariantCulture);
        w.WriteString("time", time[..length]);
        w.WriteString("name", e.Name);
        w.WriteStartObject("params");
        var parameters = e.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            switch (p.Kind)
            {
                case AnalyticsValueKind.Integer:
                    w.WriteNumber(p.Name, p.Integer);
                    break;
                case AnalyticsValueKind.Real when double.IsFinite(p.Real):
                    w.WriteNumber(p.Name, p.Real);
                    break;
                case AnalyticsValueKind.Real:
                    // JSON has no infinities or NaN; keep the value readable rather than drop the event.
                    w.WriteString(p.Name, p.Real.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString(p.Name, p.Text);
                    break;
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>Reads an event log back (tests, tools); lines that do not parse are skipped.</summary>
    public static List<AnalyticsEvent> ReadFile(string path)
    {
        var events = new List<AnalyticsEvent>();
        foreach (var line in File.ReadLines(path))
            if (TryParseLine(line) is { } e) events.Add(e);
        return events;
    }

    /// <summary>One line of an event log read back, or null when it does not read as an event.</summary>
    public static AnalyticsEvent? TryParseLine(string line)
    {
        if (line.Length == 0) return null;
        try
        {
            return Parse(line);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            // A torn last line after a crash is expected; the rest still reads.
            return null;
        }
    }

    private static AnalyticsEvent Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        var time = DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        var parameters = new List<AnalyticsParameter>();
        foreach (var p in root.GetProperty("params").EnumerateObject())
        {
            parameters.Add(p.Value.ValueKind switch
            {
                JsonValueKind.Number when p.Value.TryGetInt64(out long i) => AnalyticsParameter.Of(p.Name, i),
                JsonValueKind.Number => AnalyticsParameter.Of(p.Name, p.Value.GetDouble()),
                _ => AnalyticsParameter.Of(p.Name, p.Value.GetString() ?? ""),
            });
        }
        return new AnalyticsEvent(time, root.GetProperty("name").GetString()!, parameters);
    }
}


/// <summary>The local analytics service: <c>analytics.jsonl</c>, and the start-up dependency check.</summary>
public sealed class AnalyticsLog() : EventLog(FileName)
{
    /// <summary>The analytics log's file name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>What the start-up check reports; available unless a setting simulates otherwise.</summary>
    public DependencyStatus CheckResult { get; set; } = DependencyStatus.Available;

    /// <summary>The start-up dependency check; it reports on the main thread at the start of the next frame.</summary>
    public ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync() => Engine.ServiceTasks.FromResult(CheckResult);
}

/// <summary>The local attribution service: <c>attribution.jsonl</c>.</summary>
public sealed class AttributionLog() : EventLog(FileName)
{
    /// <summary>The attribution log's file name in the data folder.</summary>
    public const string FileName = "attribution.jsonl";

    /// <summary>The event an ad-revenue report is written as.</summary>
    public const string AdRevenueEvent = "ad_revenue";

    /// <summary>
    /// An ad-revenue report: the network that filled the ad, the mediation provider's identifier, the revenue and its
    /// currency, then <paramref name="additional"/> parameters.
    /// </summary>
    public void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency,
        params ReadOnlySpan<AnalyticsParameter> additional)
    {
        var all = new AnalyticsParameter[4 + additional.Length];
        all[0] = AnalyticsParameter.Of("monetization_network", monetizationNetwork);
        all[1] = AnalyticsParameter.Of("mediation_network", mediationNetwork);
        all[2] = AnalyticsParameter.Of("revenue", revenue);
        all[3] = AnalyticsParameter.Of("currency", currency);
        additional.CopyTo(all.AsSpan(4));
        LogEvent(AdRevenueEvent, all);
    }
}

/// <summary>What the analytics service's start-up check found.</summary>
public enum DependencyStatus
{
    /// <summary>Everything needed is there.</summary>
    Available,
    /// <summary>The service is turned off on this machine.</summary>
    UnavailableDisabled,
    /// <summary>A part of the service is missing.</summary>
    UnavailableMissing,
    /// <summary>Unavailable for another reason; also the value before the check reports.</summary>
    UnavailableOther,
}

/// <summary>The short accessors <c>engine.Analytics</c> and <c>engine.Attribution</c>.</summary>
public static class EventLogAccess
{
    extension(Engine engine)
    {
        /// <summary>The local analytics service of this engine.</summary>
        public AnalyticsLog Analytics => engine.GetSystem<AnalyticsLog>();

        /// <summary>The local attribution service of this engine.</summary>
        public AttributionLog Attribution => engine.GetSystem<AttributionLog>();
    }
}
