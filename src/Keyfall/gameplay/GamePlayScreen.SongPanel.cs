/*
 * Builds what the normal game shows around its start: a song card, a start tile and a speed-up
 * button with a hidden hint. BuildSongPanel fills the fields of one GamePlayInfoManager as it
 * makes each object, then attaches it to the panel root and hands it to the manager, through which
 * later code reaches these objects. Texts start empty, and the icons, rings and both buttons start
 * inactive, so the panel needs that later code before a game can be started from it. Build passes
 * manager.normalUI as non-null, so that field must be set before this runs.
 */
using Keyfall.Platform.Input;
using Keyfall.Platform.Tweens;
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Gameplay;

/// <summary>The song panel: title, author, best score, stars or crowns, and the two start buttons with the speed-up lock.</summary>
public static partial class GamePlayScreen
{
    private static void BuildSongPanel(GameObject normalUI, GamePlayManager manager)
    {
        var info = new GamePlayInfoManager();
        var root = Node("SongPanel", normalUI, FullScreen);

        var card = EdgedPanel("InfoPanel", root, new RectF(90, 520, 900, 470), Panel, Accent);
        info.infoPanel = card.gameObject;
        info.textSongName = Label("SongName", card.gameObject, new RectF(40, 50, 820, 110), "", 74, FontFace.Bold, Color.white);
        info.textAuthor = Label("Author", card.gameObject, new RectF(40, 160, 820, 70), "", 44, FontFace.Regular, Soft);
        info.textHighScore = Label("HighScore", card.gameObject, new RectF(40, 240, 820, 70), "", 44, FontFace.Regular, Gold);
        for (var i = 0; i < 3; i++)
        {
            // Slots start at x 270, 400 and 530, each 100 wide with a gap of 30, so the row spans
            // 270 to 630 and sits centred in the 900-wide card.
            var slot = new RectF(270 + (i * 130), 330, 100, 100);
            var empty = Box("StarSlot-" + i, card.gameObject, slot, new Color(1f, 1f, 1f, 0.35f));
            empty.sprite = Picture("Images/UI/Star-White");
            empty.preserveAspect = true;
            // Star i and crown i lie on the same rectangle as empty slot i, and the list index is
            // the slot number from the left.
            info.listStars.Add(Sprited("Star-" + i, card.gameObject, slot, "Images/UI/Star-Active"));
            info.listCrowns.Add(Sprited("Crown-" + i, card.gameObject, slot, "Images/UI/Crown-Active"));
        }
        // Both sets start hidden because they share the slots; until one is switched on, the card
        // shows just the faint white stars.
        foreach (var icon in info.listStars) icon.gameObject.SetActive(false);
        foreach (var icon in info.listCrowns) icon.gameObject.SetActive(false);

        // The start tile wears the applied note theme's tap-tile picture (the theme shop's start-button theme).
        var start = Box("btnStart", root, new RectF(400, 1010, 280, 340), Color.white);
        start.sprite = Picture("Images/V2/Note/ShortNote");
        Label("StartText", start.gameObject, new RectF(0, 0, 280, 340), "PLAY", 76, FontFace.Bold, Color.white);
        Clickable(start, manager.StartNormalGame);
        // Enter or Space start the normal game, Shift+Enter the speed-up one.
        start.gameObject.AddComponent(new KeyShortcut { keys = [Key.Enter, Key.Space] });
        info.btnStart = start.gameObject;

        // Centred on x 540 (240 + 600 / 2), like the card, the start tile and the hint; a change
        // of width needs a matching change of x.
        var speedUp = Box("btnSpeedUp", root, new RectF(240, 1375, 600, 140), Locked);
        speedUp.sprite = Picture("Images/V2/Note/LongNote-Fill");
        speedUp.raycastTarget = true;
        info.imageSpeedButton = speedUp;
        info.speedUpEcho1 = Echo("Echo1", speedUp.gameObject, 0f);
        // The delay is half of the ring's 1.2 s run, so the second ring sets out when the first is
        // halfway.
        info.speedUpEcho2 = Echo("Echo2", speedUp.gameObject, 0.6f);
        info.textSpeedUp = Label("SpeedUpText", speedUp.gameObject, new RectF(0, 0, 600, 140), "SPEED UP x1.3", 56, FontFace.Bold, Soft * Locked);
        info.imageLockSpeedUp = Lock(speedUp.gameObject, new RectF(526, -26, 64, 80));
        // Until the song has three stars the button explains itself instead of starting.
        speedUp.gameObject.AddComponent(new KeyShortcut { shift = true });
        // The flag is read at each click, not while building, so an unlock after the panel is
        // built takes effect without wiring the button again.
        speedUp.gameObject.AddComponent(new ButtonPlus { targetGraphic = speedUp }).onClick.AddListener(() =>
        {
            if (manager.speedUpAvailable) manager.StartSpeedUpGame();
            else info.ShowSpeedUpInfo();
        });
        info.btnSpeedUp = speedUp.gameObject;

        var explain = Box("SpeedUpInfo", root, new RectF(140, 1530, 800, 110), Panel);
        Label("SpeedUpInfoText", explain.gameObject, new RectF(20, 0, 760, 110), "Earn 3 stars on this song to unlock Speed Up", 40, FontFace.Regular, Color.white);
        // The hint's object stays active and is hidden by its alpha alone.
        explain.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        // The curve stays at 0 for the first 70% of the run and then climbs to 1: the hint holds
        // for 1.75 s and fades out over the last 0.75 s.
        info.speedUpInfoPanel = explain.gameObject.AddComponent(new TweenCanvasGroupFade
        {
            animateDuration = 2.5f,
            endAlpha = 0f,
            animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, 0f), new Keyframe(1f, 1f)),
            autoPlay = false,
        });

        info.btnStart.SetActive(false);
        info.btnSpeedUp.SetActive(false);
        // Attached last, so the component joins the scene with its references already filled.
        manager.gamePlayInfoManager = root.AddComponent(info);
    }

    /// <summary>A ring that grows out of the unlocked speed-up button and fades, over and over.</summary>
    private static GameObject Echo(string name, GameObject button, float delay)
    {
        var ring = Box(name, button, new RectF(0, 0, 600, 140), new Color(1f, 0.78f, 0.27f, 0.5f));
        // The ring grows from 600 x 140 to 672 x 189. Duration, delay and loop must match the fade
        // below, or the ring would jump back to its small size while still visible.
        ring.gameObject.AddComponent(new ScaleTween { animateDuration = 1.2f, scaleSizeX = 1.12f, scaleSizeY = 1.35f, loop = true, startDelay = delay });
        ring.gameObject.AddComponent(new TweenFade { animateDuration = 1.2f, endAlpha = 0f, loop = true, startDelay = delay });
        ring.gameObject.SetActive(false);
        return ring.gameObject;
    }

    /// <summary>The padlock of the locked speed-up: a shackle ring over a body.</summary>
    private static Image Lock(GameObject parent, RectF rect)
    {
        var root = Node("Lock", parent, rect);
        // Width is used for both sides to keep the ring round: a 64-wide lock gets a 48 x 48
        // shackle, inset by 8 left and right.
        var shackle = Box("Shackle", root, new RectF(8, 0, rect.width - 16, rect.width - 16), Color.white);
        shackle.type = ImageType.Filled;
        shackle.fillMethod = FillMethod.Radial360;
        shackle.fillOrigin = 1;
        // Half of the circle is drawn, which turns the ring into an arch.
        shackle.fillAmount = 0.5f;
        shackle.fillClockwise = false;
        shackle.radialInnerRatio = 0.62f;
        // The two factors add up to 1, so the body ends at the bottom of the rectangle; for a
        // height of 80 it runs from 33.6 to 80.
        Box("Body", root, new RectF(0, rect.height * 0.42f, rect.width, rect.height * 0.58f), Color.white);
        Box("Keyhole", root, new RectF((rect.width / 2) - 5, rect.height * 0.6f, 10, 18), Locked);
        // The lock shows as long as its root does; the image stands for the whole icon.
        return root.AddComponent(new Image { color = Color.clear, raycastTarget = false });
    }
}
