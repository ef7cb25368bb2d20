using System.ComponentModel;
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamerok.Platform;

/// <summary>How loudly a channel's notifications arrive.</summary>
public enum NotificationImportance
{
    /// <summary>Shown without sound.</summary>
    Low,
    /// <summary>Shown with the default sound.</summary>
    Default,
    /// <summary>Shown with sound, over what the user is doing.</summary>
    High,
}

/// <summary>Where a sent notification stands.</summary>
public enum NotificationStatus
{
    /// <summary>The service knows no notification of that id.</summary>
    Unavailable,
    /// <summary>The service cannot tell.</summary>
    Undetermined,
    /// <summary>Waiting for its fire time.</summary>
    Scheduled,
    /// <summary>Shown already.</summary>
    Delivered,
}

/// <summary>A notification channel: its id, the name the user sees, its importance and a description.</summary>
public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);

/// <summary>One notification on a channel, shown at its fire time (UTC).</summary>
public sealed record ScheduledNotification(int Id, string Channel, string Title, string Text, DateTime FireTimeUtc, bool Delivered);

/// <summary>Shows a notification that is due.</summary>
public interface INotificationPresenter
{
    /// <summary>Shows <paramref name="notification"/> to the user.</summary>
    void Show(ScheduledNotification notification);
}

/// <summary>Notifications on runs with no desktop to show them on: each due one is a line in the log, and kept for tests.</summary>
public sealed class LoggedNotifications(Log log) : INotificationPresenter
{
    private readonly List<ScheduledNotification> shown = [];

    /// <summary>The notifications shown, oldest first.</summary>
    public IReadOnlyList<ScheduledNotification> Shown => shown;

    /// <inheritdoc />
    public void Show(ScheduledNotification notification)
    {
        shown.Add(notification);
        log.Info($"Notification on {notification.Channel}: {notification.Title}: {notification.Text.ReplaceLineEndings(" ")}");
    }
}

/// <summary>
/// Shows notifications through the freedesktop notification command, <c>notify-send</c>, started directly with the
/// title and text as separate arguments after "--" (no shell, and no text is ever read as an option or a command).
/// Every notification is also written to the log, which is all there is where the command is missing or fails to
/// start. Tests pass their own <paramref name="start"/> so that nothing pops up.
/// </summary>
public sealed class NotifySendPresenter(Log log, Func<ProcessStartInfo, bool>? start = null) : INotificationPresenter
{
    /// <summary>The freedesktop notification command.</summary>
    public const string Program = "notify-send";

    private readonly LoggedNotifications logged = new(log);
    private readonly Func<ProcessStartInfo, bool> start = start ?? StartProcess;

    /// <summary>The command line a notification is shown with.</summary>
    public static ProcessStartInfo Command(ScheduledNotification n)
    {
        var info = new ProcessStartInfo(Program) { UseShellExecute = false };
        foreach (var arg in (ReadOnlySpan<string>)["--app-name=Tamerok", "--urgency=normal", "--", n.Title, n.Text]) info.ArgumentList.Add(arg);
        return info;
    }

    /// <inheritdoc />
    public void Show(ScheduledNotification notification)
    {
        logged.Show(notification);
        try
        {
            if (!start(Command(notification))) log.Once("notify-send:missing", LogLevel.Info, $"There is no {Program} on this machine: notifications are only logged.");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            log.Once("notify-send", LogLevel.Warning, $"Notifications cannot be shown with {Program}: {ex.Message}. They are only logged.");
        }
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        if (!OnPath(Program)) return false;
        using var process = Process.Start(info);
        return process is not null;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));
}

/// <summary>
/// The device's local notifications, on the desktop: channels and scheduled notifications kept in
/// <see cref="FileName"/> in the data folder, each due one shown once by the <see cref="Presenter"/> while the game
/// runs (one that fell due while it was closed is shown at the next start). A launch from a notification
/// (<c>--from-notification CHANNEL</c>) is <see cref="OpenedFrom"/>. Reached as <c>engine.Notifications</c>.
/// </summary>
public sealed class LocalNotifications : EngineSystem
{
    /// <summary>The schedule's file in the data folder.</summary>
    public const string FileName = "notifications.json";

    /// <summary>Delivered notifications older than this are dropped from the file.</summary>
    public static readonly TimeSpan KeepDelivered = TimeSpan.FromDays(7);

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private sealed record Schedule(List<NotificationChannel> Channels, List<ScheduledNotification> Notifications);

    private Schedule? schedule;
    private string? folder;

    /// <summary>The data folder the schedule lives in; null keeps it in memory.</summary>
    public string? Folder
    {
        get => folder;
        set
        {
            folder = value;
            schedule = null;
        }
    }

    /// <summary>The file of the schedule, or null without a folder.</summary>
    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);

    /// <summary>The service's own random numbers, seeded by the run's seed, so scheduling leaves the game's draws alone.</summary>
    public GameRandom Random => random ??= new GameRandom(Engine.Seed ^ 0x6e07);

    private GameRandom? random;

    /// <summary>Who shows a due notification; logged only unless the desktop gives its own.</summary>
    public INotificationPresenter? Presenter { get; set; }

    /// <summary>The channel of the notification the app was opened from, or null for an ordinary launch.</summary>
    public string? OpenedFrom { get; set; }

    /// <summary>The channels registered, oldest first.</summary>
    public IReadOnlyList<NotificationChannel> Channels => Loaded.Channels;

    /// <summary>The notifications sent, delivered ones included, oldest first.</summary>
    public IReadOnlyList<ScheduledNotification> Notifications => Loaded.Notifications;

    private Schedule Loaded => schedule ??= Load();

    /// <summary>Registers <paramref name="channel"/>, replacing one of the same id.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        var channels = Loaded.Channels;
        channels.RemoveAll(c => c.Id == channel.Id);
        channels.Add(channel);
        Save();
    }

    /// <summary>Schedules a notification on channel <paramref name="channel"/> at <paramref name="fireTimeUtc"/>; returns its id.</summary>
    public int SendNotification(string title, string text, DateTime fireTimeUtc, string channel)
    {
        var list = Loaded.Notifications;
        int id = list.Count == 0 ? 1 : list.Max(n => n.Id) + 1;
        list.Add(new ScheduledNotification(id, channel, title, text, fireTimeUtc, false));
        Save();
        return id;
    }

    /// <summary>Where notification <paramref name="id"/> stands.</summary>
    public NotificationStatus CheckScheduledNotificationStatus(int id) => Find(id) switch
    {
        null => NotificationStatus.Unavailable,
        { Delivered: true } => NotificationStatus.Delivered,
        _ => NotificationStatus.Scheduled,
    };

    /// <summary>Cancels notification <paramref name="id"/>; an unknown id is harmless.</summary>
    public void CancelNotification(int id)
    {
        if (Loaded.Notifications.RemoveAll(n => n.Id == id) > 0) Save();
    }

    /// <summary>Puts a new title, text, fire time and channel in place of scheduled notification <paramref name="id"/>, keeping its id.</summary>
    public void ReplaceNotification(int id, string title, string text, DateTime fireTimeUtc, string channel)
    {
        var list = Loaded.Notifications;
        int at = list.FindIndex(n => n.Id == id);
        if (at < 0) return;
        list[at] = new ScheduledNotification(id, channel, title, text, fireTimeUtc, false);
        Save();
    }

    private ScheduledNotification? Find(int id) => Loaded.Notifications.Find(n => n.Id == id);

    /// <inheritdoc />
    protected internal override void BeginFrame()
    {
        if (schedule is null) return;
        var now = Engine.WallClock.UtcNow;
        var list = schedule.Notifications;
        bool changed = false;
        for (int i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (n.Delivered || n.FireTimeUtc > now) continue;
            list[i] = n with { Delivered = true };
            changed = true;
            (Presenter ??= new LoggedNotifications(Engine.Log)).Show(n);
        }
        if (changed) Save();
    }

    private Schedule Load()
    {
        var empty = new Schedule([], []);
        if (FilePath is not { } path || !File.Exists(path)) return empty;
        try
        {
            var read = JsonSerializer.Deserialize<Schedule>(File.ReadAllBytes(path), Json);
            if (read?.Channels is null || read.Notifications is null || read.Notifications.Any(n => n is null || n.Title is null || n.Text is null || n.Channel is null))
                throw new JsonException("it does not hold a schedule");
            return read;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Engine.Log.Warning($"{path}: {ex.Message} The notifications start from an empty schedule.");
            return empty;
        }
    }

    // Atomically: a run killed mid-write leaves the old schedule, never half a file.
    private void Save()
    {
        var s = Loaded;
        var cutoff = Engine.WallClock.UtcNow - KeepDelivered;
        s.Notifications.RemoveAll(n => n.Delivered && n.FireTimeUtc < cutoff);
        if (FilePath is not { } path) return;
        string temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(s, Json));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Engine.Log.Once(FileName + ":write", LogLevel.Warning, $"The notification schedule cannot be written to '{path}': {ex.Message}. It is kept for this run only.");
        }
    }
}

/// <summary>The short accessor <c>engine.Notifications</c>.</summary>
public static class LocalNotificationsAccess
{
    extension(Engine engine)
    {
        /// <summary>The device's local notifications.</summary>
        public LocalNotifications Notifications => engine.GetSystem<LocalNotifications>();
    }
}
