/*
 * Exercises the event logs from sending an event to reading the file back. NewEngine gives an
 * engine with a clock set by hand, and a test that wants a file points Analytics.Folder at a
 * temporary folder, which must happen before the first event it expects on disk. LogEvent then
 * both records the event in memory and appends a line, and the tests compare Recorded, the raw
 * lines and what ReadFile returns. The last test covers the dependency check, which answers
 * through the frame loop.
 */
using System.Text.Json;

namespace Tamerok.Platform.Tests.Services;

public sealed class AnalyticsLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a folder name of its own
    /// and tests can't see one another's logs. The folder isn't created here; some tests never need
    /// it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tamerok-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The check is needed because Directory.Delete throws when the folder doesn't exist.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static (Engine Engine, ManualWallClock Clock) NewEngine()
    {
        // A fixed UTC time makes the timestamps in the file exact enough to compare as text.
        var clock = new ManualWallClock(new DateTime(2026, 12, 23, 10, 30, 0, DateTimeKind.Utc));
        return (new Engine(new EngineOptions { WallClock = clock }), clock);
    }

    [Fact]
    public void Each_event_is_one_json_line_with_its_time_name_and_typed_parameters()
    {
        var (engine, clock) = NewEngine();
        engine.Analytics.Folder = folder;
        engine.Analytics.LogEvent(AnalyticsNames.LevelStart,
            AnalyticsParameter.Of(AnalyticsNames.Level, "3"),
            AnalyticsParameter.Of(AnalyticsNames.Value, 250L),
            AnalyticsParameter.Of("ratio", 0.25));
        // Only the clock set by hand moves, so the second event's time is exactly two seconds
        // later.
        clock.Advance(TimeSpan.FromSeconds(2));
        engine.Analytics.LogEvent(AnalyticsNames.Login);

        var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsLog.FileName));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        Assert.Equal("2026-12-23T10:30:00.0000000Z", root.GetProperty("time").GetString());
        Assert.Equal("level_start", root.GetProperty("name").GetString());
        var p = root.GetProperty("params");
        // The level was given as the text "3" and has to stay a JSON string, while the long and
        // the double below are written as numbers.
        Assert.Equal(JsonValueKind.String, p.GetProperty("level").ValueKind);
        Assert.Equal(250, p.GetProperty("value").GetInt64());
        Assert.Equal(0.25, p.GetProperty("ratio").GetDouble());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("2026-12-23T10:30:02.0000000Z", second.RootElement.GetProperty("time").GetString());
        // An event without parameters still has a "params" object, only an empty one.
        Assert.Empty(second.RootElement.GetProperty("params").EnumerateObject());
    }

    [Fact]
    public void A_long_session_keeps_only_its_recent_events_in_memory_and_every_one_on_disk()
    {
        var (engine, _) = NewEngine();
        engine.Analytics.Folder = folder;
        // Three times the capacity and one more, so the memory list has to be trimmed several
        // times and the last event falls just after a multiple of the capacity.
        int sent = engine.Analytics.Capacity * 3 + 1;
        for (int i = 0; i < sent; i++) engine.Analytics.LogEvent("tick", AnalyticsParameter.Of("n", (long)i));

        var kept = engine.Analytics.Recorded;
        // A range rather than an exact count, because trimming may drop a batch of old events at
        // once; at least half the capacity must remain.
        Assert.InRange(kept.Count, engine.Analytics.Capacity / 2, engine.Analytics.Capacity);
        // Numbering starts at 0, so the newest event carries sent − 1. It must be the last in the
        // list.
        Assert.Equal(sent - 1, kept[^1].Find("n")!.Value.Integer);
        Assert.Equal(sent, EventLog.ReadFile(engine.Analytics.FilePath!).Count);
    }

    [Fact]
    public void A_log_taken_away_while_the_game_runs_is_started_again_by_the_next_event()
    {
        var (engine, _) = NewEngine();
        engine.Analytics.Folder = folder;
        engine.Analytics.LogEvent("before");
        // The log has already been written to once, so this checks that the next write doesn't
        // count on the file still being there.
        File.Delete(engine.Analytics.FilePath!);

        engine.Analytics.LogEvent("after");

        Assert.Equal(["after"], EventLog.ReadFile(engine.Analytics.FilePath!).Select(e => e.Name));
    }

    [Fact]
    public void Odd_characters_stay_inside_their_string_and_read_back_unchanged()
    {
        var (engine, _) = NewEngine();
        engine.Analytics.Folder = folder;
        // Holds characters that could break a line or a JSON string: quote, backslash, newline,
        // the line separator U+2028, a null character and a surrogate pair.
        string odd = "a\"b\\c\nd\u2028e</script>\u0000ü😀";
        engine.Analytics.LogEvent("custom", AnalyticsParameter.Of("text", odd), AnalyticsParameter.Of("new\nline\"key", 1L));

        var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsLog.FileName));
        // One line in the file means that the newlines in both the value and the parameter name
        // were escaped.
        Assert.Single(lines);
        var back = Assert.Single(AnalyticsLog.ReadFile(Path.Combine(folder, AnalyticsLog.FileName)));
        Assert.Equal(odd, back.Find("text")!.Value.Text);
        Assert.Equal(1, back.Find("new\nline\"key")!.Value.Integer);
    }

    [Fact]
    public void Later_runs_append_to_the_same_log()
    {
        for (int run = 0; run < 2; run++)
        {
            // A new engine for each round stands for a new start of the game; only the folder is
            // shared between them.
            var (engine, _) = NewEngine();
            engine.Analytics.Folder = folder;
            engine.Analytics.LogEvent(AnalyticsNames.LevelEnd, AnalyticsParameter.Of(AnalyticsNames.Level, run));
        }
        var events = AnalyticsLog.ReadFile(Path.Combine(folder, AnalyticsLog.FileName));
        Assert.Equal([0L, 1L], events.Select(e => e.Find(AnalyticsNames.Level)!.Value.Integer));
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_reported_once_and_events_are_still_recorded()
    {
        var (engine, _) = NewEngine();
        Directory.CreateDirectory(folder);
        // A file where the log's folder should be: every write fails.
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "");
        engine.Analytics.Folder = blocked;
        for (int i = 0; i < 3; i++) engine.Analytics.LogEvent(AnalyticsNames.Login);

        Assert.Equal(3, engine.Analytics.Recorded.Count);
        // Three events failed to reach the disk, but the log holds a single error, so a lasting
        // fault doesn't flood it.
        var line = Assert.Single(engine.Log.Recent);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("analytics", line.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Without_a_folder_events_are_kept_in_memory_only()
    {
        var (engine, _) = NewEngine();
        engine.Analytics.LogEvent(AnalyticsNames.Login);
        Assert.Null(engine.Analytics.FilePath);
        Assert.Equal(AnalyticsNames.Login, Assert.Single(engine.Analytics.Recorded).Name);
        // Having no folder is a normal setting and not a failure, so nothing is reported.
        Assert.Empty(engine.Log.Recent);
    }

    [Fact]
    public void A_torn_last_line_is_skipped_when_the_log_is_read()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, AnalyticsLog.FileName);
        // The second line breaks off in the middle of its timestamp and has no newline, as after a
        // write that was cut short.
        File.WriteAllText(path, "{\"time\":\"2026-01-01T00:00:00.0000000Z\",\"name\":\"login\",\"params\":{}}\n{\"time\":\"2026-01-01T00:00:01");
        Assert.Equal("login", Assert.Single(AnalyticsLog.ReadFile(path)).Name);
    }

    [Fact]
    public void A_run_after_a_torn_line_starts_on_a_line_of_its_own_and_attribution_keeps_its_own_file()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, AnalyticsLog.FileName);
        File.WriteAllText(path, "{\"time\":\"2026-01-01T00:00:00.0000000Z\",\"name\":\"login\",\"params\":{}}\n{\"time\":\"2026-01-0");
        var (engine, _) = NewEngine();
        engine.Analytics.Folder = folder;
        engine.Attribution.Folder = folder;

        engine.Analytics.LogEvent(AnalyticsNames.LevelStart);
        engine.Analytics.LogEvent(AnalyticsNames.LevelEnd);
        engine.Attribution.LogEvent("af_inters_call_show");

        Assert.Equal(["login", "level_start", "level_end"], AnalyticsLog.ReadFile(path).Select(e => e.Name));
        // The torn line stays in the file: login, the fragment and the two new events make four
        // lines. Without a line break before level_start that event would be glued to the fragment
        // and lost to the reader.
        Assert.Equal(4, File.ReadAllLines(path).Length);
        Assert.Equal("af_inters_call_show", Assert.Single(AttributionLog.ReadFile(Path.Combine(folder, AttributionLog.FileName))).Name);
    }

    [Fact]
    public void The_start_up_check_reports_on_the_next_frame_what_the_settings_say()
    {
        var host = new HeadlessHost();
        host.Engine.Analytics.CheckResult = DependencyStatus.UnavailableDisabled;
        DependencyStatus? seen = null;
        var check = host.Engine.Analytics.CheckAndFixDependenciesAsync().ContinueWith(t => seen = t.Result);
        // The answer must not arrive inside the call itself; the continuation runs during the next
        // frame.
        Assert.Null(seen);
        host.Step();
        Assert.Equal(DependencyStatus.UnavailableDisabled, seen);
        Assert.Equal(ServiceTaskState.Completed, check.State);
    }
}
