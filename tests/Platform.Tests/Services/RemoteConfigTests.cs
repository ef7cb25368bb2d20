/*
 * Tests remote values from the file in the data folder to what GetValue returns, and the service
 * tasks that carry the work. Fetched values pass through two stages: FetchAsync reads them, and
 * only ActivateAsync puts them in force over the defaults. Both answer through the frame loop, so
 * a test must step the host before it looks at a result. NewService sets up the host and the
 * defaults, and Fetch runs frames until the task has ended, whether it succeeded or not. The last
 * two tests use ServiceTasks directly with work that waits on an event.
 */
using Tamerok.Platform.Tests.Storage;

namespace Tamerok.Platform.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// After the key come the default, the smallest and the largest value allowed: "cap" is 15
    /// unless a whole number from 0 to 3600 is activated.
    /// </summary>
    private static readonly RemoteDefault[] Defaults = [new("cap", 15, 0, 3600), new("switch", 0, 0, 1)];

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Network state, clock and log are handed in, so a test can go offline and the log holds only
    /// lines from its own host.
    /// </summary>
    private static (HeadlessHost Host, RemoteConfig Remote) NewService(string? dataFolder, ReachabilityMode network = ReachabilityMode.Online)
    {
        var log = new Log();
        var clock = new ManualWallClock();
        var host = new HeadlessHost(new EngineOptions
        {
            Log = log,
            WallClock = clock,
            Device = new DeviceServices(new RecordingVibrator(), new NetworkReachability(log, clock, network), new RecordingWebOpener(log)),
        });
        var remote = host.Engine.RemoteConfig;
        remote.Folder = dataFolder;
        // The fetch's real-time limit is not what these tests look at: on a loaded machine the read may start late.
        remote.FetchTimeout = TimeSpan.FromMinutes(1);
        remote.SetDefaultsAsync(Defaults);
        return (host, remote);
    }

    private static ServiceTask<bool> Fetch(HeadlessHost host, RemoteConfig remote)
    {
        var task = remote.FetchAsync(TimeSpan.Zero);
        // Waits for the end of the task, not for success; the caller checks the state. The limit
        // turns a fetch that hangs into a failed test.
        Assert.True(host.RunUntil(() => task.IsDone, 5f), "the fetch never ended");
        return task;
    }

    [Fact]
    public void Fetched_values_are_read_only_once_activated_and_then_win_over_the_defaults()
    {
        File.WriteAllText(folder.File(RemoteConfig.FileName), """{ "cap": 40, "switch": 1 }""");
        var (host, remote) = NewService(folder.Path);

        var fetch = Fetch(host, remote);

        Assert.Equal(ServiceTaskState.Completed, fetch.State);
        Assert.Equal(LastFetchStatus.Success, remote.Info.LastFetchStatus);
        // The fetch has succeeded, yet the default still holds because nothing has been activated.
        Assert.Equal(new RemoteValue(15, RemoteValueSource.Default), remote.GetValue("cap"));
        var activate = remote.ActivateAsync();
        // The activation's result is there only after a frame.
        host.Step();
        Assert.True(activate.Result);
        Assert.Equal(new RemoteValue(40, RemoteValueSource.Remote), remote.GetValue("cap"));
        Assert.Equal(1, remote.GetValue("switch").LongValue);
        // A key with neither a fetched value nor a default gives 0, and the source Static tells it
        // apart from a real 0.
        Assert.Equal(new RemoteValue(0, RemoteValueSource.Static), remote.GetValue("unknown"));
        Assert.Empty(host.Engine.Log.Recent);
    }

    // A value of the wrong type, out of its range or without a default is left out with a line naming its key; the rest is taken.
    [Theory]
    [InlineData("\"cap\": \"40\"", "cap", "the text \"40\"")]
    [InlineData("\"cap\": 4.5", "cap", "the number 4.5")]
    [InlineData("\"cap\": true", "cap", "the boolean true")]
    [InlineData("\"cap\": 3601", "cap", "outside 0 to 3600")]
    [InlineData("\"cap\": -1", "cap", "outside 0 to 3600")]
    [InlineData("\"cap\": 99999999999999999999", "cap", "not a whole number")]
    [InlineData("\"extra\": 3", "extra", "not a remote value")]
    public void A_bad_value_is_ignored_with_a_line_naming_its_key(string member, string key, string why)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces remain
        // part of the JSON.
        File.WriteAllText(folder.File(RemoteConfig.FileName), $$"""{ {{member}}, "switch": 1 }""");
        var (host, remote) = NewService(folder.Path);
        Fetch(host, remote);
        remote.ActivateAsync();
        host.Step();

        Assert.Equal(15, remote.GetValue("cap").LongValue);
        // The good value beside the bad one is still taken, so one mistake doesn't cost the whole
        // file.
        Assert.Equal(1, remote.GetValue("switch").LongValue);
        var line = Assert.Single(host.Engine.Log.Recent);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains($"\"{key}\"", line.Message);
        Assert.Contains(why, line.Message);
    }

    /// <summary>
    /// A null content means that no file is written. The offline case has a good file, so only the
    /// network can make it fail.
    /// </summary>
    public static TheoryData<string, string?, ReachabilityMode> Failures => new()
    {
        { "offline", "{ \"cap\": 40 }", ReachabilityMode.Offline },
        { "no file", null, ReachabilityMode.Online },
        { "not JSON", "{ cap: ", ReachabilityMode.Online },
        { "not an object", "[1, 2]", ReachabilityMode.Online },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_reports_an_error_and_the_defaults_hold(string what, string? file, ReachabilityMode network)
    {
        if (file is not null) File.WriteAllText(folder.File(RemoteConfig.FileName), file);
        var (host, remote) = NewService(folder.Path, network);

        var fetch = Fetch(host, remote);

        Assert.True(fetch.State == ServiceTaskState.Faulted, $"{what}: {fetch.State}");
        Assert.Equal(LastFetchStatus.Failure, remote.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, remote.Info.LastFetchFailureReason);
        // Activating after a failed fetch must not change anything: there are no new values to put
        // in force.
        remote.ActivateAsync();
        host.Step();
        Assert.Equal(15, remote.GetValue("cap").LongValue);
    }

    [Fact]
    public void A_throttled_fetch_says_until_when_and_keeps_the_values()
    {
        File.WriteAllText(folder.File(RemoteConfig.FileName), """{ "cap": 40 }""");
        var (host, remote) = NewService(folder.Path);
        remote.SimulateThrottle = true;

        Fetch(host, remote);

        Assert.Equal(FetchFailureReason.Throttled, remote.Info.LastFetchFailureReason);
        // Compared with the host's own clock, since that is the time the service goes by.
        Assert.True(remote.Info.ThrottledEndTime > host.Clock.UtcNow);
        Assert.Equal(15, remote.GetValue("cap").LongValue);
    }

    [Fact]
    public void Work_that_does_not_answer_in_time_is_canceled()
    {
        var host = new HeadlessHost();
        using var never = new ManualResetEventSlim();
        var task = host.Engine.ServiceTasks.Run(token =>
        {
            // The event is never set, so the wait can end only when the token is cancelled at the
            // time limit.
            never.Wait(token);
            return 1;
        }, TimeSpan.FromSeconds(0.2));

        // A single step is enough because by default the host waits for running work within the
        // frame, here until the 0.2 seconds are over.
        host.Step();

        Assert.Equal(ServiceTaskState.Canceled, task.State);
        Assert.Contains("0.2 s", task.Error);
    }

    [Fact]
    public void A_window_polls_work_under_way_and_takes_its_answer_on_a_later_frame()
    {
        var host = new HeadlessHost();
        // With waiting switched off a frame only looks whether the work is done, as a game with a
        // window needs in order to keep drawing.
        host.Engine.ServiceTasks.WaitForWorkers = false;
        using var go = new ManualResetEventSlim();
        var task = host.Engine.ServiceTasks.Run(token =>
        {
            go.Wait(token);
            return 7;
        }, TimeSpan.FromSeconds(30));

        // The work can't finish before go is set, so the task must still be open after these
        // frames.
        host.RunFrames(3);
        Assert.False(task.IsDone);
        go.Set();
        // The worker finishes in real time on its own thread, so the number of frames isn't known;
        // stepping goes on until the answer is taken or ten seconds have passed.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            host.Step();
            return task.IsDone;
        }, TimeSpan.FromSeconds(10)));
        Assert.Equal(7, task.Result);
    }
}
