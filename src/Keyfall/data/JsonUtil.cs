using Keyfall.Platform.Storage;

namespace Keyfall.Data;

/// <summary>Text resources of the resource store (note charts are read through here).</summary>
public static class JsonUtil
{
    /// <summary>The text of the resource at <paramref name="path"/> (no extension); <see cref="ResourceNotFoundException"/> when there is none.</summary>
    public static string FromResource(string path) => ResourceStore.LoadText(path);
}
