using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;

namespace Keyfall.Platform.Hosting;

/// <summary>
/// The platform's stores of one runtime: the preference store, the persistent folder, the resource root with its
/// graphics back-end and picture cache, the asset manifest, the forced network answer and whether physics queries
/// find triggers. The static facades (<see cref="PlayerPrefs"/>, <see cref="PersistentFolder"/>,
/// <see cref="ResourceStore"/>, <see cref="AssetCatalogue"/>, <c>NetworkReachability</c>, <c>Physics2D</c>) use the
/// current runtime's, so two hosts in one process keep their own. Where no runtime exists (the desktop's start-up
/// before it makes its runtime, the tools' commands) they use the process's own, and a new runtime starts from
/// what was chosen there: the same folder, preference store, resource root, back-end and overrides.
/// </summary>
public sealed class PlatformStores
{
    internal readonly Lock folderGate = new();
    internal string? chosenFolder;
    internal string? ensuredFolder;
    internal string? failedFolder;

    internal volatile IPreferenceStore? preferences;

    internal readonly Lock resourceGate = new();
    internal readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    internal string? resourceRoot;
    internal IGraphics? graphics;

    internal readonly Lock manifestGate = new();
    internal Dictionary<string, string>? manifest;
    internal string? manifestRoot;

    internal volatile bool queriesHitTriggers = true;
    internal bool? networkOverride;

    /// <summary>The stores used where no runtime exists.</summary>
    internal static PlatformStores Process { get; private set; } = new();

    /// <summary>The current runtime's stores, or the process's when there is no runtime.</summary>
    internal static PlatformStores Current => GameRuntime.CurrentOrNull?.Stores ?? Process;

    /// <summary>New stores holding what these chose (folder, preference store, root, back-end, overrides), with empty caches.</summary>
    internal PlatformStores StartFrom()
    {
        var copy = new PlatformStores { preferences = preferences, queriesHitTriggers = queriesHitTriggers, networkOverride = networkOverride };
        lock (folderGate) copy.chosenFolder = chosenFolder;
        lock (resourceGate)
        {
            copy.resourceRoot = resourceRoot;
            copy.graphics = graphics;
        }
        return copy;
    }

    /// <summary>
    /// Back to fresh process stores for the next test: no preference store, the default resource root, no back-end,
    /// no overrides, empty caches. The chosen persistent folder is kept: a test process chooses its own at load, and
    /// the default would be the player's.
    /// </summary>
    internal static void ResetProcessForTests()
    {
        string? folder;
        lock (Process.folderGate) folder = Process.chosenFolder;
        Process = new PlatformStores { chosenFolder = folder };
    }
}
