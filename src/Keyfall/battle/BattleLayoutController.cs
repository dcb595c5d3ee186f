/*
 * Fills the battle tab's texts and keeps them current. Fee and reward are written at Start and
 * again on each language change, while the record is rewritten through the subscription to the
 * match count. The language handler is attached only between OnEnable and OnDisable.
 */
using System.Globalization;
using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.Localization;
using Keyfall.Platform.Reactive;
using Keyfall.Rewards;
using Keyfall.Services;

namespace Keyfall.Battle;

/// <summary>The battle tab of the home screen: the fee and the reward, the player's match record, and the start button.</summary>
public sealed class BattleLayoutController : Component
{
    public Text textMatchFee = null!;
    public Text textMatchReward = null!;
    public Text tvMatches = null!;
    public Text tvWin = null!;
    public Text tvWinPercent = null!;

    private Action<Locale>? onLocaleChanged;

    protected override void OnEnable()
    {
        // The delegate is kept in a field because OnDisable must remove the same one that was
        // added, and is created once however often the tab is enabled.
        onLocaleChanged ??= _ => ShowFeeAndReward();
        Localization.localizationSettings.SelectedLocaleChanged += onLocaleChanged;
    }

    protected override void Start()
    {
        ShowFeeAndReward();
        AppDataPresenter.totalBattleMatches.SubscribeChanged(ShowStatistics).AddTo(this);
    }

    protected override void OnDisable()
    {
        if (onLocaleChanged != null) Localization.localizationSettings.SelectedLocaleChanged -= onLocaleChanged;
    }

    /// <summary>The start button.</summary>
    public void StartBattle() => GameSceneManager.OpenPlayBattle();

    private void ShowFeeAndReward()
    {
        // The minus sign is text added here; BattleMatchFee itself is a positive amount.
        textMatchFee.text = Localization.Get("match_fee_") + " -" + FirebaseService.BattleMatchFee.ToString(CultureInfo.InvariantCulture);
        textMatchReward.text = Localization.Get("win_reward_") + " +" + FirebaseService.BattleMatchReward.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowStatistics(int matches)
    {
        // Only the match count arrives as an argument; wins are read at this moment. With 8
        // matches and 5 wins, 62.5 rounds to "63%".
        var wins = AppDataPresenter.GetWinBattleCount();
        tvMatches.text = matches.ToString(CultureInfo.InvariantCulture);
        tvWin.text = wins.ToString(CultureInfo.InvariantCulture);
        tvWinPercent.text = BattleStatistics.WinPercent(matches, wins);
    }
}
