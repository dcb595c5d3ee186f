using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;

namespace Keyfall.Tests.Data;

/// <summary>
/// A fresh store for one test: a real SQLite preference file, no list files, a resource folder the
/// test fills with tables, the store's statics reset, and the debug log's lines collected.
/// </summary>
public sealed class StoreFixture : IDisposable
{
    private readonly TempFolder folder = new("keyfall-store-");
    private readonly SqlitePreferenceStore prefs;
    private readonly IPreferenceStore? previousPrefs;
    private readonly string previousRoot = ResourceStore.Root;

    public StoreFixture()
    {
        prefs = new SqlitePreferenceStore(folder["prefs.db"]);
        previousPrefs = PlayerPrefs.Use(prefs);
        ResourceStore.UseRoot(ResourcesFolder);
        Directory.CreateDirectory(System.IO.Path.Combine(ResourcesFolder, "Data"));
        DeleteListFiles();
        AppDataPresenter.Reset();
        SharedDataRuntime.Reset();
        Log.LineWritten += Collect;
    }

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
        PlayerPrefs.Use(prefs);
        DeleteListFiles();
        AppDataPresenter.Reset();
        SharedDataRuntime.Reset();
        PlayerPrefs.Use(previousPrefs);
        ResourceStore.UseRoot(previousRoot);
        prefs.Dispose();
        folder.Dispose();
    }

    private static void DeleteListFiles()
    {
        foreach (var path in new[] { SongInfoFile, ThemeInfoFile, FavoriteFile })
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
            File.Delete(path);
        }
    }

    private void Collect(string line)
    {
        lock (LogLines)
        {
            LogLines.Add(line);
        }
    }
}
