/*
 * Prints the reminders in the game's notification store that have not been shown yet. List loads
 * the schedule from the data folder, filters and sorts it, and writes one JSON array, leaving the
 * store unchanged.
 */
using System.CommandLine;
using System.Text.Json.Nodes;
using Keyfall.Services;

namespace Keyfall.Tools.Commands;

/// <summary><c>reminders list</c> prints the reminders still to come, soonest first, as a JSON array.</summary>
internal static class RemindersCommand
{
    internal static Command Create()
    {
        var dataDir = new Option<DirectoryInfo>("--data-dir") { Description = "The game's persistent data folder.", Required = true };
        var list = new Command("list", "Print the pending reminders (title, text, fire time, data, channel) as JSON.") { dataDir };
        list.SetAction(result => List(result.GetRequiredValue(dataDir).FullName, Console.Out, Console.Error));
        return new Command("reminders", "Inspect the reminder notifications the game scheduled.") { list };
    }

    /// <summary>
    /// Returns 1 for a missing folder or a store that cannot be read, with nothing written to the
    /// output; otherwise 0, even when no reminder is pending.
    /// </summary>
    internal static int List(string dataDir, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(dataDir))
        {
            errors.WriteLine($"No such folder: {dataDir}");
            return 1;
        }
        // A missing folder is an error, but a folder without this file counts as an empty schedule
        // and prints an empty array.
        var path = Path.Combine(dataDir, NotificationStore.FileName);
        NotificationSchedule schedule;
        try
        {
            // Read only: a damaged file is reported and left where it is for the game to deal with.
            schedule = File.Exists(path) ? NotificationStore.Parse(File.ReadAllBytes(path)) : new NotificationSchedule();
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot read {path}: {ex.Message}");
            return 1;
        }
        var pending = new JsonArray();
        // A null shownAt marks a reminder as pending; the fire time is not compared with the
        // clock, so an overdue one that was not shown is still listed. The sort is stable, so
        // reminders with equal fire times keep their stored order.
        foreach (var reminder in schedule.notifications.Where(n => n.shownAt == null).OrderBy(n => n.notification.fireTime))
        {
            pending.Add(new JsonObject
            {
                ["title"] = reminder.notification.title,
                ["text"] = reminder.notification.text,
                ["fireTime"] = reminder.notification.fireTime,
                ["data"] = reminder.notification.intentData,
                ["channel"] = reminder.channel,
            });
        }
        output.WriteLine(pending.ToJsonString(ToolJson.Options));
        return 0;
    }
}
