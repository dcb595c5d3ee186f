using System.Numerics;
using Keyfall.UI;

namespace Keyfall.Gameplay;

/// <summary>
/// The bar at the top of the board: fills with the share of tiles touched and lights an icon at each third
/// (stars, or crowns in a speed-up game), with a big effect and the controller's <see cref="action"/>.
/// </summary>
public sealed class GameProgressBar : Component
{
    public RectTransform? background;
    public Image? foreground;
    public RectTransform? thumb;
    public float progress;
    public List<ScaleTween> starsWhite = new();
    public List<ScaleTween> starsActive = new();
    public List<ScaleTween> crownsWhite = new();
    public List<ScaleTween> crownsActive = new();
    public Platform.Scenes.GameObject? starsGroup;
    public Platform.Scenes.GameObject? crownsGroup;
    public TweenFade? singleFade;
    public List<TweenFade> doubleFade = new();
    public List<TweenFade> tripleFade = new();
    public TweenFade? singleFadeCrown;
    public List<TweenFade> doubleFadeCrowns = new();
    public List<TweenFade> tripleFadeCrowns = new();
    public Action<int>? action;
    public bool isUsingCrowns;
    public int currentLevel;
    public List<ScaleTween> activeIcons = new();
    public List<ScaleTween> whiteIcons = new();
    public float width;
    public float progressOffset;
    public Vector3 posTemp;
    public int starCount;

    // Values waiting to reach the fill and thumb, each from the frame after it was set; reused, so a touched tile allocates nothing.
    private readonly List<(float value, long fromFrame)> shownLater = new(4);

    public float Progress
    {
        get => progress;
        set => SetProgress(value);
    }

    public int StarCount => starCount;

    protected override void Awake()
    {
        width = RectTransform.Of(gameObject).rect.width;
        if (thumb == null) return;
        progressOffset = thumb.anchorMax.X - 0.5f;
        posTemp = thumb.localPosition;
    }

    protected override void Start()
    {
        activeIcons = starsActive;
        whiteIcons = starsWhite;
    }

    public void SetStarAction(Action<int> starAction) => action = starAction;

    public void SwitchToCrownIcon()
    {
        isUsingCrowns = true;
        activeIcons = crownsActive;
        whiteIcons = crownsWhite;
    }

    public void StartGame(int level)
    {
        (isUsingCrowns ? crownsGroup : starsGroup)?.SetActive(true);
        currentLevel = level;
        foreach (var icon in whiteIcons) icon.gameObject.SetActive(true);
    }

    private void SetProgress(float value)
    {
        if (value == progress) return;
        progress = value;
        shownLater.Add((value, runtime.Clock.FrameCount + 1));
        var count = (int)(activeIcons.Count * value);
        if (count == starCount) return;
        starCount = count;
        action?.Invoke(count);
        if (count >= 1 && count <= activeIcons.Count)
        {
            var icon = activeIcons[count - 1];
            icon.gameObject.SetActive(true);
            icon.Play();
        }
        ShowBigIcons();
    }

    /// <summary>The fill and the thumb follow one frame after the value.</summary>
    protected override void LateUpdate()
    {
        var frame = runtime.Clock.FrameCount;
        var kept = 0;
        for (var i = 0; i < shownLater.Count; i++)
        {
            var (value, fromFrame) = shownLater[i];
            if (frame >= fromFrame) ShowProgress(value);
            else shownLater[kept++] = shownLater[i];
        }
        shownLater.RemoveRange(kept, shownLater.Count - kept);
    }

    // A hidden bar drops the values it had not shown yet.
    protected override void OnDisable() => shownLater.Clear();

    private void ShowProgress(float value)
    {
        if (foreground != null) foreground.fillAmount = value;
        if (thumb == null) return;
        // (value + progressOffset) × width is the thumb's x from the bar's centre; the platform places an
        // element from its anchors, so the anchors' own offset from the centre comes off again.
        posTemp.X = ((value + progressOffset) * width) - (progressOffset * width);
        thumb.localPosition = posTemp;
    }

    public void ShowBigIcons()
    {
        if (isUsingCrowns)
        {
            // By the game's level, not by the count: a speed-up game runs at level 2 and shows the two-crown effect each time.
            switch (currentLevel)
            {
                case 2:
                    foreach (var fade in doubleFadeCrowns) Play(fade);
                    break;
                case 1:
                    Play(singleFadeCrown);
                    break;
                default:
                    foreach (var fade in tripleFadeCrowns) Restart(fade);
                    break;
            }
            return;
        }
        switch (starCount)
        {
            case 3:
                foreach (var fade in tripleFade) Restart(fade);
                break;
            case 2:
                foreach (var fade in doubleFade) Play(fade);
                break;
            case 1:
                Play(singleFade);
                break;
        }
    }

    private static void Play(TweenFade? fade)
    {
        if (fade == null) return;
        fade.gameObject.SetActive(true);
        fade.Play();
    }

    private static void Restart(TweenFade fade)
    {
        fade.gameObject.SetActive(true);
        fade.Restart();
    }
}
