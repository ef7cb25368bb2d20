using System.Net.NetworkInformation;
using Microsoft.Win32.SafeHandles;

namespace Tamerok.Platform;

/// <summary>Whether the outside network can be reached.</summary>
public interface INetworkReachability
{
    /// <summary>True when some network (mobile data or local) is up. Cheap enough to read every frame.</summary>
    bool IsReachable { get; }
}

/// <summary>Where <see cref="NetworkReachability"/> takes its answer from.</summary>
public enum ReachabilityMode
{
    /// <summary>The machine's own view of its network interfaces.</summary>
    System,
    /// <summary>Always reachable (<c>--online</c>, and headless runs).</summary>
    Online,
    /// <summary>Never reachable (<c>--offline</c>).</summary>
    Offline,
}

/// <summary>
/// Reachability, forced on or off or taken from the machine. The machine is asked at most once per
/// <see cref="ProbeInterval"/> of wall-clock time, so reading it every frame stays cheap. A probe that fails
/// counts as reachable (reported once): a broken probe should not lock the player behind the offline overlay.
/// </summary>
public sealed class NetworkReachability(Log log, IWallClock clock, ReachabilityMode mode = ReachabilityMode.System, Func<bool>? probe = null)
    : INetworkReachability
{
    private readonly Func<bool> probe = probe ?? MachineProbe();
    private DateTime probedAt = DateTime.MinValue;
    private bool lastAnswer;

    /// <summary>How long a probe of the machine's network stays good.</summary>
    public static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(1);

    /// <summary>Forced on, forced off, or the machine's view; may change at any time.</summary>
    public ReachabilityMode Mode { get; set; } = mode;

    /// <inheritdoc />
    public bool IsReachable => Mode switch
    {
        ReachabilityMode.Online => true,
        ReachabilityMode.Offline => false,
        _ => Probe(),
    };

    private static Func<bool> MachineProbe() => LinuxNetworkProbe.TryMake() is { } linux ? linux.IsUp : NetworkInterface.GetIsNetworkAvailable;

    private bool Probe()
    {
        var now = clock.UtcNow;
        if (now - probedAt < ProbeInterval && now >= probedAt) return lastAnswer;
        probedAt = now;
        try
        {
            lastAnswer = probe();
        }
        catch (NetworkInformationException ex)
        {
            log.Once("network.probe", LogLevel.Warning, $"Network: the machine's network state cannot be read ({ex.Message}); treating it as reachable.");
            lastAnswer = true;
        }
        return lastAnswer;
    }
}

/// <summary>
/// The machine's network as Linux shows it: up while an interface other than loopback reads "up" in
/// /sys/class/net/NAME/operstate, as .NET's own check counts it. PERF: that check reads every interface's
/// files afresh and makes tens of kilobytes of garbage a probe; this one holds the state files open, reads them
/// again at their start into one buffer and lists the interfaces anew only every <see cref="ListEvery"/> probes.
/// </summary>
internal sealed class LinuxNetworkProbe
{
    private const string Interfaces = "/sys/class/net";

    /// <summary>Probes between two listings of the interfaces (one a second: a new interface counts within half a minute).</summary>
    public const int ListEvery = 30;

    private readonly List<SafeFileHandle> states = [];
    private readonly byte[] buffer = new byte[8];
    private int probes;

    /// <summary>A probe of this machine's interfaces, or null where there is no such folder (not Linux).</summary>
    public static LinuxNetworkProbe? TryMake() => OperatingSystem.IsLinux() && Directory.Exists(Interfaces) ? new LinuxNetworkProbe() : null;

    /// <summary>True while some interface other than loopback is up.</summary>
    public bool IsUp()
    {
        if (probes++ % ListEvery == 0) List();
        foreach (var state in states)
            if (ReadsUp(state)) return true;
        return false;
    }

    private bool ReadsUp(SafeFileHandle state)
    {
        try
        {
            int read = RandomAccess.Read(state, buffer, 0);
            return read >= 2 && buffer[0] == (byte)'u' && buffer[1] == (byte)'p' && (read == 2 || buffer[2] == (byte)'\n');
        }
        catch (IOException)
        {
            // The interface went away; the next listing leaves it out.
            return false;
        }
    }

    private void List()
    {
        foreach (var state in states) state.Dispose();
        states.Clear();
        IEnumerable<string> entries;
        try
        {
            entries = Directory.GetFileSystemEntries(Interfaces);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new NetworkInformationException(ex.HResult);
        }
        foreach (string entry in entries)
        {
            if (Path.GetFileName(entry) == "lo") continue;
            try
            {
                states.Add(File.OpenHandle(Path.Combine(entry, "operstate")));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Not an interface with a state, or gone meanwhile: not counted.
            }
        }
    }
}
