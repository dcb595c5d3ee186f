using R3;

namespace Keyfall.Platform.Reactive;

/// <summary>
/// A value whose subscribers hear every value it is set to. Setting notifies even when the new value equals the old
/// one (counters rely on each set being heard). A new subscriber is called at once with the current value.
/// A changed-only subscription (<see cref="SubscribeChanged"/>) is also called at once with the current value, then
/// only for values that differ from the one it last received. Main-thread only, like the rest of the frame loop.
/// </summary>
public sealed class ObservableValue<T> : IDisposable
{
    private readonly ReactiveProperty<T> property;

    public ObservableValue(T initialValue = default!)
    {
        property = new ReactiveProperty<T>(initialValue);
    }

    /// <summary>The current value; setting it notifies every subscriber.</summary>
    public T Value
    {
        get => property.CurrentValue;
        set => property.OnNext(value);
    }

    /// <summary>Calls <paramref name="onValue"/> now with the current value and then with every value set.</summary>
    public IDisposable Subscribe(Action<T> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return property.Subscribe(onValue);
    }

    /// <summary>Calls <paramref name="onValue"/> now with the current value and then with each value unequal to the previous one.</summary>
    public IDisposable SubscribeChanged(Action<T> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return property.DistinctUntilChanged().Subscribe(onValue);
    }

    /// <summary>The values as an observable (current value first), for composing with other operators.</summary>
    public Observable<T> AsObservable() => property;

    /// <summary>Notifies every subscriber again with the current value.</summary>
    public void ForceNotify() => property.ForceNotify();

    /// <summary>Ends every subscription.</summary>
    public void Dispose() => property.Dispose();

    public override string ToString() => $"{Value}";
}
