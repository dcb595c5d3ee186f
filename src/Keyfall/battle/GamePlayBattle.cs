using System.Collections;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Timing;
using Keyfall.Platform.Tweens;
using Keyfall.Services;
using Keyfall.UI;

namespace Keyfall.Battle;

/// <summary>
/// The race beside the board: the countdown that starts the song, the bots' life timers drawn when the music
/// starts, their delayed scores for every tile crossing the scoring line, eliminations with their places, and the
/// victory banner once every bot is out. One file per duty; this one holds the fields, the set-up and the countdown.
/// </summary>
public sealed partial class GamePlayBattle : Component
{
    /// <summary>Participants besides the player; places run from 0 to this number.</summary>
    public const int LAST_PLACE = 3;

    public const float COUNTDOWN_POP_SECONDS = 0.5f;

    public int longNoteMaxScore = 6;
    public GamePlayManager gamePlayManager = null!;
    public List<Sprite?> rankSprites = [];
    public GamePlayBattlePlayerInfo playerInfo = null!;
    public List<GamePlayBattlePlayerInfo> bots = [];
    public Image imageSecond3 = null!;
    public Image imageSecond2 = null!;
    public Image imageSecond1 = null!;
    public Image imageStart = null!;
    public Image imageVictory = null!;
    public BattleAutoPlay battleAutoPlay = null!;
    public CanvasGroup infoPanel = null!;
    public Text songName = null!;
    public Text songAuthor = null!;

    public List<BattleBotInfo> battleBotInfos = [];
    public int botMaxLifeSecond;
    public Action<int>? action;
    public Action<int, int>? deadAction;
    public Action<int>? playerDeadAction;
    public int currentStage;
    private float progress;
    public float delayShowScore;
    public float percentBotPerfect;

    private readonly List<BaseTween> victoryTweens = [];

    protected override void Update() => ApplyDueScores();

    public void SetAction(Action<int> action, Action<int, int> deadAction, Action<int> playerDeadAction)
    {
        this.action = action;
        this.deadAction = deadAction;
        this.playerDeadAction = playerDeadAction;
    }

    /// <summary>The bots' avatars on their panels, the player's own avatar, and the song's name and author.</summary>
    public void SetInfo(List<BattleBotInfo> battleBotInfos, GameSongInfo gameSongInfo)
    {
        this.battleBotInfos = battleBotInfos;
        for (var i = 0; i < battleBotInfos.Count && i < bots.Count; i++)
        {
            bots[i].SetAvatar(battleBotInfos[i].avatar);
            if (bots[i].textName is { } name) name.text = battleBotInfos[i].name;
        }
        playerInfo.SetAvatar(AppSettings.liveAvatarId.Value);
        songName.text = gameSongInfo.name;
        songAuthor.text = gameSongInfo.author;
    }

    /// <summary>The scoring line goes on and the countdown begins.</summary>
    public void StartGame()
    {
        battleAutoPlay.gameObject.SetActive(true);
        StartCoroutine(CountDown(), nameof(CountDown));
        FirebaseService.SendEvent("Play_Battle_Success");
    }

    /// <summary>Battles play at the song's own tempo.</summary>
    public int GetGameLevel() => GamePlayManager.GAME_LEVEL_0;

    private IEnumerator CountDown()
    {
        var second = new WaitForSeconds(1f);
        yield return new WaitForSeconds(0.5f);
        Pop(imageSecond3);
        SoundManager.INSTANCE?.PlaySound321();
        yield return second;
        imageSecond3.gameObject.SetActive(false);
        Pop(imageSecond2);
        SoundManager.INSTANCE?.PlaySound321();
        yield return second;
        imageSecond2.gameObject.SetActive(false);
        Pop(imageSecond1);
        SoundManager.INSTANCE?.PlaySound321();
        yield return second;
        imageSecond1.gameObject.SetActive(false);
        Pop(imageStart);
        SoundManager.INSTANCE?.PlaySoundStart();
        gamePlayManager.StartBattleGame(GetGameLevel());
        yield return second;
        imageStart.gameObject.SetActive(false);
        infoPanel.gameObject.SetActive(false);
    }

    /// <summary>A countdown picture grows into place and to full opacity from its layout values.</summary>
    private static void Pop(Image picture)
    {
        picture.gameObject.SetActive(true);
        picture.DoAlpha(1f, COUNTDOWN_POP_SECONDS).SetEase(Ease.InOutBack).Play();
        picture.transform.DoScale(1f, COUNTDOWN_POP_SECONDS).SetEase(Ease.InOutBack).SetTarget(picture).Play();
    }

    public bool IsAllBotsDead()
    {
        foreach (var bot in bots)
        {
            if (!bot.IsDead()) return false;
        }
        return true;
    }

    /// <summary>Every bot is out: the banner shows with its animations from their start, and play goes on.</summary>
    public void ShowVictory()
    {
        imageVictory.gameObject.SetActive(true);
        victoryTweens.Clear();
        imageVictory.gameObject.GetComponentsInChildren(victoryTweens);
        foreach (var tween in victoryTweens) tween.Restart();
    }
}
