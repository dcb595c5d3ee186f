using System.Text.Json;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Storage;

/// <summary>
/// Pictures listed by label. The manifest <c>assets.json</c> at the resource root is a JSON object of
/// label → folder under the root, for example <c>{ "songImage": "Images/Songs", "avatarImage": "Images/Avatars" }</c>;
/// a label's pictures are the PNG files directly in its folder, in ordinal order of their names. A missing
/// manifest is an empty catalogue (with a log line); an unknown label has no pictures; a malformed manifest
/// is an <see cref="InvalidDataException"/> naming it. The manifest is read once per resource root, and kept with the
/// current runtime's stores.
/// </summary>
public static class AssetCatalogue
{
    /// <summary>Name of the manifest file at the resource root.</summary>
    public const string ManifestName = "assets.json";

    /// <summary>The labels of the manifest and their folders (relative to the resource root).</summary>
    public static IReadOnlyDictionary<string, string> Labels => Manifest();

    /// <summary>Resource paths (without extension, '/'-separated) of the pictures of a label, in ordinal order of their names.</summary>
    public static IReadOnlyList<string> PathsForLabel(string label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (!Manifest().TryGetValue(label, out var folder)) return [];
        var full = ResourceStore.Resolve(folder);
        if (!Directory.Exists(full))
        {
            Log.Warn($"Asset label '{label}' names folder '{folder}', which does not exist under '{ResourceStore.Root}'.");
            return [];
        }
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(full))
        {
            if (ResourceStore.PictureExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
                names.Add(Path.GetFileNameWithoutExtension(file));
        }
        names.Sort(StringComparer.Ordinal);
        var prefix = folder.Trim('/');
        return names.ConvertAll(name => prefix + "/" + name);
    }

    /// <summary>
    /// Loads every picture of a label. The folder is listed on a worker thread; the textures are loaded on the
    /// main thread (the caller's synchronisation context, or else the current runtime's main-thread queue), so
    /// the task completes during a later frame when awaited from the game.
    /// </summary>
    public static async Task<IReadOnlyList<Sprite>> LoadByLabelAsync(string label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var callerContext = SynchronizationContext.Current;
        var paths = await Task.Run(() => PathsForLabel(label)).ConfigureAwait(true);
        if (callerContext == null && GameRuntime.HasCurrent && !GameRuntime.Current.IsMainThread)
            return await OnMainThread(GameRuntime.Current, () => LoadAll(paths)).ConfigureAwait(false);
        return LoadAll(paths);
    }

    /// <summary>Reads the manifest again on next use (after its file changed).</summary>
    public static void Reload()
    {
        var stores = PlatformStores.Current;
        lock (stores.manifestGate)
        {
            stores.manifest = null;
            stores.manifestRoot = null;
        }
    }

    private static List<Sprite> LoadAll(IReadOnlyList<string> paths)
    {
        var sprites = new List<Sprite>(paths.Count);
        foreach (var path in paths) sprites.Add(ResourceStore.LoadSprite(path));
        return sprites;
    }

    private static Task<T> OnMainThread<T>(GameRuntime runtime, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        runtime.MainThread.Enqueue(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return done.Task;
    }

    private static Dictionary<string, string> Manifest()
    {
        var stores = PlatformStores.Current;
        var root = ResourceStore.Root;
        lock (stores.manifestGate)
        {
            if (stores.manifest != null && stores.manifestRoot == root) return stores.manifest;
            stores.manifest = Read(root);
            stores.manifestRoot = root;
            return stores.manifest;
        }
    }

    private static Dictionary<string, string> Read(string root)
    {
        var file = Path.Combine(root, ManifestName);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(file))
        {
            Log.Info($"No asset manifest at '{file}': the asset catalogue is empty.");
            return result;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"Asset manifest '{file}' must be a JSON object of label to folder.");
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"Asset manifest '{file}': label '{entry.Name}' must name a folder as a string.");
                var folder = entry.Value.GetString()!;
                if (!SafePath.TryCombine(root, folder, out _))
                    throw new InvalidDataException($"Asset manifest '{file}': label '{entry.Name}' names '{folder}', which is not a folder inside the resource root.");
                result[entry.Name] = folder;
            }
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Asset manifest '{file}' is not valid JSON: {ex.Message}", ex);
        }
        return result;
    }
}
