namespace Keyfall.Platform.Audio;

/// <summary>An audio file that is missing, outside its folder, or will not decode. The message names the file.</summary>
public sealed class AudioLoadException : IOException
{
    public AudioLoadException(string fileName, string reason, Exception? inner = null, bool fileMissing = false)
        : base($"Audio '{fileName}' could not be loaded: {reason}", inner)
    {
        FileName = fileName;
        FileMissing = fileMissing;
    }

    /// <summary>The file as the caller named it (or its resolved path).</summary>
    public string FileName { get; }

    /// <summary>True when there is no such file; false when a file is there and will not decode.</summary>
    public bool FileMissing { get; }
}
