using System.Collections;
using System.Globalization;
using Keyfall.Platform.Input;
using Keyfall.Platform.Timing;
using Keyfall.Services;

namespace Keyfall.Rewards;

/// <summary>
/// The small modal layers every screen shares: the error message, the whoops notice, the exit question, the avatar
/// chooser, the rating prompt, the daily-reward layer and the diamonds toast. Each layer is a group whose alpha
/// fades on the smoothed frame time; a layer counts as open while its object is active. Enter presses the default
/// button of the top-most open layer; the screen's back key closes the top-most one through <see cref="CloseDialog"/>.
/// </summary>
public sealed class DialogManager : Component
{
    /// <summary>The manager of the current screen (the one created last), or null while no screen has one.</summary>
    public static DialogManager? Instance { get; internal set; }

    public CanvasGroup errorLayout = null!;
    public Text errorMsg = null!;
    public CanvasGroup whoopsLayout = null!;
    public CanvasGroup exitLayout = null!;
    public CanvasGroup dailyRewardLayout = null!;
    public CanvasGroup rateUsLayout = null!;
    public CanvasGroup avatarLayout = null!;
    public DailyRewardPopup dailyRewardPopup = null!;
    public RateDialog rateDialog = null!;
    public Text textAddedCoins = null!;
    public CanvasGroup addedCoinsLayout = null!;

    /// <summary>Duration of one full fade, in ms.</summary>
    public float fadeTimeMs = 300f;

    /// <summary>How long the diamonds toast stays before it fades out, in seconds.</summary>
    public float addedPopupFadeDelaySecond = 1.2f;

    /// <summary>The button Enter presses on each layer that has one.</summary>
    public readonly Dictionary<CanvasGroup, Button> defaultButtons = new();

    // The running fade of each layer; a new fade of a layer replaces the opposite one.
    private readonly Dictionary<CanvasGroup, Coroutine> fades = new();
    private Coroutine? toastTimer;
    private CanvasGroup[]? backKeyOrder;

    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        if (!runtime.Input.GetKeyDown(Key.Enter)) return;
        // A focused text field takes Enter itself (it ends the edit).
        if (EventSystem.Get(runtime).currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true }) return;
        var top = TopOpenLayer();
        if (top != null && defaultButtons.TryGetValue(top, out var button) && button.IsInteractable()) button.onClick.Invoke();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>True while a modal layer (not the toast) is open, so the screen under it leaves keys alone.</summary>
    public bool HasOpenDialog => TopOpenLayer() != null;

    public void ShowNoAdsError()
    {
        errorMsg.text = Localization.Get("err_no_ads");
        Show(errorLayout);
    }

    public void ShowNotEnoughCoinError()
    {
        errorMsg.text = Localization.Get("not_enough_coins_ads_limited");
        Show(errorLayout);
    }

    public void ShowError() => Show(errorLayout);

    public void HideError() => Hide(errorLayout);

    public void ShowWhoops() => Show(whoopsLayout);

    public void HideWhoops() => Hide(whoopsLayout);

    public void ShowExit() => Show(exitLayout);

    public void HideExit() => Hide(exitLayout);

    /// <summary>The exit question's confirm: the game quits.</summary>
    public void OnExitClick() => Application.Quit();

    public void ShowAvatar() => Show(avatarLayout);

    public void HideAvatar() => Hide(avatarLayout);

    /// <summary>The home screen calls this when it starts; the daily rewards open from their own row instead.</summary>
    public void ShowDailyReward()
    {
    }

    public void HideDailyReward() => Hide(dailyRewardLayout);

    /// <summary>Opens the daily rewards at the player's request (the free-coin row's calendar button).</summary>
    public void OpenDailyReward() => Show(dailyRewardLayout);

    public void ShowRateUs()
    {
        rateDialog.ResetState();
        Show(rateUsLayout);
    }

    public void ResetRateUs() => rateDialog.ResetState();

    public void HideRateUs() => Hide(rateUsLayout);

    /// <summary>Shows "+amount" and fades it out after <see cref="addedPopupFadeDelaySecond"/>.</summary>
    public void ShowAddedDiamond(int amount)
    {
        textAddedCoins.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        Show(addedCoinsLayout);
        // A second payout while the toast shows keeps it up for the full delay again.
        StopCoroutine(toastTimer);
        toastTimer = StartCoroutine(HideAddedCoinsLater());
    }

    public void HideAddedCoins() => Hide(addedCoinsLayout);

    /// <summary>Closes the top-most open layer for the back key; false when none is open and the screen handles the key.</summary>
    public bool CloseDialog()
    {
        foreach (var layer in BackKeyOrder())
        {
            if (!layer.gameObject.activeSelf) continue;
            Hide(layer);
            return true;
        }
        return false;
    }

    /// <summary>Fades a layer in from its current alpha; it is open from this frame on.</summary>
    public void Show(CanvasGroup canvasGroup)
    {
        StopFade(canvasGroup);
        canvasGroup.gameObject.SetActive(true);
        canvasGroup.interactable = true;
        fades[canvasGroup] = StartCoroutine(FadeIn(canvasGroup));
    }

    /// <summary>Fades a layer out from its current alpha and closes it at the end.</summary>
    public void Hide(CanvasGroup canvasGroup)
    {
        StopFade(canvasGroup);
        if (!canvasGroup.gameObject.activeSelf) return;
        // A layer on its way out takes no second press of its buttons.
        canvasGroup.interactable = false;
        fades[canvasGroup] = StartCoroutine(FadeOut(canvasGroup));
    }

    private IEnumerator FadeIn(CanvasGroup canvasGroup) => CanvasFade.In(canvasGroup, fadeTimeMs);

    private IEnumerator FadeOut(CanvasGroup canvasGroup) => CanvasFade.Out(canvasGroup, fadeTimeMs);

    private IEnumerator HideAddedCoinsLater()
    {
        yield return new WaitForSeconds(addedPopupFadeDelaySecond);
        HideAddedCoins();
    }

    private void StopFade(CanvasGroup canvasGroup)
    {
        if (fades.Remove(canvasGroup, out var running)) StopCoroutine(running);
    }

    private CanvasGroup[] BackKeyOrder() => backKeyOrder ??= [errorLayout, whoopsLayout, avatarLayout, exitLayout, rateUsLayout];

    // Enter goes to the layer drawn on top: the back key's order, then the daily rewards under them all.
    private CanvasGroup? TopOpenLayer()
    {
        foreach (var layer in BackKeyOrder())
            if (layer.gameObject.activeSelf) return layer;
        return dailyRewardLayout.gameObject.activeSelf ? dailyRewardLayout : null;
    }
}
