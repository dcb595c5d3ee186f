using Keyfall.Services;

namespace Keyfall.Battle;

/// <summary>One participant's panel beside the board: avatar, score, and once out the eliminated mark and the place.</summary>
public sealed class GamePlayBattlePlayerInfo : Component
{
    public Image imageAvatar = null!;
    public Text textScore = null!;
    public GameObject imageDead = null!;
    public Image imageRank = null!;

    /// <summary>The bot's nickname (left empty on the player's panel, which the layout labels itself).</summary>
    public Text? textName;

    public bool isDead;

    public void SetAvatar(int avatar) => imageAvatar.sprite = AvatarPicture.Of(avatar);

    /// <summary>Shows the score; a panel marked eliminated keeps the last value it showed.</summary>
    public void UpdateScore(int score)
    {
        if (isDead) return;
        textScore.SetNumber(score);
    }

    public void SetDead(Sprite? rankSprite)
    {
        isDead = true;
        imageRank.sprite = rankSprite;
        imageRank.gameObject.SetActive(true);
        imageDead.SetActive(true);
        SoundManager.INSTANCE?.PlaySoundDead();
    }

    public bool IsDead() => isDead;
}
