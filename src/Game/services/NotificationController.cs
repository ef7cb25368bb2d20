namespace Tamerok.Game;

/// <summary>
/// Brings lapsed players back: every launch schedules one local notification for the next day, its text and hour
/// chosen by today's weekday, and an opening from a notification is reported to analytics. Lives from the boot scene
/// to the end of the app.
/// </summary>
public sealed class NotificationController : Behaviour
{
    /// <summary>The title every notification carries.</summary>
    public const string Title = "Tamerok";

    public static NotificationController? Instance;

    // Named after a day count: Day2 holds Monday's texts, Day8 Sunday's.
    private readonly List<string> _notificationsDay2 = [];
    private readonly List<string> _notificationsDay3 = [];
    private readonly List<string> _notificationsDay4 = [];
    private readonly List<string> _notificationsDay5 = [];
    private readonly List<string> _notificationsDay6 = [];
    private readonly List<string> _notificationsDay7 = [];
    private readonly List<string> _notificationsDay8 = [];

    /// <summary>The texts for <paramref name="day"/>, the weekday the notification arrives on.</summary>
    public IReadOnlyList<string> TextsFor(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => _notificationsDay2,
        DayOfWeek.Tuesday => _notificationsDay3,
        DayOfWeek.Wednesday => _notificationsDay4,
        DayOfWeek.Thursday => _notificationsDay5,
        DayOfWeek.Friday => _notificationsDay6,
        DayOfWeek.Saturday => _notificationsDay7,
        _ => _notificationsDay8,
    };

    /// <summary>One choice of the schedule: which of the next day's texts, and its minutes after midnight.</summary>
    public readonly record struct Pick(int Index, int Offset);

    /// <summary>Today's choices: a draw below 50 takes <see cref="Low"/>, any other <see cref="High"/>; without <see cref="Draws"/> there is one choice and no draw.</summary>
    public readonly record struct DayPlan(Pick Low, Pick High, bool Draws = true);

    /// <summary>The schedule by today's weekday; the channel is the next day's name.</summary>
    public static DayPlan PlanFor(DayOfWeek today) => today switch
    {
        DayOfWeek.Monday => new(new(0, 1110), new(0, 1110), Draws: false),
        DayOfWeek.Tuesday => new(new(1, 1110), new(0, 480)),
        DayOfWeek.Wednesday => new(new(1, 1140), new(0, 660)),
        DayOfWeek.Thursday => new(new(1, 1050), new(0, 600)),
        DayOfWeek.Friday => new(new(1, 1200), new(0, 660)),
        // Saturday draws like the other days, though both of its choices are the same.
        DayOfWeek.Saturday => new(new(0, 600), new(0, 600)),
        _ => new(new(1, 1110), new(0, 600)),
    };

    protected override void Awake()
    {
        SharedInstance.Claim(ref Instance, this, keepAcrossScenes: true);
        _notificationsDay2.AddRange([
            "\"Happy Monday morning! 🍀  Wish you a warm and exciting week ahead. 🎊✊ \"",
            "\"Wanna Fire and make hightlight 😎 😎\r\n\r\nLet's Rock! 🔥🔥 🤘🤘\""]);
        _notificationsDay3.Add("\"We are under attack ❗❗❗ Without You, we can't survive.\r\nWE NEED YOU ! 😭😭😭\"\r\n");
        _notificationsDay4.AddRange([
            "\"Good Morning! It's time to rise and shine 🌈🌞🌈",
            "\"Do you think you are Tamerok? ❓😏\r\nTry it now! 💯💯💯\r\n\""]);
        _notificationsDay5.AddRange([
            "\"Do you want to relax a little? 😜😋\r\nPlay Now ❗❗❗ 👉👉👉\"",
            "\"A lot of Guns are waiting for you to unlock !! 😚😚\r\nDon't miss them ❗❗❗ 😭😭😭\""]);
        _notificationsDay6.AddRange([
            "\"Are you free? Wanna more challenge?\r\nJoin Us and Kill 'Em All 🔫🔫💥 \"",
            "\"You can't headshot all the Enemies 🤣🤣\r\nDo You ?? 😈😈\""]);
        _notificationsDay7.AddRange([
            "\"Today is Saturday 🌈🌞🌈, What you gonna do? \r\nWanna Rock with Us 🔥 🔥 📢📢\"",
            "\"A Tamerok can clear all the Enemies. \r\nDon't you?? 🙉🙉😱😱\""]);
        _notificationsDay8.AddRange([
            "\"Today is Sunday but the enemies don't let us rest.\r\nWe need your help ❗❗❗ 😭😭😭\"",
            "You won't want to miss this game. 🕹🎮🎰 Get it now❗❗❗",
            "\"<color=red> RED ALERT ❗❗ RED ALERT ❗❗ </color> 📢📢\r\nA big Attack is coming, We need Tamerok \""]);
    }

    protected override void OnDestroy() => SharedInstance.Release(ref Instance, this);

    protected override void Start()
    {
        CheckOpenAppNotification();
        var now = Engine.WallClock.LocalNow;
        var tomorrow = now.AddDays(1).DayOfWeek;
        var plan = PlanFor(now.DayOfWeek);
        var pick = plan.Draws && Engine.Notifications.Random.Range(0, 100) >= 50 ? plan.High : plan.Low;
        // Minutes to the next midnight by whole hours, then the offset: the minutes past the hour come on top.
        double minutes = (24 - now.Hour) * 60 + pick.Offset;
        PushNotification(tomorrow.ToString(), TextsFor(tomorrow)[pick.Index], minutes);
    }

    private void CheckOpenAppNotification()
    {
        if (Engine.Notifications.OpenedFrom is { } channel) API.Instance.Live()?.LogEventOpenFromNotification(channel);
    }

    /// <summary>Schedules <paramref name="info"/> on channel <paramref name="idChanel"/>, <paramref name="time"/> minutes from now.</summary>
    public void PushNotification(string idChanel, string info, double time)
    {
        var service = Engine.Notifications;
        service.RegisterChannel(new NotificationChannel(idChanel, idChanel + " Channel", NotificationImportance.High, "Generic notifications"));
        var fireTime = Engine.WallClock.UtcNow.AddMinutes(time);
        int id = service.SendNotification(Title, info, fireTime, idChanel);
        switch (service.CheckScheduledNotificationStatus(id))
        {
            case NotificationStatus.Delivered:
                service.CancelNotification(id);
                break;
            case NotificationStatus.Scheduled:
                service.ReplaceNotification(id, Title, info, fireTime, idChanel);
                break;
            case NotificationStatus.Undetermined:
                service.SendNotification(Title, info, fireTime, idChanel);
                break;
        }
    }
}
