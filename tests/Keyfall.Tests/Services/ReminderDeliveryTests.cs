/*
 * Runs the delivery of due reminders against a private session bus and checks what is shown, what
 * is marked as shown and what a click launches. A test starts the game at a chosen time to store a
 * schedule, moves the clock forward and then delivers, either in this process through Deliver or
 * by running the desktop command. The schedule in the world's folder links the two halves, and
 * launches are collected in a list instead of being carried out. Tests that need the bus skip
 * themselves first where none can be started.
 */
using System.Diagnostics;
using System.Text;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Keyfall.TestSupport;

namespace Keyfall.Tests.Services;

/// <summary>Delivery of due reminders to a real session bus, where a small server records what it is shown.</summary>
// Alone: the reminder services and their clock are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class ReminderDeliveryTests : IDisposable
{
    private static readonly DateTimeOffset Wednesday = new(2026, 3, 18, 9, 26, 53, TimeSpan.Zero);

    private readonly ServicesWorld world = new();
    private readonly SessionBus? bus;
    private readonly List<ProcessStartInfo> launched = [];

    public ReminderDeliveryTests()
    {
        // Without a usable bus the field stays null instead of the constructor throwing, so that a
        // test can still be reported as skipped and the one that needs no bus can run.
        if (SessionBus.Problem() == null) bus = new SessionBus();
    }

    public void Dispose()
    {
        bus?.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Throws when a test uses the bus without having called SkipWithoutBus first.
    /// </summary>
    private SessionBus Bus => bus ?? throw new InvalidOperationException();

    private void SkipWithoutBus()
    {
        if (SessionBus.Problem() is { } problem) Assert.Skip(problem);
    }

    /// <summary>
    /// The clock is set before the reset and the start, because the fire times count from it. With
    /// the default delays the reminders fall due 1, 2, 3, 5, 7, 9 and 11 days after this day.
    /// </summary>
    private void StartGameOn(DateTimeOffset day)
    {
        world.Clock.SetUtcNow(day);
        LocalNotifications.Reset(world.Clock);
        var init = NotificationCenter.Init();
        Assert.True(init.IsCompletedSuccessfully, init.Exception?.ToString());
    }

    /// <summary>
    /// Exit code 0 is asserted here for every in-process run, including those that find no bus or
    /// nothing due. Bus is only touched when no address is passed, so a test with its own address
    /// works without one.
    /// </summary>
    private async Task<string> Deliver(string? address = null)
    {
        var output = new StringWriter();
        var code = await ReminderDelivery.RunAsync(new ReminderDeliveryOptions
        {
            busAddress = address ?? Bus.Address,
            gameCommand = ["/opt/keyfall/Keyfall.Desktop", "--data-dir", world.Folder],
            clock = world.Clock,
            launch = launched.Add,
            output = output,
            // A guard only: every test's server closes or clicks what it shows.
            clickWait = TimeSpan.FromSeconds(30),
        });
        Assert.Equal(0, code);
        return output.ToString();
    }

    /// <summary>
    /// The times come in schedule order, so the position tells which reminder was marked.
    /// </summary>
    private static List<DateTimeOffset?> ShownTimes() => [.. LocalNotifications.ScheduledNotifications().Select(n => n.shownAt)];

    /// <summary>
    /// After two days and a minute only the 1-day and 2-day reminders are due. Wednesday gives them
    /// titles 4 and 5.
    /// </summary>
    [Fact]
    public async Task Two_days_after_a_Wednesday_start_the_two_due_reminders_are_shown_once_and_a_second_run_shows_nothing()
    {
        SkipWithoutBus();
        using var server = await RecordingNotificationServer.StartAsync(Bus.Address);
        StartGameOn(Wednesday);
        world.Clock.Advance(TimeSpan.FromDays(2) + TimeSpan.FromMinutes(1));

        var said = await Deliver();

        Assert.Equal(["Free coins now! 💰", "Turn back time? 🕓"], server.Received.Select(s => s.summary));
        var first = server.Received[0];
        // Emoji arrive as the UTF-8 of the whole code point (the bus itself refuses anything else).
        Assert.Equal(Encoding.UTF8.GetBytes("Free coins now! \U0001F4B0"), first.summaryBytes);
        Assert.Equal("Keyfall", first.appName);
        Assert.Equal(0u, first.replacesId);
        Assert.Equal("Come back get your reward & play new songs", first.body);
        Assert.Equal(["default", "Play"], first.actions);
        Assert.Equal(-1, first.timeout);
        Assert.Equal(1, first.hints["urgency"].GetByte());
        Assert.StartsWith("file:///", first.appIcon);
        Assert.EndsWith("/Images/small_icon.png", first.appIcon);
        Assert.True(File.Exists(new Uri(first.appIcon).LocalPath));
        Assert.EndsWith("/Images/app_icon.png", first.hints["image-path"].GetString());
        Assert.Contains("Shown: Free coins now! 💰", said);

        var now = world.Clock.GetUtcNow();
        // The test clock stands still during delivery, so both marks carry exactly this time. The
        // marks are what keep the second run from showing the same reminders again.
        Assert.Equal([now, now, null, null, null, null, null], ShownTimes());

        var again = await Deliver();
        Assert.Equal(2, server.Received.Count);
        Assert.Contains("No reminder is due.", again);
    }

    /// <summary>
    /// Six days after the start the reminders for 1, 2, 3 and 5 days are due, hence four
    /// notifications. The 5-day one is the fourth and takes title (3 + 4) mod 7 = 0, which is how
    /// the server picks the one to click.
    /// </summary>
    [Fact]
    public async Task A_click_on_the_five_day_reminder_starts_the_game_with_its_days()
    {
        SkipWithoutBus();
        using var server = await RecordingNotificationServer.StartAsync(Bus.Address);
        server.react = shown => shown.summary == NotificationCenter.titles[0]
            ? RecordingNotificationServer.Reaction.Click
            : RecordingNotificationServer.Reaction.Close;
        StartGameOn(Wednesday);
        world.Clock.Advance(TimeSpan.FromDays(6));

        var said = await Deliver();

        Assert.Equal(4, server.Received.Count);
        var start = Assert.Single(launched);
        Assert.Equal("/opt/keyfall/Keyfall.Desktop", start.FileName);
        // The arguments of the game command are kept and the reminder's days are appended, so the
        // game opens on the same data folder and knows which reminder started it.
        Assert.Equal(["--data-dir", world.Folder, "--from-notification", "5"], start.ArgumentList);
        Assert.False(start.UseShellExecute);
        Assert.Contains("Opening the game from the 5-day reminder.", said);
    }

    [Fact]
    public async Task A_delay_of_zero_is_due_at_once_and_shown_at_the_next_run()
    {
        SkipWithoutBus();
        using var server = await RecordingNotificationServer.StartAsync(Bus.Address);
        // Cached before the start, which reads the delay while building the schedule. The fire
        // time then equals the current time, so the test holds only if a reminder counts as due at
        // that very instant.
        PlayerPrefs.SetInt(FirebaseService.TIME_REMIND_NOTIFICATION_1_KEY, 0);
        StartGameOn(Wednesday);

        await Deliver();

        Assert.Equal(["Free coins now! 💰"], server.Received.Select(s => s.summary));
    }

    /// <summary>
    /// Four days make the 1-, 2- and 3-day reminders due. One case reaches a bus on which nobody
    /// owns the notification name, the other points to a socket that does not exist. Both must
    /// leave shownAt null, or the reminders would be lost to the next run.
    /// </summary>
    [Theory]
    [InlineData("no service on the bus")]
    [InlineData("no bus")]
    public async Task Without_a_notification_service_the_command_says_so_exits_0_and_marks_nothing(string situation)
    {
        SkipWithoutBus();
        StartGameOn(Wednesday);
        world.Clock.Advance(TimeSpan.FromDays(4));
        var address = situation == "no bus" ? "unix:path=" + Path.Combine(world.Folder, "no-such-bus") : Bus.Address;

        var said = await Deliver(address);

        Assert.Contains("No desktop notification service answers", said);
        Assert.Contains("3 due reminder(s) stay for the next run", said);
        Assert.All(ShownTimes(), Assert.Null);
    }

    /// <summary>
    /// By time alone three reminders would be due after four days, so only the disabled channel can
    /// explain an empty run.
    /// </summary>
    [Fact]
    public async Task Reminders_of_a_channel_the_player_switched_off_are_not_shown()
    {
        StartGameOn(Wednesday);
        LocalNotifications.RegisterNotificationChannel(LocalNotifications.GetNotificationChannel("noti_reminder_id")! with { enabled = false });
        world.Clock.Advance(TimeSpan.FromDays(4));

        // No bus is needed: nothing is due on a channel that is switched on.
        var said = await Deliver("unix:path=/nonexistent");

        Assert.Contains("No reminder is due.", said);
        Assert.All(ShownTimes(), Assert.Null);
    }

    /// <summary>
    /// The command runs as a separate process, which the test clock can't reach, so the start is
    /// moved back from the real time instead. The next reminder, at five days, is still almost two
    /// days away. Titles depend on the day the test runs, so only counts are compared.
    /// </summary>
    [Fact]
    public async Task The_desktop_command_delivers_what_is_due_by_the_real_clock()
    {
        SkipWithoutBus();
        using var server = await RecordingNotificationServer.StartAsync(Bus.Address);
        // Scheduled three days and an hour ago, so three reminders are due now.
        StartGameOn(TimeProvider.System.GetUtcNow() - TimeSpan.FromDays(3) - TimeSpan.FromHours(1));

        var run = await DesktopProcess.RunAsync(["--deliver-reminders", "--data-dir", world.Folder],
            start => start.Environment["DBUS_SESSION_BUS_ADDRESS"] = Bus.Address);

        Assert.True(run.exitCode == 0, run.stderr);
        Assert.Equal(3, server.Received.Count);
        Assert.Equal(3, run.stdout.Split('\n').Count(l => l.StartsWith("Shown: ", StringComparison.Ordinal)));
        // The marks were written by the other process, so this holds only if the schedule is read
        // back from the shared folder.
        Assert.Equal(3, ShownTimes().Count(t => t != null));
    }
}
