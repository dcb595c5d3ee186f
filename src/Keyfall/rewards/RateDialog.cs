using System.Collections;
using Keyfall.Platform.Timing;
using Keyfall.Services;
using Keyfall.UI;

namespace Keyfall.Rewards;

/// <summary>
/// The rating prompt: five stars, one rating per opening. A high rating (or any, unless the remote switch
/// "Show_RateUs_cheat_Popup" is on) sends the player to the store page; with the switch on, one to three stars
/// ask for reasons instead, which are reported as analytics events before a thank-you closes the prompt.
/// </summary>
public sealed class RateDialog : Component
{
    public ButtonPlus[] buttons = [];
    public Sprite? starActive;
    public Sprite? starDisable;
    public CanvasGroup ratingGroup = null!;
    public CanvasGroup reasonGroup = null!;
    public CanvasGroup btnRateGroup = null!;
    public CanvasGroup tvThanksGroup = null!;
    public Toggle toggleReasonAd = null!;
    public Toggle toggleReasonSong = null!;
    public Toggle toggleReasonLag = null!;
    public Toggle toggleReasonOther = null!;
    public InputField inputReason = null!;

    /// <summary>Duration of one full fade inside the prompt, in ms.</summary>
    public float fadeTimeMs = 500f;

    /// <summary>How long the thank-you text stays before the prompt closes, in seconds.</summary>
    public float waitTimeAfterRate = 2f;

    /// <summary>The manager whose rating layer this is.</summary>
    public DialogManager dialogManager = null!;

    public bool clicked;

    protected override void Awake()
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var pos = i;
            buttons[i].onClick.AddListener(() => OnClicked(pos));
        }
        foreach (var toggle in Reasons()) toggle.onValueChanged.AddListener(_ => OnToggleChanged());
    }

    public void ResetState()
    {
        StopAllCoroutines();
        clicked = false;
        foreach (var star in buttons) Star(star).sprite = starDisable;
        foreach (var toggle in Reasons()) toggle.SetIsOnWithoutNotify(false);
        inputReason.SetTextWithoutNotify("");
        Set(ratingGroup, 1f, true);
        Set(reasonGroup, 0f, false);
        reasonGroup.blocksRaycasts = true;
        Set(btnRateGroup, 1f, false);
        Set(tvThanksGroup, 0f, false);
    }

    /// <summary>A star was tapped; <paramref name="pos"/> 0 is one star.</summary>
    public void OnClicked(int pos)
    {
        if (clicked) return;
        clicked = true;
        ChangeStarOnClicked(pos);
        if (pos <= 2 && FirebaseService.ShowCheatRateUs)
        {
            HideLayout(ratingGroup);
            ShowLayout(reasonGroup);
            return;
        }
        dialogManager.HideRateUs();
        Application.OpenURL(Constant.Url.PLAYSTORE);
    }

    public void ChangeStarOnClicked(int pos)
    {
        for (var i = 0; i < buttons.Length; i++) Star(buttons[i]).sprite = i <= pos ? starActive : starDisable;
    }

    public void OnToggleChanged()
    {
        var any = toggleReasonAd.isOn || toggleReasonSong.isOn || toggleReasonLag.isOn || toggleReasonOther.isOn;
        btnRateGroup.gameObject.SetActive(any);
    }

    /// <summary>The submit button of the reasons form.</summary>
    public void Rate()
    {
        if (!reasonGroup.blocksRaycasts) return;
        reasonGroup.blocksRaycasts = false;
        if (toggleReasonAd.isOn) FirebaseService.SendEvent("Rate_Too_many_ads");
        if (toggleReasonSong.isOn) FirebaseService.SendEvent("Rate_Too_few_song");
        if (toggleReasonLag.isOn) FirebaseService.SendEvent("Rate_Game_lagging");
        if (toggleReasonOther.isOn) FirebaseService.SendEvent("Rate_Reason", "User_Reason", inputReason.text);
        ShowThankYou();
    }

    public void ShowThankYou()
    {
        HideLayout(btnRateGroup);
        ShowLayout(tvThanksGroup);
        ScheduleTurnOff();
    }

    public void ScheduleTurnOff() => StartCoroutine(TurnOffLater());

    public void ShowLayout(CanvasGroup group) => StartCoroutine(Show(group));

    public void HideLayout(CanvasGroup group) => StartCoroutine(Hide(group));

    public IEnumerator Show(CanvasGroup canvasGroup)
    {
        canvasGroup.gameObject.SetActive(true);
        return CanvasFade.In(canvasGroup, fadeTimeMs);
    }

    public IEnumerator Hide(CanvasGroup canvasGroup) => CanvasFade.Out(canvasGroup, fadeTimeMs);

    /// <summary>True while the reasons form is showing and takes a submission (what Enter presses).</summary>
    internal bool CanSubmit => reasonGroup.gameObject.activeSelf && reasonGroup.blocksRaycasts && btnRateGroup.gameObject.activeSelf;

    private IEnumerator TurnOffLater()
    {
        yield return new WaitForSeconds(waitTimeAfterRate);
        dialogManager.HideRateUs();
    }

    private Toggle[] Reasons() => [toggleReasonAd, toggleReasonSong, toggleReasonLag, toggleReasonOther];

    private static Image Star(ButtonPlus button) => (Image)button.targetGraphic!;

    private static void Set(CanvasGroup group, float alpha, bool active)
    {
        group.alpha = alpha;
        group.gameObject.SetActive(active);
    }
}
