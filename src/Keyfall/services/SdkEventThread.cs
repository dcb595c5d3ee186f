using System.Collections.Concurrent;
using Keyfall.Platform.Hosting;

namespace Keyfall.Services;

/// <summary>
/// The house-ad network's own thread: completions and ad events are raised here, one after another in the order
/// they were posted, as a real SDK raises them off the main thread.
/// </summary>
internal sealed class SdkEventThread : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;

    public SdkEventThread(string name)
    {
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public int ManagedThreadId => thread.ManagedThreadId;

    public void Post(Action action)
    {
        try
        {
            work.Add(action);
        }
        catch (InvalidOperationException)
        {
            // Disposed: the network is gone, and so are its events.
        }
    }

    /// <summary>Posts after a real-time delay; zero posts at once.</summary>
    public void PostAfter(TimeSpan delay, Action action)
    {
        if (delay <= TimeSpan.Zero)
        {
            Post(action);
            return;
        }
        _ = Task.Delay(delay).ContinueWith(_ => Post(action), TaskScheduler.Default);
    }

    private void Run()
    {
        foreach (var action in work.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error($"Ad network callback failed: {ex}");
            }
        }
    }

    public void Dispose() => work.CompleteAdding();
}
