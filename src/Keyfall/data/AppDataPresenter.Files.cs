using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;

namespace Keyfall.Data;

// The three list files. Each is replaced whole through a temporary file in the same folder that is
// flushed and then moved over the old one, so a process killed at any moment leaves the old list or
// the new list; writing in place from the start of the file would lose the player's progress to a
// kill in the middle of the write.
public static partial class AppDataPresenter
{
    // The lists' change counters, carried from the file read at start-up and written back with each list.
    internal static int songInfosVersion;
    internal static int themeInfosVersion;
    internal static int favoriteIdsVersion;

    internal static void LoadLocalData()
    {
        LoadSongInfos();
        LoadFavoriteSongs();
    }

    internal static void LoadSongInfos()
    {
        var saved = Load(Constant.Path.SONG_INFO_FILE_PATH, ListFileReader.ReadSongInfos);
        (songInfos, songInfosVersion) = (saved.Items, saved.Version);
    }

    internal static void LoadFavoriteSongs()
    {
        var saved = Load(Constant.Path.FAVORITE_SONG_IDS_FILE_PATH, ListFileReader.ReadStrings);
        (favoriteIds, favoriteIdsVersion) = (saved.Items, saved.Version);
    }

    internal static void LoadThemeInfos()
    {
        var saved = Load(Constant.Path.THEME_INFO_FILE_PATH, ListFileReader.ReadThemeInfos);
        (themeInfos, themeInfosVersion) = (saved.Items, saved.Version);
    }

    /// <summary>The song's record as the progress file on disk now holds it (not the copy in memory), or null.</summary>
    public static SongInfo? ReadSavedSongInfo(string songId)
    {
        foreach (var info in Load(Constant.Path.SONG_INFO_FILE_PATH, ListFileReader.ReadSongInfos).Items)
        {
            if (info.songId == songId) return info;
        }
        return null;
    }

    internal static void SaveSongInfos() =>
        Save(Constant.Path.SONG_INFO_FILE_PATH, stream => ListFileWriter.WriteSongInfos(stream, songInfos, songInfos.Capacity, songInfosVersion));

    internal static void SaveFavoriteIds() =>
        Save(Constant.Path.FAVORITE_SONG_IDS_FILE_PATH, stream => ListFileWriter.WriteStrings(stream, favoriteIds, favoriteIds.Capacity, favoriteIdsVersion));

    internal static void SaveThemeInfos() =>
        Save(Constant.Path.THEME_INFO_FILE_PATH, stream => ListFileWriter.WriteThemeInfos(stream, themeInfos, themeInfos.Capacity, themeInfosVersion));

    // A missing file is an empty list; an unreadable or foreign one too, with its reason in the debug log.
    private static SavedList<T> Load<T>(string path, Func<Stream, SavedList<T>> read)
    {
        if (!File.Exists(path))
        {
            return new SavedList<T>([], 0, 0);
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return read(stream);
        }
        catch (Exception error)
        {
            Log.Info($"Could not read {path}, starting with an empty list: {error.GetType().Name}: {error.Message}");
            return new SavedList<T>([], 0, 0);
        }
    }

    private static void Save(string path, Action<Stream> write)
    {
        var buffer = new MemoryStream();
        write(buffer);
        AtomicFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }
}
