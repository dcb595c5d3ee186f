namespace Keyfall.Services;

/// <summary>A notification channel as the local-notifications layer keeps it; a player may switch one off.</summary>
public sealed record NotificationChannel
{
    public required string id { get; init; }
    public required string name { get; init; }
    public required string description { get; init; }

    /// <summary>3 is the default importance: shown and heard, not popping over other windows.</summary>
    public int importance { get; init; } = 3;
    public bool canBypassDnd { get; init; }
    public bool canShowBadge { get; init; } = true;
    public bool enableLights { get; init; }
    public bool enableVibration { get; init; }

    /// <summary>Vibration pattern in milliseconds; none when the channel does not vibrate.</summary>
    public long[]? vibrationPattern { get; init; }

    /// <summary>0 = private: the lock screen shows that a notification exists, not what it says.</summary>
    public int lockScreenVisibility { get; init; }

    /// <summary>False once the player switched the channel off; its reminders are then not shown.</summary>
    public bool enabled { get; init; } = true;
}

/// <summary>An RGBA colour with channels from 0 to 1.</summary>
public readonly record struct NotificationColor(float r, float g, float b, float a);

/// <summary>What a reminder shows and carries, before it is scheduled on a channel.</summary>
public sealed record ReminderNotification
{
    public required string title { get; init; }
    public required string text { get; init; }

    /// <summary>Picture name in <c>Images/</c> of the resource store.</summary>
    public required string smallIcon { get; init; }
    public required string largeIcon { get; init; }

    /// <summary>The notification disappears when the player activates it.</summary>
    public bool autoCancel { get; init; }
    public NotificationColor color { get; init; }

    /// <summary>Handed back to the game when the player opens it from this notification.</summary>
    public required string intentData { get; init; }

    /// <summary>When it is due, in local time with its offset.</summary>
    public required DateTimeOffset fireTime { get; init; }
}

/// <summary>One reminder in the schedule: the notification, its channel, its id and whether it was shown.</summary>
public sealed record ScheduledNotification
{
    public required int id { get; init; }
    public required string channel { get; init; }
    public required ReminderNotification notification { get; init; }

    /// <summary>When the desktop showed it; null while it is still to come.</summary>
    public DateTimeOffset? shownAt { get; init; }
}

/// <summary>The data of the notification that opened the application.</summary>
public sealed record NotificationIntentData(string data);

/// <summary>The whole content of <c>notifications.json</c>.</summary>
internal sealed record NotificationSchedule
{
    public List<NotificationChannel> channels { get; init; } = [];
    public List<ScheduledNotification> notifications { get; init; } = [];

    /// <summary>The id the next scheduled notification gets; ids are never reused, so a late click finds the right one.</summary>
    public int nextId { get; init; } = 1;
}
