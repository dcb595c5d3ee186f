/*
 * Runs the static ad service against a scripted SDK, where the test decides when a load finishes
 * and which events an ad raises. What the SDK reports takes effect in the next host frame, so the
 * usual path is to raise, step once, then check callbacks, state and logged events. StartAds has
 * to come before the load helpers, and those before showing an ad. Pacing rests on two values of
 * the service, lastShowTime and timeDelayToShowAd, and the tests move the clock to either side of
 * their sum.
 */
using Keyfall.Platform.Net;
using Keyfall.Platform.Timing;
using Keyfall.Services;

namespace Keyfall.Tests.Services;

// Alone: the ad service is a process-wide static.
[Collection(ProcessStateCollection.Name)]
public sealed class AdMobTests : IDisposable
{
    private readonly ServicesWorld world;
    /// <summary>
    /// Also counts loads and records the requested units. xUnit builds a new instance for every
    /// test, so the counts start at zero.
    /// </summary>
    private readonly ScriptedAdsSdk sdk = new();
    /// <summary>
    /// Captured while the test class is built. The rewarded test compares it with the thread each
    /// callback ran on.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public AdMobTests()
    {
        world = new ServicesWorld(4096);
        // The service is static, so without this it would keep the ads, pacing and SDK of the test
        // before.
        AdMob.Reset(sdk);
    }

    public void Dispose() => world.Dispose();

    private void StartAds()
    {
        world.StartServices();
        // Waits for both kinds, since the helpers below finish a load that must already be under
        // way. No ad is loaded yet when this returns.
        world.Pump(() => sdk.interstitialLoads > 0 && sdk.rewardedLoads > 0, 10);
    }

    private ScriptedAd LoadInterstitial()
    {
        var ad = sdk.FinishInterstitialLoad();
        // The finished load reaches the service in this frame. Without the step the field would
        // still be empty.
        world.Host.Step();
        Assert.Same(ad, AdMob.interstitial);
        return ad;
    }

    private ScriptedAd LoadRewarded()
    {
        var ad = sdk.FinishRewardedLoad();
        world.Host.Step();
        Assert.Same(ad, AdMob.rewardedAd);
        return ad;
    }

    /// <summary>Runs one frame that ends at this many real seconds since start-up.</summary>
    private void AdvanceTo(double seconds)
    {
        // One frame of exactly the missing length, because fixed frames could overshoot limits as
        // close as 0.001 s. The target must lie ahead of the clock, or the frame length would be
        // negative.
        var frame = seconds - Time.realtimeSinceStartupAsDouble;
        world.Host.StepSeconds(frame, frameSeconds: frame);
    }

    /// <summary>Steps whole seconds of real time.</summary>
    private void Wait(int seconds) => world.Host.StepSeconds(seconds, frameSeconds: 1);

    /// <summary>Asks for an interstitial; "open" when it was shown, "none" when the caller was sent on at once.</summary>
    private string TryInterstitial()
    {
        // Appending exposes a double call, for example as "noneopen". An empty result means that
        // the ad was asked to show and has not reported back yet, which is what ShowAndClose
        // expects.
        var outcome = "";
        AdMob.ShowInterstitial(() => outcome += "none", () => outcome += "open");
        world.Host.Step();
        return outcome;
    }

    private void ShowAndClose(ScriptedAd ad)
    {
        Assert.Equal("", TryInterstitial());
        ad.RaiseOpened();
        ad.RaiseClosed();
        // One frame handles both events, opened and then closed.
        world.Host.Step();
    }

    private void EarnReward()
    {
        var ad = LoadRewarded();
        // All three callbacks may be null. The opened event is left out too: the reward counts
        // without it.
        AdMob.ShowRewardedAd(null, null, null);
        ad.RaiseEarned();
        ad.RaiseClosed();
        world.Host.Step();
    }

    [Fact]
    public void The_first_interstitial_shows_at_once_and_a_closed_one_holds_the_next_back_120_seconds()
    {
        StartAds();
        var first = LoadInterstitial();
        ShowAndClose(first);
        Assert.Equal(1, first.shows);
        Assert.Equal(120f, AdMob.timeDelayToShowAd);

        LoadInterstitial();
        var closedAt = AdMob.lastShowTime;
        // 119.9 s is still inside the pause even after the extra frame that TryInterstitial runs,
        // and 120.001 s is just past it.
        AdvanceTo(closedAt + 119.9);
        var before = world.EventNames().Count;
        Assert.Equal("none", TryInterstitial());
        // A show refused by pacing leaves no trace in the event log.
        Assert.Equal(before, world.EventNames().Count);
        AdvanceTo(closedAt + 120.001);
        Assert.Equal("", TryInterstitial());
        Assert.Equal(1, ((ScriptedAd)AdMob.interstitial!).shows);
    }

    /// <summary>
    /// With a prior interstitial, its 120 s would end about 90 s after the reward, since 30 s pass
    /// in between. The pause must still last the full 150 s from the reward.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_earned_reward_holds_interstitials_back_150_seconds_from_the_reward(bool interstitialFirst)
    {
        StartAds();
        if (interstitialFirst)
        {
            ShowAndClose(LoadInterstitial());
            Wait(30);
        }
        var askedAt = Time.realtimeSinceStartupAsDouble;
        EarnReward();
        LoadInterstitial();
        var rewardAt = AdMob.lastShowTime;
        Assert.Equal(150f, AdMob.timeDelayToShowAd);
        // The time must be that of the reward, not of the earlier interstitial, which closed at
        // least 30 s before.
        Assert.InRange(rewardAt, askedAt, askedAt + 0.1);

        // 120 s after the interstitial has passed by then; the later reward wins.
        AdvanceTo(rewardAt + 149.9);
        Assert.Equal("none", TryInterstitial());
        AdvanceTo(rewardAt + 150.001);
        Assert.Equal("", TryInterstitial());
    }

    /// <summary>
    /// An empty argument list means that onAdClosed must not be called. After a failure only the
    /// failure callback runs.
    /// </summary>
    public static TheoryData<string, string[], bool, bool[], bool> RewardedCases => new()
    {
        // case, ad events after Show, watched?, onAdClosed arguments, failed?
        { "watched", ["opened", "earned", "closed"], true, [true], false },
        { "closed early", ["opened", "closed"], false, [false], false },
        { "failed after show", ["failed"], false, [], true },
        { "failed at once", [], false, [], true },
    };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void Rewarded_ads_keep_their_contract_with_the_caller(string name, string[] adEvents, bool watched, bool[] closed, bool failed)
    {
        StartAds();
        // No load is finished for this case, so there is no ad. Its event list is empty, and the
        // "ad!" uses below are not reached.
        var ad = name == "failed at once" ? null : LoadRewarded();
        var seenWatched = 0;
        var seenFailed = 0;
        var seenClosed = new List<bool>();
        var threads = new HashSet<int>();
        var loadsBefore = sdk.rewardedLoads;

        AdMob.ShowRewardedAd(
            () => { seenWatched++; threads.Add(Environment.CurrentManagedThreadId); },
            () => { seenFailed++; threads.Add(Environment.CurrentManagedThreadId); },
            w => { seenClosed.Add(w); threads.Add(Environment.CurrentManagedThreadId); });
        foreach (var e in adEvents)
        {
            switch (e)
            {
                case "opened": ad!.RaiseOpened(); break;
                case "earned": ad!.RaiseEarned(); break;
                case "closed": ad!.RaiseClosed(); break;
                case "failed": ad!.RaiseFailed(5); break;
            }
        }
        // The events above are only raised; the callbacks are checked after this frame has handled
        // them.
        world.Host.Step();

        Assert.Equal(watched ? 1 : 0, seenWatched);
        Assert.Equal(failed ? 1 : 0, seenFailed);
        Assert.Equal(closed, seenClosed);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        var events = world.Events();
        if (name == "failed after show")
        {
            Assert.Contains(("OnAdFailedToShow_5", "Type", "Reward"), events);
            // A failed show does not start a new load by this point, whereas a closed ad starts
            // exactly one.
            Assert.Equal(loadsBefore, sdk.rewardedLoads);
        }
        if (name == "failed at once")
        {
            // Skips the start-up events, then pins the order of the three that an immediate
            // failure sends.
            Assert.Equal(["XYZ_Ad_TryShow_Reward", "XYZ_Ad_ShowReward_Fail", "OnAdFailedToShow"],
                events.Select(e => e.name).SkipWhile(n => n != "XYZ_Ad_TryShow_Reward").Take(3));
        }
        if (closed.Length > 0) Assert.Equal(loadsBefore + 1, sdk.rewardedLoads);
    }

    [Fact]
    public void With_ads_off_every_show_falls_back_at_once_and_nothing_loads()
    {
        // The service is shared, so the first world goes before the second starts. The test class
        // disposes it again at the end, so its Dispose must bear a second call.
        world.Dispose();
        using var offWorld = new ServicesWorld(1689);
        AdMob.Reset(sdk);
        offWorld.StartServices();
        offWorld.Host.Step(3);
        // Guards the premise: with ads enabled the checks below would prove nothing.
        Assert.False(FirebaseService.isAdEnabled);
        var before = offWorld.Events();

        var noAds = 0;
        var failed = 0;
        AdMob.ShowInterstitial(() => noAds++, () => Assert.Fail("no ad can open"));
        // No frame has run since the call, so the fallback must come synchronously.
        Assert.Equal(1, noAds);
        Assert.Equal(before, offWorld.Events());

        AdMob.ShowRewardedAd(() => Assert.Fail("no ad can pay"), () => failed++, _ => Assert.Fail("no ad can close"));
        Assert.Equal(1, failed);
        // An interstitial with ads off logs nothing, but a rewarded request logs these three
        // events, with exactly these type values.
        Assert.Equal(
            [("XYZ_Ad_TryShow_Reward", "Type", "Interstitial"), ("XYZ_Ad_ShowReward_Fail", "Type", "Interstitial"), ("OnAdFailedToShow", "Type", "Reward")],
            offWorld.Events().Skip(before.Count));
        Assert.Equal((0, 0, 0), (sdk.interstitialLoads, sdk.rewardedLoads, sdk.consentForms));
    }

    [Fact]
    public void Sdk_events_from_a_worker_reach_state_only_on_the_main_thread()
    {
        StartAds();
        var ad = sdk.FinishInterstitialLoad();
        Assert.Null(AdMob.interstitial);
        Assert.True(AdMob.isLoadingInterstitialAd);
        world.Host.Step();
        Assert.Same(ad, AdMob.interstitial);
        Assert.False(AdMob.isLoadingInterstitialAd);

        var opened = 0;
        AdMob.ShowInterstitial(() => Assert.Fail("an ad is loaded"), () => opened++);
        ad.RaiseOpened();
        ad.RaiseClosed();
        // Both events have been raised, yet neither the callback nor the pacing may change before
        // the next frame.
        Assert.Equal((0, 0f), (opened, AdMob.timeDelayToShowAd));
        world.Host.Step();
        Assert.Equal((1, 120f), (opened, AdMob.timeDelayToShowAd));
    }

    [Fact]
    public void Start_up_sends_its_events_and_loads_both_kinds_from_the_production_units()
    {
        StartAds();
        var events = world.EventNames();
        Assert.Equal(1, sdk.consentForms);
        Assert.Contains("XYZ_OnConsentInfoUpdated", events);
        // Both load requests are logged before the initialisation event, interstitial first.
        Assert.Equal(
            ["XYZ_Ad_Request", "XYX_Ad_RequestInterstitial", "XYZ_Ad_Request", "XYX_Ad_RequestRewarded", "XYZ_Init_MobileAds"],
            events.SkipWhile(e => e != "XYZ_Ad_Request").Take(5));
        Assert.Equal([Constant.Key.AD_ID_INTERSTITIAL, Constant.Key.AD_ID_REWARD], sdk.units);
        Assert.Equal(
            [("XYZ_Ad_Request", "Type", "Interstitial"), ("XYX_Ad_RequestInterstitial", "Type", "Interstitial"),
             ("XYZ_Ad_Request", "Type", "Reward"), ("XYX_Ad_RequestRewarded", "Type", "Interstitial")],
            world.Events().Where(e => e.name.Contains("Request", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A null code stands for a load that ends with neither ad nor error: the event name then stops
    /// at the underscore and no message event follows. The 150-character message must arrive cut to
    /// 99.
    /// </summary>
    public static TheoryData<bool, int?, string?, string[]> LoadFailures => new()
    {
        { true, 3, "No fill.", ["OnAdFailedToLoad_3|Type|Interstitial", "InterstitialFailedToLoad_3|Message|No fill."] },
        { false, 2, new string('m', 150), ["OnAdFailedToLoad_2|Type|Reward", "RewardedFailedToLoad_2|Message|" + new string('m', 99)] },
        { true, null, null, ["OnAdFailedToLoad_|Type|Interstitial"] },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void A_failed_load_is_reported_and_leaves_the_kind_empty(bool interstitial, int? code, string? message, string[] expected)
    {
        StartAds();
        var before = world.Events().Count;
        var error = code is { } c ? new LoadAdError(c, message!) : null;
        if (interstitial) sdk.FinishInterstitialLoad(error, noAd: true);
        else sdk.FinishRewardedLoad(error, noAd: true);
        world.Host.Step();

        Assert.Equal(expected, world.Events().Skip(before).Select(e => $"{e.name}|{e.param}|{e.value}"));
        Assert.Null(interstitial ? AdMob.interstitial : AdMob.rewardedAd);
        Assert.False(interstitial ? AdMob.isLoadingInterstitialAd : AdMob.isLoadingRewardedAd);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_used_ad_is_replaced_only_while_the_network_is_reachable(bool reachable, int newLoads)
    {
        StartAds();
        var ad = LoadInterstitial();
        ShowAndClose(ad);
        // Closing the first ad has already started this load, so a second ad can be delivered
        // without asking for one.
        sdk.FinishInterstitialLoad();
        world.Host.Step();
        ((ScriptedAd)AdMob.interstitial!).canShow = false;
        // Lets the pause after the first ad run out. Otherwise "none" would come from pacing, and
        // the ad that cannot show would not be tried.
        Wait(120);
        NetworkReachability.Override = reachable;
        // Taken after all earlier loads, so the difference counts only what the failed attempt
        // starts.
        var loads = sdk.interstitialLoads;

        Assert.Equal("none", TryInterstitial());

        Assert.Equal(newLoads, sdk.interstitialLoads - loads);
        Assert.Contains("XYZ_Ad_ShowIntertial_Fail", world.EventNames());
    }

    [Fact]
    public void An_interstitial_that_fails_to_open_moves_the_caller_on_without_pacing()
    {
        StartAds();
        var ad = LoadInterstitial();
        var outcome = "";
        AdMob.ShowInterstitial(() => outcome += "none", () => outcome += "open");
        ad.RaiseFailed(7);
        world.Host.Step();

        // The second callback runs on failure as well, so it tells the caller to go on, not that
        // an ad was seen.
        Assert.Equal("open", outcome);
        Assert.Equal(0f, AdMob.timeDelayToShowAd);
        Assert.Contains(("OnAdFailedToOpen_7", "Type", "Interstitial"), world.Events());
        // A replacement is already being loaded, unlike after a rewarded ad that fails to show.
        Assert.True(sdk.HasPendingInterstitial);
    }

    [Fact]
    public void The_test_switch_loads_the_published_test_units()
    {
        // Must be set before StartAds, which requests the units, interstitial first and rewarded
        // second.
        world.Settings.ads.useTestAds = true;
        StartAds();
        Assert.Equal([world.Settings.ads.testInterstitialUnit, world.Settings.ads.testRewardedUnit], sdk.units);
    }
}
