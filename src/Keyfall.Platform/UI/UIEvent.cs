using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.UI;

/// <summary>
/// A list of listeners called in the order they were added. A listener that throws is logged and the others
/// still run. Listeners added or removed during a call take effect from the next call. Calling allocates nothing.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(listeners, listener);
        if (i >= 0) listeners = [.. listeners.AsSpan(0, i), .. listeners.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception ex)
            {
                Log.Error($"A UI listener failed: {ex}");
            }
        }
    }
}

/// <summary>A list of listeners of one value, called in the order they were added; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.IndexOf(listeners, listener);
        if (i >= 0) listeners = [.. listeners.AsSpan(0, i), .. listeners.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception ex)
            {
                Log.Error($"A UI listener failed: {ex}");
            }
        }
    }
}
