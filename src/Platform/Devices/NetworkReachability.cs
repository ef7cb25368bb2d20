using System.Net.NetworkInformation;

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
    private readonly Func<bool> probe = probe ?? NetworkInterface.GetIsNetworkAvailable;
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
