/*
 * Checks when an ObservableValue calls its subscribers and when it stops. Subscribe hears the
 * current value and every later set, while SubscribeChanged skips sets that change nothing. A
 * subscription ends by Dispose, or with the component it was tied to by AddTo, whether that
 * component is destroyed directly or by a scene load. The lifetime tests need a HeadlessHost,
 * whose steps carry out the destruction.
 */
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Reactive;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Tests.Reactive;

public sealed class ObservableValueTests
{
    [Fact]
    public void SubscribersGetTheCurrentValueAtOnceAndEverySetEvenWhenEqual()
    {
        var coins = new ObservableValue<int>(90);
        var all = new List<int>();
        var changed = new List<int>();
        coins.Subscribe(all.Add);
        coins.SubscribeChanged(changed.Add);

        coins.Value = 90;
        coins.Value = 100;
        coins.Value = 100;
        coins.Value = 90;

        // The first 90 comes from subscribing and the other four entries from the four sets. The
        // second list lacks the set to 90 at the start and the repeated 100.
        Assert.Equal([90, 90, 100, 100, 90], all);
        Assert.Equal([90, 100, 90], changed);
        Assert.Equal(90, coins.Value);
    }

    [Fact]
    public void DisposedSubscriptionHearsNothingMore()
    {
        var theme = new ObservableValue<string>("classic");
        var seen = new List<string>();
        var subscription = theme.Subscribe(seen.Add);
        var changedOnly = theme.SubscribeChanged(seen.Add);
        subscription.Dispose();
        changedOnly.Dispose();

        theme.Value = "neon";
        // One "classic" comes from each kind of subscription at the moment of subscribing; "neon"
        // reaches neither.
        Assert.Equal(["classic", "classic"], seen);
    }

    [Fact]
    public void SubscriptionTiedToAComponentEndsWhenTheComponentIsDestroyed()
    {
        var host = new HeadlessHost();
        var stars = new ObservableValue<int>();
        var label = new GameObject("label").AddComponent<Probe>();
        var keeper = new GameObject("keeper").AddComponent<Probe>();
        var seenByLabel = new List<int>();
        var seenByKeeper = new List<int>();
        stars.Subscribe(seenByLabel.Add).AddTo(label);
        stars.SubscribeChanged(seenByKeeper.Add).AddTo(keeper);
        host.Step();

        Component.Destroy(label.gameObject);
        stars.Value = 1; // destruction takes effect at the end of the frame
        host.Step();
        stars.Value = 2;

        // The label still hears 1, set before the step that removes it, but not 2. The keeper
        // shows that the value itself went on publishing.
        Assert.Equal([0, 1], seenByLabel);
        Assert.Equal([0, 1, 2], seenByKeeper);

        // Tying to a component that is already gone ends the subscription at once.
        var late = stars.Subscribe(seenByLabel.Add).AddTo(label);
        stars.Value = 3;
        // The 2 arrives because Subscribe delivers the current value before AddTo can end the
        // subscription; the 3 does not.
        Assert.Equal([0, 1, 2], seenByLabel);
        // Disposing a subscription that has already ended must not throw.
        late.Dispose();
    }

    [Fact]
    public void SceneLoadEndsTheScreensSubscriptions()
    {
        var host = new HeadlessHost();
        var avatar = new ObservableValue<int>();
        var seen = new List<int>();
        host.Runtime.Scenes.Register("Home", _ => { });
        var view = new GameObject("avatar view").AddComponent<Probe>();
        avatar.Subscribe(seen.Add).AddTo(view);
        host.Step();

        host.Runtime.Scenes.LoadScene("Home");
        // The scene change needs this step; the old scene's view, and its subscription with it, is
        // gone before the value is set.
        host.Step();
        avatar.Value = 5;
        Assert.Equal([0], seen);
    }

    /// <summary>
    /// An empty component that serves as an owner for subscriptions to be tied to.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
