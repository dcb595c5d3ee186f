/*
 * Checks the reminder step of start-up: that the schedule is written, that a start from a reminder
 * is reported, and that a blocked schedule file does not stop the sequence. Two tests run the
 * loading screen inside StartupWorld, pumping frames until introStarted before they read the
 * schedule, analytics records and log lines; the third runs the desktop executable and reads the
 * files left in its data folder. The launch value has to be set before Open, so that it is in
 * place when the steps run.
 */
using System.Text.Json;
using Keyfall.Services;
using Keyfall.TestSupport;

namespace Keyfall.Tests.Home;

// Alone: start-up fills the process-wide catalogue, settings and services.
[Collection(ProcessStateCollection.Name)]
public sealed class StartupNotificationTests : IDisposable
{
    private readonly StartupWorld world = new();

    public void Dispose() => world.Dispose();

    private string ScheduleFile => Path.Combine(world.Data, "notifications.json");

    [Fact]
    public void Start_up_schedules_the_reminders_after_analytics_and_reports_a_start_from_one()
    {
        LocalNotifications.UseLaunchIntent("5");
        world.Open();
        var loading = world.Loading!;
        world.Pump(() => loading.introStarted);

        using var file = JsonDocument.Parse(File.ReadAllBytes(ScheduleFile));
        Assert.Equal(7, file.RootElement.GetProperty("notifications").GetArrayLength());
        var records = world.Records();
        Assert.True(records.IndexOf("event:XYZ_Init_FirebaseService") < records.IndexOf("event:Notification_Open_App"), string.Join(", ", records));
        Assert.Contains(world.LogLines, l => l == "[error] ReadNoti: 5");
        Assert.Equal(8f, loading.completedTask);
    }

    [Fact]
    public void A_schedule_that_cannot_be_read_or_written_costs_the_reminders_not_the_start_up()
    {
        // A folder where the schedule should be: it can be neither read nor moved aside as a file.
        Directory.CreateDirectory(Path.Combine(ScheduleFile, "inside"));
        world.Open();
        var loading = world.Loading!;
        world.Pump(() => loading.introStarted);

        // A faulted task would show here, so the unreadable schedule has to be handled inside
        // start-up rather than thrown out of it.
        Assert.True(loading.startup!.IsCompletedSuccessfully);
        Assert.Equal(8f, loading.completedTask);
        Assert.Contains(world.LogLines, l => l.StartsWith("[error] Reminders are off for this run", StringComparison.Ordinal));
        // The inner folder surviving shows that start-up did not clear the obstacle by deleting
        // it.
        Assert.True(Directory.Exists(Path.Combine(ScheduleFile, "inside")));
    }

    [Fact]
    public async Task The_desktop_started_with_from_notification_5_reports_days_5()
    {
        var folder = Path.Combine(world.Folder, "desktop");

        // Bounded in frames: start-up is done long before, even on a loaded machine.
        var run = await DesktopProcess.RunAsync(["--headless", "--frames", "6000", "--data-dir", folder, "--from-notification", "5"]);

        Assert.True(run.exitCode == 0, run.stderr);
        // The log mixes kinds of record, and user properties carry no "event" key, so the filter
        // uses TryGetProperty; GetProperty would throw on them.
        var opened = AnalyticsEventLog.ReadAll(Path.Combine(folder, "analytics", "events.jsonl"))
            .Select(d => d.RootElement)
            .Where(e => e.TryGetProperty("event", out var name) && name.GetString() == "Notification_Open_App")
            .ToList();
        var only = Assert.Single(opened);
        Assert.Equal("days", only.GetProperty("param").GetString());
        Assert.Equal("5", only.GetProperty("value").GetString());
        using var schedule = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "notifications.json")));
        Assert.Equal(7, schedule.RootElement.GetProperty("notifications").GetArrayLength());
    }
}
