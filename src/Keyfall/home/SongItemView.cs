using Constant;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Localization;
using Keyfall.Rewards;
using Keyfall.Services;

namespace Keyfall.Home;

/// <summary>
/// One row of a song list, with three looks decided on every bind: a song (picture, title, author or instrument,
/// price, stars or crowns, new badge, heart and its play, buy or watch-a-video buttons), the footer that announces
/// more songs, or the daily free-diamond offer. Rows are recycled, so every bind sets every part the row owns.
/// </summary>
public sealed class SongItemView : RecyclingListViewItem
{
    public const string FOOTER_ROW_NAME = "row:footer";

    public GameObject songInfoContainer = null!;
    public GameObject tvUpdateSongs = null!;
    public Image[] stars = [];
    public Image[] crowns = [];
    public Sprite? defaultStar;
    public Sprite? activeStar;
    public Sprite? defaultCrown;
    public Sprite? activeCrown;
    public Toggle btFavorite = null!;
    public Text? tvIndex;
    public Text tvSongName = null!;
    public Text tvAuthor = null!;
    public Text tvPrice = null!;
    public Image imgSong = null!;
    public GameObject btPlay = null!;
    public GameObject btPlayAds = null!;
    public GameObject btRemove = null!;
    public GameObject btPurchase = null!;
    public GameObject labelNew = null!;
    public GameObject freeCoinObject = null!;
    public MainController? mainController;
    public Song? _song;

    /// <summary>Shown in place of a song picture that is missing.</summary>
    public Sprite? placeholderPicture;

    /// <summary>The keyboard highlight's frames: round the row, round the buy button, round the video button.</summary>
    public GameObject? highlight;
    public GameObject? highlightBuy;
    public GameObject? highlightAds;

    private Action<Locale>? onLocaleChanged;

    protected override void Awake()
    {
        base.Awake();
        btFavorite.onValueChanged.AddListener(OnFavoriteChanged);
        // One subscription for the row's life: shown rows are few and recycled, and a hidden row ignores the event.
        onLocaleChanged = LocaleChanged;
        Localization.localizationSettings.SelectedLocaleChanged += onLocaleChanged;
    }

    protected override void OnDestroy()
    {
        if (onLocaleChanged != null) Localization.localizationSettings.SelectedLocaleChanged -= onLocaleChanged;
    }

    /// <summary>Shows <paramref name="song"/>: the free-diamond offer for the pseudo-song, the song's row otherwise.</summary>
    public void DisplaySong(int index, Song song)
    {
        _song = song;
        gameObject.name = RowName(song);
        if (song.id == AppDataPresenter.FREE_COIN_DAILY)
        {
            ShowSongPart(false);
            Switch(tvUpdateSongs, false);
            Switch(freeCoinObject, true);
            return;
        }
        Switch(freeCoinObject, false);
        Switch(tvUpdateSongs, false);
        ShowSongPart(true);
        tvSongName.text = song.name;
        SetAuthor();
        tvPrice.SetNumber(song.price);
        BindSongPicture();
        BindPlayButtons();
        BindFavorite();
        BindStars();
        BindLabelNew();
    }

    /// <summary>The footer row: a note that more songs are coming.</summary>
    public void DisplayUpdateSongs()
    {
        _song = null;
        gameObject.name = FOOTER_ROW_NAME;
        ShowSongPart(false);
        Switch(freeCoinObject, false);
        Switch(tvUpdateSongs, true);
    }

    public void SetController(MainController? controller) => mainController = controller;

    public void OnPlayClicked() => PlaySong();

    public void OnPlayAdsClicked()
    {
        if (_song is not { } song) return;
        FirebaseService.SendEvent("Song_WatchAds_Click", "Song_Name", song.name);
        AdMob.ShowRewardedAd(
            () =>
            {
                if (!PurchaseSong(true)) return;
                PlaySong();
                FirebaseService.SendEvent("Song_WatchAds_Success", "Song_Name", song.name);
            },
            () =>
            {
                FirebaseService.SendEvent("Song_WatchAds_Failed", "Song_Name", song.name);
                mainController?.HandleNoAds();
            },
            null);
    }

    public void OnPurchaseClicked()
    {
        if (_song is not { } song) return;
        if (AppDataPresenter.totalCoins.Value < song.price)
        {
            mainController?.HandleNotEnoughCoins();
            return;
        }
        PurchaseSong(false);
    }

    public void OnFavoriteChanged(bool isFavorite)
    {
        if (_song is not { } song) return;
        SoundManager.INSTANCE?.PlayClick();
        AppDataPresenter.SetFavorite(song.id, isFavorite);
    }

    /// <summary>A new language: an instrument name shown in the row follows it; vocal songs keep their author.</summary>
    public void LocaleChanged(Locale locale)
    {
        if (!gameObject.activeInHierarchy || _song is not { } song || song.id == AppDataPresenter.FREE_COIN_DAILY) return;
        if (song.type != 1 && !string.IsNullOrEmpty(song.instrumentId)) tvAuthor.text = Localization.Get(song.instrumentId);
    }

    public void PlaySong()
    {
        if (_song is not { } song) return;
        SharedDataRuntime.songToPlay = song;
        GamePlayManager.gameMode = GameMode.NORMAL;
        GameSceneManager.OpenGamePlay();
    }

    /// <summary>
    /// Unlocks the song (taking its price unless <paramref name="buyWithAds"/>). A progress file that cannot be
    /// written leaves the balance and the row as they were, and the log says why; false then.
    /// </summary>
    public bool PurchaseSong(bool buyWithAds)
    {
        if (_song is not { } song) return false;
        if (!AppDataPresenter.TryPurchased(song, buyWithAds)) return false;
        BindStars();
        BindPlayButtons();
        FirebaseService.SendEvent("Song_Buy", "Song_Name", song.name);
        return true;
    }

    public void SetAuthor()
    {
        var song = _song!;
        tvAuthor.text = song.type != 1 && !string.IsNullOrEmpty(song.instrumentId) ? Localization.Get(song.instrumentId) : song.author.name;
    }

    public void BindStars()
    {
        var song = _song!;
        if (song.PurchaseRequire())
        {
            Switch(stars[0].gameObject, false);
            Switch(crowns[0].gameObject, false);
            return;
        }
        if (song.crowns <= 0)
        {
            Switch(crowns[0].gameObject, false);
            Switch(stars[0].gameObject, true);
            for (var i = 0; i < stars.Length; i++) stars[i].sprite = i < song.stars ? activeStar : defaultStar;
            return;
        }
        Switch(stars[0].gameObject, false);
        Switch(crowns[0].gameObject, true);
        for (var i = 0; i < crowns.Length; i++) crowns[i].sprite = i < song.crowns ? activeCrown : defaultCrown;
    }

    /// <summary>The song's picture, or the placeholder when the picture cache has none of that number.</summary>
    public void BindSongPicture()
        => imgSong.sprite = CachingResources.TryGetSongSprite(_song!.songPicture) ?? placeholderPicture;

    public void BindFavorite() => btFavorite.SetIsOnWithoutNotify(_song!.isFavorite);

    public void BindLabelNew() => labelNew.SetActive(_song!.isNew);

    public void BindPlayButtons()
    {
        var song = _song!;
        var locked = song.PurchaseRequire();
        btPlayAds.SetActive(locked);
        btPurchase.SetActive(locked);
        btPlay.SetActive(song.AbleToPlay());
        btRemove.SetActive(AppDataPresenter.IsImported(song.id));
    }

    /// <summary>Removes an imported song: its row, chart and audio go, and the lists forget it.</summary>
    public void OnRemoveClicked()
    {
        if (_song == null || !AppDataPresenter.IsImported(_song.id)) return;
        AppDataPresenter.RemoveImported(_song.id);
        (mainController as HomeController)?.RefreshMySongs();
    }

    public void SetHighlighted(HomeKeyboard.Part part)
    {
        if (highlight != null) Switch(highlight, part != HomeKeyboard.Part.NONE);
        if (highlightBuy != null) Switch(highlightBuy, part == HomeKeyboard.Part.BUY);
        if (highlightAds != null) Switch(highlightAds, part == HomeKeyboard.Part.VIDEO);
    }

    /// <summary>The song part: its card and the controls beside it; the buttons are then set by the song.</summary>
    private void ShowSongPart(bool on)
    {
        Switch(songInfoContainer, on);
        Switch(btFavorite.gameObject, on);
        if (on) return;
        Switch(btPlay, false);
        Switch(btPurchase, false);
        Switch(btPlayAds, false);
    }

    private static void Switch(GameObject part, bool on)
    {
        if (part.activeSelf != on) part.SetActive(on);
    }
    // A row's object is named after the song it shows ("row:amazing_grace"), so a script or test can point at it.
    // Names are made once per song, so a list scrolling through songs builds no strings.
    private static readonly Dictionary<string, string> RowNames = new(StringComparer.Ordinal);

    /// <summary>"row:" + the song's id.</summary>
    public static string RowName(Song song)
    {
        if (!RowNames.TryGetValue(song.id, out var name))
        {
            name = "row:" + song.id;
            RowNames[song.id] = name;
        }
        return name;
    }

    /// <summary>Makes the row names of a whole list at once, when it is bound, rather than while it scrolls.</summary>
    public static void PrepareRowNames(List<Song> songs)
    {
        for (var i = 0; i < songs.Count; i++) RowName(songs[i]);
    }
}
