/*
 * Checks the services that stand between the game and the device: links, screen, permission,
 * vibration, build information, pictures, quitting and memory. These are statics, so the tests
 * swap in a source or change the settings, call the static member and read back what it did. The
 * constructor replaces the process launcher with a list, which lets the link tests inspect a
 * launch without starting a program. A ServicesWorld made for each test supplies the host, the
 * settings and a folder.
 */
using System.Diagnostics;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Application = Keyfall.Services.Application;

namespace Keyfall.Tests.Services;

// Alone: the launcher, the screen and the device facilities are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class DeviceFacilitiesTests : IDisposable
{
    private readonly ServicesWorld world = new();
    private readonly List<ProcessStartInfo> launches = [];

    /// <summary>
    /// The world is built first, by its field initialiser, and the recording launcher goes in
    /// afterwards; a test may still replace it, as the one for a missing xdg-open does.
    /// </summary>
    public DeviceFacilitiesTests() => Application.UseLauncher(launches.Add);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The expected argument is the parsed address, not the raw text: spaces become %20, and the
    /// scheme and host turn to lower case. Characters such as ; and $( ) stay as they are, since
    /// the address travels as a single entry of ArgumentList with no shell to interpret it.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/keyfall", "https://example.com/keyfall")]
    [InlineData("http://example.com/a b;rm -rf ~", "http://example.com/a%20b;rm%20-rf%20~")]
    [InlineData("HTTPS://Example.com/$(id)", "https://example.com/$(id)")]
    public void Http_links_open_through_xdg_open_as_one_argument(string url, string argument)
    {
        Assert.True(Application.OpenURL(url));

        var launch = Assert.Single(launches);
        Assert.Equal("xdg-open", launch.FileName);
        Assert.False(launch.UseShellExecute);
        Assert.Equal([argument], launch.ArgumentList);
    }

    /// <summary>
    /// Covers missing text, schemes other than http and https, and text with no scheme at all, such
    /// as example.com. Each must return false, launch nothing and leave a log line.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("mailto:someone@example.com")]
    public void Other_links_are_refused_and_logged(string? url)
    {
        IReadOnlyList<string> lines;
        using (var log = Keyfall.Platform.Hosting.Log.Capture())
        {
            Assert.False(Application.OpenURL(url));
            lines = log.Lines;
        }
        Assert.Empty(launches);
        Assert.Contains(lines, l => l.Contains("Link refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_xdg_open_is_logged_not_thrown()
    {
        // Process.Start throws this exception type when the program cannot be found; OpenURL must
        // turn it into a false result.
        Application.UseLauncher(_ => throw new System.ComponentModel.Win32Exception(2, "No such file"));
        Assert.False(Application.OpenURL("https://example.com"));
    }

    /// <summary>
    /// Zero and negative rates count as unknown and give 60, while a positive rate passes through.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(144, 144)]
    public void The_refresh_rate_is_the_monitors_or_60(int reported, int expected)
    {
        Screen.UseRefreshRateSource(() => reported);
        Assert.Equal(expected, Screen.refreshRate);
    }

    [Fact]
    public void The_notification_permission_is_granted_when_asked()
    {
        Assert.False(Permission.HasUserAuthorizedPermission(Permission.POST_NOTIFICATIONS));
        Permission.RequestUserPermission(Permission.POST_NOTIFICATIONS);
        Assert.True(Permission.HasUserAuthorizedPermission(Permission.POST_NOTIFICATIONS));
    }

    [Fact]
    public void Haptic_pulses_are_recorded_with_length_amplitude_and_time()
    {
        // Sixty frames put the clock at one second, the time the first pulse must carry.
        world.Host.Step(60);
        var heard = new List<HapticPulse>();
        Haptics.pulsed += heard.Add;

        Haptics.Vibrate(Constant.VibrateConfig.timeMs, Constant.VibrateConfig.amplitude);
        // An amplitude of 400 is capped at 255, and the pulse of zero length is dropped, so three
        // calls leave two pulses.
        Haptics.Vibrate(25, 400);
        Haptics.Vibrate(0, 90);

        var pulses = Haptics.RecentPulses();
        Assert.Equal([(40L, 90), (25L, 255)], pulses.Select(p => (p.milliseconds, p.amplitude)));
        Assert.Equal(1.0, pulses[0].realtime, 3);
        Assert.Equal(pulses, heard);
        // The history keeps the latest Capacity pulses, while the total goes on counting: two from
        // above plus Capacity here.
        for (var i = 0; i < Haptics.Capacity; i++) Haptics.Vibrate(10, 1);
        Assert.Equal(Haptics.Capacity, Haptics.RecentPulses().Length);
        Assert.Equal(Haptics.Capacity + 2, Haptics.totalPulses);
    }

    [Fact]
    public void Device_information_comes_from_the_build_settings()
    {
        Assert.Equal(34, AndroidInfo.VERSION_CODE);
        // Changed after the first read, so the second read shows that the value is fetched from
        // the settings on each call and not remembered.
        world.Settings.device.apiLevel = 22;
        world.Settings.device.version = "2.5.1";
        Assert.Equal(22, AndroidInfo.VERSION_CODE);
        Assert.Equal("2.5.1", Application.version);
        Assert.Equal("Keyfall", Application.productName);
    }

    [Fact]
    public void Drawable_ids_name_pictures_of_the_resource_store_only()
    {
        var root = Path.Combine(world.Folder, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Images"));
        File.WriteAllBytes(Path.Combine(root, "Images", "icon.png"), [0x89, 0x50, 0x4E, 0x47]);
        // Sits two folders above Images, exactly where ../../secret points, so the 0 expected for
        // that name comes from a refusal and not from a missing file.
        File.WriteAllBytes(Path.Combine(world.Folder, "secret.png"), [0x89]);
        ResourceStore.UseRoot(root);

        var id = AndroidInfo.GetDrawableId("icon");
        Assert.NotEqual(0, id);
        // Asking twice must give the same id; 0 is kept for names that match no picture.
        Assert.Equal(id, AndroidInfo.GetDrawableId("icon"));
        Assert.Equal(0, AndroidInfo.GetDrawableId("missing"));
        Assert.Equal(0, AndroidInfo.GetDrawableId("../../secret"));
        Assert.Equal(0, AndroidInfo.GetDrawableId(""));
    }

    [Fact]
    public void Quitting_and_the_frame_rate_reach_the_host()
    {
        var quits = 0;
        var rates = new List<int>();
        Application.quitRequested += () => quits++;
        Application.targetFrameRateChanged += rates.Add;

        Application.targetFrameRate = Screen.refreshRate;
        // Setting the same rate again must not raise the event, so the list below holds one 60 for
        // two assignments.
        Application.targetFrameRate = Screen.refreshRate;
        Application.Quit();

        Assert.Equal([60], rates);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void The_machine_reports_its_memory()
    {
        // Runs before the skip, so a machine without /proc/meminfo still checks that measuring
        // does not throw.
        var measured = SystemInfo.Measure();
        if (!File.Exists("/proc/meminfo")) Assert.Skip("No /proc/meminfo on this machine.");
        var line = File.ReadLines("/proc/meminfo").First(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
        // The line reads like "MemTotal: 16384000 kB"; its second word is the size in KiB, and
        // whole division by 1024 gives MiB, here 16000.
        var kib = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(kib / 1024, measured);
    }
}
