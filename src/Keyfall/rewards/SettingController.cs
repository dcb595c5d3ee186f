using System.Globalization;
using System.Text;
using Keyfall.Data;
using Keyfall.Platform.Localization;
using Keyfall.Platform.Reactive;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Application = Keyfall.Services.Application;

namespace Keyfall.Rewards;

/// <summary>
/// The settings page of the home screen: the four switches with their captions and icons, the battle record, the
/// nickname and avatar, the rating prompt, the outside links and the version; the language and desktop-controls
/// pages open over the main page, and the back key returns from them first.
/// </summary>
public sealed class SettingController : Component
{
    public Toggle tgBGMusic = null!;
    public Toggle tgGameSound = null!;
    public Toggle tgHaptic = null!;
    public Toggle tgEffect = null!;
    public GameObject tvBGMusicOn = null!;
    public GameObject tvBGMusicOff = null!;
    public GameObject tvGameSoundOn = null!;
    public GameObject tvGameSoundOff = null!;
    public GameObject tvHapticOn = null!;
    public GameObject tvHapticOff = null!;
    public GameObject tvEffectOn = null!;
    public GameObject tvEffectOff = null!;
    public Image ivBGMusic = null!;
    public Image ivGameSound = null!;
    public Image ivHaptic = null!;
    public Image ivEffect = null!;
    public Text tvLanguage = null!;
    public Text tvVersion = null!;
    public Image ivAvatar = null!;
    public InputField inputName = null!;
    public Text tvWin = null!;
    public Text tvWinRate = null!;
    public CanvasGroup settingLayout = null!;
    public CanvasGroup languageLayout = null!;

    /// <summary>The desktop controls page: lane keys, audio offset, frame rate.</summary>
    public CanvasGroup controlsLayout = null!;
    public ControlsController controlsController = null!;

    private Action<Locale>? onLocaleChanged;

    // The nickname when the current edit began, put back when the player leaves the field empty.
    private string nicknameBeforeEdit = "";

    protected override void Awake()
    {
        tgBGMusic.onValueChanged.AddListener(OnBGMusicChanged);
        tgGameSound.onValueChanged.AddListener(OnSoundChanged);
        tgHaptic.onValueChanged.AddListener(OnHapticChanged);
        tgEffect.onValueChanged.AddListener(OnEffectChanged);
        inputName.onValueChanged.AddListener(UpdateName);
        inputName.onEndEdit.AddListener(OnNameEditEnded);
        onLocaleChanged = LocaleChanged;
    }

    protected override void OnEnable() => Localization.localizationSettings.SelectedLocaleChanged += onLocaleChanged;

    protected override void Start()
    {
        tgBGMusic.SetIsOnWithoutNotify(AppSettings.canPlayMusic);
        SetBGMusicStatus(AppSettings.canPlayMusic);
        tgGameSound.SetIsOnWithoutNotify(AppSettings.canPlaySound);
        SetSoundStatus(AppSettings.canPlaySound);
        tgHaptic.SetIsOnWithoutNotify(AppSettings.canVibrate);
        SetHapticStatus(AppSettings.canVibrate);
        tgEffect.SetIsOnWithoutNotify(AppSettings.effectSetting);
        SetEffectStatus(AppSettings.effectSetting);
        LocaleChanged(Localization.localizationSettings.SelectedLocale);
        tvVersion.text = Application.version;
        AppDataPresenter.totalBattleMatches.SubscribeChanged(CalculateWinRate).AddTo(this);
        AppSettings.liveAvatarId.SubscribeChanged(SetAvatarSprite).AddTo(this);
        nicknameBeforeEdit = AppSettings.Nickname;
        inputName.SetTextWithoutNotify(nicknameBeforeEdit);
    }

    protected override void OnDisable() => Localization.localizationSettings.SelectedLocaleChanged -= onLocaleChanged;

    public void OnBGMusicChanged(bool enable)
    {
        AppSettings.canPlayMusic = enable;
        SetBGMusicStatus(enable);
        SoundManager.INSTANCE?.PlayClick();
        if (enable) AudioBackgroundManager.Instance?.Play(0f);
        else AudioBackgroundManager.Instance?.Stop();
    }

    public void OnSoundChanged(bool enable)
    {
        AppSettings.canPlaySound = enable;
        SetSoundStatus(enable);
        SoundManager.INSTANCE?.PlayClick();
    }

    public void OnHapticChanged(bool enable)
    {
        AppSettings.canVibrate = enable;
        SetHapticStatus(enable);
        SoundManager.INSTANCE?.PlayClick();
    }

    public void OnEffectChanged(bool enable)
    {
        AppSettings.effectSetting = enable;
        SetEffectStatus(enable);
        SoundManager.INSTANCE?.PlayClick();
    }

    public void SetBGMusicStatus(bool enable) => SetStatus(enable, tvBGMusicOn, tvBGMusicOff, ivBGMusic, "Music");

    public void SetSoundStatus(bool enable) => SetStatus(enable, tvGameSoundOn, tvGameSoundOff, ivGameSound, "Sound");

    public void SetHapticStatus(bool enable) => SetStatus(enable, tvHapticOn, tvHapticOff, ivHaptic, "Haptic");

    public void SetEffectStatus(bool enable) => SetStatus(enable, tvEffectOn, tvEffectOff, ivEffect, "Effect");

    public void LocaleChanged(Locale locale) => tvLanguage.text = Localization.Get("language_name_value");

    /// <summary>Wins and the win rate of <paramref name="totalMatches"/> battles, rounded to a whole per cent.</summary>
    public void CalculateWinRate(int totalMatches)
    {
        var wins = AppDataPresenter.GetWinBattleCount();
        tvWin.text = wins.ToString(CultureInfo.InvariantCulture);
        if (totalMatches <= 0)
        {
            tvWinRate.text = "0%";
            return;
        }
        var rate = wins * 100f / totalMatches;
        tvWinRate.text = string.Format(CultureInfo.InvariantCulture, "{0}%", rate.ToString("#;0;0", CultureInfo.InvariantCulture));
    }

    public void SetAvatarSprite(int avatarId)
    {
        var name = avatarId.ToString(CultureInfo.InvariantCulture);
        // The cache holds them once start-up has loaded them; a picture missing there is read from the store.
        ivAvatar.sprite = CachingResources.avatarSprites.TryGetValue(name, out var cached) ? cached : ResourceStore.TryLoadSprite(AvatarPicturePath + name);
    }

    /// <summary>Where the avatar pictures are in the resource store.</summary>
    public const string AvatarPicturePath = "Images/Avatars/";

    public void OpenAvatarDialog() => DialogManager.Instance?.ShowAvatar();

    /// <summary>Stores the nickname as it is typed; a field left empty puts back the one the edit began with.</summary>
    public void UpdateName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return;
        // Stored composed, as the font draws only composed letters.
        AppSettings.Nickname = name.Normalize(NormalizationForm.FormC);
    }

    public void OnRateUsClicked() => DialogManager.Instance?.ShowRateUs();

    public void OnLikeFanpageClicked() => OpenLink(Constant.Url.FANPAGE);

    public void OnFeedBackClicked() => OpenLink(Constant.Url.FANPAGE);

    public void OnSuggestSongsClicked() => OpenLink(Constant.Url.SUGGEST);

    /// <summary>The about entry only shows the version.</summary>
    public void OnAboutClicked()
    {
    }

    public void ShowLanguageSetting() => ShowPage(languageLayout);

    public void ShowMainSetting() => ShowPage(settingLayout);

    public void ShowControlsSetting() => ShowPage(controlsLayout);

    /// <summary>The back key: stops a rebind, or goes from the language or controls page back to the main page (true); false on the main page.</summary>
    public bool OnBackPressed()
    {
        if (controlsLayout.alpha == 1f && controlsController.OnBackPressed()) return true;
        if (languageLayout.alpha != 1f && controlsLayout.alpha != 1f) return false;
        ShowMainSetting();
        return true;
    }

    private void OnNameEditEnded(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            AppSettings.Nickname = nicknameBeforeEdit;
            inputName.SetTextWithoutNotify(nicknameBeforeEdit);
            return;
        }
        nicknameBeforeEdit = AppSettings.Nickname;
    }

    private static void SetStatus(bool enable, GameObject on, GameObject off, Image icon, string name)
    {
        on.SetActive(enable);
        off.SetActive(!enable);
        icon.sprite = ResourceStore.TryLoadSprite(Constant.Path.IMAGE_PATH_V2 + "Icon-" + name + (enable ? "-On" : "-Off"));
    }

    // An empty link (no fan page in this build) opens nothing.
    private static void OpenLink(string url)
    {
        if (url.Length > 0) Application.OpenURL(url);
    }

    private void ShowPage(CanvasGroup page)
    {
        foreach (var layer in new[] { settingLayout, languageLayout, controlsLayout })
        {
            var shown = layer == page;
            layer.alpha = shown ? 1f : 0f;
            layer.blocksRaycasts = shown;
        }
    }
}
