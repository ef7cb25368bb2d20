namespace Tamerok.Platform;

/// <summary>The device's own services as the engine holds them: vibration, network reachability and the web opener.</summary>
public sealed class DeviceServices(IVibrator vibrator, INetworkReachability network, IWebOpener web)
{
    /// <summary>Short vibrations.</summary>
    public IVibrator Vibrator { get; } = vibrator;

    /// <summary>Whether the network can be reached.</summary>
    public INetworkReachability Network { get; } = network;

    /// <summary>Opens web addresses in the browser.</summary>
    public IWebOpener Web { get; } = web;

    /// <summary>
    /// The services of a run without a device: vibration and opened addresses are recorded, and the network is
    /// forced reachable so that runs do not depend on the machine's connection.
    /// </summary>
    public static DeviceServices Headless(Log log, IWallClock clock) =>
        new(new RecordingVibrator(), new NetworkReachability(log, clock, ReachabilityMode.Online), new RecordingWebOpener(log));
}
