using System.Collections.Concurrent;
using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.Timing;

/// <summary>
/// Actions handed to the main thread from any thread (SDK callbacks, worker results). Drained once per frame,
/// before the updates, in the order they were queued.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> actions = new();

    /// <summary>Queues an action to run on the main thread at the start of the next frame.</summary>
    public void Enqueue(Action action) => actions.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Number of actions waiting.</summary>
    public int Count => actions.Count;

    /// <summary>Runs the actions queued so far; actions queued while draining wait for the next frame.</summary>
    internal void Drain()
    {
        var n = actions.Count;
        for (var i = 0; i < n && actions.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error($"Main-thread action failed: {ex}");
            }
        }
    }
}
