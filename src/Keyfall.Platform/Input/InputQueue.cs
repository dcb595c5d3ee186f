namespace Keyfall.Platform.Input;

/// <summary>
/// Where real and scripted input meet: the window's poller and tests push the same events here,
/// and the frame loop turns them into one frame's touches and keys.
/// </summary>
public sealed class InputQueue
{
    private readonly Lock gate = new();
    private List<InputEvent> incoming = new(32);
    private List<InputEvent> spare = new(32);

    /// <summary>Adds an event; it is seen at the start of the next frame.</summary>
    public void Push(in InputEvent inputEvent)
    {
        lock (gate) incoming.Add(inputEvent);
    }

    /// <summary>Takes every queued event; the returned list is reused, so read it before the next call.</summary>
    internal List<InputEvent> TakeAll()
    {
        lock (gate)
        {
            (incoming, spare) = (spare, incoming);
            incoming.Clear();
            return spare;
        }
    }
}
