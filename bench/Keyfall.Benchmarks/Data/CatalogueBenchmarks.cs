/*
 * Builds the CSV text, progress records and favourite ids once in the setup, outside the measured
 * time. Each measured call then resets the static presenter, hands it these same inputs and runs
 * its create, load and split steps in order.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Keyfall.Data;
using Keyfall.Platform.Storage;
using Keyfall.Tools;

namespace Keyfall.Benchmarks.Data;

/// <summary>Parsing a 10,000-row song table and merging it with 2,000 progress records and 500 favourites, as start-up does.</summary>
[MemoryDiagnoser]
public class CatalogueBenchmarks
{
    private string table = "";
    private List<SongInfo> progress = [];
    private List<string> favorites = [];

    [GlobalSetup]
    public void SetUp()
    {
        ProcessState.ResetForTests();
        PlayerPrefs.Use(new MemoryPreferenceStore());
        var text = new StringBuilder("id,name,author_id,author_name,instrument,song_url,type,price,game_speed,bpm,game_version,is_new\r\n");
        for (var i = 0; i < 10_000; i++)
        {
            // Names carry a comma and doubled quotes, so the parser must handle quoted fields;
            // is_new is 1 only when i % 9 is 8.
            text.Append($"song-{i:D5},\"Song {i}, the \"\"best\"\" one\",a{i % 300},Author {i % 300},inst_{i % 7},https://127.0.0.1/audio/song-{i:D5}.mp3,{i % 3 + 1},{i % 5 * 10},{100 + i % 50},{80 + i % 80},2,{i % 9 / 8}\r\n");
        }
        table = text.ToString();
        progress = ListFileBenchmarks.MakeSongInfos(2_000);
        // Ids step by 20 up to song-09980, so each favourite matches a table row.
        favorites = Enumerable.Range(0, 500).Select(i => $"song-{i * 20:D5}").ToList();
    }

    [Benchmark]
    public int ParseAndMerge()
    {
        AppDataPresenter.Reset();
        AppDataPresenter.songInfos = progress;
        AppDataPresenter.favoriteIds = favorites;
        AppDataPresenter.CreateSongDatabase(table);
        AppDataPresenter.LoadSongs();
        AppDataPresenter.SplitSongs();
        // Returning the count keeps the JIT from discarding the work.
        return AppDataPresenter.songList.Count;
    }
}
