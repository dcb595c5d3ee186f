using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;

namespace Keyfall.Services;

/// <summary>
/// The ad network of this desktop game: it serves our own full-screen house ads, drawn by the game. Loads take
/// <see cref="HouseAdSettings.loadSeconds"/> and fail with the configured code while fill is off; every completion
/// and event is raised on the network's own thread. The consent form shows once and its answer is remembered.
/// </summary>
public sealed class HouseAdNetwork : IAdsSdk, IDisposable
{
    /// <summary>Preference key of the consent answer: 1 agreed, 2 declined; absent until answered.</summary>
    public const string CONSENT_KEY = "house_ads_consent";

    private readonly SdkEventThread events = new("house-ads");

    public HouseAdNetwork(HouseAdSettings settings) => this.settings = settings;

    /// <summary>Read at each load and show, so tests may change fill, timings and failures between calls.</summary>
    public HouseAdSettings settings { get; }

    /// <summary>Id of the thread that raises completions and events.</summary>
    public int EventThreadId => events.ManagedThreadId;

    /// <summary>The panel on screen, if an ad or the consent form is showing.</summary>
    public HouseAdPanel? currentPanel { get; internal set; }

    public void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<FormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(request);
        events.Post(() => onComplete(null));
    }

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onComplete)
    {
        if (!settings.consentRequired || PlayerPrefs.GetInt(CONSENT_KEY, 0) != 0)
        {
            events.Post(() => onComplete(null));
            return;
        }
        OnMainThread(() => HouseAdPanel.Open(this, HouseAdPanel.Kind.Consent, 0, new ConsentHandler(this, onComplete)));
    }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        var adapters = new Dictionary<string, AdapterStatus> { ["HouseAds"] = new(AdapterState.Ready, "Keyfall house ads") };
        events.Post(() => onComplete(new InitializationStatus(adapters)));
    }

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded)
        => Load(adUnitId, () => new HouseInterstitialAd(this, adUnitId), (ad, error) => onLoaded(ad as IInterstitialAd, error));

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded)
        => Load(adUnitId, () => new HouseRewardedAd(this, adUnitId), (ad, error) => onLoaded(ad as IRewardedAd, error));

    private void Load(string adUnitId, Func<HouseAd> create, Action<HouseAd?, LoadAdError?> onLoaded)
    {
        var delay = TimeSpan.FromSeconds(Math.Max(0, settings.loadSeconds));
        var fill = settings.fill;
        var code = settings.failureCode;
        var message = settings.failureMessage;
        events.PostAfter(delay, () =>
        {
            if (string.IsNullOrEmpty(adUnitId)) onLoaded(null, new LoadAdError(1, "Invalid ad unit."));
            else if (!fill) onLoaded(null, new LoadAdError(code, message));
            else onLoaded(create(), null);
        });
    }

    internal void Raise(Action action) => events.Post(action);

    /// <summary>Runs on the main thread: at once when called there, else in the next frame.</summary>
    internal static void OnMainThread(Action action)
    {
        var runtime = GameRuntime.Current;
        if (runtime.IsMainThread) action();
        else runtime.MainThread.Enqueue(action);
    }

    public void Dispose()
    {
        events.Dispose();
        currentPanel?.Dismiss();
    }

    private sealed class ConsentHandler(HouseAdNetwork network, Action<FormError?> onComplete) : HouseAdPanel.IListener
    {
        public void Opened() { }

        public void RewardEarned() { }

        public void Closed(bool agreed)
        {
            PlayerPrefs.SetInt(CONSENT_KEY, agreed ? 1 : 2);
            network.Raise(() => onComplete(null));
        }
    }
}

/// <summary>One house ad: loaded, shown at most once, then spent.</summary>
public abstract class HouseAd : IFullScreenAd, HouseAdPanel.IListener
{
    private readonly HouseAdNetwork network;
    private bool shown;
    private bool destroyed;

    private protected HouseAd(HouseAdNetwork network, string adUnitId)
    {
        this.network = network;
        this.adUnitId = adUnitId;
    }

    public string adUnitId { get; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !shown && !destroyed;

    public void Destroy() => destroyed = true;

    private protected abstract HouseAdPanel.Kind PanelKind { get; }

    private protected abstract double Countdown { get; }

    private protected void ShowPanel()
    {
        var failed = !CanShowAd() || network.settings.displayFails;
        shown = true;
        if (failed)
        {
            var error = destroyed ? new AdError(4, "The ad was destroyed.")
                : network.settings.displayFails ? new AdError(network.settings.displayFailureCode, "The ad could not be displayed.")
                : new AdError(3, "The ad was already shown.");
            network.Raise(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        HouseAdNetwork.OnMainThread(() => HouseAdPanel.Open(network, PanelKind, Countdown, this));
    }

    void HouseAdPanel.IListener.Opened() => network.Raise(() => OnAdFullScreenContentOpened?.Invoke());

    void HouseAdPanel.IListener.RewardEarned() => network.Raise(EarnReward);

    void HouseAdPanel.IListener.Closed(bool agreed) => network.Raise(() => OnAdFullScreenContentClosed?.Invoke());

    private protected virtual void EarnReward() { }
}

public sealed class HouseInterstitialAd : HouseAd, IInterstitialAd
{
    private readonly double countdown;

    internal HouseInterstitialAd(HouseAdNetwork network, string adUnitId) : base(network, adUnitId)
        => countdown = network.settings.interstitialCountdownSeconds;

    private protected override HouseAdPanel.Kind PanelKind => HouseAdPanel.Kind.Interstitial;

    private protected override double Countdown => countdown;

    public void Show() => ShowPanel();
}

public sealed class HouseRewardedAd : HouseAd, IRewardedAd
{
    private readonly double countdown;
    private Action<Reward>? earned;

    internal HouseRewardedAd(HouseAdNetwork network, string adUnitId) : base(network, adUnitId)
        => countdown = network.settings.rewardedCountdownSeconds;

    private protected override HouseAdPanel.Kind PanelKind => HouseAdPanel.Kind.Rewarded;

    private protected override double Countdown => countdown;

    public void Show(Action<Reward> userRewardEarnedCallback)
    {
        earned = userRewardEarnedCallback;
        ShowPanel();
    }

    private protected override void EarnReward() => earned?.Invoke(new Reward("diamonds", 1));
}
