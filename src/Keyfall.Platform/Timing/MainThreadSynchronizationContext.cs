namespace Keyfall.Platform.Timing;

/// <summary>Posts continuations to the main-thread queue, so <c>await</c> on the main thread resumes there.</summary>
internal sealed class MainThreadSynchronizationContext(MainThreadQueue queue, int mainThreadId) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId) d(state);
        else throw new InvalidOperationException("Synchronous calls into the main thread would block the frame loop; post instead.");
    }

    public override SynchronizationContext CreateCopy() => this;
}
