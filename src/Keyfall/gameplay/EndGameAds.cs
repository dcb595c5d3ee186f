using System.Collections;
using System.Numerics;
using Keyfall.Platform.Input;
using Keyfall.Platform.Timing;
using Keyfall.Rewards;
using Keyfall.Services;

namespace Keyfall.Gameplay;

/// <summary>
/// The continue offer: fades in over the missed tile, counts down, and either sends the player to a rewarded ad
/// (watched: the game continues) or fades out and ends the game. Its fade-out runs at most once per screen,
/// because closing the offer always ends the game.
/// </summary>
public sealed class EndGameAds : Component
{
    /// <summary>Time the player has to decide, in ms.</summary>
    public float choiceTimeMs = 5000f;

    /// <summary>Fade-in time of the panel, in seconds.</summary>
    public float buttonFadeInDuration = 0.3f;

    public Image progress = null!;
    public CanvasGroup canvasGroup = null!;

    /// <summary>The continue button, anchored at the missed tile.</summary>
    public RectTransform ads = null!;

    public bool adsClicked;
    public bool isCanceling;
    public bool isShow;
    public Action? OnCanceled;
    public Action? OnWachted;
    public bool freeContinues = true;

    private Coroutine? countDownRoutine;
    private Coroutine? fadeInRoutine;
    private Coroutine? fadeOutRoutine;
    private Coroutine? showGroupRoutine;
    private Coroutine? hideGroupRoutine;
    private bool fadeOutStarted;

    protected override void Update()
    {
        if (!runtime.Input.GetKeyDown(Key.Escape)) return;
        // The back key closes a dialog over the offer (the no-ad error) before the offer itself.
        if (DialogManager.Instance?.CloseDialog() == true) return;
        Close();
        SoundManager.INSTANCE?.StopPlayContinue();
    }

#pragma warning disable IDE1006 // the parameter names the game's rules give this call
    public void Show(Vector2 anchor, Action? OnCanceled, Action? OnWachted)
#pragma warning restore IDE1006
    {
        this.OnCanceled = OnCanceled;
        this.OnWachted = OnWachted;
        if (!freeContinues)
        {
            OnCanceled?.Invoke();
            return;
        }
        adsClicked = false;
        ads.anchorMin = anchor;
        ads.anchorMax = anchor;
        progress.fillAmount = 1f;
        gameObject.SetActive(true);
        fadeInRoutine = StartCoroutine(FadeIn());
    }

    /// <summary>The continue button.</summary>
    public void AdsClick()
    {
        if (!isShow) return;
        adsClicked = true;
        StopCoroutine(countDownRoutine);
        SoundManager.INSTANCE?.StopPlayContinue();
        FirebaseService.SendEvent("OnUserClickContinue");
        AdMob.ShowRewardedAd(OnRewardEarned, OnRewardFailedToShow, null);
    }

    public void Watched()
    {
        isShow = false;
        gameObject.SetActive(false);
        SoundManager.INSTANCE?.StopPlayContinue();
        OnWachted?.Invoke();
    }

    /// <summary>The shared dialog saying that no ad is available; the offer stays, without its countdown.</summary>
    public void ShowError() => DialogManager.Instance?.ShowNoAdsError();

    /// <summary>Declines the offer: fades it out, then ends the game. Ignored until the offer is fully shown.</summary>
    public void Close()
    {
        if (fadeOutStarted || !isShow) return;
        fadeOutStarted = true;
        isShow = false;
        canvasGroup.blocksRaycasts = false;
        fadeOutRoutine = StartCoroutine(FadeOut());
    }

    public void Show(CanvasGroup group)
    {
        StopCoroutine(hideGroupRoutine);
        group.gameObject.SetActive(true);
        showGroupRoutine = StartCoroutine(FadeGroup(group, 1f, hideAfter: false, closeAdsPopup: false));
    }

    public void Hide(CanvasGroup group, bool closeAdsPopup)
    {
        StopCoroutine(showGroupRoutine);
        hideGroupRoutine = StartCoroutine(FadeGroup(group, 0f, hideAfter: true, closeAdsPopup));
    }

    private void OnRewardEarned()
    {
        FirebaseService.SendEvent("OnUserEarnedContinue");
        // Run in the frame loop, as the ad's own callback may come at any point of the frame.
        StartCoroutine(WatchedNextFrame());
    }

    private void OnRewardFailedToShow()
    {
        FirebaseService.SendEvent("OnUserFailedContinue");
        ShowError();
    }

    private IEnumerator WatchedNextFrame()
    {
        yield return null;
        Watched();
    }

    private IEnumerator FadeIn()
    {
        var p = 0f;
        canvasGroup.alpha = 0f;
        while (p < 1f)
        {
            p = MathF.Min(p + (Time.smoothDeltaTime / buttonFadeInDuration), 1f);
            canvasGroup.alpha = p;
            yield return null;
        }
        canvasGroup.blocksRaycasts = true;
        countDownRoutine = StartCoroutine(CountDown());
        isShow = true;
    }

    private IEnumerator CountDown()
    {
        SoundManager.INSTANCE?.PlayContinue();
        var remaining = choiceTimeMs;
        while (true)
        {
            if (remaining <= 0f || adsClicked)
            {
                if (!adsClicked) Close();
                yield break;
            }
            remaining -= Time.smoothDeltaTime * 1000f;
            progress.fillAmount = remaining / choiceTimeMs;
            yield return null;
        }
    }

    private IEnumerator FadeOut()
    {
        var p = 0f;
        while (p < 1f)
        {
            p = MathF.Min(p + (5f * Time.smoothDeltaTime), 1f);
            canvasGroup.alpha = 1f - p;
            yield return null;
        }
        OnCanceled?.Invoke();
    }

    private IEnumerator FadeGroup(CanvasGroup group, float target, bool hideAfter, bool closeAdsPopup)
    {
        while (group.alpha != target)
        {
            var step = 5f * Time.smoothDeltaTime;
            group.alpha = target > group.alpha ? MathF.Min(group.alpha + step, target) : MathF.Max(group.alpha - step, target);
            yield return null;
        }
        if (!hideAfter) yield break;
        group.gameObject.SetActive(false);
        if (closeAdsPopup) Close();
    }
}
