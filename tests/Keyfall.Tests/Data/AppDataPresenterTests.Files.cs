/*
 * Checks that the files of saved songs, themes and favourites can be damaged or absent without
 * stopping start-up, and that a save leaves a clean file. The tests put bytes or a folder at the
 * fixture's paths, start the store with the catalogue, and look at the loaded lists and the log.
 * An unreadable file is reported in the log; a missing one is not.
 */
using Keyfall.Data;

namespace Keyfall.Tests.Data;

/// <summary>The three list files: damaged, missing and stale files, and whole replacement on write.</summary>
public sealed partial class AppDataPresenterTests
{
    /// <summary>
    /// The label of each row serves as the failure message. The cut row needs valid data longer
    /// than 60 bytes, or it would not be cut at all.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles() => new()
    {
        { "not a stream of this format", "{\"songs\":[]}"u8.ToArray() },
        { "empty file", [] },
        { "cut short", ValidSongInfoBytes()[..60] },
        { "a list of another class", ThemeInfoBytes() },
        { "a list of texts", StringsBytes() },
        { "an array claiming 500,000,000 empty slots", HugeSongInfoBytes() },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public async Task An_unreadable_or_foreign_progress_file_is_an_empty_list_and_one_log_line(string kind, byte[] bytes)
    {
        File.WriteAllBytes(StoreFixture.SongInfoFile, bytes);

        await StartWithCatalogue();

        Assert.True(AppDataPresenter.songInfos.Count == 0, kind);
        // The catalogue still loads in full; its songs merely have no progress.
        Assert.All(AppDataPresenter.songList.Values, s => Assert.Equal(0, s.stars));
        Assert.Single(store.LogLines, line => line.Contains(StoreFixture.SongInfoFile));
    }

    [Fact]
    public async Task Missing_files_and_a_folder_in_a_file_s_place_are_empty_lists_without_a_log_line()
    {
        Directory.CreateDirectory(StoreFixture.FavoriteFile);

        await StartWithCatalogue();

        Assert.Empty(AppDataPresenter.songInfos);
        Assert.Empty(AppDataPresenter.themeInfos);
        Assert.Empty(AppDataPresenter.favoriteIds);
        Assert.DoesNotContain(store.LogLines, line => line.Contains(StoreFixture.SongInfoFile) || line.Contains(StoreFixture.ThemeInfoFile));
        // File.Exists is false for a folder, so it reads as missing.
        Assert.DoesNotContain(store.LogLines, line => line.Contains(StoreFixture.FavoriteFile));
    }

    [Fact]
    public async Task A_stale_tail_after_the_end_record_is_ignored()
    {
        var bytes = ValidSongInfoBytes();
        // The tail begins with a complete second list, so a reader that went on past the end
        // record would meet data it could parse.
        File.WriteAllBytes(StoreFixture.SongInfoFile, [.. bytes, .. ThemeInfoBytes(), 0xFF, 0x00, 0x13]);

        await StartWithCatalogue();

        Assert.Equal(["v1", "v3"], AppDataPresenter.songInfos.Select(s => s.songId));
        Assert.Equal(3, AppDataPresenter.songList["v3"].stars);
    }

    [Fact]
    public async Task Writes_replace_the_file_whole_and_leave_no_temporary_file()
    {
        // The 4096 extra bytes make the old file much longer than the new one. Overwriting it in
        // place would leave part of them behind.
        File.WriteAllBytes(StoreFixture.SongInfoFile, [.. ValidSongInfoBytes(), .. new byte[4096]]);
        await StartWithCatalogue();

        // v4 has no record yet, so this adds a third one after v1 and v3 and triggers the save.
        Finish("v4", score: 10, stars: 1, crowns: 0);

        Assert.Equal(["v1", "v3", "v4"], ReadSongInfos().Select(s => s.songId));
        var folder = System.IO.Path.GetDirectoryName(StoreFixture.SongInfoFile)!;
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        // The old file's long tail is gone: the new file is exactly what the writer produced.
        var expected = new MemoryStream();
        // Capacity and change counter are arguments of the writer, so both must match the live
        // list for the bytes to agree. The counter is 2 from the file plus 1 for v4, making 3.
        ListFileWriter.WriteSongInfos(expected, AppDataPresenter.songInfos, AppDataPresenter.songInfos.Capacity, 2 + 1); // the file's change counter, plus one added record
        Assert.Equal(expected.ToArray(), File.ReadAllBytes(StoreFixture.SongInfoFile));
    }
}
