/*
 * Builds the result screen in code, from the camera and its particle effects to the canvas with
 * its card, buttons and song list. Build creates one FinishGameController first and passes it
 * through the builders, which store in it the objects it will drive and bind its methods to the
 * buttons. It joins the scene only as the last step, once those fields are filled. The song list
 * gets a ResultSongListController of its own, which holds the same controller and fills the rows
 * when it starts. Positions are fixed numbers relative to the parent, so resizing one block means
 * checking its neighbours.
 */
using System.Numerics;
using Keyfall.Rewards;
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Results;

/// <summary>
/// Builds the screen "FinishGame": a night sky with snow and the confetti of a new best behind one result card
/// (song, stars or crowns, score, perfect count, reward), the action row and the list of further songs. Every
/// value that belongs to the screen's layout is here. Rectangles are y-down canvas points from the parent's corner.
/// </summary>
public static partial class FinishGameScreen
{
    public const string NAME = "FinishGame";

    // The world behind the card, in world units of a camera showing 19.2 units from top to bottom.
    private const float WORLD_HALF_HEIGHT = 9.6f;
    /// <summary>
    /// 9.6 × 9 / 16 = 5.4, half the width of a 9:16 portrait view. It sizes the backdrop and puts
    /// the side confetti on the edges, so a wider view would show space beyond both.
    /// </summary>
    private const float WORLD_HALF_WIDTH = WORLD_HALF_HEIGHT * 9f / 16f;

    /// <summary>
    /// The blocks are stacked by independent constants: the card ends at 150 + 1010 = 1160, the
    /// actions run from 1190 to 1350 and the list starts at 1380, which leaves gaps of 30. Changing
    /// one height does not move the blocks below it.
    /// </summary>
    private const float CARD_X = 60, CARD_Y = 150, CARD_WIDTH = 960, CARD_HEIGHT = 1010;
    private const float CARD_ALPHA = 0.8f;
    private const float ACTIONS_Y = 1190, ACTIONS_HEIGHT = 160;
    private const float LIST_Y = 1380;
    private const float LIST_CAPTION_HEIGHT = 64;
    private const float SCROLL_BAR_WIDTH = 8;

    private static readonly Color Pink = Color.FromBytes(255, 79, 163);

    public static void Register(SceneManager scenes) => scenes.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        // Created before any object exists because the builders need the instance, both to fill
        // its fields and to bind its handlers as listeners.
        var controller = new FinishGameController
        {
            activeStar = Picture("Images/UI/Star-Active"),
            activeCrown = Picture("Images/UI/Crown-Active"),
        };
        BuildWorld(controller);
        var ui = new GameObject("FinishUI");
        ui.AddComponent<Canvas>();
        BuildTopBar(ui, controller);
        BuildCard(ui, controller);
        BuildActions(ui, controller);
        BuildSuggestions(ui, controller);
        DialogLayer.Build(ui);
        new GameObject("FinishGameController").AddComponent(controller);
    }

    private static void BuildWorld(FinishGameController controller)
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.transform.localPosition = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent(new Camera { orthographicSize = WORLD_HALF_HEIGHT, backgroundColor = Night });
        // Looks up the camera added by the line before, so the two cannot be swapped: the "!" only
        // silences the compiler and would let a null through.
        cameraObject.AddComponent(new UIOrthoCamera { mCam = cameraObject.GetComponent<Camera>()! });
        // Sorting orders set the depth of the world: backdrop -100, snow -60, sparks -50, confetti
        // -40. A new effect needs a value above -100 to be seen in front of the picture.
        new GameObject("Background", cameraObject).AddComponent(new SpriteRenderer
        {
            sprite = Picture("Images/Backgrounds/Stage-2"),
            size = new Vector2(WORLD_HALF_WIDTH * 2f, WORLD_HALF_HEIGHT * 2f),
            color = new Color(0.6f, 0.6f, 0.7f, 1f),
            sortingOrder = -100,
        });

        // 9 flakes a second living 10 seconds settle at 90 alive, exactly maxParticles. Raising
        // the rate or the lifetime alone would therefore hit the cap and thin the snowfall. The
        // emitter sits half a unit above the top edge so that flakes do not appear in view.
        var snow = CameraEffect("snowEffect", cameraObject, new Vector3(0f, WORLD_HALF_HEIGHT + 0.5f, 0f), new ParticleSystem
        {
            playOnAwake = true,
            rateOverTime = 9f,
            startLifetime = 10f,
            startSpeed = 1.2f,
            startSize = 0.2f,
            spreadAngle = 180f,
            gravityModifier = 0.03f,
            startColor = new Color(1f, 1f, 1f, 0.6f),
            maxParticles = 90,
            sortingOrder = -60,
        }).gameObject;
        // Snow is off until something activates this object, which is why the controller gets the
        // GameObject and not the particle system.
        snow.SetActive(false);
        controller.snowEffect = snow;

        // Sparks that keep rising behind the stars; nothing in the screen's logic starts or stops them.
        controller.particleFirework = CameraEffect("particleFirework", cameraObject, new Vector3(0f, 4.6f, 0f), new ParticleSystem
        {
            playOnAwake = true,
            rateOverTime = 5f,
            startLifetime = 1.6f,
            startSpeed = 2.2f,
            startSize = 0.25f,
            spreadAngle = 160f,
            startColor = new Color(1f, 0.85f, 0.4f, 0.7f),
            maxParticles = 12,
            sortingOrder = -50,
        }).gameObject;

        // The two bursts mirror each other at x = -5.4 and 5.4. Each releases its 60 pieces at
        // once, which is also its particle cap, so a bigger burst needs a bigger cap.
        controller.confetti1 = Confetti("confetti1", cameraObject, new Vector3(-WORLD_HALF_WIDTH, 5.5f, 0f), 0.55f);
        controller.confetti2 = Confetti("confetti2", cameraObject, new Vector3(WORLD_HALF_WIDTH, 5.5f, 0f), 0.55f);
        // Emits 40 a second for 2.5 seconds, about 100 pieces. They live 5 seconds, so all of them
        // can be in the air together, still under the cap of 120; the last are gone about 7.5
        // seconds after the start.
        controller.confettiDrop = CameraEffect("confettiDrop", cameraObject, new Vector3(0f, WORLD_HALF_HEIGHT + 0.4f, 0f), new ParticleSystem
        {
            loop = false,
            duration = 2.5f,
            rateOverTime = 40f,
            startLifetime = 5f,
            startSpeed = 2.5f,
            startSize = 0.3f,
            spreadAngle = 170f,
            gravityModifier = 0.12f,
            startColor = new Color(1f, 0.55f, 0.8f, 0.95f),
            maxParticles = 120,
            sortingOrder = -40,
        });
    }

    /// <summary>A one-off burst of confetti from a side of the screen.</summary>
    private static ParticleSystem Confetti(string name, GameObject camera, Vector3 at, float size)
        => CameraEffect(name, camera, at, new ParticleSystem
        {
            loop = false,
            duration = 0.2f,
            rateOverTime = 0f,
            burstCount = 60,
            startLifetime = 2.8f,
            startSpeed = 7f,
            startSize = size,
            spreadAngle = 120f,
            gravityModifier = 0.35f,
            startColor = new Color(0.45f, 0.9f, 1f, 0.95f),
            maxParticles = 60,
            sortingOrder = -40,
        });

    private static void BuildTopBar(GameObject ui, FinishGameController controller)
    {
        // The children are placed from this box's corner. The amount is right-aligned and ends 20
        // points before the box's edge, so longer numbers grow left towards the diamond, with 230
        // points to do so.
        var balance = Box("Balance", ui, new RectF(700, 40, 340, 90), Panel);
        Sprited("Diamond", balance.gameObject, new RectF(20, 15, 60, 60), "Images/UI/Diamond");
        controller.textTotalDiamonds = Label("textTotalDiamonds", balance.gameObject, new RectF(90, 0, 230, 90), "0", 54, FontFace.Bold, Gold, TextAnchor.MiddleRight);
    }

    private static void BuildCard(GameObject ui, FinishGameController controller)
    {
        // A little more see-through than other panels, so the confetti of a new best shows behind the result.
        var card = EdgedPanel("ResultCard", ui, new RectF(CARD_X, CARD_Y, CARD_WIDTH, CARD_HEIGHT), Panel.WithAlpha(CARD_ALPHA), Accent).gameObject;

        controller.imgSong = Sprited("imgSong", card, new RectF(40, 40, 180, 180), "Images/UI/Song-Placeholder");
        controller.textSongName = Label("textSongName", card, new RectF(250, 60, 670, 90), "", 64, FontFace.Bold, Color.white, TextAnchor.MiddleLeft);
        // The name has 670 points, up to 40 before the card's edge; a longer one is cut with an
        // ellipsis instead of running out of the card.
        controller.textSongName.horizontalOverflow = HorizontalWrapMode.Ellipsis;
        LocalizedLabel("PerfectCaption", card, new RectF(250, 150, 230, 60), "label_perfect", 44, FontFace.Regular, Soft, TextAnchor.MiddleLeft);
        controller.textPerfect = Label("textPerfect", card, new RectF(480, 150, 300, 60), "0", 48, FontFace.Bold, Accent, TextAnchor.MiddleLeft);

        // Both rows fill the same rectangle, so only one may be active at a time. Stars are the
        // initial choice; whoever shows the crowns has to hide the stars.
        controller.groupStars = IconRow("groupStars", card, "Images/UI/Star-White");
        controller.groupCrowns = IconRow("groupCrowns", card, "Images/UI/Crown-White");
        controller.groupCrowns.SetActive(false);

        var badge = Box("newBestObject", card, new RectF(310, 500, 340, 76), Pink);
        LocalizedLabel("NewBestText", badge.gameObject, new RectF(0, 0, 340, 76), "finish_new_best", 46, FontFace.Bold, Color.white);
        // At its largest the badge is about 367 by 82 points. That still fits the gap between the
        // icons, which end at 490, and the score caption at 590.
        badge.gameObject.AddComponent(new ScaleTween
        {
            animateDuration = 0.9f,
            scaleSizeX = 1.08f,
            scaleSizeY = 1.08f,
            loopType = Platform.Tweens.LoopType.Yoyo,
            loop = true,
        });
        controller.newBestObject = badge.gameObject;

        LocalizedLabel("ScoreCaption", card, new RectF(0, 590, CARD_WIDTH, 56), "label_score", 44, FontFace.Regular, Soft);
        controller.textScore = Label("textScore", card, new RectF(0, 640, CARD_WIDTH, 170), "0", 150, FontFace.Bold, Color.white);

        BuildReward(card, controller);
    }

    /// <summary>Three icons with their empty look; the middle one stands a little higher and larger.</summary>
    private static GameObject IconRow(string name, GameObject card, string emptyPicture)
    {
        // The icons span 170 to 790 with gaps of 10, which centres them on 480, half the card's
        // width. These offsets are literals and do not follow CARD_WIDTH.
        var row = Node(name, card, new RectF(0, 250, CARD_WIDTH, 240));
        Sprited("Icon-0", row, new RectF(170, 50, 190, 190), emptyPicture);
        Sprited("Icon-1", row, new RectF(370, 0, 220, 220), emptyPicture);
        Sprited("Icon-2", row, new RectF(600, 50, 190, 190), emptyPicture);
        return row;
    }

    private static void BuildReward(GameObject card, FinishGameController controller)
    {
        // Leaves a margin of 40 on both sides and, ending at 970, also below within the card's
        // 1010.
        var row = Node("RewardRow", card, new RectF(40, 840, CARD_WIDTH - 80, 130));
        Box("RewardBack", row, new RectF(0, 0, CARD_WIDTH - 80, 130), Quiet);
        Sprited("Diamond", row, new RectF(30, 25, 80, 80), "Images/UI/Diamond");
        controller.textReward = Label("textReward", row, new RectF(125, 0, 300, 130), "+0", 80, FontFace.Bold, Gold, TextAnchor.MiddleLeft);

        var more = LocalizedButton("btnGetMoreDiamond", row, new RectF(440, 15, 420, 100), "get_more_diamonds", Gold, Night, controller.OnGetMoreDiamondClicked);
        Sprited("Video", more.gameObject, new RectF(18, 20, 60, 60), "Images/UI/Video");
        // The button's label is a child named after the button plus "Text". Renaming the button
        // without this string makes the lookup return null and the build fail here. The label is
        // moved to start at 84, clear of the video icon that ends at 78.
        var moreText = more.gameObject.FindChild("btnGetMoreDiamondText")!.GetComponent<Text>()!;
        Place(moreText.gameObject, new RectF(84, 0, 320, 100));
        moreText.fontSize = 40;
        moreText.horizontalOverflow = HorizontalWrapMode.Ellipsis;
    }

    private static void BuildActions(GameObject ui, FinishGameController controller)
    {
        var row = Node("Actions", ui, new RectF(CARD_X, ACTIONS_Y, CARD_WIDTH, ACTIONS_HEIGHT));

        var heart = Box("btnFavorite", row, new RectF(0, 10, 140, 140), Quiet);
        // The box itself has to receive the pointer, as it carries the toggle; HeartOff is taken
        // out of raycasts below.
        heart.raycastTarget = true;
        var off = Sprited("HeartOff", heart.gameObject, new RectF(25, 25, 90, 90), "Images/UI/Heart-Off");
        var on = Sprited("HeartOn", heart.gameObject, new RectF(25, 25, 90, 90), "Images/UI/Heart-On");
        on.enabled = false;
        off.raycastTarget = false;
        // Only HeartOn is the toggle's graphic. HeartOff stays enabled beneath it in the same
        // rectangle.
        controller.btnFavorite = heart.gameObject.AddComponent(new Toggle { targetGraphic = heart, graphic = on });
        controller.btnFavorite.onValueChanged.AddListener(controller.OnFavoriteChanged);

        // Shared by replay and double reward, with gaps of 30 to the heart and the home button.
        // The second starts inactive, and the controller holds both objects so that they can be
        // swapped; with both active they would overlap completely.
        var middle = new RectF(170, 0, 560, ACTIONS_HEIGHT);
        var replay = LocalizedButton("btnReplay", row, middle, "btn_replay", Accent, Night, controller.OnReplayClicked, 64);
        controller.btnReplay = replay.gameObject;

        var doubled = LocalizedButton("btnDoubleReward", row, middle, "finish_double_reward", Gold, Night, controller.OnDoubleDiamondClicked, 56);
        Sprited("Video", doubled.gameObject, new RectF(30, 45, 70, 70), "Images/UI/Video");
        var doubledText = doubled.gameObject.FindChild("btnDoubleRewardText")!.GetComponent<Text>()!;
        // Starts where the video icon ends (30 + 70) and stops 20 points short of the button's
        // right edge.
        Place(doubledText.gameObject, new RectF(100, 0, 440, ACTIONS_HEIGHT));
        doubled.gameObject.SetActive(false);
        controller.btnDoubleReward = doubled.gameObject;

        LocalizedButton("btnHome", row, new RectF(760, 0, 200, ACTIONS_HEIGHT), "btn_home", Quiet, Color.white, controller.OnHomeClicked, 48);
    }

    /// <summary>Further songs in the home screen's own rows, under a caption, with a thin fading scroll bar.</summary>
    private static void BuildSuggestions(GameObject ui, FinishGameController controller)
    {
        LocalizedLabel("MoreSongsCaption", ui, new RectF(CARD_X, LIST_Y, CARD_WIDTH, LIST_CAPTION_HEIGHT), "finish_more_songs", 44, FontFace.Bold, Soft, TextAnchor.MiddleLeft);
        var top = LIST_Y + LIST_CAPTION_HEIGHT;
        // The list takes what is left below 1380 + 64 = 1444, so moving LIST_Y changes its height
        // while its bottom stays on the canvas edge.
        var height = Canvas.ReferenceHeight - top;
        var holder = Box("listView", ui, new RectF(0, top, Canvas.ReferenceWidth, height), Color.clear);
        // The whole list area takes drags and the wheel, rows or not.
        holder.raycastTarget = true;
        var list = holder.gameObject.AddComponent<RecyclingListView>();
        // ResultSongListController casts each row to SongItemView when binding, so the factory
        // must produce that type. Factory and height are set here, before that controller sets the
        // row count in its Start.
        list.rowFactory = Home.HomeScreen.Row;
        list.RowHeight = Home.HomeScreen.ROW_HEIGHT;

        // A sibling of the list, not a child, so it stays put while the rows scroll. The group on
        // the track fades track and thumb together.
        var track = Box("scrollBar", ui, new RectF(Canvas.ReferenceWidth - SCROLL_BAR_WIDTH - 6, top + 10, SCROLL_BAR_WIDTH, height - 20), Color.FromBytes(255, 255, 255, 24));
        var bar = track.gameObject.AddComponent<CanvasGroup>();
        // This value lasts until the player scrolls: with no scroll recorded the elapsed time is
        // infinite, and the fade code returns without touching alpha.
        bar.alpha = 0f;
        // The bar lies over the list's right edge even when invisible; without this it could take
        // drags meant for the rows.
        bar.blocksRaycasts = false;
        var thumb = Box("thumb", track.gameObject, new RectF(0, 0, SCROLL_BAR_WIDTH, 100), Accent.WithAlpha(0.85f));

        // The fields are set in the initializer because the component's Awake already subscribes
        // to listView.
        holder.gameObject.AddComponent(new ResultSongListController
        {
            listView = list,
            finishGameController = controller,
            scrollBar = bar,
            scrollBarThumb = thumb.rectTransform,
        });
    }

}
