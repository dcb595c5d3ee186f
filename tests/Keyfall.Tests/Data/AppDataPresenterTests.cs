/*
 * Sets up what the AppDataPresenter tests share: a song table, a theme table, a store fixture that
 * xUnit creates afresh for each test, and helpers for the player's list files. StartWithCatalogue
 * writes both tables before it starts the store. The file helpers go straight to disk through
 * ListFileWriter and ListFileReader, so a test can prepare or inspect a list without going through
 * the presenter under test.
 */
using Keyfall.Data;
using static Keyfall.Tests.Data.CatalogueTests;

namespace Keyfall.Tests.Data;

// Alone: the catalogue and the player lists are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed partial class AppDataPresenterTests : IDisposable
{
    private readonly StoreFixture store = new();

    // Four vocal songs, an instrument song that is also new, a hot song, a song of no category,
    // and an id repeated later in the table.
    private static readonly string Catalogue = string.Join("\n",
        SongHeader,
        SongRow("v1"),
        SongRow("v2", price: 40),
        SongRow("dup", type: 1, name: "First"),
        SongRow("i1", type: 2, isNew: 1),
        SongRow("v3"),
        SongRow("h1", type: 3),
        SongRow("x1", type: 9),
        SongRow("v4"),
        SongRow("dup", type: 1, name: "Second")) + "\n";

    /// <summary>
    /// Two note themes and two background themes, the first of each priced 0, plus one row whose
    /// type is neither.
    /// </summary>
    private const string Themes = ThemeHeader + "\nShortNote-1,,Classic,note,0,#fff\nShortNote-2,,Neon,note,200,#0ff\nBG-1,bg1,Plain,background,0,\nBG-2,bg2,Night,background,50,\nX,,Odd,other,1,\n";

    public void Dispose() => store.Dispose();

    private async Task StartWithCatalogue()
    {
        store.WriteSongTable(Catalogue);
        store.WriteThemeTable(Themes);
        await store.StartAsync();
    }

    /// <summary>
    /// Reads the song's present score, stars and crowns and passes them as the old values ahead of
    /// the new ones, so the id has to be in songList already.
    /// </summary>
    private static void Finish(string id, int score, int stars, int crowns)
    {
        var song = AppDataPresenter.songList[id];
        AppDataPresenter.SetSongInfo(id, song.highScore, song.stars, song.crowns, score, stars, crowns);
    }

    private static void WriteSongInfos(params SongInfo[] infos)
    {
        using var stream = File.Create(StoreFixture.SongInfoFile);
        ListFileWriter.WriteSongInfos(stream, infos, infos.Length, infos.Length);
    }

    private static List<SongInfo> ReadSongInfos()
    {
        using var stream = File.OpenRead(StoreFixture.SongInfoFile);
        return ListFileReader.ReadSongInfos(stream).Items;
    }

    private static List<string> ReadFavorites()
    {
        using var stream = File.OpenRead(StoreFixture.FavoriteFile);
        return ListFileReader.ReadStrings(stream).Items;
    }

    private static byte[] ValidSongInfoBytes()
    {
        var stream = new MemoryStream();
        // The two numbers differ here, 4 and 2 for two entries, while WriteSongInfos passes the
        // entry count twice.
        ListFileWriter.WriteSongInfos(stream, [new SongInfo { songId = "v1", stars = 1 }, new SongInfo { songId = "v3", stars = 3 }], 4, 2);
        return stream.ToArray();
    }

    private static byte[] HugeSongInfoBytes()
    {
        var stream = new MemoryStream();
        // States 500,000,000 although a single entry is supplied.
        ListFileWriter.WriteSongInfos(stream, [new SongInfo { songId = "v1", stars = 1 }], 500_000_000, 1);
        return stream.ToArray();
    }

    private static byte[] ThemeInfoBytes()
    {
        var stream = new MemoryStream();
        // The only id is v1, which is also a song in Catalogue, so the id alone does not tell this
        // theme list from a song list.
        ListFileWriter.WriteThemeInfos(stream, [new ThemeInfo { id = "v1", isPurchase = true }], 1, 1);
        return stream.ToArray();
    }

    private static byte[] StringsBytes()
    {
        var stream = new MemoryStream();
        ListFileWriter.WriteStrings(stream, ["v1"], 1, 1);
        return stream.ToArray();
    }
}
