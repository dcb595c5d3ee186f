using System.Collections;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Net;
using Keyfall.Platform.Scenes;
using Keyfall.Rewards;

namespace Keyfall.Data;

/// <summary>Fetches a song's audio over HTTP into the persistent folder, reporting progress, completion or a localised error.</summary>
public sealed class DownloadManager : Component
{
    /// <summary>The play screen's download manager, set when it is created.</summary>
    public static DownloadManager? INSTANCE;

    /// <summary>Time-out of one download, headers and body together.</summary>
    public static readonly TimeSpan REQUEST_TIMEOUT = TimeSpan.FromSeconds(15);

    /// <summary>A song's audio is a few MiB; a wrong address that streams without end must not fill the memory.</summary>
    public const long MAX_DOWNLOAD_BYTES = 64L * 1024 * 1024;

    private readonly List<CancellationTokenSource> requests = new();

    /// <summary>The time-out this manager gives its requests; tests shorten it.</summary>
    internal TimeSpan requestTimeout = REQUEST_TIMEOUT;

    protected override void Awake() => INSTANCE = this;

    protected override void OnDestroy()
    {
        // A sequence stopped with its owner never reaches its own clean-up, so the requests are released here.
        foreach (var request in requests) request.Cancel();
        requests.Clear();
        if (INSTANCE == this) INSTANCE = null;
    }

    /// <summary>
    /// One GET of <paramref name="url"/>; the caller runs the returned sequence and waits for it. Progress is
    /// reported once at once and then once per frame; a failed request reports the localised
    /// "err_fail_to_download_song" and writes nothing; a received answer is saved at <paramref name="path"/>.
    /// An error while saving ends the sequence with that error and no callback.
    /// </summary>
    public IEnumerator DownloadToLocal(string url, string path, Action<float>? OnProgressUpdate, Action? OnDone, Action<string>? OnError)
    {
        var progress = new LatestProgress();
        var cancel = new CancellationTokenSource();
        requests.Add(cancel);
        var request = HttpFetcher.GetBytesAsync(url, requestTimeout, progress, cancel.Token, MAX_DOWNLOAD_BYTES);
        // Observed here so a request cut off by the manager's end never surfaces as an unobserved failure.
        _ = request.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        try
        {
            var lastProgress = 0f;
            ReportProgress(progress.Value, ref lastProgress, OnProgressUpdate);
            while (true)
            {
                yield return null;
                if (request.IsCompleted) break;
                ReportProgress(progress.Value, ref lastProgress, OnProgressUpdate);
            }

            if (!request.IsCompletedSuccessfully)
            {
                var failure = request.Exception?.InnerException;
                Log.Info($"Download failed: {failure?.Message ?? "cancelled"}");
                OnError?.Invoke(Localization.Get("err_fail_to_download_song"));
                yield break;
            }
            SaveFile(path, request.GetAwaiter().GetResult());
            OnDone?.Invoke();
        }
        finally
        {
            requests.Remove(cancel);
            cancel.Dispose();
        }
    }

    /// <summary>
    /// Puts <paramref name="file"/> at <paramref name="path"/>, creating its folder. The bytes go to a temporary
    /// file that replaces the old one only once complete, so an error or a kill never leaves a partial file
    /// where the next game would take it for the song (deleting first and writing in place did).
    /// </summary>
    public void SaveFile(string path, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Platform.Storage.AtomicFile.WriteAllBytes(path, file);
    }

    /// <summary>Deletes the file at <paramref name="path"/> if it exists.</summary>
    public void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    private static void ReportProgress(float progress, ref float lastProgress, Action<float>? onProgressUpdate)
    {
        // A request that shows complete before any progress was seen is suspicious, though its outcome decides.
        if (lastProgress == 0f && progress == 1f)
        {
            Log.Info("Seem error");
            return;
        }
        lastProgress = progress;
        onProgressUpdate?.Invoke(progress);
    }

    /// <summary>The share received so far, written by the request's thread and read once per frame.</summary>
    private sealed class LatestProgress : IProgress<float>
    {
        private float value;

        public float Value => Volatile.Read(ref value);

        public void Report(float progress) => Volatile.Write(ref value, progress);
    }
}
