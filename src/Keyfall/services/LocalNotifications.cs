namespace Keyfall.Services;

/// <summary>
/// The local-notifications layer: channels and scheduled reminders kept in <c>notifications.json</c> in the
/// persistent folder, shown later by the desktop's delivery command; and the data of the notification that opened
/// the application (<c>--from-notification DATA</c>). Every operation but the launch intent needs
/// <see cref="Initialize"/> first, as the platform's package does.
/// </summary>
public static class LocalNotifications
{
    private static TimeProvider clock = TimeProvider.System;
    private static bool initialized;
    private static string? launchIntent;

    /// <summary>Opens the schedule once; an unreadable file is moved aside here, so the game starts from an empty one.</summary>
    public static void Initialize()
    {
        _ = NotificationStore.Read(clock);
        initialized = true;
    }

    /// <summary>The channel registered under <paramref name="id"/>, with its enabled state, or null.</summary>
    public static NotificationChannel? GetNotificationChannel(string id)
    {
        EnsureInitialized();
        return NotificationStore.Read(clock).channels.Find(c => c.id == id);
    }

    /// <summary>Registers the channel, replacing one of the same id (which switches it on again).</summary>
    public static void RegisterNotificationChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentException.ThrowIfNullOrEmpty(channel.id);
        EnsureInitialized();
        NotificationStore.Update(clock, schedule =>
        {
            var channels = schedule.channels.FindAll(c => c.id != channel.id);
            channels.Add(channel);
            return schedule with { channels = channels };
        });
    }

    /// <summary>Removes every scheduled reminder of the application, shown or not.</summary>
    public static void CancelAllScheduledNotifications()
    {
        EnsureInitialized();
        NotificationStore.Update(clock, schedule => schedule with { notifications = [] });
    }

    /// <summary>Schedules <paramref name="notification"/> on a registered channel; returns its id.</summary>
    public static int SendNotification(ReminderNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        EnsureInitialized();
        var id = 0;
        NotificationStore.Update(clock, schedule =>
        {
            if (!schedule.channels.Exists(c => c.id == channelId))
                throw new InvalidOperationException($"No notification channel '{channelId}' is registered.");
            id = schedule.nextId;
            var entry = new ScheduledNotification { id = id, channel = channelId, notification = notification };
            return schedule with { notifications = [.. schedule.notifications, entry], nextId = id + 1 };
        });
        return id;
    }

    /// <summary>The data of the notification that opened the application, or null when it was opened otherwise.</summary>
    public static NotificationIntentData? GetLastNotificationIntent()
        => launchIntent == null ? null : new NotificationIntentData(launchIntent);

    /// <summary>Set by the desktop from <c>--from-notification DATA</c>.</summary>
    public static void UseLaunchIntent(string? data) => launchIntent = data;

    /// <summary>Every scheduled reminder in the order it was scheduled (tools, tests).</summary>
    public static IReadOnlyList<ScheduledNotification> ScheduledNotifications() => NotificationStore.Read(clock).notifications;

    private static void EnsureInitialized()
    {
        if (!initialized) throw new InvalidOperationException("The local-notifications layer is not initialised.");
    }

    /// <summary>Back to process start (tests), on the given wall clock.</summary>
    internal static void Reset(TimeProvider? time = null)
    {
        clock = time ?? TimeProvider.System;
        initialized = false;
        launchIntent = null;
    }
}
