using System.Collections;
using System.Globalization;
using Keyfall.Data;
using Keyfall.Platform.Input;
using Keyfall.Platform.Reactive;
using Keyfall.Platform.Timing;
using Keyfall.Rewards;
using Keyfall.Services;

namespace Keyfall.Results;

/// <summary>
/// The theme shop on the play screen, open before the first tap of a normal or speed-up game: two toggles open a
/// note panel and a background panel (one at a time), each a list of themes with a detail panel. Selecting a row
/// previews its theme through <see cref="noteTheme"/> and <see cref="backgroundTheme"/>; only use and buy apply
/// it. The balance and the previews show while a panel is open.
/// </summary>
public sealed partial class ThemeShopController : Component
{
    public RecyclingListView noteList = null!;
    public RecyclingListView backgroundList = null!;
    public ThemeContainer noteContainer = null!;
    public ThemeContainer backgroundContainer = null!;
    public Toggle toggleNote = null!;
    public Toggle toggleBackground = null!;
    public GameObject totalCoins = null!;
    public Text tvCoins = null!;
    public GameObject notePreview = null!;
    public GameObject backgroundPreview = null!;

    /// <summary>The reward of the more-diamonds button, as "+100".</summary>
    public Text? textMoreDiamonds;

    /// <summary>Previewed theme ids; they start as the applied ones and are forgotten with the screen.</summary>
    public readonly ObservableValue<string> noteTheme = new(AppDataPresenter.noteThemeId);
    public readonly ObservableValue<string> backgroundTheme = new(AppDataPresenter.backgroundThemeId);

    public string selectedNoteId = "";
    public string selectedBackgroundId = "";

    // Once the game has started the shop is gone, and the board's own panels answer the back key.
    private bool gameStarted;

    // A back key that closes an ad is the ad's: its release must not also close a panel.
    private bool backPressedOverAd;

    public List<Theme> noteThemes => AppDataPresenter.noteThemes;

    public List<Theme> backgroundThemes => AppDataPresenter.backgroundThemes;

    protected override void Awake()
    {
        AppDataPresenter.totalCoins.SubscribeChanged(coins => tvCoins.text = coins.ToString(CultureInfo.InvariantCulture)).AddTo(this);
    }

    protected override void Start()
    {
        if (textMoreDiamonds != null) textMoreDiamonds.text = "+" + FirebaseService.DiamondsAdReward.ToString(CultureInfo.InvariantCulture);
        if (Find(noteThemes, AppDataPresenter.noteThemeId) is { } note) OnItemSelected(note);
        if (Find(backgroundThemes, AppDataPresenter.backgroundThemeId) is { } background) OnItemSelected(background);
        LoadThemes(noteList, noteThemes);
        LoadThemes(backgroundList, backgroundThemes);
    }

    protected override void Update()
    {
        if (!gameStarted) HandleBackPressed();
    }

    /// <summary>Highlights and previews a theme; the applied theme changes only through use or buy.</summary>
    public void OnItemSelected(Theme theme)
    {
        switch (theme.type)
        {
            case "note":
                // Selecting the highlighted theme again must not take its highlight away.
                if (selectedNoteId != theme.id) UnSelectItem(noteList, selectedNoteId);
                noteContainer.SetTheme(theme);
                selectedNoteId = theme.id;
                noteTheme.Value = theme.id;
                break;
            case "background":
                if (selectedBackgroundId != theme.id) UnSelectItem(backgroundList, selectedBackgroundId);
                backgroundContainer.SetTheme(theme);
                selectedBackgroundId = theme.id;
                backgroundTheme.Value = theme.id;
                break;
        }
    }

    /// <summary>A bought theme's row loses its lock and shows as selected.</summary>
    public void OnItemPurchased(Theme theme) => UpdateItem(theme.type == "note" ? noteList : backgroundList, theme);

    public void ShowNoteShop(bool isShow)
    {
        if (isShow)
        {
            ShowTotalCoins();
            toggleBackground.isOn = false;
            noteContainer.Show();
        }
        else
        {
            noteContainer.Hide();
            HideTotalCoins();
        }
    }

    public void ShowBackgroundShop(bool isShow)
    {
        if (isShow)
        {
            ShowTotalCoins();
            toggleNote.isOn = false;
            backgroundContainer.Show();
        }
        else
        {
            backgroundContainer.Hide();
            HideTotalCoins();
        }
    }

    public void CloseNoteShop() => toggleNote.isOn = false;

    public void CloseBackgroundShop() => toggleBackground.isOn = false;

    public void ShowTotalCoins()
    {
        totalCoins.SetActive(true);
        notePreview.SetActive(true);
        backgroundPreview.SetActive(true);
    }

    /// <summary>Hides the balance and previews once neither panel is open, so switching panels keeps them.</summary>
    public void HideTotalCoins()
    {
        if (toggleNote.isOn || toggleBackground.isOn) return;
        totalCoins.SetActive(false);
        HidePreview();
    }

    public void HidePreview()
    {
        notePreview.SetActive(false);
        backgroundPreview.SetActive(false);
    }

    /// <summary>The game starts: both panels close and the toggles go, so the shop cannot open during the game.</summary>
    public void OnGameStart()
    {
        toggleNote.isOn = false;
        toggleBackground.isOn = false;
        toggleNote.gameObject.SetActive(false);
        toggleBackground.gameObject.SetActive(false);
        gameStarted = true;
    }

    /// <summary>On release of the back key: closes an open dialog first, otherwise the open panel.</summary>
    public void HandleBackPressed()
    {
        var input = runtime.Input;
        if (input.GetKeyDown(Key.Escape)) backPressedOverAd = AdMob.isAdOnScreen;
        if (!input.GetKeyUp(Key.Escape) || backPressedOverAd || AdMob.isAdOnScreen) return;
        if (DialogManager.Instance?.CloseDialog() == true) return;
        if (toggleNote.isOn) toggleNote.isOn = false;
        else if (toggleBackground.isOn) toggleBackground.isOn = false;
    }

    /// <summary>Too few diamonds for a theme: the whoops notice, which also offers diamonds for an ad.</summary>
    public void ShowCoinShop() => DialogManager.Instance?.ShowWhoops();

    /// <summary>The more-diamonds button: a rewarded ad pays the remote reward.</summary>
    public void OnGetMoreDiamondsClicked()
    {
        FirebaseService.SendEvent("OnUserClickReward");
        if (AdInfo.AvailableAd < 1f) return;
        AdMob.ShowRewardedAd(OnDiamondsAdWatched, HandleNoAds, null);
    }

    public void HandleNoAds() => DialogManager.Instance?.ShowNoAdsError();

    public IEnumerator PlayMoneySound(float delaySecond)
    {
        yield return new WaitForSeconds(delaySecond);
        SoundManager.INSTANCE?.PlayMoney();
    }

    private void OnDiamondsAdWatched()
    {
        FirebaseService.SendEvent("OnUserEarnedReward");
        AdInfo.TriggerCountDown();
        AppDataPresenter.IncreaseCoins(FirebaseService.DiamondsAdReward, true);
        // The screen may have gone while the ad played.
        if (isActiveAndEnabled) StartCoroutine(PlayMoneySound(0.2f));
    }

    private static Theme? Find(List<Theme> themes, string id)
    {
        foreach (var theme in themes)
            if (theme.id == id) return theme;
        return null;
    }
}
