using System.Diagnostics;
using System.Globalization;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;

namespace Keyfall.Services;

/// <summary>What one run of the delivery command works with.</summary>
public sealed record ReminderDeliveryOptions
{
    /// <summary>The bus to reach the notification service on; the session bus when null.</summary>
    public string? busAddress { get; init; }

    /// <summary>The game's executable and the arguments that come before <c>--from-notification</c>.</summary>
    public required IReadOnlyList<string> gameCommand { get; init; }

    /// <summary>How long to stay for a click on the shown reminders before leaving.</summary>
    public TimeSpan clickWait { get; init; } = TimeSpan.FromHours(12);

    /// <summary>How long one call to the notification service may take before it counts as not answering.</summary>
    public TimeSpan callTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public TimeProvider clock { get; init; } = TimeProvider.System;

    /// <summary>Starts the game; tests capture it.</summary>
    public Action<ProcessStartInfo> launch { get; init; } = static start => Process.Start(start)?.Dispose();

    /// <summary>Where the command tells the player what it did.</summary>
    public TextWriter output { get; init; } = Console.Out;
}

/// <summary>
/// The desktop's delivery of scheduled reminders (meant to run at log-in or on a timer): shows each reminder that
/// is due and not yet shown through the desktop notification service, marks it shown, and stays for a while so a
/// click on one starts the game with <c>--from-notification DAYS</c>. Without a service nothing is marked shown.
/// </summary>
public static class ReminderDelivery
{
    /// <summary>Runs once; the exit code is always 0 unless the schedule itself cannot be written.</summary>
    public static async Task<int> RunAsync(ReminderDeliveryOptions options)
    {
        var now = options.clock.GetUtcNow();
        var schedule = NotificationStore.Read(options.clock);
        var due = schedule.notifications
            .Where(n => n.shownAt == null && n.notification.fireTime <= now
                && schedule.channels.Exists(c => c.id == n.channel && c.enabled))
            .OrderBy(n => n.notification.fireTime)
            .ToList();
        if (due.Count == 0)
        {
            Say(options, "No reminder is due.");
            return 0;
        }

        FreedesktopNotifications service;
        try
        {
            service = await FreedesktopNotifications.ConnectAsync(options.busAddress, options.callTimeout).ConfigureAwait(false);
        }
        catch (NotificationServiceUnavailableException ex)
        {
            Say(options, $"No desktop notification service answers ({ex.Message}); {due.Count} due reminder(s) stay for the next run.");
            return 0;
        }

        await using (service.ConfigureAwait(false))
        {
            var shown = new Dictionary<uint, ScheduledNotification>();
            foreach (var reminder in due)
            {
                uint serviceId;
                try
                {
                    serviceId = await service.NotifyAsync(Application.productName, reminder.notification.title,
                        reminder.notification.text, Picture(reminder.notification.smallIcon), Picture(reminder.notification.largeIcon)).ConfigureAwait(false);
                }
                catch (NotificationServiceUnavailableException ex)
                {
                    Say(options, $"The notification service stopped answering ({ex.Message}); the rest stay for the next run.");
                    break;
                }
                MarkShown(options.clock, reminder.id);
                shown[serviceId] = reminder;
                Say(options, $"Shown: {reminder.notification.title} (due {reminder.notification.fireTime.ToString("yyyy-MM-dd HH:mm zzz", CultureInfo.InvariantCulture)})");
            }
            if (shown.Count > 0 && service.supportsActions) await WaitForClicks(service, shown, options).ConfigureAwait(false);
        }
        return 0;
    }

    /// <summary>Until every shown reminder is clicked or closed, the bus goes away or the wait ends.</summary>
    private static async Task WaitForClicks(FreedesktopNotifications service, Dictionary<uint, ScheduledNotification> open,
        ReminderDeliveryOptions options)
    {
        using var timeout = new CancellationTokenSource(options.clickWait, options.clock);
        try
        {
            while (open.Count > 0 && await service.Events.WaitToReadAsync(timeout.Token).ConfigureAwait(false))
            {
                while (service.Events.TryRead(out var happened))
                {
                    if (!open.Remove(happened.id, out var reminder) || !happened.activated) continue;
                    OpenGame(reminder, options);
                }
            }
        }
        catch (OperationCanceledException)
        {
            Log.Info($"Stopped waiting for clicks on {open.Count} reminder(s).");
        }
    }

    private static void OpenGame(ScheduledNotification reminder, ReminderDeliveryOptions options)
    {
        // The data goes on a command line: only the whole number this game wrote is passed on.
        var data = reminder.notification.intentData;
        if (!int.TryParse(data, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var days))
        {
            Log.Warn($"Reminder {reminder.id} carries data that is not a number of days; the game is not started.");
            return;
        }
        var start = new ProcessStartInfo(options.gameCommand[0]) { UseShellExecute = false };
        foreach (var argument in options.gameCommand.Skip(1)) start.ArgumentList.Add(argument);
        start.ArgumentList.Add("--from-notification");
        start.ArgumentList.Add(days.ToString(CultureInfo.InvariantCulture));
        Say(options, $"Opening the game from the {days}-day reminder.");
        try
        {
            options.launch(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"The game could not be started: {ex.Message}");
        }
    }

    private static void MarkShown(TimeProvider clock, int id)
    {
        var at = clock.GetLocalNow();
        // The game may have replaced the schedule meanwhile; only a reminder still in it is marked.
        NotificationStore.Update(clock, schedule => schedule with
        {
            notifications = [.. schedule.notifications.Select(n => n.id == id ? n with { shownAt = at } : n)],
        });
    }

    private static string? Picture(string name) => ResourceStore.FindFile(Constant.Path.IMAGE_PATH + name);

    private static void Say(ReminderDeliveryOptions options, string line)
    {
        options.output.WriteLine(line);
        Log.Info(line);
    }
}
