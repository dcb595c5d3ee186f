/*
 * Builds the overlay that covers the game while a song loads, and hands its parts to
 * GamePlayManager. A shared backdrop, canvas group and closing animation sit on the root; under it
 * are two alternative contents, normal and battle, both inactive until one is chosen. The normal
 * one holds the hint, the progress display and an error panel whose buttons call the manager's
 * BackToHome and Reload. The root itself is left active, so the backdrop covers the screen and
 * takes touches from the start.
 */
using System.Numerics;
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Gameplay;

/// <summary>The loading overlay: hint, progress, the error panel with its two buttons, and the battle variant's place.</summary>
public static partial class GamePlayScreen
{
    private static void BuildLoading(GameObject overlay, GamePlayManager manager)
    {
        var root = Node("Loading", overlay, FullScreen);
        var backdrop = Box("Backdrop", root, FullScreen, new Color(0.03f, 0.04f, 0.11f, 0.94f));
        // The overlay takes every touch while it shows, so nothing under it hears the player.
        backdrop.raycastTarget = true;
        var group = root.AddComponent<CanvasGroup>();
        var animation = root.AddComponent<Platform.Rendering.AnimationPlayer>();
        // The overlay's closing: the backdrop clears and the whole overlay lifts a little as it goes.
        animation.AddCurve(GamePlayManager.LOADING_ANIMATION, 0.5f, p =>
        {
            group.alpha = 1f - p;
            // Computed from p rather than added to the current height, so replaying starts from
            // the same spot. Halfway through, alpha is 0.5 and the lift 40 of 80 units. The height
            // at p = 0 has to match the overlay's resting place, or it would jump on the first
            // step.
            root.transform.localPosition = new Vector3(root.transform.localPosition.X, -(Canvas.ReferenceHeight / 2) + (80f * p), 0f);
        });
        manager.loading = animation;

        var normal = Node("LoadingNormal", root, FullScreen);
        normal.SetActive(false);
        manager.loadingNormal = normal;
        var battle = Node("LoadingBattle", root, FullScreen);
        battle.SetActive(false);
        manager.loadingBattle = battle;
        // The battle overlay fades and goes as a whole, backdrop included.
        manager.loadingCanvas = group;
        BuildBattleLoading(battle, manager);

        var hint = Node("LoadingHint", normal, new RectF(190, 470, 700, 760));
        hint.transform.localScale = new Vector3(LoadingHintStartScale, LoadingHintStartScale, 1f);
        manager.loadingHint = hint;
        manager.bgBubble = Box("Bubble", hint, new RectF(50, 0, 600, 600), new Color(0.3f, 0.8f, 0.9f, 0.55f));
        manager.bgBubble.sprite = Picture("Images/UI/Particle");
        // Same picture as the hint, 18 units lower and made first, so it lies behind and shows as
        // a shadow.
        manager.hintShadow = Box("HintShadow", hint, new RectF(150, 118, 400, 400), new Color(0f, 0f, 0f, 0.45f));
        manager.hintShadow.sprite = Picture("Images/UI/Loading-Hint");
        manager.hint = Box("Hint", hint, new RectF(150, 100, 400, 400), Color.white);
        manager.hint.sprite = Picture("Images/UI/Loading-Hint");
        manager.headphone = Box("Headphone", hint, new RectF(40, 612, 64, 64), Gold);
        manager.headphone.sprite = Picture("Images/UI/Loading-Hint");
        manager.headphone_rc = Label("HeadphoneTip", hint, new RectF(110, 600, 580, 90), "Headphones on for the best timing", 40, FontFace.Regular, Soft);

        manager.textLoadingProgress = Label("LoadingWord", normal, new RectF(0, 1330, Canvas.ReferenceWidth, 80), "Loading", 52, FontFace.Bold, Color.white);
        manager.imgLoadingProgress = Box("LoadingDots", normal, new RectF(440, 1420, 200, 14), Accent);
        // Only the width changes, between 200 and 60 units, and it repeats for as long as the
        // loading lasts.
        manager.imgLoadingProgress.gameObject.AddComponent(new ScaleTween { animateDuration = 1.2f, scaleSizeX = 0.3f, scaleSizeY = 1f, loopType = Platform.Tweens.LoopType.Yoyo, loop = true });
        var progress = Node("LoadingProgress", normal, new RectF(0, 1450, Canvas.ReferenceWidth, 120));
        progress.SetActive(false);
        manager.loadingProgress = progress;
        manager.textProgress = Label("Percentage", progress, new RectF(0, 0, Canvas.ReferenceWidth, 120), "0 %", 72, FontFace.Bold, Accent);
        // The percentage has two switches, its group's and its own; both must be on for it to
        // appear.
        manager.textProgress.gameObject.SetActive(false);

        // Covers y 1280 to 1700, over the loading word, the dots and the percentage, and is made
        // after them so that it lies on top.
        var error = EdgedPanel("ErrorPanel", normal, new RectF(90, 1280, 900, 420), Panel, Danger, "ErrorEdge");
        error.raycastTarget = true;
        manager.errorPanel = error.gameObject;
        manager.textMessage = Label("Message", error.gameObject, new RectF(50, 30, 800, 200), "", 44, FontFace.Regular, Color.white);
        // Wrapping keeps a long message within the 800-unit width; the buttons begin 30 units
        // below its box.
        manager.textMessage.horizontalOverflow = HorizontalWrapMode.Wrap;
        manager.btnHomeLeft = TextButton("btnHomeLeft", error.gameObject, new RectF(50, 260, 380, 120), "Home", new Color(1f, 1f, 1f, 0.14f), Color.white, manager.BackToHome).gameObject;
        manager.btnRetry = TextButton("btnRetry", error.gameObject, new RectF(470, 260, 380, 120), "Retry", Accent, Night, manager.Reload).gameObject;
        manager.btnRetry.AddComponent<KeyShortcut>();
        // The middle Home button overlaps both others (x 260 to 640 against 50 to 430 and 470 to
        // 850), so it is meant to replace the pair, not join it. It starts off, which makes Home
        // with Retry the default.
        manager.btnHomeMid = TextButton("btnHomeMid", error.gameObject, new RectF(260, 260, 380, 120), "Home", new Color(1f, 1f, 1f, 0.14f), Color.white, manager.BackToHome).gameObject;
        manager.btnHomeMid.SetActive(false);
        error.gameObject.SetActive(false);
    }
}
