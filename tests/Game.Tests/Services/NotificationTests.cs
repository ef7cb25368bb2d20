namespace Tamerok.Game.Tests.Services;

/// <summary>The next day's notification every launch schedules, its delivery, and the launch from a notification.</summary>
public sealed class NotificationTests : OnDiskGame
{
    private GameHarness Launch(DateTime now, int seed = 1, string? fromNotification = null, bool boot = false) =>
        game = new GameHarness(new GameOptions { FromNotification = fromNotification }, seed: seed, boot: boot, dataFolder: Folder, now: now);

    private void Quit()
    {
        game?.Dispose();
        game = null;
    }

    // Launch times (the test clock's local time) and the notifications they may schedule: the next day's channel, and
    // for each side of the draw the index of the text among the next day's and its local time.
    public static TheoryData<string, string, int, string, int, string> Schedules => new()
    {
        // Monday 14:25: no draw, 1710 minutes later.
        { "2026-01-05 14:25", "Tuesday", 0, "2026-01-06 18:55", 0, "2026-01-06 18:55" },
        { "2026-01-06 09:10", "Wednesday", 1, "2026-01-07 18:40", 0, "2026-01-07 08:10" },
        { "2026-01-07 23:59", "Thursday", 1, "2026-01-08 19:59", 0, "2026-01-08 11:59" },
        { "2026-01-08 00:00", "Friday", 1, "2026-01-09 17:30", 0, "2026-01-09 10:00" },
        { "2026-01-09 12:30", "Saturday", 1, "2026-01-10 20:30", 0, "2026-01-10 11:30" },
        // Saturday always the first Sunday text at 10:00 plus the minutes past the hour.
        { "2026-01-10 08:45", "Sunday", 0, "2026-01-11 10:45", 0, "2026-01-11 10:45" },
        { "2026-01-11 20:05", "Monday", 1, "2026-01-12 18:35", 0, "2026-01-12 10:05" },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Each_weekday_schedules_one_of_its_next_day_texts_at_its_hour_on_the_next_day_channel(
        string launch, string channel, int lowIndex, string lowTime, int highIndex, string highTime)
    {
        var seen = new HashSet<(string Text, DateTime Time)>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var g = Launch(DateTime.Parse(launch, System.Globalization.CultureInfo.InvariantCulture), seed);
            var texts = NotificationController.Instance!.TextsFor(Enum.Parse<DayOfWeek>(channel));
            var n = Assert.Single(g.Engine.Notifications.Notifications, x => !x.Delivered && x.FireTimeUtc > g.Engine.WallClock.UtcNow.AddHours(1));
            Assert.Equal((channel, NotificationController.Title), (n.Channel, n.Title));
            seen.Add((n.Text, n.FireTimeUtc));
            var expected = new[] { (texts[lowIndex], At(lowTime)), (texts[highIndex], At(highTime)) };
            Assert.Contains((n.Text, n.FireTimeUtc), expected);
            Quit();
            File.Delete(Path.Combine(Folder, LocalNotifications.FileName));
        }
        // Both sides of the draw come up over a dozen launches where the day has two.
        Assert.Equal(lowTime == highTime && lowIndex == highIndex ? 1 : 2, seen.Count);
    }

    private static DateTime At(string local) => DateTime.SpecifyKind(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);

    [Fact]
    public void The_texts_are_kept_exactly_with_their_quotes_and_line_breaks()
    {
        Launch(At("2026-01-05 14:25"));
        var c = NotificationController.Instance!;
        Assert.Equal("\"We are under attack ❗❗❗ Without You, we can't survive.\r\nWE NEED YOU ! 😭😭😭\"\r\n", c.TextsFor(DayOfWeek.Tuesday)[0]);
        Assert.Equal("\"Good Morning! It's time to rise and shine 🌈🌞🌈", c.TextsFor(DayOfWeek.Wednesday)[0]);
        Assert.Equal([2, 1, 2, 2, 2, 2, 3], Enum.GetValues<DayOfWeek>().OrderBy(d => ((int)d + 6) % 7).Select(d => c.TextsFor(d).Count));
    }

    [Fact]
    public void Every_launch_adds_its_notification_to_the_schedule_file_and_a_due_one_is_shown_once()
    {
        // Monday 14:25, then again an hour later: two notifications, both for Tuesday 18:55, on one channel.
        Launch(At("2026-01-05 14:25"));
        Quit();
        Launch(At("2026-01-05 15:25"));
        Quit();
        string file = Path.Combine(Folder, LocalNotifications.FileName);
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        var channel = Assert.Single(json["channels"]!.AsArray());
        Assert.Equal(("Tuesday", "Tuesday Channel", "High", "Generic notifications"),
            ((string)channel!["id"]!, (string)channel["name"]!, (string)channel["importance"]!, (string)channel["description"]!));
        Assert.Equal(2, json["notifications"]!.AsArray().Count);

        // On Tuesday evening both are due: each shows once, and this launch schedules Wednesday's.
        var g = Launch(At("2026-01-06 20:00"));
        var shown = Assert.IsType<LoggedNotifications>(g.Engine.Notifications.Presenter).Shown;
        Assert.Equal([At("2026-01-06 18:55"), At("2026-01-06 18:55")], shown.Select(n => n.FireTimeUtc));
        g.RunSeconds(2f);
        Assert.Equal(2, shown.Count);
        Assert.Contains(g.LogLines(LogLevel.Info), l => l.StartsWith("Notification on Tuesday: Tamerok: \"We are under attack", StringComparison.Ordinal));
        Assert.Equal(2, g.Engine.Notifications.Notifications.Count(n => n.Delivered));
        Assert.Equal("Wednesday", g.Engine.Notifications.Notifications.Single(n => !n.Delivered).Channel);
    }

    [Theory]
    [InlineData("Tuesday", 1)]
    [InlineData(null, 0)]
    public void A_launch_from_a_notification_sends_its_event_once_with_the_channel(string? channel, int events)
    {
        var g = Launch(At("2026-01-06 09:10"), fromNotification: channel, boot: true);
        g.Load(GameManager.IndexLevel + 1);
        var opened = g.Engine.Analytics.Recorded.Where(e => e.Name == "Open_From_Notification").ToList();
        Assert.Equal(events, opened.Count);
        if (channel is null) return;
        Assert.Equal(channel, opened[0].Find("chanel")?.Text);
        Assert.False(string.IsNullOrEmpty(opened[0].Find("time")?.Text));
    }
}
