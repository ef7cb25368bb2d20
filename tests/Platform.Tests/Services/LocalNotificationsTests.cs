/*
 * Covers local notifications from scheduling to showing, the schedule file, and the presenter that
 * starts a desktop command. Make builds an engine on a clock set by hand and points the service at
 * a folder; a second Make on the same folder plays a later run that has only the file to go by.
 * Notifications become due as the clock moves, but they are shown by engine.Frame, so a test has
 * to advance the clock first and then run a frame. The last test reads advertising settings from
 * the services file.
 */
using System.Diagnostics;
using Tamerok.Platform.Tests.Storage;

namespace Tamerok.Platform.Tests.Services;

public sealed class LocalNotificationsTests
{
    private static readonly DateTime Start = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    private static (Engine Engine, ManualWallClock Clock) Make(string? folder)
    {
        var clock = new ManualWallClock(Start);
        var engine = new Engine(new EngineOptions { WallClock = clock });
        engine.Notifications.Folder = folder;
        return (engine, clock);
    }

    [Fact]
    public void A_notification_is_scheduled_until_its_time_then_shown_once_and_delivered_and_the_file_follows()
    {
        using var folder = new TempFolder();
        var (engine, clock) = Make(folder.Path);
        var service = engine.Notifications;
        service.RegisterChannel(new NotificationChannel("Tuesday", "Tuesday Channel", NotificationImportance.High, "Generic notifications"));
        int id = service.SendNotification("Tamerok", "first", Start.AddMinutes(10), "Tuesday");
        // Replacing keeps the id, so the later status checks on id refer to the second text.
        service.ReplaceNotification(id, "Tamerok", "second", Start.AddMinutes(10), "Tuesday");
        int gone = service.SendNotification("Tamerok", "cancelled", Start.AddMinutes(5), "Tuesday");
        service.CancelNotification(gone);
        Assert.Equal(NotificationStatus.Scheduled, service.CheckScheduledNotificationStatus(id));
        // A cancelled notification is forgotten altogether, and its id gives the same status as
        // one that isn't known.
        Assert.Equal(NotificationStatus.Unavailable, service.CheckScheduledNotificationStatus(gone));

        engine.Frame(1f / 60f);
        clock.Advance(TimeSpan.FromMinutes(10));
        engine.Frame(1f / 60f);
        // A second frame after the due time, to show that a delivered notification isn't shown
        // again.
        engine.Frame(1f / 60f);
        var shown = Assert.IsType<LoggedNotifications>(service.Presenter).Shown;
        // The cancelled one was due after five minutes, so a single entry also proves that it
        // never came up.
        Assert.Equal("second", Assert.Single(shown).Text);
        Assert.Equal(NotificationStatus.Delivered, service.CheckScheduledNotificationStatus(id));

        // Another run reads the same schedule back: nothing is due twice.
        var (again, _) = Make(folder.Path);
        Assert.Equal(("Tuesday Channel", NotificationImportance.High), (again.Notifications.Channels[0].Name, again.Notifications.Channels[0].Importance));
        // The new engine's clock is back at Start, ten minutes before the due time, so Delivered
        // can only come from the file.
        Assert.True(Assert.Single(again.Notifications.Notifications).Delivered);
    }

    [Theory]
    [InlineData("{ \"channels\": [], \"notifications\": [ null ] }")]
    [InlineData("not json")]
    [InlineData("{ \"channels\": 3 }")]
    public void A_schedule_file_that_does_not_read_is_reported_and_a_fresh_schedule_replaces_it(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(LocalNotifications.FileName), content);
        var (engine, _) = Make(folder.Path);
        Assert.Empty(engine.Notifications.Notifications);
        Assert.Contains(engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains(LocalNotifications.FileName));
        // Saving has to work after the failed read. The third engine then finds exactly this one
        // entry, so the bad content is gone.
        engine.Notifications.SendNotification("Tamerok", "text", Start.AddDays(1), "Monday");
        var (again, _) = Make(folder.Path);
        Assert.Single(again.Notifications.Notifications);
    }

    [Fact]
    public void Notify_send_gets_the_title_and_text_as_arguments_of_their_own_after_the_end_of_its_options()
    {
        var log = new Log();
        var started = new List<ProcessStartInfo>();
        // The text starts like an option and holds quotes, shell syntax and a line break, so any
        // splitting or interpretation on the way would change the arguments.
        var n = new ScheduledNotification(1, "Monday", "Tamerok", "--help \"$(rm -rf ~)\"; `x`\r\nline two", Start, false);
        // The delegate takes the place of starting a process: it notes the start information and
        // returns true for started.
        new NotifySendPresenter(log, info =>
        {
            started.Add(info);
            return true;
        }).Show(n);
        var command = Assert.Single(started);
        Assert.Equal(NotifySendPresenter.Program, command.FileName);
        Assert.False(command.UseShellExecute);
        // ArgumentList passes each entry as one argument without a shell. The "--" ends the
        // options, so a text beginning with "--help" is taken as text.
        Assert.Equal(["--app-name=Tamerok", "--urgency=normal", "--", "Tamerok", n.Text], command.ArgumentList);
        // Every notification is in the log too; without the command that is all, said once.
        var line = Assert.Single(log.Recent);
        Assert.StartsWith("Notification on Monday: Tamerok: --help", line.Message);
        // Returning false stands for a command that can't be started.
        var missing = new NotifySendPresenter(log, _ => false);
        missing.Show(n);
        missing.Show(n);
        Assert.Equal(1, log.Recent.Count(l => l.Message.Contains("only logged", StringComparison.Ordinal)));
        // One line from the first presenter and two from this one: the notification itself is
        // logged on each Show, only the remark about the missing command isn't repeated.
        Assert.Equal(3, log.Recent.Count(l => l.Message.StartsWith("Notification on Monday", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_ad_settings_read_from_the_services_file()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(ServiceSettings.FileName), """{ "ads": { "fill": 0.25, "sdkKey": "k-123", "interstitialAdUnitId": "inter-9" } }""");
        var ads = ServiceSettings.Load(folder.Path, new Log()).Ads;
        // Compares the settings as a whole, so a member missing from the file must keep the value
        // that a new AdSettings has.
        Assert.Equal(new AdSettings { Fill = 0.25f, SdkKey = "k-123", InterstitialAdUnitId = "inter-9" }, ads);
    }
}
