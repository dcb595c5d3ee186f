using System.Globalization;
using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Net;
using Keyfall.Platform.Timing;

namespace Keyfall.Services;

/// <summary>
/// The one controller of advertisements: at most one loaded interstitial and one rewarded ad, interstitials kept
/// apart in real time by two remote values, every step reported to analytics. Every SDK completion and event is
/// handed to the main-thread queue before it touches this state or runs a caller's callback, so events are
/// handled in arrival order on one thread and need no locks.
/// </summary>
public static partial class AdMob
{
    public static IInterstitialAd? interstitial { get; private set; }
    public static IRewardedAd? rewardedAd { get; private set; }

    // Replaced by each show request and never cleared: a late SDK event runs the latest request's callbacks.
    private static Action? onIntitialAdsOpen;
    private static Action? onRewardedAdWatched;
    private static Action? onRewardedAdFailedToShow;
    private static Action<bool>? onRewardedAdClosed;

    /// <summary>Real seconds since start-up when the last interstitial closed or the last reward was earned.</summary>
    public static float lastShowTime { get; private set; }

    /// <summary>Seconds after <see cref="lastShowTime"/> before the next interstitial may show.</summary>
    public static float timeDelayToShowAd { get; private set; }

    public static bool isLoadingRewardedAd { get; private set; }
    public static bool isLoadingInterstitialAd { get; private set; }
    public static bool rewardedAdSkipped { get; private set; } = true;
    public static string interstitialAdUnit { get; private set; } = "";
    public static string rewardedAdUnit { get; private set; } = "";

    /// <summary>Build switch: use the ad network's published test units instead of the production ones.</summary>
    public static bool IS_USING_TEST_AD => BuildSettings.Current.ads.useTestAds;

    private static IAdsSdk? sdkInstance;
    private static bool initCalled;

    /// <summary>The ads SDK; the house-ad network unless a test put another in.</summary>
    internal static IAdsSdk sdk => sdkInstance ??= new HouseAdNetwork(BuildSettings.Current.ads.houseAds);

    /// <summary>From the moment an ad is shown until its close (or its failure to show) has been handled here.</summary>
    public static bool isShowingAd { get; private set; }

    /// <summary>True while a full-screen ad (or the consent form) covers the screen and takes the player's input.</summary>
    public static bool isAdOnScreen => sdkInstance is HouseAdNetwork { currentPanel: not null };

    private static MainThreadQueue MainQueue => GameRuntime.Current.MainThread;

    private static float Now => (float)Time.realtimeSinceStartupAsDouble;

    /// <summary>Starts the ad controller; called once per process when the remote values are settled.</summary>
    public static void Init()
    {
        if (initCalled)
        {
            Log.Warn("AdMob.Init called again; ignored");
            return;
        }
        initCalled = true;
        FirebaseService.SendEvent("XYZ_Init_Admob");
        var ads = BuildSettings.Current.ads;
        interstitialAdUnit = IS_USING_TEST_AD ? ads.testInterstitialUnit : Constant.Key.AD_ID_INTERSTITIAL;
        rewardedAdUnit = IS_USING_TEST_AD ? ads.testRewardedUnit : Constant.Key.AD_ID_REWARD;
        if (!FirebaseService.isAdEnabled) return;

        var queue = MainQueue;
        sdk.RequestConsentInfoUpdate(new ConsentRequestParameters(), error => queue.Enqueue(() => OnConsentInfoUpdated(error)));
        // Ad loading does not wait for consent.
        queue.Enqueue(() => sdk.Initialize(status => queue.Enqueue(() => OnSdkInitialized(status))));
    }

    private static void OnSdkInitialized(InitializationStatus status)
    {
        foreach (var (adapter, adapterStatus) in status.getAdapterStatusMap())
            Log.Error("Ads platform: " + adapter + "\tStatus: " + adapterStatus.InitializationState);
        RequestInterstitialAd();
        RequestRewardedAd();
        FirebaseService.SendEvent("XYZ_Init_MobileAds");
    }

    private static void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null)
        {
            Log.Error("Consent information not updated: " + error.Message);
            return;
        }
        sdk.LoadAndShowConsentFormIfRequired(formError =>
        {
            if (formError != null) Log.Error("Failed to load consent " + formError.Message);
        });
        FirebaseService.SendEvent("XYZ_OnConsentInfoUpdated");
    }

    public static bool ShouldRequestInterstitialAd()
    {
        if (interstitial == null) return true;
        return FirebaseService.isAdEnabled && !interstitial.CanShowAd() && !isLoadingInterstitialAd && NetworkReachability.IsReachable;
    }

    public static bool ShouldRequestRewardedAd()
    {
        if (rewardedAd == null) return true;
        return FirebaseService.isAdEnabled && !rewardedAd.CanShowAd() && !isLoadingRewardedAd && NetworkReachability.IsReachable;
    }

    public static void RequestInterstitialAd()
    {
        if (!FirebaseService.isAdEnabled || !ShouldRequestInterstitialAd()) return;
        isLoadingInterstitialAd = true;
        SendInterstitialEvent("XYZ_Ad_Request");
        SendInterstitialEvent("XYX_Ad_RequestInterstitial");
        if (interstitial != null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        var queue = MainQueue;
        sdk.LoadInterstitialAd(interstitialAdUnit, new AdRequest(), (ad, error) => queue.Enqueue(() => HandleInterstitialAdLoaded(ad, error)));
    }

    public static void RequestRewardedAd()
    {
        if (!FirebaseService.isAdEnabled || !ShouldRequestRewardedAd()) return;
        isLoadingRewardedAd = true;
        SendRewardEvent("XYZ_Ad_Request");
        // The rewarded request event carries the interstitial type, as the event table has always had it.
        SendInterstitialEvent("XYX_Ad_RequestRewarded");
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        var queue = MainQueue;
        sdk.LoadRewardedAd(rewardedAdUnit, new AdRequest(), (ad, error) => queue.Enqueue(() => HandleRewardedAdLoaded(ad, error)));
    }

    public static void HandleInterstitialAdLoaded(IInterstitialAd? ad, LoadAdError? loadAdError)
    {
        isLoadingInterstitialAd = false;
        if (ad == null || loadAdError != null)
        {
            ReportLoadFailure(loadAdError, SendInterstitialEvent, "InterstitialFailedToLoad_");
            return;
        }
        interstitial = ad;
        SendInterstitialEvent("OnAdLoaded");
        ListenOnMainThread(ad, HandleInterstitialOpened, HandleInterstitialFailedToOpen, HandleInterstitialClosed);
    }

    public static void HandleRewardedAdLoaded(IRewardedAd? ad, LoadAdError? loadAdError)
    {
        isLoadingRewardedAd = false;
        if (ad == null || loadAdError != null)
        {
            ReportLoadFailure(loadAdError, SendRewardEvent, "RewardedFailedToLoad_");
            return;
        }
        rewardedAd = ad;
        SendRewardEvent("OnAdLoaded");
        ListenOnMainThread(ad, HandleRewardedAdOpened, HandleRewardedAdFailedToShow, HandleRewardedAdClosed);
    }

    /// <summary>The ad's full-screen events, handled on the main queue whatever thread the network raises them on.</summary>
    private static void ListenOnMainThread(IFullScreenAd ad, Action opened, Action<AdError> failed, Action closed)
    {
        var queue = MainQueue;
        ad.OnAdFullScreenContentOpened += () => queue.Enqueue(opened);
        ad.OnAdFullScreenContentFailed += error => queue.Enqueue(() => failed(error));
        ad.OnAdFullScreenContentClosed += () => queue.Enqueue(closed);
    }

    private static void ReportLoadFailure(LoadAdError? error, Action<string> sendKindEvent, string messageEventPrefix)
    {
        Log.Info("AdFailedToLoad_" + error?.GetMessage());
        var code = Code(error);
        sendKindEvent("OnAdFailedToLoad_" + code);
        SendEventWithMessage(messageEventPrefix + code, error?.GetMessage());
    }

    private static string Code(AdError? error) => error?.GetCode().ToString(CultureInfo.InvariantCulture) ?? "";

    public static void SendInterstitialEvent(string eventName) => FirebaseService.SendEvent(eventName, "Type", "Interstitial");

    public static void SendRewardEvent(string eventName) => FirebaseService.SendEvent(eventName, "Type", "Reward");

    /// <summary>Sends the event with the first 99 characters of the message; nothing without a message.</summary>
    public static void SendEventWithMessage(string eventName, string? message)
    {
        if (message == null) return;
        FirebaseService.SendEvent(eventName, "Message", message[..Math.Min(99, message.Length)]);
    }

    /// <summary>Back to process start (tests), with this ads SDK or a fresh house-ad network.</summary>
    internal static void Reset(IAdsSdk? adsSdk = null)
    {
        (sdkInstance as IDisposable)?.Dispose();
        sdkInstance = adsSdk;
        interstitial = null;
        rewardedAd = null;
        onIntitialAdsOpen = null;
        onRewardedAdWatched = null;
        onRewardedAdFailedToShow = null;
        onRewardedAdClosed = null;
        lastShowTime = 0;
        timeDelayToShowAd = 0;
        isShowingAd = false;
        isLoadingInterstitialAd = false;
        isLoadingRewardedAd = false;
        rewardedAdSkipped = true;
        interstitialAdUnit = "";
        rewardedAdUnit = "";
        initCalled = false;
    }
}
