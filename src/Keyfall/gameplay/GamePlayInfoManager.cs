using System.Globalization;
using Keyfall.Rewards;
using Keyfall.UI;

namespace Keyfall.Gameplay;

/// <summary>
/// The song panel before a game: title, artist, high score, earned stars or crowns and the two start buttons.
/// The speed-up button keeps its locked look (grey, with a lock) until the song has three stars.
/// </summary>
public sealed class GamePlayInfoManager : Component
{
    public Text textSongName = null!;
    public Text textAuthor = null!;
    public Text textHighScore = null!;
    public List<Image> listStars = new();
    public List<Image> listCrowns = new();
    public Platform.Scenes.GameObject btnStart = null!;
    public Platform.Scenes.GameObject btnSpeedUp = null!;
    public Platform.Scenes.GameObject infoPanel = null!;
    public TweenCanvasGroupFade? speedUpInfoPanel;
    public Image imageSpeedButton = null!;
    public Image imageLockSpeedUp = null!;
    public Text textSpeedUp = null!;
    public Platform.Scenes.GameObject? speedUpEcho1;
    public Platform.Scenes.GameObject? speedUpEcho2;
    public Image? imageGameSpeed;

    /// <summary>One picture per speed level 1 to 3.</summary>
    public Sprite[] speedImages = [];

    public void ShowSongInfo(GameSongInfo songInfo)
    {
        textSongName.text = songInfo.name;
        textAuthor.text = songInfo.author;
        textHighScore.text = Localization.Get("high_score") + ": " + songInfo.score.ToString(CultureInfo.InvariantCulture);
        btnStart.SetActive(true);
        btnSpeedUp.SetActive(true);
        if (songInfo.stars == 3)
        {
            textSpeedUp.color = Color.white;
            imageSpeedButton.color = Color.white;
            imageLockSpeedUp.gameObject.SetActive(false);
            speedUpEcho1?.SetActive(true);
            speedUpEcho2?.SetActive(true);
        }
        ShowStarsOrCrowns(songInfo);
    }

    /// <summary>Crowns replace stars once the song has any.</summary>
    public void ShowStarsOrCrowns(GameSongInfo songInfo)
    {
        var useCrowns = songInfo.crowns > 0;
        ShowFirst(listStars, useCrowns ? 0 : songInfo.stars);
        ShowFirst(listCrowns, useCrowns ? songInfo.crowns : 0);
    }

    public void StartGame(int level)
    {
        btnStart.SetActive(false);
        btnSpeedUp.SetActive(false);
        infoPanel.SetActive(false);
        speedUpInfoPanel?.gameObject.SetActive(false);
    }

    public void ShowLevel(int level)
    {
        if (level < 1 || level > 3 || imageGameSpeed == null || speedImages.Length < level) return;
        imageGameSpeed.sprite = speedImages[level - 1];
        var animations = new List<BaseTween>();
        imageGameSpeed.gameObject.GetComponentsInChildren(animations);
        foreach (var animation in animations) animation.Restart();
    }

    /// <summary>Shows the panel that explains the speed-up; for the screen layout to bind.</summary>
    public void ShowSpeedUpInfo()
    {
        if (speedUpInfoPanel == null) return;
        speedUpInfoPanel.gameObject.SetActive(true);
        var group = speedUpInfoPanel.GetComponent<CanvasGroup>();
        if (group != null) group.alpha = 1f;
        speedUpInfoPanel.Restart();
    }

    private static void ShowFirst(List<Image> icons, int count)
    {
        for (var i = 0; i < icons.Count; i++) icons[i].gameObject.SetActive(i < count);
    }
}
