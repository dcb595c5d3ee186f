using System.Globalization;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Home;
using Keyfall.Platform.Input;
using Keyfall.Platform.Reactive;
using Keyfall.Platform.Tweens;
using Keyfall.Rewards;
using Keyfall.Services;

namespace Keyfall.Battle;

/// <summary>
/// The screen "BattleFinishGame": decides the outcome of the match, pays the reward on a win, counts the win,
/// and shows the player's score, perfect count and place beside a row per bot sorted by place.
/// </summary>
public sealed class BattleFinishGameController : MainController
{
    public const float SCORE_COUNT_DELAY_SECONDS = 0.2f;
    public const float SCORE_COUNT_SECONDS = 1f;

    public Text textScore = null!;
    public Text textPerfect = null!;
    public Text textReward = null!;
    public Image imgResult = null!;
    public ParticleSystem? confetti1;
    public ParticleSystem? confetti2;
    public ParticleSystem? confettiDrop;
    public GameObject? snowEffect;
    public Sprite? winSprite;
    public Sprite? loseSprite;
    public Image imageRank = null!;
    public List<BattleFinishBotResult> botsResult = [];
    public List<Sprite?> rankSprites = [];

    /// <summary>The place as text ("1st"), beside the place image.</summary>
    public Text? textRank;

    /// <summary>The player's battle wins, after this match's is counted.</summary>
    public Text? textWins;

    public GameSongResult result = null!;
    public List<BattleBotInfo> battleBotInfos = [];
    public int diamondReward;
    public bool isWin;

    /// <summary>True once the screen has shown the match and paid for it.</summary>
    public bool isSetUp { get; private set; }

    /// <summary>Set up, and the score has finished counting up: the screen shows its final look.</summary>
    public bool isSettled => isSetUp && !Tweening.IsTweening(textScore);

    protected override void Awake()
    {
        result = SharedDataRuntime.songResult ?? new GameSongResult("", "", 0, 0, 0f, Constant.GameMode.BATTLE, 0, false, 3, 0);
        // A stable sort: bots sharing a place keep their match order.
        battleBotInfos = [.. (SharedDataRuntime.battleBotInfos ?? []).OrderBy(static bot => bot.rankIndex)];
        AppSettings.effectEnable.Subscribe(on => snowEffect?.SetActive(on)).AddTo(this);
    }

    protected override void Start()
    {
        CalculateResult();
        DisplaySceneInfos();
        ShowBotsInfo();
        SaveData();
        isSetUp = true;
    }

    protected override void Update()
    {
        if (!runtime.Input.GetKeyUp(Key.Escape)) return;
        if (DialogManager.Instance?.CloseDialog() == true) return;
        OpenHomeScene();
    }

    protected override void OnDisable() => SoundManager.INSTANCE?.StopPlayCrow();

    /// <summary>Tweens write into this screen's labels: none may outlive it.</summary>
    protected override void OnDestroy() => Tweening.KillAll();

    /// <summary>A win is outlasting every bot, or reaching the song's end in first place.</summary>
    public void CalculateResult() => isWin = result.isSongEnded && result.rankIndex == 0;

    public void DisplaySceneInfos()
    {
        diamondReward = isWin ? FirebaseService.BattleMatchReward : -FirebaseService.BattleMatchFee;
        if (diamondReward >= 1)
        {
            textReward.text = "+" + diamondReward.ToString(CultureInfo.InvariantCulture);
            SoundManager.INSTANCE?.PlayMoney();
        }
        else
        {
            textReward.text = diamondReward.ToString(CultureInfo.InvariantCulture);
        }
        if (isWin)
        {
            AppDataPresenter.IncreaseCoins(diamondReward, false);
            imgResult.sprite = winSprite;
            FirebaseService.SendEvent("Win_Battle");
        }
        else
        {
            imgResult.sprite = loseSprite;
            FirebaseService.SendEvent("Lose_Battle");
        }
        DisplayScore();
        textPerfect.text = result.perfect.ToString(CultureInfo.InvariantCulture);
        ShowRankInfo();
    }

    public void DisplayScore()
    {
        var shown = 0;
        textScore.SetNumber(0);
        Tweening.To(() => shown, value =>
        {
            shown = value;
            textScore.SetNumber(value);
        }, result.score, SCORE_COUNT_SECONDS).SetDelay(SCORE_COUNT_DELAY_SECONDS).SetTarget(textScore).Play();
        if (!isWin)
        {
            SoundManager.INSTANCE?.PlayFailBattle();
            return;
        }
        confetti1?.Play();
        confetti2?.Play();
        confettiDrop?.Play();
        SoundManager.INSTANCE?.PlayConfetti();
        SoundManager.INSTANCE?.PlayCrow();
        SoundManager.INSTANCE?.PlayResultBackGround();
    }

    public void ShowRankInfo()
    {
        imageRank.sprite = RankSprite(result.rankIndex);
        if (textRank != null)
            textRank.text = (result.rankIndex + 1).ToString(CultureInfo.InvariantCulture) + GetSubRankText(result.rankIndex);
    }

    public void ShowBotsInfo()
    {
        var stillIn = 0;
        foreach (var bot in battleBotInfos)
        {
            if (!bot.isDead) stillIn++;
        }
        for (var i = 0; i < botsResult.Count && i < battleBotInfos.Count; i++)
        {
            var bot = battleBotInfos[i];
            var row = botsResult[i];
            row.SetInfo(bot);
            row.SetRankInfo(RankSprite(bot.rankIndex));
            row.SetLabelType(LabelFor(bot, stillIn));
        }
    }

    /// <summary>Out means defeat; at the song's end the first place wins; after the player's miss only a lone survivor does.</summary>
    private BattleFinishBotResult.LabelType LabelFor(BattleBotInfo bot, int stillIn)
    {
        if (bot.isDead) return BattleFinishBotResult.LabelType.DEFEAT;
        if (result.isSongEnded) return bot.rankIndex == 0 ? BattleFinishBotResult.LabelType.VICTORY : BattleFinishBotResult.LabelType.DEFEAT;
        return stillIn <= 1 ? BattleFinishBotResult.LabelType.VICTORY : BattleFinishBotResult.LabelType.NONE;
    }

    public void SaveData()
    {
        if (isWin) AppDataPresenter.IncreaseBattleWinCount();
        textWins?.SetNumber(AppDataPresenter.GetWinBattleCount());
    }

    public void OnBattleClicked() => GameSceneManager.OpenPlayBattle();

    public void OpenHomeScene() => GameSceneManager.OpenHome();

    public override void HandleNotEnoughCoins() => DialogManager.Instance?.ShowWhoops();

    public override void HandleNoAds() => DialogManager.Instance?.ShowNoAdsError();

    public static string GetSubRankText(int rankIndex) => rankIndex switch
    {
        0 => "st",
        1 => "nd",
        2 => "rd",
        _ => "th",
    };

    private Sprite? RankSprite(int rankIndex) => rankIndex >= 0 && rankIndex < rankSprites.Count ? rankSprites[rankIndex] : null;
}
