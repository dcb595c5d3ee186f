/*
 * Builds from code the objects a battle adds to the play screen: the matchmaking overlay and the
 * race display. BuildBattleLoading fills its cards through Card, BuildBattleRace its panels and
 * countdown through RacePanel and CountdownPicture, and each hands its finished component to the
 * manager. In battle mode the manager's Awake uses both fields and passes over a null one without
 * a word, so the build has to come first. Parts that appear later are built inactive, and their
 * controllers switch them on. Rectangles are in canvas units with y running down from the parent's
 * top; the scoring line alone is placed in the camera's space.
 */
using System.Numerics;
using Keyfall.Battle;
using Keyfall.Platform.Physics2D;
using Keyfall.Platform.Tweens;
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Gameplay;

/// <summary>The battle's parts of the play screen: the matchmaking overlay, the race panels, the countdown and the scoring line.</summary>
public static partial class GamePlayScreen
{
    /// <summary>Exclusive bound of a bot's points for a hold tile: 2 to 5.</summary>
    public const int LongNoteMaxScore = 6;

    /// <summary>The scoring line sits a third of the way up the board, where the player meets the tiles.</summary>
    public const float ScoringLineHeight = -BoardHalfHeight / 3f;

    public const float CountdownStartScale = 2.2f;
    public const float VictoryHoldSeconds = 2f;
    public const float VictoryFadeSeconds = 0.6f;

    /// <summary>
    /// The cards share one column: x 90 plus width 900 leaves an equal margin of 90 on a canvas
    /// 1080 wide.
    /// </summary>
    private const float CardWidth = 900, CardHeight = 250, CardX = 90;
    /// <summary>
    /// Four panels and three gaps take 4 * 250 + 3 * 14 = 1042 units, so a wider panel or gap soon
    /// runs off a canvas 1080 wide.
    /// </summary>
    private const float RacePanelWidth = 250, RacePanelHeight = 176, RacePanelGap = 14;

    /// <summary>
    /// An alpha of 180 out of 255 is about 71 % opaque.
    /// </summary>
    private static readonly Color RacePanelColor = Color.FromBytes(18, 22, 48, 180);

    /// <summary>
    /// The controller is created first, filled while the overlay is laid out and attached last; the
    /// bot pool goes onto the same object at once, because the controller holds a reference to it.
    /// </summary>
    private static void BuildBattleLoading(GameObject battle, GamePlayManager manager)
    {
        var controller = new BattleLoadingController { botPool = battle.AddComponent<BattleBotPool>() };
        LocalizedLabel("Title", battle, new RectF(0, 130, Canvas.ReferenceWidth, 100), "battle_finding_opponents", 64, FontFace.Bold, Color.white);
        controller.textCountDown = Label("textCountDown", battle, new RectF(0, 230, Canvas.ReferenceWidth, 80), "00:00", 56, FontFace.Bold, Accent);

        // The player's card is built like a bot's; only the isPlayer flag and the edge colour set
        // it apart.
        var player = Card("PlayerCard", battle, 350, Accent);
        player.isPlayer = true;
        Label("Versus", battle, new RectF(0, 620, Canvas.ReferenceWidth, 110), "VS", 84, FontFace.Bold, Gold);
        // Cards step by 250 + 30 = 280, so they start at 740, 1020 and 1300 and the last ends at
        // 1550, just above the waiting part at 1600. List order is top to bottom.
        for (var i = 0; i < 3; i++) controller.bots.Add(Card("BotCard-" + i, battle, 740 + (i * (CardHeight + 30)), Rival));

        // The bar and the leave button hang under one node, so the controller can show or hide
        // them together.
        var waiting = Node("waitingObject", battle, new RectF(0, 1600, Canvas.ReferenceWidth, 260));
        var dots = Box("WaitingBar", waiting, new RectF(390, 0, 300, 12), Accent);
        dots.gameObject.AddComponent(new ScaleTween { animateDuration = 1.2f, scaleSizeX = 0.25f, scaleSizeY = 1f, loopType = LoopType.Yoyo, loop = true });
        LocalizedButton("BtnLeave", waiting, new RectF(340, 90, 400, 120), "btn_leave", Quiet, Color.white, controller.BackToHome);
        controller.waitingObject = waiting;

        // Any loading error ends here; the retry clears the cards and matches again. The cards dim behind it.
        var error = Box("errorObject", battle, FullScreen, new Color(0f, 0f, 0.04f, 0.7f));
        // The dimming box takes touches itself, so a tap beside the error card does not reach the
        // leave button underneath.
        error.raycastTarget = true;
        var errorCard = EdgedPanel("ErrorCard", error.gameObject, new RectF(90, 640, 900, 520), Palette.Card, Danger, "ErrorEdge").gameObject;
        controller.textError = Label("textError", errorCard, new RectF(50, 40, 800, 260), "", 46, FontFace.Regular, Color.white);
        controller.textError.horizontalOverflow = HorizontalWrapMode.Wrap;
        LocalizedButton("BtnHome", errorCard, new RectF(50, 360, 380, 120), "btn_home", Quiet, Color.white, controller.BackToHome);
        // Retry goes to the manager's Reload, while both ways out go through the controller's
        // BackToHome.
        LocalizedButton("BtnRetry", errorCard, new RectF(470, 360, 380, 120), "btn_retry", Accent, Night, manager.Reload);
        error.gameObject.SetActive(false);
        controller.errorObject = error.gameObject;

        // Attached only now, so whatever attaching sets off finds the labels, cards and error
        // parts already in place.
        manager.battleLoadingController = battle.AddComponent(controller);
    }

    /// <summary>One matchmaking card: avatar, name, wins and win rate, with a placeholder while it waits for its bot.</summary>
    private static BattlePlayer Card(string name, GameObject parent, float y, Color edge)
    {
        var card = Box(name, parent, new RectF(CardX, y, CardWidth, CardHeight), Panel);
        Box("Edge", card.gameObject, new RectF(0, 0, 10, CardHeight), edge);
        var info = Node("infoPanel", card.gameObject, new RectF(0, 0, CardWidth, CardHeight));
        var avatar = Box("imageAvatar", info, new RectF(40, 25, 200, 200), Color.white);
        avatar.preserveAspect = true;
        var nameLabel = Label("textName", info, new RectF(280, 30, 580, 90), "", 60, FontFace.Bold, Color.white, TextAnchor.MiddleLeft);
        Caption("WinCaption", info, new RectF(280, 130, 260, 40), "battle_wins");
        Caption("WinRateCaption", info, new RectF(580, 130, 280, 40), "battle_win_rate");
        var wins = Label("textWinValue", info, new RectF(280, 170, 260, 60), "", 50, FontFace.Bold, Gold, TextAnchor.MiddleLeft);
        var rate = Label("textWinRateValue", info, new RectF(580, 170, 280, 60), "", 50, FontFace.Bold, Accent, TextAnchor.MiddleLeft);
        // Both panels cover the whole card and both start hidden, so a new card shows only its
        // background and edge until one of them is switched on; showing both would overlay them.
        info.SetActive(false);

        var waiting = Node("loadingPanel", card.gameObject, new RectF(0, 0, CardWidth, CardHeight));
        var silhouette = Box("Silhouette", waiting, new RectF(40, 25, 200, 200), new Color(1f, 1f, 1f, 0.12f));
        silhouette.sprite = Picture("Images/UI/Particle");
        // The silhouette pulses between its starting alpha of 0.12 and 0.35 for as long as the
        // card waits.
        silhouette.gameObject.AddComponent(new TweenFade { animateDuration = 1.4f, endAlpha = 0.35f, loopType = LoopType.Yoyo, loop = true });
        LocalizedLabel("Waiting", waiting, new RectF(280, 80, 580, 90), "battle_waiting", 54, FontFace.Regular, Soft, TextAnchor.MiddleLeft);
        waiting.SetActive(false);

        return card.gameObject.AddComponent(new BattlePlayer
        {
            imageAvatar = avatar,
            textName = nameLabel,
            textWinValue = wins,
            textWinRateValue = rate,
            infoPanel = info,
            loadingPanel = waiting,
        });
    }

    private static void Caption(string name, GameObject parent, RectF rect, string key)
        => LocalizedLabel(name, parent, rect, key, 32, FontFace.Regular, Soft, TextAnchor.MiddleLeft);

    /// <summary>The race: four participant panels along the top, the song card, the countdown and the victory banner.</summary>
    private static void BuildBattleRace(GameObject ui, GameObject cameraObject, GamePlayManager manager)
    {
        var root = Node("GamePlayBattle", ui, FullScreen);
        var battle = new GamePlayBattle { gamePlayManager = manager, longNoteMaxScore = LongNoteMaxScore };
        // The list counts from 0 and the places from 1: the picture for place 1 is rankSprites[0],
        // for place 4 rankSprites[3].
        for (var place = 1; place <= 4; place++) battle.rankSprites.Add(Picture("Images/UI/Place-" + place));

        // Centres the row. With a width of 1080, left is (1080 - 1000 - 42) / 2 = 19; the player
        // stands at 19, the bots at 283, 547 and 811, and the row ends at 1061.
        var left = (Canvas.ReferenceWidth - (4 * RacePanelWidth) - (3 * RacePanelGap)) / 2f;
        battle.playerInfo = RacePanel("playerInfo", root, left, Accent, "battle_you");
        for (var i = 0; i < 3; i++)
            battle.bots.Add(RacePanel("BotInfo-" + i, root, left + ((i + 1) * (RacePanelWidth + RacePanelGap)), Rival, null));

        var info = EdgedPanel("infoPanel", root, new RectF(90, 330, 900, 260), Panel, Accent, "InfoEdge");
        battle.songName = Label("songName", info.gameObject, new RectF(40, 40, 820, 110), "", 72, FontFace.Bold, Color.white);
        battle.songAuthor = Label("songAuthor", info.gameObject, new RectF(40, 150, 820, 70), "", 44, FontFace.Regular, Soft);
        // A canvas group lets the whole song card fade through one alpha instead of label by
        // label.
        battle.infoPanel = info.gameObject.AddComponent<CanvasGroup>();

        // The three digits share one rectangle, and the wider start picture has the same centre,
        // (540, 960), so each takes the place of the one before.
        battle.imageSecond3 = CountdownPicture("imageSecond3", root, new RectF(340, 760, 400, 400), "Images/Battle/Count-3");
        battle.imageSecond2 = CountdownPicture("imageSecond2", root, new RectF(340, 760, 400, 400), "Images/Battle/Count-2");
        battle.imageSecond1 = CountdownPicture("imageSecond1", root, new RectF(340, 760, 400, 400), "Images/Battle/Count-1");
        battle.imageStart = CountdownPicture("imageStart", root, new RectF(220, 800, 640, 320), "Images/Battle/Count-Go");

        var victory = Sprited("imageVictory", root, new RectF(60, 700, 960, 320), "Images/Battle/Victory");
        victory.transform.localScale = new Vector3(0.4f, 0.4f, 1f);
        // The curve reaches 1.15 after 0.7 * 0.45 = 0.315 s and then settles at 1, which makes the
        // banner overshoot its size and spring back.
        victory.gameObject.AddComponent(new ScaleTween
        {
            animateDuration = 0.45f,
            scaleSizeX = 1f,
            scaleSizeY = 1f,
            animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, 1.15f), new Keyframe(1f, 1f)),
        });
        // The banner clears after a moment: the player is still playing under it.
        victory.gameObject.AddComponent(new TweenFade { animateDuration = VictoryFadeSeconds, startDelay = VictoryHoldSeconds, endAlpha = 0f });
        victory.gameObject.SetActive(false);
        battle.imageVictory = victory;

        // A child of the camera, so it climbs with it and keeps its height on the screen.
        var line = new GameObject("ScoringLine", cameraObject);
        line.transform.localPosition = new Vector3(0f, ScoringLineHeight, 0f);
        // Being a trigger matters: the manager's tile search skips trigger colliders, so a tap on
        // the line still finds the tile there.
        line.AddComponent(new BoxCollider2D { isTrigger = true, size = new Vector2(BoardWidth, AutoPlayLineHeight) });
        battle.battleAutoPlay = line.AddComponent(new BattleAutoPlay { gamePlayManager = manager, gamePlayBattle = battle });
        // The line is not under the root, so showing the race panels leaves it off; it has to be
        // switched on separately.
        line.SetActive(false);

        manager.gamePlayBattle = root.AddComponent(battle);
        // Hidden until the manager's Awake activates it in battle mode.
        root.SetActive(false);
    }

    /// <summary>A participant's panel; the player's carries the string-table entry <paramref name="captionKey"/>, a bot's its name.</summary>
    private static GamePlayBattlePlayerInfo RacePanel(string name, GameObject parent, float x, Color edge, string? captionKey)
    {
        // See-through enough that the tiles coming in under the panels stay readable.
        var panel = Box(name, parent, new RectF(x, 24, RacePanelWidth, RacePanelHeight), RacePanelColor);
        Box("Edge", panel.gameObject, new RectF(0, RacePanelHeight - 8, RacePanelWidth, 8), edge);
        var avatar = Box("imageAvatar", panel.gameObject, new RectF(12, 14, 104, 104), Color.white);
        avatar.preserveAspect = true;
        var score = Label("textScore", panel.gameObject, new RectF(120, 14, 122, 104), "0", 54, FontFace.Bold, Color.white);
        var nameRect = new RectF(8, 122, RacePanelWidth - 16, 44);
        // A bot's label starts empty and waits for its name; the player's gets its text from the
        // string table.
        var nameLabel = captionKey == null
            ? Label("textName", panel.gameObject, nameRect, "", 30, FontFace.Regular, Soft)
            : LocalizedLabel("textName", panel.gameObject, nameRect, captionKey, 30, FontFace.Regular, edge);
        // Same rectangle as the avatar and added after it, so it covers the picture exactly when
        // shown.
        var dead = Box("imageDead", panel.gameObject, new RectF(12, 14, 104, 104), Color.white);
        dead.sprite = Picture("Images/Battle/Eliminated");
        dead.gameObject.SetActive(false);
        var rank = Box("imageRank", panel.gameObject, new RectF(70, 66, 64, 64), Color.white);
        rank.preserveAspect = true;
        rank.gameObject.SetActive(false);
        // For the player textName stays null, so code that writes names must allow for that, and
        // the translated caption is not overwritten.
        return panel.gameObject.AddComponent(new GamePlayBattlePlayerInfo
        {
            imageAvatar = avatar,
            textScore = score,
            textName = captionKey == null ? nameLabel : null,
            imageDead = dead.gameObject,
            imageRank = rank,
        });
    }

    /// <summary>A countdown picture waiting transparent and enlarged, so it grows into place when its second comes.</summary>
    private static Image CountdownPicture(string name, GameObject parent, RectF rect, string picture)
    {
        // Activating the picture is not enough to see it: its alpha must also rise from 0 and its
        // scale come down from 2.2 to 1.
        var image = Box(name, parent, rect, new Color(1f, 1f, 1f, 0f));
        image.sprite = Picture(picture);
        image.preserveAspect = true;
        image.transform.localScale = new Vector3(CountdownStartScale, CountdownStartScale, 1f);
        image.gameObject.SetActive(false);
        return image;
    }
}
