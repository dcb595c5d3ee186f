using Keyfall.Platform.Reactive;
using Keyfall.Platform.Storage;

namespace Keyfall.Data;

/// <summary>
/// The one store of everything the player owns or has achieved, with the catalogues as the screens
/// see them: it merges the song and theme tables with the three list files, splits the songs into
/// the home tabs, keeps the counters as observable values backed by the preference store, and
/// records purchases, favourites and per-song results. Process-wide; main thread, except the two
/// start-up tasks, which touch disjoint fields before any screen reads them.
/// </summary>
public static partial class AppDataPresenter
{
    public const string FREE_COIN_DAILY = "FREE_COIN_DAILY";

    /// <summary>The free-diamond pseudo-song stands at this position of the vocal list.</summary>
    public const int FREE_COIN_POSITION = 3;

    public static List<SongInfo> songInfos = [];
    public static SongDatabase? songDataBase;
    public static ThemeDatabase? themeDataBase;
    /// <summary>Most recently added first; changes only through <see cref="SetFavorite"/>.</summary>
    public static List<string> favoriteIds = [];
    public static OrderedDictionary<string, Song> songList = new(StringComparer.Ordinal);
    public static OrderedDictionary<string, Theme> themeList = new(StringComparer.Ordinal);
    public static ObservableValue<int> totalCoins = new(0);
    public static ObservableValue<int> totalStars = new(0);
    public static ObservableValue<int> totalCrowns = new(0);
    public static ObservableValue<int> totalBattleMatches = new(0);
    public static List<ThemeInfo> themeInfos = [];
    public static List<Song> vocalSongs = [];
    public static List<Song> instrumentSongs = [];
    public static List<Song> newSongs = [];
    public static List<Song> hotSongs = [];
    public static List<Theme> noteThemes = [];
    public static List<Theme> backgroundThemes = [];
    public static int DEFAULT_DIAMOND = 90;
    public static bool isFreeCoinAvailable = true;
    public static string DEFAULT_NOTE_THEME_ID = "ShortNote-1";
    public static string DEFAULT_BACKGROUND_THEME_ID = "BG-1";
    // Without a preference store yet (tools, tests) the defaults stand in, rather than the type failing for good.
    public static ObservableValue<string> noteTheme = new(PlayerPrefs.HasStore ? noteThemeId : DEFAULT_NOTE_THEME_ID);
    public static ObservableValue<string> backgroundTheme = new(PlayerPrefs.HasStore ? backgroundThemeId : DEFAULT_BACKGROUND_THEME_ID);

    public static string noteThemeId
    {
        get => PlayerPrefs.GetString(Constant.PrefKey.NOTE_THEME_ID, DEFAULT_NOTE_THEME_ID);
        set
        {
            noteTheme.Value = value;
            PlayerPrefs.SetString(Constant.PrefKey.NOTE_THEME_ID, value);
        }
    }

    public static string backgroundThemeId
    {
        get => PlayerPrefs.GetString(Constant.PrefKey.BACKGROUND_THEME_ID, DEFAULT_BACKGROUND_THEME_ID);
        set
        {
            backgroundTheme.Value = value;
            PlayerPrefs.SetString(Constant.PrefKey.BACKGROUND_THEME_ID, value);
        }
    }

    /// <summary>
    /// Starts the song catalogue: loads the counters here, then parses the table and merges it with
    /// the progress and favourites files on a worker thread.
    /// </summary>
    public static Task InitSongData()
    {
        var text = ResourceStore.LoadText(Constant.Path.SONG_DATA_FILE_PATH);
        var imported = ReadImportedCatalogue();
        LoadDiamonds();
        LoadStars();
        LoadCrowns();
        LoadBattleCount();
        return Task.Run(() =>
        {
            CreateSongDatabase(text);
            MergeImportedSongs(text, imported);
            LoadLocalData();
            LoadSongs();
            SplitSongs();
        });
    }

    /// <summary>Starts the theme catalogue: the table is read here, parsed and merged with the purchase file on a worker thread.</summary>
    public static Task InitThemeData()
    {
        var text = ResourceStore.LoadText(Constant.Path.THEME_DATA_FILE_PATH);
        return Task.Run(() =>
        {
            CreateThemeDatabase(text);
            LoadThemeInfos();
            LoadThemes();
            SplitTheme();
        });
    }

    /// <summary>Back to the state of first use in a fresh process (tests).</summary>
    internal static void Reset()
    {
        songInfos = [];
        songDataBase = null;
        themeDataBase = null;
        favoriteIds = [];
        songList = new(StringComparer.Ordinal);
        themeList = new(StringComparer.Ordinal);
        totalCoins = new(0);
        totalStars = new(0);
        totalCrowns = new(0);
        totalBattleMatches = new(0);
        themeInfos = [];
        vocalSongs = [];
        instrumentSongs = [];
        newSongs = [];
        hotSongs = [];
        noteThemes = [];
        backgroundThemes = [];
        DEFAULT_DIAMOND = 90;
        isFreeCoinAvailable = true;
        DEFAULT_NOTE_THEME_ID = "ShortNote-1";
        DEFAULT_BACKGROUND_THEME_ID = "BG-1";
        // Reset runs before the next test's host and preference store exist: nothing is read from a store.
        noteTheme = new(DEFAULT_NOTE_THEME_ID);
        backgroundTheme = new(DEFAULT_BACKGROUND_THEME_ID);
        songInfosVersion = 0;
        themeInfosVersion = 0;
        favoriteIdsVersion = 0;
    }
}
