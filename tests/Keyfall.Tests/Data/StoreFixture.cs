using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Keyfall.Tools;

namespace Keyfall.Tests.Data;

/// <summary>
/// A fresh store for one test: every piece of process state reset, a runtime of its own with a real SQLite
/// preference file, a persistent folder without list files and a resource folder the test fills with tables, and
/// the debug log's lines collected.
/// </summary>
public sealed class StoreFixture : IDisposable
{
    private readonly TempFolder folder = new("keyfall-store-");
    private readonly SqlitePreferenceStore prefs;

    public StoreFixture()
    {
        ProcessState.ResetForTests();
        // The runtime first: the folders and preferences below are its own.
        Runtime = new GameRuntime();
        PersistentFolder.Use(folder["Data"]);
        prefs = new SqlitePreferenceStore(folder["prefs.db"]);
        PlayerPrefs.Use(prefs);
        ResourceStore.UseRoot(ResourcesFolder);
        Directory.CreateDirectory(System.IO.Path.Combine(ResourcesFolder, "Data"));
        Log.LineWritten += Collect;
    }

    public GameRuntime Runtime { get; }

    public List<string> LogLines { get; } = [];

    public IPreferenceStore Prefs => prefs;

    public string ResourcesFolder => folder["Resources"];

    public static string SongInfoFile => Constant.Path.SONG_INFO_FILE_PATH;

    public static string ThemeInfoFile => Constant.Path.THEME_INFO_FILE_PATH;

    public static string FavoriteFile => Constant.Path.FAVORITE_SONG_IDS_FILE_PATH;

    public void WriteSongTable(string text) => File.WriteAllText(System.IO.Path.Combine(ResourcesFolder, "Data", "SongData.csv"), text);

    public void WriteThemeTable(string text) => File.WriteAllText(System.IO.Path.Combine(ResourcesFolder, "Data", "ThemeData.csv"), text);

    /// <summary>Runs both start-up tasks in order, as the start-up screen does.</summary>
    public async Task StartAsync()
    {
        await AppDataPresenter.InitSongData();
        if (File.Exists(System.IO.Path.Combine(ResourcesFolder, "Data", "ThemeData.csv")))
        {
            await AppDataPresenter.InitThemeData();
        }
    }

    public void Dispose()
    {
        Log.LineWritten -= Collect;
        ProcessState.ResetForTests();
        prefs.Dispose();
        folder.Dispose();
    }

    private void Collect(string line)
    {
        lock (LogLines)
        {
            LogLines.Add(line);
        }
    }
}
