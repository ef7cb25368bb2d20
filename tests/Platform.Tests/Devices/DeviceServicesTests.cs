/*
 * Checks the device services an engine exposes: vibration, network reachability and the rule that
 * supplied services are used as given. Most tests build NetworkReachability directly with a
 * hand-driven clock and a probe delegate, so the answer of the machine and the passing of time are
 * both under the test's control. The last test instead asks the real network of a Linux machine.
 */
using System.Net.NetworkInformation;

namespace Tamerok.Platform.Tests.Devices;

public class DeviceServicesTests
{
    [Fact]
    public void Headless_runs_record_vibrations_and_count_as_online()
    {
        var engine = TestScenes.NewEngine();
        engine.Device.Vibrator.Vibrate(50);
        engine.Device.Vibrator.Vibrate(50);
        // Equal requests in a row are both kept, neither merged nor dropped.
        Assert.Equal([50, 50], ((RecordingVibrator)engine.Device.Vibrator).Requests);
        Assert.True(engine.Device.Network.IsReachable);
    }

    [Theory]
    [InlineData(ReachabilityMode.Online, false, true)]
    [InlineData(ReachabilityMode.Offline, true, false)]
    [InlineData(ReachabilityMode.System, true, true)]
    [InlineData(ReachabilityMode.System, false, false)]
    public void Forcing_reachability_overrides_the_machine(ReachabilityMode mode, bool machine, bool expected)
    {
        var net = new NetworkReachability(new Log(), new ManualWallClock(), mode, () => machine);
        Assert.Equal(expected, net.IsReachable);
    }

    [Fact]
    public void The_machine_is_asked_at_most_once_a_second_and_the_mode_can_change_at_any_time()
    {
        var clock = new ManualWallClock();
        int probes = 0;
        bool up = true;
        var net = new NetworkReachability(new Log(), clock, probe: () =>
        {
            probes++;
            return up;
        });
        // The clock stands still, so the first read asks the probe and the other 59 reuse its
        // answer.
        for (int i = 0; i < 60; i++) Assert.True(net.IsReachable);
        Assert.Equal(1, probes);

        up = false;
        clock.Advance(TimeSpan.FromSeconds(0.5));
        // Half a second after the probe the old answer still stands, although the network is
        // already down; at 1.1 s the probe is asked again.
        Assert.True(net.IsReachable);
        clock.Advance(TimeSpan.FromSeconds(0.6));
        Assert.False(net.IsReachable);
        Assert.Equal(2, probes);

        net.Mode = ReachabilityMode.Online;
        Assert.True(net.IsReachable);
        // A forced mode answers without asking the probe, so the count stays at two.
        Assert.Equal(2, probes);
    }

    [Fact]
    public void A_probe_that_fails_counts_as_reachable_and_is_reported_once()
    {
        var log = new Log();
        var clock = new ManualWallClock();
        var net = new NetworkReachability(log, clock, probe: () => throw new NetworkInformationException(13));
        Assert.True(net.IsReachable);
        // Far enough for the second read to probe and fail again, which shows that the warning is
        // not repeated.
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.True(net.IsReachable);
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void The_engine_uses_the_services_it_is_given()
    {
        var log = new Log();
        var clock = new ManualWallClock();
        // Forced offline, because a headless engine with default services counts as online and
        // could not be told apart.
        var device = new DeviceServices(new RecordingVibrator(), new NetworkReachability(log, clock, ReachabilityMode.Offline), new RecordingWebOpener(log));
        var engine = new Engine(new EngineOptions { Log = log, WallClock = clock, Device = device });
        Assert.Same(device, engine.Device);
        Assert.False(engine.Device.Network.IsReachable);
    }

    [Fact]
    public void The_machines_network_as_linux_shows_it_agrees_with_dotnets_own_check_and_a_probe_makes_no_garbage()
    {
        // Elsewhere .NET's own check is the probe.
        if (LinuxNetworkProbe.TryMake() is not { } probe) return;
        Assert.Equal(NetworkInterface.GetIsNetworkAvailable(), probe.IsUp());
        probe.IsUp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Starts at 2 because two calls were made above, and so stays within the first ListEvery
        // calls.
        for (int i = 2; i < LinuxNetworkProbe.ListEvery; i++) probe.IsUp();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
