using System.Globalization;
using Keyfall.Data;
using Keyfall.Rewards;

namespace Keyfall.Battle;

/// <summary>One bot's row on the battle result screen: avatar, name, perfect count, score, place and outcome label.</summary>
public sealed class BattleFinishBotResult : Component
{
    public enum LabelType
    {
        NONE = 0,
        VICTORY = 1,
        DEFEAT = 2,
    }

    public Image imageAvatar = null!;
    public Text textName = null!;
    public Text textPerfectValue = null!;
    public Text textScoreValue = null!;
    public Image imageRank = null!;
    public Image imageLabel = null!;
    public Text textLabel = null!;
    public Sprite? spriteLabelVictory;
    public Sprite? spriteLabelDefeat;

    /// <summary>String-table keys of the two label texts.</summary>
    public string stringVictory = "victory";
    public string stringDefeat = "defeat";

    public void SetInfo(BattleBotInfo info)
    {
        imageAvatar.sprite = AvatarPicture.Of(info.avatar);
        textName.text = info.name;
        textPerfectValue.text = info.perfect.ToString(CultureInfo.InvariantCulture);
        textScoreValue.text = info.score.ToString(CultureInfo.InvariantCulture);
    }

    public void SetRankInfo(Sprite? sprite) => imageRank.sprite = sprite;

    /// <summary>Shows the victory or defeat label; <see cref="LabelType.NONE"/> leaves the row as it is.</summary>
    public void SetLabelType(LabelType type)
    {
        if (type == LabelType.NONE) return;
        var victory = type == LabelType.VICTORY;
        imageLabel.sprite = victory ? spriteLabelVictory : spriteLabelDefeat;
        textLabel.text = Localization.Get(victory ? stringVictory : stringDefeat);
        imageLabel.gameObject.SetActive(true);
    }
}
