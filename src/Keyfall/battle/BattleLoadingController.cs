/*
 * Runs the wait for opponents before a battle. The owner calls SetListener and then Init, which
 * starts the clock and two timers; each timer calls AddBot, which fills the first free card.
 * Filling the third card starts CompleteMatchmaking, which charges the fee, counts the match and
 * reports through _OnDone. A lost connection is reported through _OnNoInternet, and ShowError
 * stops the timers and the clock.
 */
using System.Collections;
using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.Input;
using Keyfall.Platform.Net;
using Keyfall.Platform.Randomness;
using Keyfall.Platform.Timing;
using Keyfall.Services;

namespace Keyfall.Battle;

/// <summary>
/// The matchmaking overlay of the play screen: the three opponent cards fill on two arrival timers and on the
/// song's audio being ready; the third arrival completes matchmaking, and only then, after a short pause, the fee
/// is charged and the match counted. Until then the back key leaves for free.
/// </summary>
public sealed class BattleLoadingController : Component
{
    /// <summary>
    /// The names the two arrival coroutines are started under; StopCoroutine finds them by the same
    /// names.
    /// </summary>
    public const string ADD_BOT_1 = "AddBot1";
    public const string ADD_BOT_2 = "AddBot2";

    /// <summary>The pause between the third card filling and the race beginning.</summary>
    public const float COMPLETION_PAUSE_SECONDS = 1.5f;

    public BattleBotPool botPool = null!;
    public List<BattlePlayer> bots = [];
    public GameObject errorObject = null!;
    public GameObject waitingObject = null!;
    public Text textCountDown = null!;
    public Text textError = null!;

    public Action? _OnDone;
    public Action? _OnNoInternet;

    public float currentTimeFloat;
    public int currentTimeInt;
    public int minute;
    public int second;
    public int tempInt;
    public bool isCountDownAvailable = true;
    public bool isDoneLoading;

    protected override void Update()
    {
        if (isCountDownAvailable) currentTimeFloat += Time.smoothDeltaTime;
        // Leaving before the third opponent costs nothing; once matchmaking is complete the fee is as good as paid.
        if (!isDoneLoading && runtime.Input.GetKeyDown(Key.Escape)) BackToHome();
    }

    protected override void LateUpdate()
    {
        // Rewrites the text only when the whole second changes, not every frame. At 75.3 seconds
        // tempInt is 75, giving minute 1 and second 15, shown as "01:15".
        if (!isCountDownAvailable) return;
        tempInt = (int)currentTimeFloat;
        if (tempInt == currentTimeInt) return;
        second = tempInt % 60;
        minute = tempInt / 60;
        currentTimeInt = tempInt;
        textCountDown.text = minute.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":"
            + second.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetListener(Action onDone, Action onNoInternet)
    {
        _OnDone = onDone;
        _OnNoInternet = onNoInternet;
    }

    /// <summary>
    /// SetListener has to come first: without a listener, the report of a missing connection goes
    /// nowhere and the method simply returns.
    /// </summary>
    public void Init()
    {
        if (!NetworkReachability.IsReachable)
        {
            _OnNoInternet?.Invoke();
            return;
        }
        errorObject.SetActive(false);
        waitingObject.SetActive(true);
        StartCountDown();
        StartCoroutine(AddBotAfter(SharedRandom.Range(1, 4)), ADD_BOT_1);
        StartCoroutine(AddBotAfter(SharedRandom.Range(3, 6)), ADD_BOT_2);
    }

    public void AddBot()
    {
        // Checked again at each arrival, since the connection may have dropped after Init. The
        // arrival then fills no card.
        if (!NetworkReachability.IsReachable)
        {
            _OnNoInternet?.Invoke();
            return;
        }
        for (var i = 0; i < bots.Count; i++)
        {
            if (bots[i].IsJoined()) continue;
            bots[i].SetBotInfo(botPool.GetAPlayer());
            // Cards fill in list order, so index 2 is the third opponent, whichever trigger
            // brought it. Setting isDoneLoading here closes the back key before the pause, so the
            // player cannot leave by it between completion and the charge.
            if (i >= 2)
            {
                isCountDownAvailable = false;
                isDoneLoading = true;
                StartCoroutine(CompleteMatchmaking(), nameof(CompleteMatchmaking));
            }
            return;
        }
    }

    public void ShowError(string errMsg)
    {
        // The first error stays: while it is showing, later calls change nothing.
        if (errorObject.activeSelf) return;
        // The clock must stop, or LateUpdate would write a time over the text cleared below.
        isCountDownAvailable = false;
        StopCoroutine(ADD_BOT_1);
        StopCoroutine(ADD_BOT_2);
        textError.text = errMsg;
        errorObject.SetActive(true);
        waitingObject.SetActive(false);
        textCountDown.text = "";
    }

    public void ClearBotInfo()
    {
        foreach (var card in bots) card.ClearInfo();
    }

    /// <summary>
    /// Returns a new list in card order without the cards still waiting, so it can be shorter than
    /// bots. The info objects are the cards' own, and ClearBotInfo leaves a list already returned
    /// intact.
    /// </summary>
    public List<BattleBotInfo> GetBotInfos()
    {
        var infos = new List<BattleBotInfo>(bots.Count);
        foreach (var card in bots)
        {
            if (card.GetBotInfo() is { } info) infos.Add(info);
        }
        return infos;
    }

    public void BackToHome() => GameSceneManager.OpenHome();

    public void StartCountDown()
    {
        currentTimeFloat = 0f;
        currentTimeInt = 0;
        isCountDownAvailable = true;
    }

    private IEnumerator AddBotAfter(int seconds)
    {
        yield return new WaitForSeconds(seconds);
        AddBot();
    }

    private IEnumerator CompleteMatchmaking()
    {
        StopCoroutine(ADD_BOT_1);
        StopCoroutine(ADD_BOT_2);
        waitingObject.SetActive(false);
        yield return new WaitForSeconds(COMPLETION_PAUSE_SECONDS);
        // The listener is called last, so it sees the fee already taken and the match already
        // counted.
        AppDataPresenter.IncreaseCoins(-FirebaseService.BattleMatchFee, false);
        AppDataPresenter.IncreaseBattleMatchCount();
        _OnDone?.Invoke();
    }
}
