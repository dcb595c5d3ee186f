/*
 * Checks a file that only grows by whole lines: several writers may append to it at once, a full
 * file is renamed aside, and an unfinished last line from an earlier run can be cut before new
 * records follow. Each test works on a log path inside its own temporary folder, which is deleted
 * on disposal. The last test goes through the static Log, which other tests may be using at the
 * same time.
 */
using System.Text;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;

namespace Keyfall.Platform.Tests.Storage;

public sealed class AppendOnlyFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string FilePath => Path.Combine(folder.Path, "keyfall.log");

    /// <summary>
    /// The newline is what marks a record as finished; text after the last one counts as cut off.
    /// </summary>
    private static byte[] Line(string text) => Encoding.UTF8.GetBytes(text + "\n");

    [Fact]
    public void Four_writers_with_their_own_descriptors_keep_every_line_whole()
    {
        // Each writer is what one game on the folder is: its own file object, its own descriptor.
        const int writerCount = 4, lineCount = 400;
        // The limit of 64 MiB is far above the roughly 100 KB written here, so no rename can mix
        // with the appends.
        var writers = Enumerable.Range(0, writerCount).Select(_ => new AppendOnlyFile(FilePath, 64L << 20)).ToArray();

        Parallel.For(0, writerCount, w =>
        {
            // Lengths vary with i, so a line that was split or mixed with another writer's would
            // not match the text rebuilt below.
            for (var i = 0; i < lineCount; i++) writers[w].Append(Line($"writer {w} line {i:D4} {new string('x', i % 50)}"));
        });

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(writerCount * lineCount, lines.Length);
        for (var w = 0; w < writerCount; w++)
        {
            var own = lines.Where(l => l.StartsWith($"writer {w} ", StringComparison.Ordinal)).ToArray();
            // Lines of different writers may interleave, but each writer's own lines must all be
            // there and in the order it wrote them.
            Assert.Equal(Enumerable.Range(0, lineCount).Select(i => $"writer {w} line {i:D4} {new string('x', i % 50)}"), own);
        }
    }

    [Fact]
    public void A_full_file_is_renamed_aside_keeping_three_old_files_and_the_newest_lines()
    {
        var file = new AppendOnlyFile(FilePath, rotateAtBytes: 1000);
        // 60 records of 100 bytes: 10 per file, 6 files' worth.
        for (var i = 0; i < 60; i++) file.Append(Line($"{i:D3} {new string('r', 95)}"));

        Assert.Equal(["keyfall.log", "keyfall.log.1", "keyfall.log.2", "keyfall.log.3"],
            Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(Directory.GetFiles(folder.Path), f => Assert.InRange(new FileInfo(f).Length, 1, 1000));
        // Ten records fill a file to exactly 1000 bytes, which is still allowed; the next append
        // moves it aside. So the current file holds 050 to 059, the old ones 040, 030 and 020
        // onwards, and records 000 to 019 are gone.
        Assert.StartsWith("050 ", File.ReadAllLines(FilePath)[0], StringComparison.Ordinal);
        Assert.StartsWith("059 ", File.ReadAllLines(FilePath)[^1], StringComparison.Ordinal);
        Assert.StartsWith("020 ", File.ReadAllLines(FilePath + ".3")[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The last value is the number of bytes expected to be cut: everything after the final
    /// newline, or the whole content if it has none.
    /// </summary>
    public static TheoryData<string, string, long> Tails() => new()
    {
        { "ends cleanly", "a\nb\n", 0 },
        { "a record cut mid-way", "a\nb\n{\"t\":\"2026-12-25T16:2", 21 },
        { "one unfinished line only", "{\"t\":\"2026", 10 },
        { "empty", "", 0 },
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void An_unfinished_last_line_is_cut_so_the_next_record_starts_its_own_line(string kind, string content, long cut)
    {
        File.WriteAllText(FilePath, content);
        var file = new AppendOnlyFile(FilePath, 1 << 20);

        Assert.True(cut == file.CutUnfinishedLastLine(), kind);
        file.Append(Line("{\"t\":\"next\"}"));

        // The cut is in bytes and the slice in characters; they agree because the samples are
        // plain ASCII.
        var kept = content[..(content.Length - (int)cut)];
        Assert.Equal(kept + "{\"t\":\"next\"}\n", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_record_the_disk_refuses_is_an_io_error()
    {
        // On Linux this device refuses each write as if the disk were full, so the test needs a
        // system that has it.
        var full = new AppendOnlyFile("/dev/full", 1 << 20);

        var error = Assert.Throws<IOException>(() => full.Append(Line("lost")));

        Assert.Contains("/dev/full", error.Message);
    }

    [Fact]
    public void The_log_cuts_an_earlier_run_s_unfinished_line_counts_it_and_appends_after_it()
    {
        // The unfinished part, "[info] cut in the mi", is 20 characters long, the number the
        // notice must give.
        File.WriteAllText(FilePath, "[info] old run\n[info] cut in the mi");
        // Started before the file is opened, because the notice about the cut line is logged
        // during opening.
        using var capture = Log.Capture();
        try
        {
            Log.OpenFile(FilePath);
            Log.Info("new run");
        }
        finally
        {
            // The log is static and would otherwise keep this file open for later tests.
            Log.CloseFile();
        }

        // Other tests may log meanwhile; what matters is that no line is glued onto the cut one.
        var lines = File.ReadAllLines(FilePath);
        Assert.Equal("[info] old run", lines[0]);
        Assert.Contains(lines[1..], l => l.Contains("unfinished line of 20 bytes", StringComparison.Ordinal));
        Assert.Contains("[info] new run", lines);
        Assert.DoesNotContain(lines, l => l.Contains("cut in the mi", StringComparison.Ordinal));
        Assert.Contains(capture.Lines, l => l.Contains("unfinished line of 20 bytes"));
    }
}
