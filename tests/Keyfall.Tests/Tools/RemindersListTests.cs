/*
 * Checks the command that lists reminders, through its exit code, its printed JSON and its error
 * text. Both tests call List, which runs the command against the folder of a ServicesWorld and
 * captures the two writers. One test fills that folder by letting NotificationCenter schedule its
 * reminders and then editing the stored state; the other damages or leaves out the files. The
 * clock and preferences must be set before Init, since the schedule is worked out from them.
 */
using System.Text.Json;
using Keyfall.Services;
using Keyfall.Tests.Services;
using Keyfall.Tools.Commands;

namespace Keyfall.Tests.Tools;

// Alone: the reminder services and their clock are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class RemindersListTests : IDisposable
{
    private static readonly DateTimeOffset Wednesday = new(2026, 3, 18, 9, 26, 53, TimeSpan.Zero);

    private readonly ServicesWorld world = new();

    public void Dispose() => world.Dispose();

    private (int code, string output, string errors) List(string? folder = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = RemindersCommand.List(folder ?? world.Folder, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void The_pending_reminders_are_printed_soonest_first_without_those_already_shown()
    {
        world.Clock.SetUtcNow(Wednesday);
        // The seventh reminder's remote delay puts it first.
        Keyfall.Platform.Storage.PlayerPrefs.SetInt(FirebaseService.TIME_REMIND_NOTIFICATION_7_KEY, 0);
        Assert.True(NotificationCenter.Init().IsCompletedSuccessfully);
        var first = LocalNotifications.ScheduledNotifications()[0];
        // Marks one stored reminder as shown and leaves the others as they were, so the listing
        // has something to leave out.
        NotificationStore.Update(world.Clock, s => s with
        {
            notifications = [.. s.notifications.Select(n => n.id == first.id ? n with { shownAt = Wednesday } : n)],
        });

        var (code, output, _) = List();

        Assert.Equal(0, code);
        using var printed = JsonDocument.Parse(output);
        var rows = printed.RootElement.EnumerateArray().ToList();
        // Comparing whole sequences checks the order as well as which reminders are left.
        Assert.Equal(["0", "2", "3", "5", "7", "9"], rows.Select(r => r.GetProperty("data").GetString()));
        var soonest = rows[0];
        Assert.Equal(NotificationCenter.titles[3], soonest.GetProperty("title").GetString());
        Assert.Equal(NotificationCenter.notificationContent, soonest.GetProperty("text").GetString());
        // The soonest reminder fires at the very instant the clock stands at, so one that is due
        // now and not marked shown still counts as pending.
        Assert.Equal(Wednesday, soonest.GetProperty("fireTime").GetDateTimeOffset());
        Assert.Equal("noti_reminder_id", soonest.GetProperty("channel").GetString());
    }

    [Theory]
    [InlineData("missing file", 0, "[]")]
    [InlineData("unreadable file", 1, "")]
    [InlineData("missing folder", 1, "")]
    public void Files_that_are_not_there_or_not_readable_get_an_empty_list_or_a_clear_error(string situation, int expectedCode, string expectedOutput)
    {
        // Only the unreadable case writes this file; in the other cases it does not exist.
        var schedule = Path.Combine(world.Folder, "notifications.json");
        if (situation == "unreadable file") File.WriteAllText(schedule, "{ torn");

        var (code, output, errors) = List(situation == "missing folder" ? Path.Combine(world.Folder, "nowhere") : null);

        Assert.Equal(expectedCode, code);
        // Trim drops the line end after the list, so the plain text [] can be compared.
        Assert.Equal(expectedOutput, output.Trim());
        if (expectedCode != 0) Assert.NotEmpty(errors);
        // A tool only looks: a damaged file stays where the game will deal with it.
        if (situation == "unreadable file") Assert.Equal("{ torn", File.ReadAllText(schedule));
    }
}
