using Keyfall.Data;
using Keyfall.Platform.Storage;

namespace Keyfall.Services;

/// <summary>Device information the game asks of the operating system; on a desktop it comes from the build settings.</summary>
public static class AndroidInfo
{
    /// <summary>The API level the game behaves as on, read at each call.</summary>
    public static int VERSION_CODE => BuildSettings.Current.device.apiLevel;

    /// <summary>
    /// A stable positive id for the picture <c>Images/</c> + <paramref name="name"/> of the resource store,
    /// or 0 when there is none, as the system answers for an unknown drawable.
    /// </summary>
    public static int GetDrawableId(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal)) return 0;
        if (!ResourceStore.Exists(Constant.Path.IMAGE_PATH + name)) return 0;
        // FNV-1a of the name, in the range the system gives an application's own drawables.
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            hash ^= ch;
            hash *= 16777619u;
        }
        return unchecked((int)(0x7F080000u | (hash & 0xFFFFu)));
    }
}
