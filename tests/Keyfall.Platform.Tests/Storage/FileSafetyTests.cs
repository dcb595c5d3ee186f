/*
 * Checks on a real disk that names cannot resolve out of a folder, that file writes replace
 * content in one step, and that the player's data folder is chosen and created as expected. The
 * test framework builds a new class instance for each test case, so every case works in a temp
 * folder of its own, disposed afterwards. The path tests only compare strings, while the write
 * tests inspect what is left in the directory. The data folder tests also touch process-wide
 * state, an environment variable, which they save on construction and put back on disposal.
 */
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;

namespace Keyfall.Platform.Tests.Storage;

public sealed class SafePathTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// No test here creates this folder, so the expected answers must hold for a folder that does
    /// not exist on disk.
    /// </summary>
    private string Data => Path.Combine(folder.Path, "data");

    /// <summary>
    /// The first three names resolve to the folder itself rather than outside it, and are refused
    /// as well. "Audio/../../SongInfo" goes one level down and two up, so it ends beside the
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("./")]
    [InlineData("..")]
    [InlineData("../SongInfo")]
    [InlineData("Audio/../../SongInfo")]
    [InlineData("a/b/../../..")]
    [InlineData("/etc/passwd")]
    [InlineData("Audio/\0.mp3")]
    // A sibling whose name starts with the folder's name is still outside it.
    [InlineData("../data-evil/12.mp3")]
    public void Names_that_leave_the_folder_are_refused(string name)
    {
        var error = Assert.Throws<ArgumentException>(() => SafePath.Combine(Data, name));
        Assert.Contains(Data, error.Message, StringComparison.Ordinal);
        Assert.False(SafePath.TryCombine(Data, name, out _));
    }

    /// <summary>
    /// "..12" is an ordinary name although it begins with two dots, and ".." is accepted as long as
    /// the result stays inside. A trailing separator on the name survives.
    /// </summary>
    [Theory]
    [InlineData("12.mp3", "12.mp3")]
    [InlineData("Audio/12.mp3", "Audio/12.mp3")]
    [InlineData("Audio/../SongInfo", "SongInfo")]
    [InlineData("./Audio/./12.mp3", "Audio/12.mp3")]
    [InlineData("..12", "..12")]
    [InlineData("Audio/", "Audio/")]
    public void Names_inside_the_folder_resolve_to_full_paths(string name, string expected)
    {
        Assert.Equal(Path.Combine(Data, expected), SafePath.Combine(Data, name));
        // A base folder given with a trailing separator must yield the same path, without a
        // doubled one.
        Assert.Equal(Path.Combine(Data, expected), SafePath.Combine(Data + "/", name));
    }

    public void Dispose() => folder.Dispose();
}

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    [Fact]
    public void Writing_creates_the_folder_replaces_the_old_content_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(folder.Path, "new", "SongInfo");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        AtomicFile.WriteAllText(path, "Nguyễn");

        // The comparison is on raw bytes, so a byte order mark in front of the 8 bytes of text
        // would fail it.
        Assert.Equal("Nguyễn"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_failed_write_leaves_what_was_there_and_no_temporary_file()
    {
        // The target is a folder, so the final move fails after the bytes were written.
        var target = Path.Combine(folder.Path, "Favorite");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "inside"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(target, new byte[1000]));

        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "inside")));
        // Lists files and folders alike, so a temporary file left beside the target would show up
        // as a second entry.
        Assert.Equal([target], Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public async Task A_reader_sees_the_whole_old_file_or_the_whole_new_one_never_a_mix()
    {
        var path = Path.Combine(folder.Path, "ThemeInfo");
        // Each version is one repeated byte, so a read that mixes the two shows up as a byte that
        // differs from the first.
        var old = Enumerable.Repeat((byte)'a', 256 * 1024).ToArray();
        var fresh = Enumerable.Repeat((byte)'b', 256 * 1024).ToArray();
        AtomicFile.WriteAllBytes(path, old);

        using var stop = new CancellationTokenSource();
        var torn = 0;
        var reads = 0;
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var seen = File.ReadAllBytes(path);
                reads++;
                // The length is tested first, so an empty read counts as torn and seen[0] is not
                // evaluated on it.
                if (seen.Length != old.Length || (seen.AsSpan().IndexOfAnyExcept(seen[0]) >= 0)) torn++;
            }
        }, TestContext.Current.CancellationToken);

        // Even steps write the new bytes and odd ones the old, so each write changes the content.
        // Step 149 ends on the old bytes, and the next loop opens with the new ones.
        for (var i = 0; i < 150; i++) AtomicFile.WriteAllBytes(path, i % 2 == 0 ? fresh : old);
        // Keep writing until the reader has overlapped the writes a good number of times.
        for (var i = 0; i < 1000 && Volatile.Read(ref reads) < 50; i++) AtomicFile.WriteAllBytes(path, i % 2 == 0 ? fresh : old);
        await stop.CancelAsync();
        // Waiting makes the final count of torn reads visible here, and rethrows a failed read,
        // such as one that found no file in the middle of a replacement.
        await reader;

        Assert.Equal(0, torn);
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_write_removes_the_folder_s_leftover_temporary_files_older_than_an_hour_and_nothing_else()
    {
        var now = TimeProvider.System.GetUtcNow().UtcDateTime;
        string Left(string name, TimeSpan age)
        {
            var file = folder.Write(name, "left");
            File.SetLastWriteTimeUtc(file, now - age);
            return Path.GetFileName(file);
        }
        // 31 zeros and an "f" make 32 hex digits. The variants below swap the zeros for another
        // hex letter, or append an "X", which is no hex digit.
        var hex = new string('0', 31) + "f";
        Left($".SongInfo.{hex}.tmp", TimeSpan.FromHours(2)); // a killed write of ours
        Left($".7.mp3.{hex.Replace('0', 'a')}.tmp", TimeSpan.FromDays(3)); // a killed download of ours
        var kept = new[]
        {
            Left($".Favorite.{hex.Replace('0', 'b')}.tmp", TimeSpan.FromMinutes(10)), // maybe another game's write in progress
            Left(".notes.tmp", TimeSpan.FromDays(3)), // not our pattern
            Left($"SongInfo.{hex}.tmp", TimeSpan.FromDays(3)), // not hidden
            Left($".SongInfo.{hex.ToUpperInvariant()}X.tmp", TimeSpan.FromDays(3)),
            "ThemeInfo",
        };

        // The target is ThemeInfo, yet leftovers of SongInfo and 7.mp3 must go too: the clean-up
        // covers the folder, not just the file being written.
        AtomicFile.WriteAllBytes(Path.Combine(folder.Path, "ThemeInfo"), [1]);

        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    public void Dispose() => folder.Dispose();
}

// Alone: it changes XDG_DATA_HOME, which every default folder in the process reads.
[Collection(StorageStaticsCollection.Name)]
public sealed class PersistentFolderTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameRuntime runtime = new();
    /// <summary>
    /// Null when the variable is unset, and setting null on disposal removes it again.
    /// </summary>
    private readonly string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    [Theory]
    [InlineData("/srv/player-data", "/srv/player-data/keyfall")]
    [InlineData("", "~/.local/share/keyfall")]
    [InlineData(null, "~/.local/share/keyfall")]
    // The base-directory rules ignore a relative value.
    [InlineData("relative/data", "~/.local/share/keyfall")]
    public void The_default_folder_follows_XDG_DATA_HOME(string? value, string expected)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", value);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(expected.Replace("~", home, StringComparison.Ordinal), PersistentFolder.DefaultPath());
    }

    [Fact]
    public void A_chosen_folder_is_created_on_first_use_and_has_no_trailing_separator()
    {
        var chosen = Path.Combine(folder.Path, "player", "data");
        PersistentFolder.Use(chosen + "/");
        // Choosing a folder only records it; reading the Path property below is what creates it.
        Assert.False(Directory.Exists(chosen));

        Assert.Equal(chosen, PersistentFolder.Path);
        Assert.True(Directory.Exists(chosen));
        Assert.Equal(Path.Combine(chosen, "SongInfo"), PersistentFolder.Path + "/SongInfo");
        Assert.Equal(chosen, runtime.Stores.chosenFolder);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
        folder.Dispose();
    }
}
