using Constant;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Home;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Reactive;
using Keyfall.Platform.Tweens;
using Keyfall.Services;

namespace Keyfall.Results;

/// <summary>
/// The screen "FinishGame" after a normal or speed-up game: pays the diamonds the game earned, shows stars or
/// crowns, counts the score up, keeps the song's best values and offers two rewarded ads, replay, home, the
/// favourite switch and further songs. One file per duty; this one holds the fields, the frame loop and the set-up.
/// </summary>
public sealed partial class FinishGameController : MainController
{
    public const int REWARD_PER_SONG = 60;
    public const int MAX_REWARD = 54;
    public const float SCORE_DELAY = 0.2f;
    public const float SCORE_DURATION = 1f;
    public const float BALANCE_DELAY = 0.2f;
    public const float BALANCE_DURATION = 0.5f;
    public const float DOUBLE_DELAY = 0.2f;
    public const float DOUBLE_DURATION = 1f;
    public const float MONEY_SOUND_DELAY = 0.2f;

    // Screen parts, set by the screen builder.
    public GameObject groupStars = null!;
    public GameObject groupCrowns = null!;
    public Sprite? activeStar;
    public Sprite? activeCrown;
    public Text textSongName = null!;
    public Text textScore = null!;
    public Text textPerfect = null!;
    public Text textTotalDiamonds = null!;
    public Text textReward = null!;
    public GameObject newBestObject = null!;
    public Toggle btnFavorite = null!;
    public GameObject btnReplay = null!;
    public GameObject btnDoubleReward = null!;
    public GameObject? btnSpeedMode;
    public GameObject? particleFirework;
    public Image imgSong = null!;
    public ParticleSystem? confetti1;
    public ParticleSystem? confetti2;
    public ParticleSystem? confettiDrop;
    public GameObject? snowEffect;

    public GameSongResult result = null!;

    /// <summary>The played song; null when its id is no longer in the catalogue.</summary>
    public Song? song;

    public int diamondReward;
    public int oldValueTemp;
    public bool isFirstTimeSub = true;
    public bool newBest;

    // Count-ups still running; the set-up is over when this is 0 after Start.
    private int runningCountUps;
    private bool setUpDone;
    private bool leaving;
    private bool backPressedOverAd;

    /// <summary>True once the set-up has run and every count-up it started has ended.</summary>
    public bool isSettled => setUpDone && runningCountUps == 0;

    protected override void Awake()
    {
        result = SharedDataRuntime.songResult!;
        AppSettings.effectEnable.Subscribe(on => snowEffect?.SetActive(on)).AddTo(this);
    }

    protected override void Start()
    {
        if (result == null)
        {
            // Nothing was played: there is nothing to pay or show.
            Log.Error("The finish screen opened without a game result; going home.");
            OpenHomeScene();
            return;
        }
        if (!AppDataPresenter.songList.TryGetValue(result.id, out song))
        {
            song = null;
            Log.Warn($"The finished song '{result.id}' is not in the catalogue; paying the reward and skipping its song parts.");
        }
        DisplaySceneInfos();
        SoundManager.INSTANCE?.PlayResultBackGround();
        FirebaseService.SendEvent("Finish_Open", "Song_Name", song?.name ?? result.name);
        setUpDone = true;
    }

    protected override void Update()
    {
        var input = runtime.Input;
        // A back key that closes an ad is the ad's: its release must not also leave this screen.
        if (input.GetKeyDown(Platform.Input.Key.Escape)) backPressedOverAd = AdMob.isAdOnScreen;
        if (input.GetKeyUp(Platform.Input.Key.Escape) && !backPressedOverAd && !AdMob.isAdOnScreen) OnBackKey();
    }

    protected override void OnDestroy()
    {
        Tweening.KillAll();
        SoundManager.INSTANCE?.StopPlayCrow();
        SoundManager.INSTANCE?.StopResultBackGround();
    }

    /// <summary>One diamond per 1/60 of the song's tiles, at most 54 (reached at 90 %).</summary>
    public static int CalculateReward(float percentage) => Math.Min((int)(percentage * REWARD_PER_SONG), MAX_REWARD);

    /// <summary>The screen's set-up, in the order the rules give.</summary>
    public void DisplaySceneInfos()
    {
        diamondReward = CalculateReward(result.progress);
        textSongName.text = song?.name ?? result.name;
        ShowReward();
        if (diamondReward > 0) SoundManager.INSTANCE?.PlayMoney();
        if (song != null) btnFavorite.SetIsOnWithoutNotify(song.isFavorite);
        btnFavorite.gameObject.SetActive(song != null);
        BindBalance();
        AppDataPresenter.IncreaseCoins(diamondReward, false);
        BindSongPicture();
        DisplayStars();
        DisplayScore();
        textPerfect.SetNumber(result.perfect);
        var threeIcons = result.stars == 3;
        btnDoubleReward.SetActive(threeIcons);
        btnReplay.SetActive(!threeIcons);
        SaveBestValues();
    }

    public void DisplayStars()
    {
        var speedUp = result.gameMode == GameMode.SPEED_UP;
        groupCrowns.SetActive(speedUp);
        groupStars.SetActive(!speedUp);
        var group = speedUp ? groupCrowns : groupStars;
        var earned = speedUp ? activeCrown : activeStar;
        var icons = group.Children;
        for (var i = 0; i < icons.Count && i < result.stars; i++)
        {
            if (icons[i].GetComponent<Image>() is { } icon) icon.sprite = earned;
        }
    }

    public void DisplayScore()
    {
        textScore.SetNumber(0);
        var shown = 0;
        CountUp(Tweening.To(() => shown, v =>
        {
            shown = v;
            textScore.SetNumber(v);
        }, result.score, SCORE_DURATION).SetDelay(SCORE_DELAY));
        // Compared with the best from before this game: the save comes after.
        newBest = song != null && song.highScore < result.score;
        newBestObject.SetActive(newBest);
        if (!newBest) return;
        confetti1?.Play();
        confetti2?.Play();
        confettiDrop?.Play();
        SoundManager.INSTANCE?.PlayConfetti();
        SoundManager.INSTANCE?.PlayCrow();
    }

    public void BindSongPicture()
    {
        if (song == null) return;
        if (CachingResources.songSprites.ContainsKey(song.songPicture.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            imgSong.sprite = CachingResources.GetSongSprite(song.songPicture);
    }

    /// <summary>The balance label: the current balance at once, every later balance counted up to from the last one.</summary>
    private void BindBalance()
    {
        oldValueTemp = AppDataPresenter.totalCoins.Value;
        AppDataPresenter.totalCoins.SubscribeChanged(OnBalance).AddTo(this);
    }

    private void OnBalance(int balance)
    {
        if (isFirstTimeSub)
        {
            isFirstTimeSub = false;
            textTotalDiamonds.SetNumber(balance);
            return;
        }
        var shown = oldValueTemp;
        CountUp(Tweening.To(() => shown, v =>
        {
            shown = v;
            textTotalDiamonds.SetNumber(v);
        }, balance, BALANCE_DURATION).SetDelay(BALANCE_DELAY).OnComplete(() => oldValueTemp = balance));
    }

    private void SaveBestValues()
    {
        if (song == null) return;
        var crowns = result.gameMode == GameMode.SPEED_UP ? result.stars : 0;
        try
        {
            AppDataPresenter.SetSongInfo(song.id, song.highScore, song.stars, song.crowns, result.score, result.stars, crowns);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The diamonds are already in the preference store; the old progress file stays whole.
            Log.Error($"The best values of '{song.id}' could not be saved: {error.Message}");
        }
    }

    private void ShowReward() => textReward.text = "+" + diamondReward.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Plays a count-up and counts it as running until it ends or is killed.</summary>
    private void CountUp(Tween tween)
    {
        runningCountUps++;
        tween.SetAutoKill(true).OnKill(() => runningCountUps--).Play();
    }
}
