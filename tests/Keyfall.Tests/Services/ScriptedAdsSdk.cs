/*
 * Stands in for an ads SDK so that a test decides when a load ends and what happens to an ad on
 * screen. Consent and initialization complete at once, while a load only stores its callback until
 * the matching Finish method hands over a ScriptedAd, an error or nothing. The test then raises
 * that ad's events itself. Callbacks go through OnWorker, which runs them on another thread but
 * waits for them, so their effects are visible when the call returns.
 */
using Keyfall.Services;

namespace Keyfall.Tests.Services;

/// <summary>
/// An ads SDK whose loads and ad events the test finishes by hand; every completion and event is raised on a
/// thread of its own, as a real SDK raises them.
/// </summary>
internal sealed class ScriptedAdsSdk : IAdsSdk
{
    private Action<IInterstitialAd?, LoadAdError?>? pendingInterstitial;
    private Action<IRewardedAd?, LoadAdError?>? pendingRewarded;

    public int interstitialLoads;
    public int rewardedLoads;
    public int consentForms;
    public List<string> units = [];

    /// <summary>
    /// The join keeps tests deterministic, but it also means that a callback which waits for the
    /// calling thread would hang.
    /// </summary>
    public static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }

    public void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<FormError?> onComplete) => OnWorker(() => onComplete(null));

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onComplete)
    {
        consentForms++;
        OnWorker(() => onComplete(null));
    }

    public void Initialize(Action<InitializationStatus> onComplete)
        => OnWorker(() => onComplete(new InitializationStatus(new Dictionary<string, AdapterStatus> { ["Scripted"] = new(AdapterState.Ready, "") })));

    /// <summary>
    /// Only the latest callback is kept: a second load before the first is finished replaces it,
    /// though both are counted.
    /// </summary>
    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded)
    {
        interstitialLoads++;
        units.Add(adUnitId);
        pendingInterstitial = onLoaded;
    }

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded)
    {
        rewardedLoads++;
        units.Add(adUnitId);
        pendingRewarded = onLoaded;
    }

    public bool HasPendingInterstitial => pendingInterstitial != null;

    /// <summary>
    /// With no arguments the callback gets the ad and no error; with an error it gets null and that
    /// error; with noAd it gets null for both. The ad is returned to the test in all cases, even
    /// when the callback never saw it.
    /// </summary>
    public ScriptedAd FinishInterstitialLoad(LoadAdError? error = null, bool noAd = false)
    {
        var ad = new ScriptedAd();
        var done = pendingInterstitial ?? throw new InvalidOperationException("No interstitial load pending.");
        // Cleared before the callback runs, because the callback may start the next load, whose
        // pending entry would otherwise be wiped out.
        pendingInterstitial = null;
        OnWorker(() => done(error != null || noAd ? null : ad, error));
        return ad;
    }

    public ScriptedAd FinishRewardedLoad(LoadAdError? error = null, bool noAd = false)
    {
        var ad = new ScriptedAd();
        var done = pendingRewarded ?? throw new InvalidOperationException("No rewarded load pending.");
        pendingRewarded = null;
        OnWorker(() => done(error != null || noAd ? null : ad, error));
        return ad;
    }
}

/// <summary>
/// One type serves as both kinds of ad, so the same event methods drive interstitial and rewarded
/// tests.
/// </summary>
internal sealed class ScriptedAd : IInterstitialAd, IRewardedAd
{
    private Action<Reward>? earned;

    public bool canShow = true;
    public bool destroyed;
    public int shows;

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => canShow && !destroyed;

    public void Destroy() => destroyed = true;

    /// <summary>
    /// An ad can be shown once: afterwards CanShowAd is false unless a test sets canShow again. No
    /// event is raised here; the test does that.
    /// </summary>
    public void Show()
    {
        shows++;
        canShow = false;
    }

    public void Show(Action<Reward> userRewardEarnedCallback)
    {
        earned = userRewardEarnedCallback;
        Show();
    }

    public void RaiseOpened() => ScriptedAdsSdk.OnWorker(() => OnAdFullScreenContentOpened?.Invoke());

    /// <summary>
    /// Does nothing until the ad has been shown with a reward callback. Earning and closing are
    /// separate calls, so a test can raise them in either order or leave the reward out.
    /// </summary>
    public void RaiseEarned() => ScriptedAdsSdk.OnWorker(() => earned?.Invoke(new Reward("diamonds", 1)));

    public void RaiseClosed() => ScriptedAdsSdk.OnWorker(() => OnAdFullScreenContentClosed?.Invoke());

    public void RaiseFailed(int code) => ScriptedAdsSdk.OnWorker(() => OnAdFullScreenContentFailed?.Invoke(new AdError(code, "display failed")));
}
