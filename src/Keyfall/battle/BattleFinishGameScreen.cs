/*
 * Assembles the battle result screen in code: Register hands Build to the scene manager under
 * Name, and Build creates the camera, effects, canvas and labels. The controller is created first
 * and serves as the holder that BuildEffects, BuildPlayerCard and Build itself fill with
 * references as they go. Nothing here reads the match: labels start blank or at "0", and the
 * controller writes outcome, scores and places once it runs.
 */
using System.Numerics;
using Keyfall.Rewards;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Battle;

/// <summary>
/// Builds the screen "BattleFinishGame": the outcome picture and reward, the player's card, three bot rows, the
/// win counter, the two buttons, the snow and the confetti, and the shared dialogs. Every layout value is here.
/// Screen rectangles are y-down canvas points from the top-left corner.
/// </summary>
public static class BattleFinishGameScreen
{
    public const string Name = "BattleFinishGame";

    /// <summary>
    /// Half the visible height in world units: the backdrop is made twice this high, and an effect
    /// at this y plus 0.5 starts just above the top edge.
    /// </summary>
    private const float CameraSize = 9.6f;
    /// <summary>
    /// Row tops fall at 920, 1120 and 1320, so the last row ends at 1500, 30 points above the win
    /// counter at 1530. The counter and buttons have fixed positions and do not follow a change
    /// here.
    /// </summary>
    private const float RowY = 920, RowHeight = 180, RowGap = 20;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var controller = new BattleFinishGameController
        {
            winSprite = Picture("Images/Battle/Result-Win"),
            loseSprite = Picture("Images/Battle/Result-Lose"),
        };
        // The list index is the place minus one, matching the zero-based rankIndex: first place,
        // rankIndex 0, finds Place-1. Adding the pictures in another order would show wrong
        // places.
        for (var place = 1; place <= 4; place++) controller.rankSprites.Add(Picture("Images/UI/Place-" + place));
        BuildEffects(controller);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        controller.imgResult = Box("imgResult", canvas, new RectF(180, 60, 720, 420), Color.white);
        // Win and lose pictures share this box, so each is fitted inside it instead of being
        // stretched to 720 by 420.
        controller.imgResult.preserveAspect = true;
        controller.textReward = Label("textReward", canvas, new RectF(0, 480, Canvas.ReferenceWidth, 120), "", 104, FontFace.Bold, Gold);

        BuildPlayerCard(canvas, controller);
        // Row i receives the bot at index i of the controller's list, which is sorted by place, so
        // the adding order is the screen order. With fewer than three bots, the surplus rows keep
        // their blank name and zeros.
        for (var i = 0; i < 3; i++) controller.botsResult.Add(BotRow("BotResult-" + i, canvas, RowY + (i * (RowHeight + RowGap))));

        var wins = Node("Wins", canvas, new RectF(0, 1530, Canvas.ReferenceWidth, 70));
        // The caption is right-aligned up to x 600 and the number left-aligned from x 620, so the
        // gap between them stays 20 whatever the length of either.
        LocalizedLabel("WinsCaption", wins, new RectF(240, 0, 360, 70), "battle_wins", 44, FontFace.Regular, Soft, TextAnchor.MiddleRight);
        controller.textWins = Label("textWins", wins, new RectF(620, 0, 220, 70), "0", 52, FontFace.Bold, Gold, TextAnchor.MiddleLeft);

        LocalizedButton("btnHome", canvas, new RectF(90, 1650, 400, 150), "btn_home", Quiet, Color.white, controller.OpenHomeScene);
        LocalizedButton("btnBattle", canvas, new RectF(530, 1650, 460, 150), "battle_again", Accent, Night, controller.OnBattleClicked);

        DialogLayer.Build(canvas);
        // Awake subscribes the switch that toggles snowEffect, and Start writes into the labels
        // and rows, so a controller field assigned after this line could come too late.
        new GameObject("BattleFinishGameController").AddComponent(controller);
    }

    /// <summary>
    /// Child rectangles count from the card's own corner, not the canvas's. The score (540 + 330)
    /// and the perfect count (760 + 110) both end at x 870, the same right edge the bot rows use,
    /// so the numbers line up down the screen.
    /// </summary>
    private static void BuildPlayerCard(GameObject canvas, BattleFinishGameController controller)
    {
        var card = Box("PlayerResult", canvas, new RectF(90, 640, 900, 250), Panel);
        Box("Edge", card.gameObject, new RectF(0, 0, 10, 250), Accent);
        controller.imageRank = Box("imageRank", card.gameObject, new RectF(40, 30, 150, 150), Color.white);
        controller.imageRank.preserveAspect = true;
        controller.textRank = Label("textRank", card.gameObject, new RectF(20, 185, 190, 56), "", 44, FontFace.Bold, Gold);
        LocalizedLabel("You", card.gameObject, new RectF(230, 40, 300, 70), "battle_you", 56, FontFace.Bold, Accent, TextAnchor.MiddleLeft);
        LocalizedLabel("ScoreCaption", card.gameObject, new RectF(230, 120, 300, 50), "label_score", 36, FontFace.Regular, Soft, TextAnchor.MiddleLeft);
        controller.textScore = Label("textScore", card.gameObject, new RectF(540, 20, 330, 130), "0", 110, FontFace.Bold, Color.white, TextAnchor.MiddleRight);
        LocalizedLabel("PerfectCaption", card.gameObject, new RectF(540, 160, 210, 60), "label_perfect", 38, FontFace.Regular, Soft, TextAnchor.MiddleRight);
        controller.textPerfect = Label("textPerfect", card.gameObject, new RectF(760, 160, 110, 60), "0", 46, FontFace.Bold, Accent, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Builds one row with its top at y and gathers its parts in a component, through which the
    /// controller fills it by SetInfo, SetRankInfo and SetLabelType.
    /// </summary>
    private static BattleFinishBotResult BotRow(string name, GameObject parent, float y)
    {
        var row = Box(name, parent, new RectF(90, y, 900, RowHeight), Panel);
        Box("Edge", row.gameObject, new RectF(0, 0, 10, RowHeight), Rival);
        var rank = Box("imageRank", row.gameObject, new RectF(30, 40, 100, 100), Color.white);
        rank.preserveAspect = true;
        var avatar = Box("imageAvatar", row.gameObject, new RectF(150, 25, 130, 130), Color.white);
        avatar.preserveAspect = true;
        var botName = Label("textName", row.gameObject, new RectF(300, 18, 320, 76), "", 50, FontFace.Bold, Color.white, TextAnchor.MiddleLeft);
        var label = Box("imageLabel", row.gameObject, new RectF(300, 100, 210, 62), Color.white);
        var labelText = Label("textLabel", label.gameObject, new RectF(0, 0, 210, 62), "", 34, FontFace.Bold, Night);
        // Hidden until SetLabelType is given a victory or a defeat. For NONE it returns early, so
        // a bot without a decided outcome shows no label; the text is a child of the box and hides
        // with it.
        label.gameObject.SetActive(false);
        var score = Label("textScoreValue", row.gameObject, new RectF(630, 18, 240, 90), "0", 70, FontFace.Bold, Color.white, TextAnchor.MiddleRight);
        LocalizedLabel("PerfectCaption", row.gameObject, new RectF(560, 110, 200, 50), "label_perfect", 32, FontFace.Regular, Soft, TextAnchor.MiddleRight);
        var perfect = Label("textPerfectValue", row.gameObject, new RectF(770, 110, 100, 50), "0", 40, FontFace.Bold, Accent, TextAnchor.MiddleRight);
        return row.gameObject.AddComponent(new BattleFinishBotResult
        {
            imageAvatar = avatar,
            textName = botName,
            textPerfectValue = perfect,
            textScoreValue = score,
            imageRank = rank,
            imageLabel = label,
            textLabel = labelText,
            spriteLabelVictory = Picture("Images/Battle/Label-Victory"),
            spriteLabelDefeat = Picture("Images/Battle/Label-Defeat"),
        });
    }

    /// <summary>A world camera behind the canvas for the snow and the confetti, which fall from above the screen.</summary>
    private static void BuildEffects(BattleFinishGameController controller)
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.transform.localPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent(new Camera { orthographicSize = CameraSize, backgroundColor = Night });
        // The visible width follows the screen's shape: an aspect of 0.5625 gives 9.6 × 0.5625 =
        // 5.4 units to each side of the centre.
        var halfWidth = CameraSize * camera.aspect;
        var backdrop = new GameObject("Backdrop", cameraObject);
        // The backdrop is a child of the camera, so 10 forward from the camera's z of -10 puts it
        // at world z 0, the depth the effects use. Its sorting order of -100 keeps it behind them.
        backdrop.transform.localPosition = new Vector3(0f, 0f, 10f);
        backdrop.AddComponent(new SpriteRenderer
        {
            sprite = Picture("Images/Backgrounds/Stage-2"),
            size = new Vector2(halfWidth * 2f, CameraSize * 2f),
            color = new Color(0.45f, 0.45f, 0.6f, 1f),
            sortingOrder = -100,
        });
        // The emitter sits under a plain parent object, and that parent is what the controller
        // switches on and off with the effects setting.
        var snow = new GameObject("snowEffect");
        // 8 flakes a second living 9 seconds would come to 72, so the cap of 70 holds the count
        // just below that once the snow is in full flow.
        Effect("Snow", snow, new Vector3(0f, CameraSize + 0.5f, 0f), new ParticleSystem
        {
            playOnAwake = true,
            rateOverTime = 8f,
            startLifetime = 9f,
            startSpeed = 0.8f,
            startSize = 0.2f,
            spreadAngle = 180f,
            gravityModifier = 0.04f,
            startColor = new Color(1f, 1f, 1f, 0.6f),
            maxParticles = 70,
        });
        controller.snowEffect = snow;

        // The two bursts mirror each other at 60 % of the half width, a little below the centre;
        // with a half width of 5.4 they stand at x -3.24 and 3.24, y -1.92. The controller plays
        // them on a win.
        controller.confetti1 = Effect("confetti1", null, new Vector3(-halfWidth * 0.6f, -CameraSize * 0.2f, 0f), Confetti(Gold, 11));
        controller.confetti2 = Effect("confetti2", null, new Vector3(halfWidth * 0.6f, -CameraSize * 0.2f, 0f), Confetti(Rival, 12));
        // Emits 30 a second for 3 seconds, about 90 pieces. Each lives 5 seconds, longer than the
        // emission lasts, so all of them can be in the air together, within the cap of 120.
        controller.confettiDrop = Effect("confettiDrop", null, new Vector3(0f, CameraSize + 0.5f, 0f), new ParticleSystem
        {
            duration = 3f,
            loop = false,
            rateOverTime = 30f,
            startLifetime = 5f,
            startSpeed = 1.5f,
            startSize = 0.3f,
            spreadAngle = 160f,
            gravityModifier = 0.1f,
            startColor = Accent,
            maxParticles = 120,
            randomSeed = 13,
        });
    }

    /// <summary>
    /// One side burst: with a rate of zero, the pieces come only from the burst of 60. The cap is
    /// also 60, so raising burstCount alone would add nothing.
    /// </summary>
    private static ParticleSystem Confetti(Color color, int seed) => new()
    {
        loop = false,
        duration = 0.2f,
        rateOverTime = 0f,
        burstCount = 60,
        startLifetime = 2.5f,
        startSpeed = 9f,
        startSize = 0.32f,
        spreadAngle = 50f,
        gravityModifier = 0.6f,
        startColor = color,
        maxParticles = 60,
        randomSeed = seed,
    };
}
