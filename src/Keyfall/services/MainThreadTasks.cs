using Keyfall.Platform.Hosting;

namespace Keyfall.Services;

/// <summary>
/// Continuations of SDK tasks handed to the main thread, as the SDKs' own main-thread continuations do:
/// the continuation runs in a later frame, and the returned task completes once it has run.
/// </summary>
public static class MainThreadTasks
{
    public static Task ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        var queue = GameRuntime.Current.MainThread;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        task.ContinueWith(finished => queue.Enqueue(() => Run(done, () => continuation(finished))), TaskScheduler.Default);
        return done.Task;
    }

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        var queue = GameRuntime.Current.MainThread;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        task.ContinueWith(finished => queue.Enqueue(() => Run(done, () => continuation(finished))), TaskScheduler.Default);
        return done.Task;
    }

    /// <summary>The value of a task that completed successfully, else the fallback (never blocks).</summary>
    public static T ValueOr<T>(this Task<T> task, T fallback)
        => task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : fallback;

    private static void Run(TaskCompletionSource done, Action continuation)
    {
        try
        {
            continuation();
            done.SetResult();
        }
        catch (Exception ex)
        {
            Log.Error($"Main-thread continuation failed: {ex}");
            done.SetException(ex);
        }
    }
}
