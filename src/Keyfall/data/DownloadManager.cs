using System.Collections;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Net;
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
    /// reported once at once and then once per frame. The answer goes to a temporary file beside
    /// <paramref name="path"/> and is kept only when it is whole, playable audio: a failed request, an answer that
    /// is not audio or ended early, and a file that cannot be written (a full disk) each report a localised
    /// message through <paramref name="OnError"/> and leave what was at <paramref name="path"/> alone.
    /// </summary>
#pragma warning disable IDE1006 // the parameter names the game's rules give this call
    public IEnumerator DownloadToLocal(string url, string path, Action<float>? OnProgressUpdate, Action? OnDone, Action<string>? OnError)
#pragma warning restore IDE1006
    {
        var progress = new LatestProgress();
        var cancel = new CancellationTokenSource();
        requests.Add(cancel);
        var request = Task.Run(() => FetchVerified(url, path, progress, cancel.Token), CancellationToken.None);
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

            var failure = request.IsCompletedSuccessfully ? Keep(request.GetAwaiter().GetResult(), path) : request.Exception?.InnerException;
            if (failure != null)
            {
                Log.Warn($"Download of '{System.IO.Path.GetFileName(path)}' failed: {failure.Message}");
                OnError?.Invoke(Localization.Get(IsNoSpace(failure) ? "err_no_space_for_song" : "err_fail_to_download_song"));
                yield break;
            }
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

    /// <summary>Audio shorter than this is no song: a server's placeholder or an error page that happens to parse.</summary>
    public const double MIN_SONG_MS = 1000;

    /// <summary>Opens the temporary file a download is written to; tests put a full disk here.</summary>
    internal Func<string, Stream> createTempFile = static temp =>
        new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 64 * 1024);

    // On a worker: the answer into a temporary file, flushed, then checked as audio. Returns the temporary file;
    // it is removed on every failure.
    private async Task<string> FetchVerified(string url, string path, LatestProgress progress, CancellationToken cancel)
    {
        var temp = Platform.Storage.AtomicFile.TempPathFor(path);
        try
        {
            await using (var file = createTempFile(temp))
            {
                await HttpFetcher.GetToStreamAsync(url, file, requestTimeout, progress, cancel, MAX_DOWNLOAD_BYTES).ConfigureAwait(false);
                FlushToDisk(file);
            }
            var header = AudioHeader.ReadFile(temp);
            if (header.Damage != null) throw new InvalidDataException($"the answer is not whole audio: {header.Damage}");
            if (header.DurationMs < MIN_SONG_MS)
                throw new InvalidDataException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the answer lasts only {header.DurationMs:0} ms"));
            return temp;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    // The verified file replaces the cache's copy; a failure here (the folder became unwritable) is reported too.
    private static Exception? Keep(string temp, string path)
    {
        try
        {
            Platform.Storage.AtomicFile.Commit(temp, path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex;
        }
    }

    private static void FlushToDisk(Stream file)
    {
        try
        {
            if (file is FileStream onDisk) onDisk.Flush(flushToDisk: true);
            else file.Flush();
        }
        catch (IOException ex)
        {
            throw new HttpFetchException(HttpFetchError.WriteFailed, "", $"the answer could not be stored: {ex.Message}", null, ex);
        }
    }

    /// <summary>True when the failure is a full disk or quota (ENOSPC, EDQUOT, which .NET on Linux gives as the HResult).</summary>
    internal static bool IsNoSpace(Exception failure)
    {
        for (var e = failure; e != null; e = e.InnerException)
        {
            if (e is IOException && e.HResult is 28 or 122) return true;
        }
        return false;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Could not remove the temporary download '{file}': {ex.Message}");
        }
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
