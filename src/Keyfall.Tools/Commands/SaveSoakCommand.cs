using System.CommandLine;
using System.Globalization;
using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Keyfall.Services;

namespace Keyfall.Tools.Commands;

/// <summary>
/// <c>save soak --data-dir DIR</c>: writes everything a game saves, over and over, until it is stopped or killed:
/// two preferences, the three list files, a log line and an analytics record per round, each round carrying its
/// number (the generation). Killing it at any moment and reading the folder back shows whether a write can be
/// torn. Prints "ready" once the first round is written.
/// </summary>
internal static class SaveSoakCommand
{
    /// <summary>The preference written first and the one written last in a round.</summary>
    public const string FIRST_KEY = "soak_first";
    public const string LAST_KEY = "soak_last";

    internal static Command Create(Option<DirectoryInfo> dataDir)
    {
        var rounds = new Option<int>("--rounds") { Description = "Stop after this many rounds (0: until stopped).", DefaultValueFactory = _ => 0 };
        var soak = new Command("soak", "Write preferences, lists, log and events over and over until stopped (to kill it mid-write).") { dataDir, rounds };
        soak.SetAction(result => Run(result.GetRequiredValue(dataDir).FullName, result.GetValue(rounds), Console.Out));
        return soak;
    }

    internal static int Run(string dataDir, int rounds, TextWriter output)
    {
        Directory.CreateDirectory(dataDir);
        PersistentFolder.Use(dataDir);
        Log.OpenFile(Path.Combine(dataDir, "keyfall.log"));
        using var store = new SqlitePreferenceStore(Path.Combine(dataDir, "preferences.db"));
        if (store.Fault != null) return 1;
        var events = new AnalyticsEventLog(TimeProvider.System);
        var generation = store.GetInt(LAST_KEY) + 1;
        for (var round = 0; rounds == 0 || round < rounds; round++, generation++)
        {
            store.SetInt(FIRST_KEY, generation);
            (AppDataPresenter.songInfos, AppDataPresenter.songInfosVersion) = (SongInfos(generation), generation);
            AppDataPresenter.SaveSongInfos();
            (AppDataPresenter.themeInfos, AppDataPresenter.themeInfosVersion) = (ThemeInfos(generation), generation);
            AppDataPresenter.SaveThemeInfos();
            (AppDataPresenter.favoriteIds, AppDataPresenter.favoriteIdsVersion) = (FavoriteIds(generation), generation);
            AppDataPresenter.SaveFavoriteIds();
            Log.Info(LogLine(generation));
            events.Event("Soak", "generation", generation);
            store.SetInt(LAST_KEY, generation);
            if (round == 0) output.WriteLine("ready");
        }
        Log.CloseFile();
        return 0;
    }

    /// <summary>The round's progress list: 1 to 40 records, each carrying the generation.</summary>
    public static List<SongInfo> SongInfos(int generation) =>
        [.. Enumerable.Range(0, 1 + (generation % 40)).Select(i => new SongInfo { songId = $"song-{i:D3}", stars = i % 4, highScore = generation, isPurchase = i % 2 == 0, crowns = i % 3 })];

    public static List<ThemeInfo> ThemeInfos(int generation) =>
        [.. Enumerable.Range(0, 1 + (generation % 7)).Select(i => new ThemeInfo { id = $"theme-{generation}-{i}", isPurchase = true })];

    public static List<string> FavoriteIds(int generation) =>
        [.. Enumerable.Range(0, 1 + (generation % 25)).Select(i => $"favourite-{generation}-{i}")];

    /// <summary>A log line long enough that a kill can land inside its write.</summary>
    public static string LogLine(int generation) =>
        string.Create(CultureInfo.InvariantCulture, $"soak generation {generation} {new string('x', 200 + (generation % 300))} end");
}
