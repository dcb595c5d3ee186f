/*
 * Runs the built-in ad network through the ad service and checks what players and callers see:
 * countdowns, rewards, closing, consent, failures and the events recorded. Loads and ad callbacks
 * arrive on the network's own thread, so the tests pump the world until a condition holds and step
 * frames where the countdown itself is under test. Most tests start the services, wait for the
 * ads, show one and then tap its panel. The constructor shortens the countdowns to three seconds
 * for an interstitial and five for a rewarded ad.
 */
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Storage;
using Keyfall.Platform.UI;
using Keyfall.Services;

namespace Keyfall.Tests.Services;

// Alone: the ad service is a process-wide static.
[Collection(ProcessStateCollection.Name)]
public sealed class HouseAdNetworkTests : IDisposable
{
    private readonly ServicesWorld world;

    public HouseAdNetworkTests()
    {
        world = new ServicesWorld(4096, configure: s =>
        {
            s.ads.houseAds.interstitialCountdownSeconds = 3;
            s.ads.houseAds.rewardedCountdownSeconds = 5;
        });
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up on each use because the services create it; it can be read once StartServices has
    /// run.
    /// </summary>
    private HouseAdNetwork Network => (HouseAdNetwork)AdMob.sdk;

    private void StartWithBothLoaded()
    {
        world.StartServices();
        // Both ads load in the background, so a test that shows one at once would otherwise run
        // into its failure callback.
        world.Pump(() => AdMob.interstitial != null && AdMob.rewardedAd != null);
    }

    /// <summary>Taps where the panel's close button sits: on the button once it shows, on the countdown ring before.</summary>
    private void TapClose()
    {
        var host = world.Host;
        // The ring is the target while the button is hidden, so a test can tap early and see
        // whether the panel ignores it or closes.
        host.Tap(host.IsVisible("HouseAd/CloseButton") ? host.Find("HouseAd/CloseButton")! : host.Find("HouseAd/Countdown")!);
    }

    /// <summary>Runs real seconds of frames, half a second each.</summary>
    private void Seconds(double seconds) => world.Host.StepSeconds(seconds, frameSeconds: 0.5);

    [Fact]
    public void A_watched_rewarded_ad_pays_after_its_countdown_and_the_events_read_back_in_order()
    {
        StartWithBothLoaded();
        var watched = 0;
        var closed = new List<bool>();
        // Counts the events of the start-up, so that the comparison at the end can skip them.
        var before = world.Events().Count;

        AdMob.ShowRewardedAd(() => watched++, () => Assert.Fail("the ad is loaded"), closed.Add);
        world.Pump(() => Network.currentPanel != null);
        // Nine frames of half a second stop at 4.5 of the 5 seconds. The three short frames that
        // follow would let a reward paid too early show up, and the next second carries the
        // countdown past its end.
        Seconds(4.5);
        world.Host.Step(3);
        Assert.Equal(0, watched);
        Seconds(1);
        world.Pump(() => watched == 1);
        Assert.True(Network.currentPanel!.rewardEarned);
        TapClose();
        world.Pump(() => closed.Count == 1);

        Assert.Equal([true], closed);
        Assert.Null(Network.currentPanel);
        // A watched ad holds back the next interstitial by 150 seconds, the default for the delay
        // after a reward.
        Assert.Equal(150f, AdMob.timeDelayToShowAd);
        // Two loads belong to the start-up, and the third is the rewarded ad fetched to replace
        // the one shown. Waiting for it completes the event list.
        world.Pump(() => world.EventNames().Count(e => e == "OnAdLoaded") == 3);
        // The order is part of the check: the request for the next rewarded ad is recorded before
        // the closing of the current one.
        Assert.Equal(
        [
            "XYZ_Ad_TryShow_Reward|Interstitial", "XYZ_Ad_ShowReward_Succes|Interstitial", "OnAdOpening|Reward",
            "XYZ_Ad_Request|Reward", "XYX_Ad_RequestRewarded|Interstitial", "OnAdClosed|Reward", "OnAdLoaded|Reward",
        ], world.Events().Skip(before).Select(e => $"{e.name}|{e.value}"));
    }

    [Fact]
    public void A_rewarded_ad_closed_early_reports_closed_without_reward()
    {
        StartWithBothLoaded();
        var closed = new List<bool>();
        AdMob.ShowRewardedAd(() => Assert.Fail("closed before the reward"), () => Assert.Fail("the ad showed"), closed.Add);
        world.Pump(() => Network.currentPanel != null);
        // Two of the five seconds: unlike an interstitial, a rewarded ad can be closed during its
        // countdown, and the caller is told false.
        Seconds(2);

        TapClose();
        world.Pump(() => closed.Count == 1);

        Assert.Equal([false], closed);
        // Without a reward, no delay is set for the next interstitial.
        Assert.Equal(0f, AdMob.timeDelayToShowAd);
    }

    [Fact]
    public void An_interstitial_covers_every_screen_and_closes_only_after_its_countdown()
    {
        // Counts presses that reach the Home button, which fills the screen behind the ad; it must
        // stay 0 while the panel is up.
        var underneath = 0;
        world.Runtime.Scenes.Register("Home", _ =>
        {
            var canvas = new GameObject("HomeCanvas");
            canvas.AddComponent<Canvas>();
            var buttonObject = new GameObject("Button", canvas);
            RectTransform.Of(buttonObject).Stretch();
            buttonObject.AddComponent<Image>();
            buttonObject.AddComponent<Button>().onClick.AddListener(() => underneath++);
        });
        StartWithBothLoaded();
        var opened = 0;
        // Home is loaded from the opened callback, so the panel also has to outlive a change of
        // scene.
        AdMob.ShowInterstitial(() => Assert.Fail("an ad is loaded"), () =>
        {
            opened++;
            world.Runtime.Scenes.LoadScene("Home");
        });
        world.Pump(() => opened == 1);
        world.Host.Step(2);

        // This tap lands on the countdown ring. Two of the three seconds later the panel must
        // still be there and refuse to close; one more second lets the next tap close it.
        TapClose();
        Seconds(2);
        Assert.NotNull(Network.currentPanel);
        Assert.False(Network.currentPanel.canClose);
        Seconds(1);
        TapClose();
        // The closing callback crosses from the network thread, so the delay it sets is awaited
        // before anything is compared.
        world.Pump(() => AdMob.timeDelayToShowAd > 0);

        Assert.Null(Network.currentPanel);
        Assert.Equal(0, underneath);
        Assert.Equal(120f, AdMob.timeDelayToShowAd);
        // The same button does react once the panel is gone, which proves that the 0 above was not
        // due to a dead button.
        world.Host.Click("HomeCanvas/Button");
        Assert.Equal(1, underneath);
    }

    [Fact]
    public void The_panel_draws_over_the_whole_canvas_with_the_close_button_after_the_countdown()
    {
        var graphics = new RecordingGraphics { failLoads = true };
        SceneRenderer.Get(world.Runtime).Use(graphics);
        StartWithBothLoaded();
        AdMob.ShowInterstitial(null, null);
        world.Pump(() => Network.currentPanel != null);
        // Clearing the record and stepping a single frame leaves just the draws of that frame, so
        // the texts show what is on screen now: 3 at first, and X after three seconds.
        graphics.Forget();
        world.Host.Step();

        Assert.Contains(new RectF(0, 0, 1080, 1920), graphics.Of("rect").Select(c => c.rect));
        Assert.Contains("KEYFALL", graphics.Texts());
        Assert.Contains("3", graphics.Texts());
        Assert.DoesNotContain("X", graphics.Texts());

        Seconds(3);
        graphics.Forget();
        world.Host.Step();
        Assert.Contains("X", graphics.Texts());
    }

    [Fact]
    public void Without_fill_loads_fail_with_the_configured_code_and_message()
    {
        // Set before the services start, since the first loads happen during the start.
        world.Settings.ads.houseAds.fill = false;
        world.Settings.ads.houseAds.failureCode = 9;
        world.StartServices();
        // The configured code becomes part of the event names, so 9 gives RewardedFailedToLoad_9.
        world.Pump(() => world.EventNames().Contains("RewardedFailedToLoad_9"));

        var events = world.Events();
        Assert.Contains(("OnAdFailedToLoad_9", "Type", "Interstitial"), events);
        Assert.Contains(("InterstitialFailedToLoad_9", "Message", "No fill."), events);
        Assert.Contains(("OnAdFailedToLoad_9", "Type", "Reward"), events);
        Assert.Null(AdMob.rewardedAd);
        var failed = 0;
        AdMob.ShowRewardedAd(null, () => failed++, null);
        // With no ad loaded, the failure callback runs during the call itself, so no pumping is
        // needed.
        Assert.Equal(1, failed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // Enter presses Agree, the form's default button
    public void The_consent_form_shows_once_and_its_answer_is_remembered(bool byKey)
    {
        world.Settings.ads.houseAds.consentRequired = true;
        world.StartServices();
        world.Pump(() => Network.currentPanel?.kind == HouseAdPanel.Kind.Consent);
        // Ads load while the form is up.
        world.Pump(() => AdMob.interstitial != null);

        if (byKey) world.Host.PressKey(Keyfall.Platform.Input.Key.Enter);
        else world.Host.Click("HouseAdConsent/Agree");
        world.Pump(() => Network.currentPanel == null);
        Assert.Equal(1, PlayerPrefs.GetInt(HouseAdNetwork.CONSENT_KEY));

        var answered = false;
        // With the answer stored, a second request must call back with no error and without
        // opening a panel.
        Network.LoadAndShowConsentFormIfRequired(error => answered = error == null);
        world.Pump(() => answered);
        Assert.Null(Network.currentPanel);
    }

    [Fact]
    public void Completions_and_ad_events_arrive_on_the_network_thread()
    {
        // A network of its own, apart from the one behind the ad service, so the two callbacks
        // recorded come from this test alone.
        using var network = new HouseAdNetwork(world.Settings.ads.houseAds);
        var threads = new List<int>();
        IInterstitialAd? loaded = null;
        network.LoadInterstitialAd("unit", new AdRequest(), (ad, _) =>
        {
            // The list is filled on the network thread while the test thread polls it, hence the
            // lock around the write.
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
            loaded = ad;
        });
        world.Pump(() => loaded != null);
        loaded!.OnAdFullScreenContentOpened += () =>
        {
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
        };
        loaded.Show();
        // One entry comes from the finished load and one from the opened event.
        world.Pump(() => threads.Count == 2);

        Assert.All(threads, t => Assert.Equal(network.EventThreadId, t));
        Assert.NotEqual(Environment.CurrentManagedThreadId, network.EventThreadId);
        // An ad can be shown once; after that, a new one has to be loaded.
        Assert.False(loaded.CanShowAd());
    }

    [Fact]
    public void A_display_failure_reaches_the_caller_of_the_rewarded_ad()
    {
        StartWithBothLoaded();
        // Switched on after both ads have loaded, so the failure strikes at display and not at
        // loading.
        world.Settings.ads.houseAds.displayFails = true;
        world.Settings.ads.houseAds.displayFailureCode = 6;
        var failed = 0;
        // A failed display must end in the failure callback alone, with neither the reward nor the
        // closed callback.
        AdMob.ShowRewardedAd(() => Assert.Fail("not displayed"), () => failed++, _ => Assert.Fail("not displayed"));
        world.Pump(() => failed == 1);

        Assert.Null(Network.currentPanel);
        Assert.Contains(("OnAdFailedToShow_6", "Type", "Reward"), world.Events());
    }
}
