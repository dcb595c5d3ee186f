/*
 * Runs the soak writer as a separate process, kills it, and reads its files back in this process,
 * round after round on the same folder. Each round compares the generation numbers found in the
 * preferences and the three lists, which must fit the order in which the writer saves them. The
 * log and events files then lose any unfinished last line before their remaining lines are
 * checked. The last generation is carried from one kill to the next, so lost progress shows up
 * too.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Keyfall.Data;
using Keyfall.Platform.Storage;
using Keyfall.Tools.Commands;

namespace Keyfall.Tests.Data;

/// <summary>
/// The process may be killed at any moment: a writer of everything a game saves is killed (SIGKILL) at random
/// moments 50 times on one folder, and after every kill each file must read back whole: the lists decode to one
/// generation each, the preference store opens without recovery, and the log and events hold whole records.
/// </summary>
public sealed partial class KillDuringWriteTests : IDisposable
{
    private const int Kills = 50;

    private readonly TempFolder folder = new("keyfall-kill-");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The closing "end" and the anchors make a line match only when it is whole; a line cut short,
    /// or two run together, fails.
    /// </summary>
    [GeneratedRegex(@"^\[info\] soak generation (\d+) (x+) end$")]
    private static partial Regex SoakLine();

    [Fact]
    public async Task Files_read_back_whole_after_50_kills_at_random_moments()
    {
        // The fixed seed repeats the same delays on each run, but where a kill lands still depends
        // on how fast the writer goes.
        var random = new Random(16);
        long tornLogBytes = 0, tornEventBytes = 0;
        var tornLogTails = 0;
        var lastGeneration = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            // The upper bound is exclusive, so the delay is 0 to 119 ms after the writer reports
            // ready.
            await KillMidWrite(TimeSpan.FromMilliseconds(random.Next(0, 120)));

            // What the next start finds.
            var (first, last) = Preferences();
            // The first key is saved when a round begins and the last key when it ends. A kill
            // inside round 8 leaves 8 and 7, a difference of 1; a kill between rounds leaves 0.
            Assert.InRange(first - last, 0, 1);
            Assert.True(last >= lastGeneration, $"kill {kill}: the saved generation went back from {lastGeneration} to {last}");
            lastGeneration = last;
            var songs = Generation("SongInfo", s => ListFileReader.ReadSongInfos(s).Items, items =>
            {
                var g = items[0].highScore;
                Assert.All(items, i => Assert.Equal(g, i.highScore));
                Assert.Equal(SaveSoakCommand.SongInfos(g).Count, items.Count);
                return g;
            });
            var themes = Generation("ThemeInfo", s => ListFileReader.ReadThemeInfos(s).Items, items =>
            {
                // The generation is the part of the id after its first hyphen; the whole list is
                // then rebuilt from that number and compared, so entries of two generations cannot
                // pass.
                var g = int.Parse(items[0].id.Split('-')[1], System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(SaveSoakCommand.ThemeInfos(g).Select(t => t.id), items.Select(t => t.id));
                return g;
            });
            var favourites = Generation("Favorite", s => ListFileReader.ReadStrings(s).Items, items =>
            {
                var g = int.Parse(items[0].Split('-')[1], System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(SaveSoakCommand.FavoriteIds(g), items);
                return g;
            });
            // Written in this order within a round, each between the round's two preferences.
            Assert.InRange(songs, last, first);
            Assert.InRange(themes, songs - 1, songs);
            Assert.InRange(favourites, themes - 1, themes);

            var log = new AppendOnlyFile(folder["keyfall.log"], Platform.Hosting.Log.ROTATE_AT_BYTES);
            // The cut must come before the lines are read, because a half-written tail is an
            // accepted result of a kill and would otherwise fail the match below.
            var cut = log.CutUnfinishedLastLine();
            tornLogBytes += cut;
            if (cut > 0) tornLogTails++;
            foreach (var line in File.ReadLines(log.Path).Where(l => l.Contains("soak generation", StringComparison.Ordinal)))
            {
                var match = SoakLine().Match(line);
                Assert.True(match.Success, $"kill {kill}: a torn log line: {line[..Math.Min(80, line.Length)]}");
                // Skips the 7 characters of "[info] ", as LogLine gives the message without the
                // level.
                Assert.Equal(SaveSoakCommand.LogLine(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)), line[7..]);
            }
            var events = new AppendOnlyFile(folder["analytics/events.jsonl"], 8L << 20);
            tornEventBytes += events.CutUnfinishedLastLine();
            // Parse throws on a broken record, which fails the test; the document is disposed
            // because it may hold pooled memory.
            foreach (var line in File.ReadLines(events.Path)) JsonDocument.Parse(line).Dispose();
        }

        // Leftover temporary files are only reported, not asserted on.
        var leftovers = Directory.GetFiles(folder.Path, ".*.tmp").Length;
        TestContext.Current.SendDiagnosticMessage(
            $"{Kills} kills: last generation {lastGeneration}, {tornLogTails} torn log tails ({tornLogBytes} bytes) and {tornEventBytes} bytes of events cut, {leftovers} fresh temporary files left");
        // Guards against a hollow pass: with 50 kills, the writer must have got beyond generation
        // 50.
        Assert.True(lastGeneration > Kills, "the writer barely wrote between kills");
    }

    // Starts the writer, waits until its first round is on disk, lets it run a random while, then kills it.
    private async Task KillMidWrite(TimeSpan after)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "keyfall-tools.dll"), "save", "soak", "--data-dir", folder.Path }) start.ArgumentList.Add(arg);
        using var writer = Process.Start(start)!;
        // Standard error is drained in the background, since a full pipe would block the writer.
        _ = writer.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        // One minute covers both the wait for "ready" and the wait for the exit, so a stuck writer
        // fails the test instead of hanging it.
        patience.CancelAfter(TimeSpan.FromMinutes(1));
        var ready = await writer.StandardOutput.ReadLineAsync(patience.Token);
        Assert.Equal("ready", ready);
        await Task.Delay(after, TestContext.Current.CancellationToken);
        writer.Kill();
        // Kill only requests the end; the files may be opened only once the process is gone.
        await writer.WaitForExitAsync(patience.Token);
    }

    /// <summary>
    /// Opens the store as the next start would, and closes it again before the next writer runs.
    /// </summary>
    private (int First, int Last) Preferences()
    {
        using var store = new SqlitePreferenceStore(folder["preferences.db"]);
        Assert.Null(store.Fault);
        Assert.Null(store.RecoveredCorruptFile);
        return (store.GetInt(SaveSoakCommand.FIRST_KEY), store.GetInt(SaveSoakCommand.LAST_KEY));
    }

    /// <summary>
    /// Decodes one list file with read and lets generationOf check the items and name their
    /// generation. An empty list fails first, as the callbacks look at the first item.
    /// </summary>
    private int Generation<T>(string file, Func<Stream, List<T>> read, Func<List<T>, int> generationOf)
    {
        using var stream = File.OpenRead(Path.Combine(folder.Path, file));
        var items = read(stream);
        Assert.NotEmpty(items);
        return generationOf(items);
    }
}
