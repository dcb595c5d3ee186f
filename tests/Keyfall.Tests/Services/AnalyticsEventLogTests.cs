/*
 * Checks that the analytics event log recovers from a half-written last line: the test plants a
 * damaged file, writes one event through a log on a fixed clock, then reads the file back and
 * looks at the captured log lines.
 */
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Microsoft.Extensions.Time.Testing;

namespace Keyfall.Tests.Services;

public sealed class AnalyticsEventLogTests : IDisposable
{
    private readonly TempFolder folder = new("keyfall-events-");
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists by the time the
    /// folder is set.
    /// </summary>
    private readonly GameRuntime runtime = new();

    // The events file lives in the persistent folder of the test's own runtime.
    public AnalyticsEventLogTests() => PersistentFolder.Use(folder.Path);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_record_an_earlier_run_left_unfinished_is_cut_off_and_counted_before_the_next_record()
    {
        // What a full disk left: one whole record and half of the next.
        Directory.CreateDirectory(Path.GetDirectoryName(AnalyticsEventLog.FilePath)!);
        // The fragment after the newline, from its brace to 16:2, is 21 ASCII characters, which is
        // the byte count the log line must name.
        File.WriteAllText(AnalyticsEventLog.FilePath, "{\"t\":\"2026-12-25T16:20:00.000Z\",\"event\":\"Home_Open\",\"param\":null,\"value\":null}\n{\"t\":\"2026-12-25T16:2");
        using var capture = Log.Capture();

        new AnalyticsEventLog(new FakeTimeProvider(new DateTimeOffset(2026, 12, 25, 17, 0, 0, TimeSpan.Zero))).Event("XYZ_SongStart");

        var records = AnalyticsEventLog.ReadAll(AnalyticsEventLog.FilePath);
        Assert.Equal(["Home_Open", "XYZ_SongStart"], records.Select(r => r.RootElement.GetProperty("event").GetString()));
        Assert.Single(capture.Lines, l => l.Contains("unfinished record of 21 bytes", StringComparison.Ordinal));
    }
}
