namespace Keyfall.Platform.Audio;

/// <summary>Where the native audio player looks for a file.</summary>
public enum AudioLocation
{
    /// <summary>The resource store's <c>Audio/</c> folder: the file name is relative to it.</summary>
    Assets,

    /// <summary>The persistent data folder: the file name is a path relative to it, e.g. <c>Audio/song.mp3</c>.</summary>
    PersistentData,
}
