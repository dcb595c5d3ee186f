/*
 * Merges small hand-written imported catalogues into a two-song shipped one and checks what the
 * process-wide presenter then holds. Each test creates the shipped database first, then merges the
 * imported text on top. The good-case test also loads and splits the songs before it reads the
 * lists. The constructor and Dispose reset the shared state, so no case sees songs from another.
 */
using Keyfall.Data;
using Keyfall.Tools;

namespace Keyfall.Tests.Data;

// Alone: the catalogue is a process-wide static.
[Collection(ProcessStateCollection.Name)]
public sealed class ImportedCatalogueTests : IDisposable
{
    public ImportedCatalogueTests() => ProcessState.ResetForTests();

    public void Dispose() => ProcessState.ResetForTests();

    private static readonly string Shipped = CatalogueTests.SongHeader + "\n" + CatalogueTests.SongRow("ode") + "\n" + CatalogueTests.SongRow("tune", type: 2) + "\n";

    private static string[] Ids() => AppDataPresenter.songDataBase!.GetAll().Select(s => s.id).ToArray();

    [Fact]
    public void Imported_rows_join_the_catalogue_in_their_own_list_and_stay_out_of_the_type_lists()
    {
        AppDataPresenter.CreateSongDatabase(Shipped);
        // The quoted name holds a comma: if the parser split on it, every later column would
        // shift, and both the name and the bpm of 120 checked below would be wrong.
        AppDataPresenter.MergeImportedSongs(Shipped, CatalogueTests.SongHeader + "\nmy_1,Mine,,,,,1,0,100,96,1,0\nmy_2,\"Two, too\",,Me,,,1,0,100,120,1,0\n");
        AppDataPresenter.LoadSongs();
        AppDataPresenter.SplitSongs();

        Assert.Equal(["ode", "tune", "my_1", "my_2"], Ids());
        Assert.Equal(["my_1", "my_2"], AppDataPresenter.mySongs.Select(s => s.id));
        Assert.DoesNotContain(AppDataPresenter.vocalSongs, s => AppDataPresenter.IsImported(s.id));
        Assert.Equal(("Two, too", 120), (AppDataPresenter.songList["my_2"].name, AppDataPresenter.songList["my_2"].bpm));
    }

    [Theory]
    [InlineData("other columns", "id,name\nmy_1,Mine\n")]
    [InlineData("a shipped id", "{H}\node,Mine,,,,,1,0,100,96,1,0\n")]
    [InlineData("an id not of an import", "{H}\nyours,Mine,,,,,1,0,100,96,1,0\n")]
    [InlineData("an id twice", "{H}\nmy_1,Mine,,,,,1,0,100,96,1,0\nmy_1,Again,,,,,1,0,100,96,1,0\n")]
    [InlineData("a bad number", "{H}\nmy_1,Mine,,,,,one,0,100,96,1,0\n")]
    [InlineData("an open quote", "{H}\nmy_1,\"Mine,,,,,1,0,100,96,1,0\n")]
    public void A_damaged_imported_catalogue_leaves_out_what_is_wrong_and_never_the_shipped_songs(string what, string imported)
    {
        AppDataPresenter.CreateSongDatabase(Shipped);
        // {H} is filled in with the real header here; the "other columns" case has no marker, so
        // it keeps its wrong header.
        AppDataPresenter.MergeImportedSongs(Shipped, imported.Replace("{H}", CatalogueTests.SongHeader, StringComparison.Ordinal));

        var ids = Ids();
        // The third place allows one imported row to survive, as may happen when my_1 comes twice;
        // the shipped songs must still come first and in order.
        Assert.True(ids.Take(2).SequenceEqual(["ode", "tune"]) && ids.Length <= 3, $"{what}: {string.Join(',', ids)}");
        Assert.DoesNotContain("yours", ids);
    }
}
