namespace Keyfall.Services;

/// <summary>Showing ads, pacing, and the full-screen events of both kinds (always on the main thread).</summary>
public static partial class AdMob
{
    /// <summary>
    /// Exactly one callback runs: <paramref name="onNoAds"/> at once when no interstitial is shown, or
    /// <paramref name="onAdsOpen"/> when it opens or fails to open, so the caller always moves on.
    /// </summary>
    public static void ShowInterstitial(Action? onNoAds, Action? onAdsOpen)
    {
        if (!FirebaseService.isAdEnabled || !ShouldShowInterstitialAd())
        {
            onNoAds?.Invoke();
            return;
        }
        SendInterstitialEvent("XYZ_Ad_TryShow_Intertial");
        if (interstitial != null && interstitial.CanShowAd())
        {
            onIntitialAdsOpen = onAdsOpen;
            isShowingAd = true;
            interstitial.Show();
            SendInterstitialEvent("XYZ_Ad_ShowIntertial_Succes");
            return;
        }
        onNoAds?.Invoke();
        RequestInterstitialAd();
        SendInterstitialEvent("XYZ_Ad_ShowIntertial_Fail");
    }

    /// <summary>Pacing on real time since start-up; both values start at 0, so the first interstitial may show.</summary>
    public static bool ShouldShowInterstitialAd() => Now - lastShowTime >= timeDelayToShowAd;

    /// <summary>
    /// At most one of <paramref name="onAdWatched"/> (the reward was earned) and <paramref name="onAdFailedToShow"/>
    /// runs; <paramref name="onAdClosed"/> runs when a displayed ad closes, with whether the reward was earned.
    /// </summary>
    public static void ShowRewardedAd(Action? onAdWatched, Action? onAdFailedToShow, Action<bool>? onAdClosed)
    {
        rewardedAdSkipped = true;
        SendInterstitialEvent("XYZ_Ad_TryShow_Reward");
        if (FirebaseService.isAdEnabled && rewardedAd != null && rewardedAd.CanShowAd())
        {
            onRewardedAdWatched = onAdWatched;
            onRewardedAdFailedToShow = onAdFailedToShow;
            onRewardedAdClosed = onAdClosed;
            var queue = MainQueue;
            isShowingAd = true;
            rewardedAd.Show(_ => queue.Enqueue(HandleUserEarnedReward));
            SendInterstitialEvent("XYZ_Ad_ShowReward_Succes");
            return;
        }
        SendInterstitialEvent("XYZ_Ad_ShowReward_Fail");
        SendRewardEvent("OnAdFailedToShow");
        onAdFailedToShow?.Invoke();
        RequestRewardedAd();
    }

    private static void HandleInterstitialOpened()
    {
        onIntitialAdsOpen?.Invoke();
        SendInterstitialEvent("OnAdOpening");
    }

    private static void HandleInterstitialFailedToOpen(AdError error)
    {
        // The pacing clock is not restarted: no ad was seen.
        isShowingAd = false;
        onIntitialAdsOpen?.Invoke();
        RequestInterstitialAd();
        SendInterstitialEvent("OnAdFailedToOpen_" + Code(error));
    }

    private static void HandleInterstitialClosed()
    {
        isShowingAd = false;
        lastShowTime = Now;
        timeDelayToShowAd = FirebaseService.TimeBetweenIntertial;
        RequestInterstitialAd();
        SendInterstitialEvent("OnAdClosed");
    }

    private static void HandleRewardedAdOpened() => SendRewardEvent("OnAdOpening");

    private static void HandleUserEarnedReward()
    {
        rewardedAdSkipped = false;
        // A reward also pushes back the next interstitial; the later of the two events wins.
        lastShowTime = Now;
        timeDelayToShowAd = FirebaseService.TimeDelayIntertialAfterReward;
        onRewardedAdWatched?.Invoke();
    }

    private static void HandleRewardedAdFailedToShow(AdError error)
    {
        // No load here: the next show request finds the ad unusable, fails at once and asks for a new one.
        isShowingAd = false;
        onRewardedAdFailedToShow?.Invoke();
        SendRewardEvent("OnAdFailedToShow_" + Code(error));
    }

    private static void HandleRewardedAdClosed()
    {
        isShowingAd = false;
        onRewardedAdClosed?.Invoke(!rewardedAdSkipped);
        RequestRewardedAd();
        SendRewardEvent("OnAdClosed");
    }
}
