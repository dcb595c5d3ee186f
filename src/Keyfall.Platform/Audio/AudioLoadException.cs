namespace Keyfall.Platform.Audio;

/// <summary>An audio file that is missing, outside its folder, or will not decode. The message names the file.</summary>
public sealed class AudioLoadException : IOException
{
    public AudioLoadException(string fileName, string reason, Exception? inner = null)
        : base($"Audio '{fileName}' could not be loaded: {reason}", inner)
    {
        FileName = fileName;
    }

    /// <summary>The file as the caller named it (or its resolved path).</summary>
    public string FileName { get; }
}
