using System.Globalization;
using System.Text.Json;

namespace Tamerok.Platform;

/// <summary>A remote value's default, with the range a fetched value must lie in to be taken.</summary>
/// <param name="Key">The value's key.</param>
/// <param name="Value">What it reads until a fetched value is activated.</param>
/// <param name="Min">The smallest value a fetch may bring.</param>
/// <param name="Max">The largest value a fetch may bring.</param>
public readonly record struct RemoteDefault(string Key, long Value, long Min, long Max);

/// <summary>Where a remote value's reading came from.</summary>
public enum RemoteValueSource
{
    /// <summary>Neither a default nor a fetched value: it reads 0.</summary>
    Static,
    /// <summary>The default handed to the service.</summary>
    Default,
    /// <summary>A fetched and activated value.</summary>
    Remote,
}

/// <summary>One reading of a remote value.</summary>
public readonly record struct RemoteValue(long LongValue, RemoteValueSource Source);

/// <summary>How the last fetch went.</summary>
public enum LastFetchStatus
{
    /// <summary>Fetched.</summary>
    Success,
    /// <summary>Failed; <see cref="RemoteConfigInfo.LastFetchFailureReason"/> says why.</summary>
    Failure,
    /// <summary>No fetch has ended yet.</summary>
    Pending,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No failure, or no reason known.</summary>
    Unknown,
    /// <summary>Too many fetches: the service refuses until <see cref="RemoteConfigInfo.ThrottledEndTime"/>.</summary>
    Throttled,
    /// <summary>No network, no values file, a file that does not read, or no answer in time.</summary>
    Error,
}

/// <summary>The service's record of its last fetch. Times are UTC; <see cref="DateTime.MinValue"/> for never.</summary>
public sealed record RemoteConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>
/// The local remote-configuration service: defaults, fetch and activate. A fetch reads <see cref="FileName"/> in the
/// data folder on a worker thread within <see cref="FetchTimeout"/>; without a network, or without the file, it fails
/// as a fetch without a network does and the defaults hold. The file is one JSON object of whole numbers by key;
/// a value of another type, out of its default's range, or under a key without a default is left out, with a log line
/// naming the key. Fetched values are read only after <see cref="ActivateAsync"/>. Reached as <c>engine.RemoteConfig</c>.
/// </summary>
public sealed class RemoteConfig : EngineSystem
{
    /// <summary>The remote values' file in the data folder.</summary>
    public const string FileName = "remote-config.json";

    /// <summary>How long a fetch waits for the file before it fails, unless <see cref="FetchTimeout"/> is set.</summary>
    public static readonly TimeSpan DefaultFetchTimeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// How long a fetch waits for the file before it fails (real time; default <see cref="DefaultFetchTimeout"/>).
    /// Tests that are not about the time-out give it more: on a loaded machine the worker may start late.
    /// </summary>
    public TimeSpan FetchTimeout { get; set; } = DefaultFetchTimeout;

    /// <summary>How long a simulated throttle refuses fetches.</summary>
    public static readonly TimeSpan ThrottleTime = TimeSpan.FromHours(1);

    private readonly Dictionary<string, RemoteDefault> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, long>? fetched;
    private Dictionary<string, long> active = new(StringComparer.Ordinal);

    /// <summary>The data folder holding the values file; null: every fetch fails.</summary>
    public string? Folder { get; set; }

    /// <summary>When set, every fetch is refused as throttled (a setting that simulates a busy service).</summary>
    public bool SimulateThrottle { get; set; }

    /// <summary>The last fetch's outcome.</summary>
    public RemoteConfigInfo Info { get; private set; } = new(LastFetchStatus.Pending, FetchFailureReason.Unknown, DateTime.MinValue, DateTime.MinValue);

    /// <summary>Hands the defaults to the service; the task completes on the next frame, once they are in place.</summary>
    public ServiceTask<bool> SetDefaultsAsync(IEnumerable<RemoteDefault> values)
    {
        foreach (var d in values) defaults[d.Key] = d;
        return Engine.ServiceTasks.FromResult(true);
    }

    /// <summary>The activated fetched value of <paramref name="key"/>, else its default, else 0.</summary>
    public RemoteValue GetValue(string key)
    {
        if (active.TryGetValue(key, out long v)) return new RemoteValue(v, RemoteValueSource.Remote);
        return defaults.TryGetValue(key, out var d) ? new RemoteValue(d.Value, RemoteValueSource.Default) : new RemoteValue(0, RemoteValueSource.Static);
    }

    /// <summary>
    /// Fetches the remote values, unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.
    /// The task completes when the fetch succeeded and faults (or is canceled on the time-out) when it did not;
    /// <see cref="Info"/> then tells why.
    /// </summary>
    public ServiceTask<bool> FetchAsync(TimeSpan cacheExpiration)
    {
        var now = Engine.WallClock.UtcNow;
        if (fetched is not null && now - Info.FetchTime < cacheExpiration) return Engine.ServiceTasks.FromResult(true);
        if (SimulateThrottle)
        {
            Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = now + ThrottleTime };
            return Engine.ServiceTasks.FromError<bool>("fetches are throttled");
        }
        if (Folder is null || !Engine.Device.Network.IsReachable) return Failed(Engine.ServiceTasks.FromError<bool>("no network"));
        string path = Path.Combine(Folder, FileName);
        var result = new ServiceTask<bool>();
        Engine.ServiceTasks.Run(token => File.ReadAllBytes(path), FetchTimeout).ContinueWith(read =>
        {
            var values = read.State == ServiceTaskState.Completed ? Parse(read.Result!) : null;
            if (values is null)
            {
                Failed(result);
                result.Finish(read.State == ServiceTaskState.Canceled ? ServiceTaskState.Canceled : ServiceTaskState.Faulted, false,
                    read.Error ?? $"{FileName} does not hold an object of values", Engine.Log);
                return;
            }
            fetched = values;
            Info = Info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.Unknown, FetchTime = Engine.WallClock.UtcNow };
            result.Finish(ServiceTaskState.Completed, true, null, Engine.Log);
        });
        return result;
    }

    private ServiceTask<bool> Failed(ServiceTask<bool> task)
    {
        Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
        return task;
    }

    /// <summary>Makes the last fetched values the ones read; the task's result is true when there were fetched values to activate.</summary>
    public ServiceTask<bool> ActivateAsync()
    {
        bool any = fetched is not null;
        if (fetched is not null) active = fetched;
        fetched = null;
        return Engine.ServiceTasks.FromResult(any);
    }

    // The file's values that pass their default's checks; null when the file is no JSON object.
    private Dictionary<string, long>? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            Engine.Log.Warning($"{FileName}: not valid JSON ({ex.Message}); no remote values taken.");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Engine.Log.Warning($"{FileName}: holds {doc.RootElement.ValueKind}, not an object of values; no remote values taken.");
                return null;
            }
            var values = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (Check(p) is long v) values[p.Name] = v;
            return values;
        }
    }

    private long? Check(JsonProperty p)
    {
        string? problem = null;
        long v = 0;
        if (!defaults.TryGetValue(p.Name, out var d)) problem = "is not a remote value of this game";
        else if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt64(out v)) problem = $"holds {Describe(p.Value)}, not a whole number";
        else if (v < d.Min || v > d.Max) problem = $"holds {v.ToString(CultureInfo.InvariantCulture)}, outside {d.Min.ToString(CultureInfo.InvariantCulture)} to {d.Max.ToString(CultureInfo.InvariantCulture)}";
        if (problem is null) return v;
        Engine.Log.Warning($"{FileName}: \"{p.Name}\" {problem}; ignored.");
        return null;
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text {v.GetRawText()}",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {v.GetRawText()}",
        _ => v.ValueKind.ToString().ToLowerInvariant(),
    };
}

/// <summary>The short accessor <c>engine.RemoteConfig</c>.</summary>
public static class RemoteConfigAccess
{
    extension(Engine engine)
    {
        /// <summary>The local remote-configuration service of this engine.</summary>
        public RemoteConfig RemoteConfig => engine.GetSystem<RemoteConfig>();
    }
}
