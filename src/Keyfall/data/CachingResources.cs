using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Keyfall.Platform.Timing;

namespace Keyfall.Data;

/// <summary>Song and avatar pictures, loaded once at start-up by asset label and handed out by number.</summary>
public static class CachingResources
{
    public const string SONG_IMAGE_LABEL = "songImage";
    public const string AVATAR_IMAGE_LABEL = "avatarImage";

    /// <summary>Milliseconds of picture loading a frame may take before the rest waits for the next frame.</summary>
    internal static double frameBudgetMs = 4.0;

    /// <summary>Song pictures by name ("1" to "66").</summary>
    public static Dictionary<string, Sprite> songSprites = new(StringComparer.Ordinal);

    /// <summary>Avatar pictures by avatar number.</summary>
    public static Dictionary<string, Sprite> avatarSprites = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads the "songImage" pictures into the map, a few a frame, then calls <paramref name="onDone"/>; when they
    /// cannot be listed or loaded, <paramref name="onFailed"/> hears why instead.
    /// </summary>
    public static IEnumerator LoadSongAssets(Action? onDone, Action<Exception>? onFailed = null)
    {
        songSprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        return LoadAssets(SONG_IMAGE_LABEL, songSprites, onDone, onFailed);
    }

    /// <summary>Loads the "avatarImage" pictures as <see cref="LoadSongAssets"/> loads the song pictures.</summary>
    public static IEnumerator LoadAvatarAssets(Action? onDone, Action<Exception>? onFailed = null)
    {
        avatarSprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        return LoadAssets(AVATAR_IMAGE_LABEL, avatarSprites, onDone, onFailed);
    }

    /// <summary>The song picture named by the decimal <paramref name="name"/>; a number without a picture is the caller's error.</summary>
    public static Sprite GetSongSprite(int name) => songSprites[name.ToString(CultureInfo.InvariantCulture)];

    /// <summary>The song picture of that number, or null while the cache has none (a missing or not yet loaded picture).</summary>
    public static Sprite? TryGetSongSprite(int name)
        => songSprites.TryGetValue(PictureName(name), out var sprite) ? sprite : null;

    /// <summary>The avatar picture named by the decimal <paramref name="name"/>.</summary>
    public static Sprite GetAvatarSprite(int name) => avatarSprites[name.ToString(CultureInfo.InvariantCulture)];

    // Picture numbers are small: their names are made once, so a list scrolling through songs builds no strings.
    private static readonly string[] SmallNames = BuildSmallNames(128);

    private static string PictureName(int name)
        => (uint)name < (uint)SmallNames.Length ? SmallNames[name] : name.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildSmallNames(int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = i.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    private static IEnumerator LoadAssets(string label, Dictionary<string, Sprite> sprites, Action? onDone, Action<Exception>? onFailed)
    {
        // Listing the folder is file-system work, kept off the frame loop; textures are made on the main thread.
        var locations = Task.Run(() => AssetCatalogue.PathsForLabel(label));
        yield return new WaitUntil(() => locations.IsCompleted);
        if (!locations.IsCompletedSuccessfully)
        {
            // Without its pictures the start-up never completes; the log says why.
            var failure = locations.Exception?.InnerException ?? new IOException($"Pictures of label '{label}' cannot be listed.");
            Log.Error($"Pictures of label '{label}' cannot be listed: {failure.Message}");
            onFailed?.Invoke(failure);
            yield break;
        }

        // Pictures join the map as they load, a few a frame within a small budget: spread over frames so that no
        // frame stalls, yet quick enough that the start-up bar (one second at least) never waits for them.
        var frameStart = Stopwatch.GetTimestamp();
        foreach (var location in locations.GetAwaiter().GetResult())
        {
            Sprite sprite;
            try
            {
                sprite = ResourceStore.LoadSprite(location);
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException)
            {
                Log.Error($"Pictures of label '{label}' cannot be loaded: {ex.Message}");
                onFailed?.Invoke(ex);
                yield break;
            }
            sprites[sprite.name] = sprite;
            if (Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds < frameBudgetMs) continue;
            yield return null;
            frameStart = Stopwatch.GetTimestamp();
        }
        onDone?.Invoke();
    }

    internal static void Reset()
    {
        frameBudgetMs = 4.0;
        songSprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        avatarSprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
    }
}
