/*
 * Builds the in-game display: the score label, the progress bar with its reward icons, and the
 * large icons that flash over the board. BuildHud makes the parent node and the score, then calls
 * BuildProgressBar, which collects the bar's parts in a GameProgressBar and returns it for the
 * manager to keep. Icon and BigIcon make one picture each with a tween that waits to be played.
 * Nothing is animated or shown at this stage: the parent node starts inactive, and code elsewhere
 * has to activate it and play the tweens.
 */
using System.Numerics;
using Keyfall.Platform.Tweens;
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Gameplay;

/// <summary>The score, the progress bar and its star and crown icons.</summary>
public static partial class GamePlayScreen
{
    private static void BuildHud(GameObject ui, GamePlayManager manager)
    {
        var normalUI = Node("NormalUI", ui, FullScreen);
        normalUI.SetActive(false);
        manager.normalUI = normalUI;

        // Score label under the bar; its pulse restarts at every score.
        var score = Label("Score", normalUI, new RectF(240, 150, 600, 170), "0", 130, FontFace.Bold, Color.white);
        // Grows the label to 118 % and, as a yo-yo, brings it back. It is made before ScoreText,
        // which keeps a reference to it.
        var pulse = score.gameObject.AddComponent(new ScaleTween
        {
            animateDuration = 0.16f,
            scaleSizeX = 1.18f,
            scaleSizeY = 1.18f,
            loopType = LoopType.Yoyo,
            autoPlay = false,
        });
        manager.tvScore = score.gameObject.AddComponent(new ScoreText { text = score, scale = pulse });
        // The label has its own switch besides its parent's: activating normalUI alone does not
        // bring up the score.
        score.gameObject.SetActive(false);

        manager.progressBar = BuildProgressBar(normalUI);
    }

    private static GameProgressBar BuildProgressBar(GameObject parent)
    {
        const float barX = 110, barY = 78, barWidth = 860, barHeight = 18;
        var bar = Node("ProgressBar", parent, new RectF(barX, barY, barWidth, barHeight));
        var track = Box("Track", bar, new RectF(0, 0, barWidth, barHeight), new Color(1f, 1f, 1f, 0.18f));
        var fill = Box("Fill", bar, new RectF(0, 0, barWidth, barHeight), Accent);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // Starts empty; with a horizontal fill, 0.5 would show 430 of the 860 units.
        fill.fillAmount = 0f;
        // Anchored at the bar's left edge, so the thumb's offset from there is the filled width.
        var thumbImage = Box("Thumb", bar, new RectF(0, 0, 56, 56), Color.white);
        thumbImage.sprite = Picture("Images/V2/Note/LongNote-Head");
        var thumb = thumbImage.rectTransform;
        thumb.anchorMin = new Vector2(0f, 0.5f);
        thumb.anchorMax = new Vector2(0f, 0.5f);
        thumb.pivot = new Vector2(0.5f, 0.5f);
        // Set after the anchors and pivot because it is measured from them. Zero puts the thumb's
        // centre on the bar's left end at mid-height; at half progress its x would be 430.
        thumb.anchoredPosition = Vector2.Zero;

        var starsGroup = Node("Stars", bar, new RectF(0, 0, barWidth, barHeight));
        var crownsGroup = Node("Crowns", bar, new RectF(0, 0, barWidth, barHeight));
        // Stars and crowns occupy the same places on the bar, so both groups start off and showing
        // the two together would overlap them.
        starsGroup.SetActive(false);
        crownsGroup.SetActive(false);
        var component = new GameProgressBar
        {
            background = track.rectTransform,
            foreground = fill,
            thumb = thumb,
            starsGroup = starsGroup,
            crownsGroup = crownsGroup,
        };
        for (var i = 0; i < 3; i++)
        {
            // Icons sit at each third of the bar, the last at its end.
            var x = (barWidth * (i + 1) / 3f) - 48;
            var icon = new RectF(x, -39, 96, 96);
            // The white and active icons of a step share one rectangle and one list index. The
            // active one is made second and at scale 0, so it is unseen until its tween grows it
            // over the white one.
            component.starsWhite.Add(Icon("StarWhite-" + i, starsGroup, icon, "Images/UI/Star-White", 1f));
            component.starsActive.Add(Icon("StarActive-" + i, starsGroup, icon, "Images/UI/Star-Active", 0f));
            component.crownsWhite.Add(Icon("CrownWhite-" + i, crownsGroup, icon, "Images/UI/Crown-White", 1f));
            component.crownsActive.Add(Icon("CrownActive-" + i, crownsGroup, icon, "Images/UI/Crown-Active", 0f));
        }

        // The big reward moments: one, two or three large icons flash in the middle of the board.
        var big = Node("BigIcons", parent, new RectF(0, 560, Canvas.ReferenceWidth, 420));
        component.singleFade = BigIcon("OneStar", big, new RectF(390, 60, 300, 300), "Images/UI/Star-Active");
        component.doubleFade.Add(BigIcon("TwoStars-0", big, new RectF(230, 60, 300, 300), "Images/UI/Star-Active"));
        component.doubleFade.Add(BigIcon("TwoStars-1", big, new RectF(550, 60, 300, 300), "Images/UI/Star-Active"));
        for (var i = 0; i < 3; i++)
            component.tripleFade.Add(BigIcon("ThreeStars-" + i, big, new RectF(90 + (i * 310), i == 1 ? 20 : 100, 280, 280), "Images/UI/Star-Active"));
        component.singleFadeCrown = BigIcon("OneCrown", big, new RectF(390, 60, 300, 300), "Images/UI/Crown-Active");
        component.doubleFadeCrowns.Add(BigIcon("TwoCrowns-0", big, new RectF(230, 60, 300, 300), "Images/UI/Crown-Active"));
        component.doubleFadeCrowns.Add(BigIcon("TwoCrowns-1", big, new RectF(550, 60, 300, 300), "Images/UI/Crown-Active"));
        for (var i = 0; i < 3; i++)
            component.tripleFadeCrowns.Add(BigIcon("ThreeCrowns-" + i, big, new RectF(90 + (i * 310), i == 1 ? 20 : 100, 280, 280), "Images/UI/Crown-Active"));
        return bar.AddComponent(component);
    }

    /// <summary>An icon of the bar; an earned one starts at scale 0 and pops to full size when played.</summary>
    private static ScaleTween Icon(string name, GameObject parent, RectF rect, string picture, float startScale)
    {
        var image = Sprited(name, parent, rect, picture);
        image.transform.localScale = new Vector3(startScale, startScale, 1f);
        return image.gameObject.AddComponent(new ScaleTween
        {
            animateDuration = 0.35f,
            scaleSizeX = 1f,
            scaleSizeY = 1f,
            animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, 1.2f), new Keyframe(1f, 1f)),
            autoPlay = false,
        });
    }

    /// <summary>A large icon that fades in and out again (a yo-yo of its alpha) when played.</summary>
    private static TweenFade BigIcon(string name, GameObject parent, RectF rect, string picture)
    {
        // Alpha 0 is both the start and, because of the yo-yo, the end of the fade, so a played
        // icon leaves nothing on screen.
        var image = Box(name, parent, rect, new Color(1f, 1f, 1f, 0f));
        image.sprite = Picture(picture);
        image.preserveAspect = true;
        return image.gameObject.AddComponent(new TweenFade
        {
            animateDuration = 1.1f,
            endAlpha = 0.95f,
            loopType = LoopType.Yoyo,
            autoPlay = false,
        });
    }
}
