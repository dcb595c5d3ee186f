using Keyfall.Platform.Storage;

namespace Constant;

/// <summary>
/// File and resource paths. The first three are absolute paths in the persistent data folder, computed when this
/// class is first touched (so the folder must be chosen before then); the rest are resource-store paths without
/// an extension.
/// </summary>
public static class Path
{
    // Read at each use, so they follow the persistent folder wherever it is set (a test's own, --data-dir),
    // instead of keeping the folder of whoever asked first.
    public static string SONG_INFO_FILE_PATH => PersistentFolder.Path + "/SongInfo";
    public static string THEME_INFO_FILE_PATH => PersistentFolder.Path + "/ThemeInfo";
    public static string FAVORITE_SONG_IDS_FILE_PATH => PersistentFolder.Path + "/Favorite";

    public const string SONG_DATA_FILE_PATH = "Data/SongData";
    public const string THEME_DATA_FILE_PATH = "Data/ThemeData";
    public const string IMAGE_PATH = "Images/";
    public const string IMAGE_PATH_V2 = "Images/V2/";
    public const string AUTHOR_PATH = "Images/Authors/";
    public const string AUTHOR_PRE_PATH = "Images/Authors/pre/";
    public const string NATIVE_AUDIO_PATH = "Audio/";

    /// <summary>Spelled as the shipped resource folder is named.</summary>
    public const string THEME_IMAGE_PATH = "Images/ThemeResouces/";

    public const string SONG_IMAGE_PATH = "Images/IconVocalItemView/";
    public const string NOTE_V2_IMAGE_PATH = "Images/V2/Note/";
    public const string AVATAR_V2_IMAGE_PATH = "Images/V2/PlayerAvatar/";
}
