/*
 * Shows one contestant's avatar, name, wins and win rate. The player's card fills itself at Start
 * from the settings and saved counts; an opponent's shows its loading panel until SetBotInfo
 * arrives, and ClearInfo returns it to waiting. BattleLoadingController uses IsJoined to find a
 * free card.
 */
using System.Globalization;
using Keyfall.Data;

namespace Keyfall.Battle;

/// <summary>One card of the matchmaking overlay: the player's own, or an opponent's that waits for its bot.</summary>
public sealed class BattlePlayer : Component
{
    public Image imageAvatar = null!;
    public Text textName = null!;
    public Text textWinValue = null!;
    public Text textWinRateValue = null!;
    public GameObject infoPanel = null!;
    public GameObject? loadingPanel;
    public bool isPlayer;
    public bool isJoined;
    public BattleBotInfo? botInfo;

    protected override void Start()
    {
        if (isPlayer) SetPlayerInfo();
        else loadingPanel?.SetActive(true);
    }

    /// <summary>
    /// Leaves isJoined and botInfo alone, as the player's card holds no bot.
    /// </summary>
    public void SetPlayerInfo()
    {
        imageAvatar.sprite = AvatarPicture.Of(AppSettings.AvatarId);
        textName.text = AppSettings.Nickname;
        CalculateWinRate(AppDataPresenter.totalBattleMatches.Value, AppDataPresenter.GetWinBattleCount());
        infoPanel.SetActive(true);
    }

    /// <summary>
    /// With no matches the rate is "0%"; 1 win in 3 matches gives "33%".
    /// </summary>
    public void CalculateWinRate(int totalMatches, int winBattle)
    {
        textWinValue.text = winBattle.ToString(CultureInfo.InvariantCulture);
        textWinRateValue.text = BattleStatistics.WinPercent(totalMatches, winBattle);
    }

    public void SetBotInfo(BattleBotInfo info)
    {
        botInfo = info;
        isJoined = true;
        imageAvatar.sprite = AvatarPicture.Of(info.avatar);
        textName.text = info.name;
        textWinValue.text = info.win.ToString(CultureInfo.InvariantCulture);
        // A bot brings its own rate, which is printed as given and not worked out from its wins.
        textWinRateValue.text = info.winRate.ToString(CultureInfo.InvariantCulture) + "%";
        loadingPanel?.SetActive(false);
        infoPanel.SetActive(true);
    }

    /// <summary>
    /// Avatar and texts keep their old values until the next SetBotInfo overwrites them; only the
    /// panels and the joined state change.
    /// </summary>
    public void ClearInfo()
    {
        botInfo = null;
        isJoined = false;
        infoPanel.SetActive(false);
        loadingPanel?.SetActive(true);
    }

    public bool IsJoined() => isJoined;

    public BattleBotInfo? GetBotInfo() => botInfo;
}
