namespace Keyfall.Services;

/// <summary>The default ad request: no targeting.</summary>
public sealed class AdRequest;

/// <summary>An error of the ads SDK: a numeric code and a message.</summary>
public class AdError(int code, string message)
{
    public int GetCode() => code;

    public string GetMessage() => message;

    public override string ToString() => $"{code}: {message}";
}

/// <summary>Why a load failed.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message);

/// <summary>An error of the consent steps.</summary>
public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;
    public string Message { get; } = message;
}

/// <summary>Debug settings of a consent request; the game sends the defaults.</summary>
public sealed class ConsentDebugSettings;

public sealed class ConsentRequestParameters
{
    public ConsentDebugSettings ConsentDebugSettings { get; init; } = new();
}

public enum AdapterState
{
    NotReady,
    Ready,
}

public readonly record struct AdapterStatus(AdapterState InitializationState, string Description);

/// <summary>What the SDK reports when it has started: one status per adapter.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters)
{
#pragma warning disable IDE1006 // the ads SDK's own name for this call
    public IReadOnlyDictionary<string, AdapterStatus> getAdapterStatusMap() => adapters;
#pragma warning restore IDE1006
}

/// <summary>The reward a rewarded ad pays.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>A loaded full-screen ad. Its events may be raised on any thread.</summary>
public interface IFullScreenAd
{
    bool CanShowAd();

    void Destroy();

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;

    event Action<AdError>? OnAdFullScreenContentFailed;
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="userRewardEarnedCallback"/> runs when the reward is earned.</summary>
    void Show(Action<Reward> userRewardEarnedCallback);
}

/// <summary>
/// The operations the game uses of an ads SDK: consent, start-up and the two ad kinds. Completions and ad events
/// may arrive on a thread of the SDK's own.
/// </summary>
public interface IAdsSdk
{
    void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<FormError?> onComplete);

    /// <summary>Loads and shows the consent form when one is required; completes at once otherwise.</summary>
    void LoadAndShowConsentFormIfRequired(Action<FormError?> onComplete);

    void Initialize(Action<InitializationStatus> onComplete);

    void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded);

    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded);
}
