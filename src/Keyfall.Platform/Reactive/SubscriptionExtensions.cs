using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Reactive;

/// <summary>Ties subscriptions to a component's lifetime.</summary>
public static class SubscriptionExtensions
{
    /// <summary>
    /// Disposes <paramref name="subscription"/> when <paramref name="owner"/> is destroyed (at the end of the frame
    /// its destruction was asked in, right after its <c>OnDestroy</c>); at once if it already was.
    /// </summary>
    public static T AddTo<T>(this T subscription, Component owner) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(subscription);
        ArgumentNullException.ThrowIfNull(owner);
        owner.DisposeOnDestroy(subscription);
        return subscription;
    }
}
