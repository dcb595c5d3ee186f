using System.Globalization;
using Keyfall.Platform.Hosting;

namespace Keyfall.Services;

/// <summary>
/// Brings lapsed players back: at every start it makes sure both channels exist, reports a start from a tapped
/// reminder, and replaces the whole schedule with seven reminders counted from this visit.
/// </summary>
public static class NotificationCenter
{
    public const string CHANNEL_ID = "noti_id";
    public const string REMINDER_CHANNEL_ID = "noti_reminder_id";
#pragma warning disable IDE1006 // the name the game's rules give this value
    public const string notificationContent = "Come back get your reward & play new songs";
#pragma warning restore IDE1006

    public static readonly Color titleColor = new(0f, 0.45f, 0.925f, 1f);

    /// <summary>Stored as written, emoji included; not translated.</summary>
    public static readonly string[] titles =
    [
        "Come back and test your finger speed!\U0001F4AA",
        "Come back & enjoy the hot song!\U0001F525",
        "Which song will you play today?\U0001F3B5",
        "Free songs Play now!\U0001F3B9",
        "Free coins now! \U0001F4B0",
        "Turn back time? \U0001F553",
        "We miss you! \U0001F607",
    ];

    private static TimeProvider clock = TimeProvider.System;

    /// <summary>
    /// Every step on the calling thread, in order; the first failure fails the task and skips the rest.
    /// </summary>
    public static Task Init()
    {
        try
        {
            LocalNotifications.Initialize();
            InitChannel(CHANNEL_ID);
            InitChannel(REMINDER_CHANNEL_ID);
            ReadLastNotification();
            ScheduleAllRemindNotification();
            return Task.CompletedTask;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A data folder that cannot be written costs the reminders of this run, not the game.
            Platform.Hosting.Log.Error($"Reminders are off for this run: {ex.Message}");
            return Task.CompletedTask;
        }
        catch (Exception ex)
        {
            return Task.FromException(ex);
        }
    }

    /// <summary>Registers the channel unless one with that id exists and is switched on.</summary>
    public static void InitChannel(string channelId)
    {
        if (LocalNotifications.GetNotificationChannel(channelId) is { enabled: true }) return;
        var name = Application.productName;
        LocalNotifications.RegisterNotificationChannel(new NotificationChannel
        {
            id = channelId,
            name = name,
            description = name + " notification",
            importance = 3,
            canBypassDnd = false,
            canShowBadge = true,
            enableLights = false,
            enableVibration = false,
            vibrationPattern = null,
            lockScreenVisibility = 0,
        });
    }

    /// <summary>Cancels every reminder and schedules seven, titles rotated by today's weekday.</summary>
    public static void ScheduleAllRemindNotification()
    {
        LocalNotifications.CancelAllScheduledNotifications();
        var d = (int)clock.GetLocalNow().DayOfWeek;
        ScheduleRemindNotification(d + 1, FirebaseService.TimeRemindNotification1);
        ScheduleRemindNotification(d + 2, FirebaseService.TimeRemindNotification2);
        ScheduleRemindNotification(d + 3, FirebaseService.TimeRemindNotification3);
        ScheduleRemindNotification(d + 4, FirebaseService.TimeRemindNotification4);
        ScheduleRemindNotification(d + 5, FirebaseService.TimeRemindNotification5);
        ScheduleRemindNotification(d + 6, FirebaseService.TimeRemindNotification6);
        ScheduleRemindNotification(d, FirebaseService.TimeRemindNotification7);
    }

    public static void ScheduleRemindNotification(int titlePosition, int days)
    {
        LocalNotifications.SendNotification(new ReminderNotification
        {
            title = titles[((titlePosition % titles.Length) + titles.Length) % titles.Length],
            text = notificationContent,
            smallIcon = "small_icon",
            largeIcon = "app_icon",
            autoCancel = true,
            color = new NotificationColor(titleColor.r, titleColor.g, titleColor.b, titleColor.a),
            intentData = days.ToString(CultureInfo.InvariantCulture),
            fireTime = FireTime(clock.GetLocalNow(), days, clock.LocalTimeZone),
        }, REMINDER_CHANNEL_ID);
    }

    /// <summary>Reports the reminder that opened the application, if one did.</summary>
    public static void ReadLastNotification()
    {
        if (LocalNotifications.GetLastNotificationIntent() is not { } intent) return;
        Log.Error("ReadNoti: " + intent.data);
        FirebaseService.SendEvent("Notification_Open_App", "days", intent.data);
    }

    /// <summary>
    /// The same clock time <paramref name="days"/> calendar days later (a day across a clock change is not 24 h).
    /// A remote delay past the calendar's ends fires at the end it passes instead of failing the start.
    /// </summary>
    internal static DateTimeOffset FireTime(DateTimeOffset now, int days, TimeZoneInfo zone)
    {
        // Two days short of each end leave room for any zone's offset.
        var latest = DateTime.MaxValue.Date.AddDays(-2);
        var earliest = DateTime.MinValue.Date.AddDays(2);
        DateTime target;
        try
        {
            target = now.DateTime.AddDays(days);
        }
        catch (ArgumentOutOfRangeException)
        {
            target = days > 0 ? latest : earliest;
        }
        target = target > latest ? latest : target < earliest ? earliest : target;
        return new DateTimeOffset(target, zone.GetUtcOffset(target));
    }

    /// <summary>Back to process start (tests), on the given wall clock.</summary>
    internal static void Reset(TimeProvider? time = null) => clock = time ?? TimeProvider.System;
}
