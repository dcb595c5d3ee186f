/*
 * Checks what a game start does to the local reminders: the schedule it stores, the channels it
 * registers, the report of a start from a reminder, and how it copes with a corrupt or unwritable
 * data folder. A test typically prepares the clock, cached preferences, files or launch intent in
 * its world first, then runs the start and inspects the stored JSON, the in-process schedule, the
 * log or the recorded events. That order matters because the start reads its inputs while it runs.
 * xUnit builds a new instance of the class for each test, so each gets its own world.
 */
using System.Text.Json;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Keyfall.Services;

namespace Keyfall.Tests.Services;

// Alone: the reminder services and their clock are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class NotificationCenterTests : IDisposable
{
    /// <summary>
    /// The weekday of these two dates decides the expected titles: .NET numbers Sunday 0 and
    /// Wednesday 3. The time of day on Wednesday reappears as 092653 in the name of the file moved
    /// aside.
    /// </summary>
    private static readonly DateTimeOffset Wednesday = new(2026, 3, 18, 9, 26, 53, TimeSpan.Zero);
    private static readonly DateTimeOffset Sunday = new(2026, 3, 15, 21, 5, 0, TimeSpan.Zero);

    private readonly ServicesWorld world = new();

    public void Dispose() => world.Dispose();

    private string ScheduleFile => Path.Combine(world.Folder, "notifications.json");

    /// <summary>
    /// Init has to be finished by the time it returns, since nothing is awaited here. A failed task
    /// puts its exception into the assertion message, and one still running fails the assertion
    /// too.
    /// </summary>
    private void Start()
    {
        var init = NotificationCenter.Init();
        Assert.True(init.IsCompletedSuccessfully, init.Exception?.ToString());
    }

    public static TheoryData<string, int[], int[]> Weekdays => new()
    {
        // Reminder n gets the title of (weekday + n) mod 7; the seventh gets the weekday's own.
        { "wednesday", [4, 5, 6, 0, 1, 2, 3], [1, 2, 3, 5, 7, 9, 11] },
        { "sunday", [1, 2, 3, 4, 5, 6, 0], [1, 2, 3, 5, 7, 9, 11] },
    };

    /// <summary>
    /// On Wednesday, weekday 3, the first reminder takes title (3 + 1) mod 7 = 4, the fourth wraps
    /// round to title 0, and the seventh gets (3 + 7) mod 7 = 3. The delays are the same for both
    /// days, so only the titles depend on the weekday.
    /// </summary>
    [Theory]
    [MemberData(nameof(Weekdays))]
    public void A_first_start_stores_seven_reminders_with_titles_rotated_by_the_weekday(string day, int[] titleIndices, int[] delays)
    {
        var now = day == "wednesday" ? Wednesday : Sunday;
        // Set before the start, because both the title rotation and the fire times are worked out
        // from this moment.
        world.Clock.SetUtcNow(now);

        Start();

        // Read as a stranger would: the stored JSON itself.
        using var file = JsonDocument.Parse(File.ReadAllBytes(ScheduleFile));
        var stored = file.RootElement.GetProperty("notifications").EnumerateArray().ToList();
        Assert.Equal(7, stored.Count);
        for (var i = 0; i < 7; i++)
        {
            var reminder = stored[i].GetProperty("notification");
            Assert.Equal("noti_reminder_id", stored[i].GetProperty("channel").GetString());
            Assert.Equal(NotificationCenter.titles[titleIndices[i]], reminder.GetProperty("title").GetString());
            Assert.Equal("Come back get your reward & play new songs", reminder.GetProperty("text").GetString());
            // The delay in days travels as text in the intent data, which is what a start from the
            // reminder later reports. Invariant formatting keeps the expectation independent of
            // the machine's culture.
            Assert.Equal(delays[i].ToString(System.Globalization.CultureInfo.InvariantCulture), reminder.GetProperty("intentData").GetString());
            Assert.Equal(now.AddDays(delays[i]), reminder.GetProperty("fireTime").GetDateTimeOffset());
            Assert.Equal("small_icon", reminder.GetProperty("smallIcon").GetString());
            Assert.Equal("app_icon", reminder.GetProperty("largeIcon").GetString());
            Assert.True(reminder.GetProperty("autoCancel").GetBoolean());
            var color = reminder.GetProperty("color");
            Assert.Equal([0f, 0.45f, 0.925f, 1f], new[] { "r", "g", "b", "a" }.Select(c => color.GetProperty(c).GetSingle()));
            // GetProperty throws when a property is missing, so shownAt must be written explicitly
            // as null for a reminder not yet shown.
            Assert.Equal(JsonValueKind.Null, stored[i].GetProperty("shownAt").ValueKind);
        }
        Assert.Equal(7, stored.Select(s => s.GetProperty("id").GetInt32()).Distinct().Count());
    }

    [Fact]
    public void The_titles_end_with_their_emoji_as_whole_code_points()
    {
        // These code points lie above U+FFFF, so each takes two chars in a string. Reading from
        // Length - 2 therefore succeeds only if the title ends in an intact surrogate pair.
        int[] emoji = [0x1F4AA, 0x1F525, 0x1F3B5, 0x1F3B9, 0x1F4B0, 0x1F553, 0x1F607];
        for (var i = 0; i < 7; i++)
        {
            var title = NotificationCenter.titles[i];
            Assert.Equal(emoji[i], char.ConvertToUtf32(title, title.Length - 2));
            // Only titles 4 to 6 have a space before the emoji; in the first four it follows the
            // text directly.
            Assert.Equal(i >= 4, title[^3] == ' ');
        }
        Assert.Equal("Free coins now! 💰", NotificationCenter.titles[4]);
    }

    /// <summary>
    /// Thirty hours after Wednesday 09:26:53 is Thursday 15:26:53, so the first reminder of the
    /// second start fires on Friday at 15:26:53. Any reminder left over from the first start would
    /// raise the count above seven.
    /// </summary>
    [Fact]
    public void Every_start_replaces_the_schedule_so_two_starts_leave_exactly_seven_counted_from_the_last()
    {
        world.Clock.SetUtcNow(Wednesday);
        Start();
        var first = LocalNotifications.ScheduledNotifications();
        world.Clock.Advance(TimeSpan.FromHours(30));
        LocalNotifications.Reset(world.Clock);
        Start();

        var second = LocalNotifications.ScheduledNotifications();
        Assert.Equal(7, second.Count);
        // The second schedule must use fresh ids, with none carried over from the first.
        Assert.Empty(second.Select(n => n.id).Intersect(first.Select(n => n.id)));
        Assert.Equal(Wednesday.AddHours(30).AddDays(1), second[0].notification.fireTime);
        // Thursday now: the first reminder takes the title after Thursday's.
        Assert.Equal(NotificationCenter.titles[5], second[0].notification.title);
    }

    /// <summary>
    /// The cached number is used as it stands, without a lower limit or a fallback: -2 gives a fire
    /// time two days before the start, on 16 March, and an intent text of "-2". The first and
    /// seventh reminders are given different values to show that each reads its own key.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    [InlineData(-2, -2)]
    public void Delays_are_the_remote_values_cached_at_that_moment_even_zero_or_below(int cached, int expectedDays)
    {
        world.Clock.SetUtcNow(Wednesday);
        PlayerPrefs.SetInt(FirebaseService.TIME_REMIND_NOTIFICATION_1_KEY, cached);
        PlayerPrefs.SetInt(FirebaseService.TIME_REMIND_NOTIFICATION_7_KEY, 30);

        Start();

        var reminders = LocalNotifications.ScheduledNotifications();
        Assert.Equal(Wednesday.AddDays(expectedDays), reminders[0].notification.fireTime);
        Assert.Equal(expectedDays.ToString(System.Globalization.CultureInfo.InvariantCulture), reminders[0].notification.intentData);
        Assert.Equal(Wednesday.AddDays(30), reminders[6].notification.fireTime);
    }

    /// <summary>
    /// Summer time begins in Berlin on 29 March 2026, so three calendar days from 09:00 at +01:00
    /// end at 09:00 at +02:00, only 71 hours later. Adding 72 hours would give 10:00. Delays that
    /// leave the range of DateTimeOffset end in year 9999 or year 1 instead of throwing.
    /// </summary>
    [Fact]
    public void A_fire_time_keeps_the_clock_time_across_a_clock_change_and_a_delay_past_the_calendar_does_not_fail()
    {
        var berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        var beforeSummerTime = new DateTimeOffset(2026, 3, 27, 9, 0, 0, TimeSpan.FromHours(1));

        Assert.Equal(new DateTimeOffset(2026, 3, 30, 9, 0, 0, TimeSpan.FromHours(2)), NotificationCenter.FireTime(beforeSummerTime, 3, berlin));
        Assert.True(NotificationCenter.FireTime(beforeSummerTime, int.MaxValue, berlin).Year == 9999);
        Assert.True(NotificationCenter.FireTime(beforeSummerTime, int.MinValue, berlin).Year == 1);
    }

    /// <summary>
    /// The channel is a record, so this compares its fields by value and a changed default in any
    /// field listed here fails the test.
    /// </summary>
    [Fact]
    public void The_first_start_registers_both_channels_with_every_field()
    {
        Start();

        foreach (var id in new[] { "noti_id", "noti_reminder_id" })
        {
            Assert.Equal(new NotificationChannel
            {
                id = id,
                name = "Keyfall",
                description = "Keyfall notification",
                importance = 3,
                canBypassDnd = false,
                canShowBadge = true,
                enableLights = false,
                enableVibration = false,
                vibrationPattern = null,
                lockScreenVisibility = 0,
                enabled = true,
            }, LocalNotifications.GetNotificationChannel(id));
        }
    }

    /// <summary>
    /// The first start creates the channel, which is then overwritten with another name. If it is
    /// still enabled, the second start must keep "Old name"; if it is disabled, the second start
    /// must restore the name "Keyfall" and enable it again.
    /// </summary>
    [Theory]
    [InlineData(true, "Old name")]
    [InlineData(false, "Keyfall")]
    public void A_channel_that_exists_is_left_alone_while_enabled_and_registered_again_when_switched_off(bool enabled, string nameAfter)
    {
        Start();
        LocalNotifications.RegisterNotificationChannel(LocalNotifications.GetNotificationChannel("noti_reminder_id")! with { name = "Old name", enabled = enabled });

        Start();

        var channel = LocalNotifications.GetNotificationChannel("noti_reminder_id")!;
        Assert.Equal(nameAfter, channel.name);
        Assert.True(channel.enabled);
    }

    /// <summary>
    /// The services are started before the launch intent is set, and the log is captured before the
    /// start under test, so that both the event and the log line can be observed. A null intent
    /// stands for an ordinary start and must produce neither.
    /// </summary>
    [Theory]
    [InlineData("5", true)]
    [InlineData(null, false)]
    public void A_start_from_a_reminder_is_logged_at_error_level_and_reported_with_its_days(string? data, bool reported)
    {
        world.StartServices();
        LocalNotifications.UseLaunchIntent(data);
        using var log = Log.Capture();

        Start();

        Assert.Equal(reported, log.Lines.Any(l => l == "[error] ReadNoti: 5"));
        var opened = world.Events().Where(e => e.name == "Notification_Open_App").ToList();
        if (reported) Assert.Equal(("Notification_Open_App", "days", "5"), Assert.Single(opened));
        else Assert.Empty(opened);
    }

    /// <summary>
    /// The cases fail at different depths: text that is no JSON, JSON whose root is an array, a
    /// null list, a notification entry without its content, and a null element inside a list. All
    /// of them must lead to the same recovery.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("""{"channels": null, "notifications": []}""")]
    [InlineData("""{"channels": [], "notifications": [{"id": 1, "channel": "noti_reminder_id"}]}""")]
    [InlineData("""{"channels": [null], "notifications": []}""")]
    public void An_unreadable_schedule_is_moved_aside_with_a_timestamp_and_rebuilt(string content)
    {
        world.Clock.SetUtcNow(Wednesday);
        File.WriteAllText(ScheduleFile, content);
        using var log = Log.Capture();

        Start();

        // The suffix comes from the test clock, 2026-03-18 09:26:53. The old content must survive
        // unchanged under this name while a full schedule of seven takes its place.
        var aside = Path.Combine(world.Folder, "notifications.json.corrupt-20260318-092653");
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.StartsWith("[warn] The reminder schedule", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        Assert.Equal(7, LocalNotifications.ScheduledNotifications().Count);
    }

    /// <summary>
    /// The start must still complete successfully when the schedule can't be stored. The pending
    /// launch intent of "3" shows that the opening event is dropped as well once the reminders are
    /// off.
    /// </summary>
    [Fact]
    public void A_data_folder_that_cannot_be_written_turns_the_reminders_off_for_the_run_without_failing_start_up()
    {
        world.StartServices();
        LocalNotifications.UseLaunchIntent("3");
        // A persistent folder below a plain file can be neither created nor written.
        var blocker = Path.Combine(world.Folder, "blocker");
        File.WriteAllText(blocker, "");
        PersistentFolder.Use(Path.Combine(blocker, "data"));
        using var log = Log.Capture();

        var init = NotificationCenter.Init();

        Assert.True(init.IsCompletedSuccessfully);
        Assert.Contains(log.Lines, l => l.StartsWith("[error] Reminders are off for this run", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Events(), e => e.name == "Notification_Open_App");
    }
}
