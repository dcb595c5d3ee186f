/*
 * Creates the objects the player sees and hits on the board, plus two panels over it, and wires
 * them to GamePlayManager. BuildTiles makes a fixed stock of tap and hold tiles for a NotePool on
 * the board, then adds the miss marker under the board and two trigger lines under the camera, so
 * the lines keep their place in the view when the camera moves. BuildBoardPanels makes the
 * continue offer and the shield countdown in the UI. Both methods only build and assign, so code
 * that reads the manager's fields for these objects needs them to have run first.
 */
using System.Numerics;
using Keyfall.Platform.Physics2D;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Gameplay;

/// <summary>The tile sets, the dead line, the auto-play line, the miss marker, the continue offer and the shield.</summary>
public static partial class GamePlayScreen
{
    // At 20 tiles a second, 4000 ms ahead plus a screen's height of tiles below the camera is about 100 taps in play.
    public const int ShortNotePoolSize = 120;
    public const int LongNotePoolSize = 40;
    /// <summary>
    /// Shared by the tap, hold and miss pictures and by both kinds of tile collider, so a change
    /// here keeps picture and touch area in step. The hold's fill is 3 units narrower (24.6) and
    /// its head bar 2 units narrower (25.6).
    /// </summary>
    public const float TileWidth = 27.6f;

    // A hold tile's body is a 4.8-unit slice scaled 20 times (96 units at ratio 1); its fill is a 4.8-unit strip
    // scaled by the fill ratio; its line is a 0.01-unit strip scaled 8300 times per 83 units.
    private const float BodySliceHeight = 4.8f;
    private const float BodyScaleY = 20f;
    private const float LineStripHeight = 0.01f;

    // The dead line sits just under the visible board, so a tile is missed once it has left the screen.
    public const float DeadLineHeight = 16f;
    public const float AutoPlayLineHeight = 2f;

    // The continue offer.
    public const float ContinueChoiceMs = 5000f;
    /// <summary>
    /// In seconds, whereas ContinueChoiceMs is in milliseconds: the fade takes 300 ms of real time
    /// against 5000 ms to choose.
    /// </summary>
    public const float ContinueFadeInSeconds = 0.3f;

    private static void BuildTiles(GameObject board, GameObject cameraObject, GamePlayManager manager)
    {
        // The pictures are fetched once and shared by all the tiles. Those that get BottomPivot
        // grow upward from their origin when scaled in y, which keeps a hold's lower edge in place
        // while its length changes.
        var tap = BottomPivot(Picture("Images/V2/Note/ShortNote"));
        var body = BottomPivot(Picture("Images/V2/Note/LongNote"));
        var fill = BottomPivot(Picture("Images/V2/Note/LongNote-Fill"));
        var head = Picture("Images/V2/Note/LongNote-Head");
        var glow = Picture("Images/UI/Particle");
        var strip = BottomPivot(Picture("Images/V2/Note/Blink"));

        var pool = new NotePool();
        var tiles = new GameObject("Tiles", board);
        for (var i = 0; i < ShortNotePoolSize; i++)
        {
            var tile = new GameObject("ShortNote-" + i, tiles);
            // Tiles are parked far below the board rather than switched off, so a waiting tile is
            // still active and only its distance keeps it out of view and away from the trigger
            // lines.
            tile.transform.localPosition = new Vector3(0f, -10000f, 0f);
            // The tile's origin is its lower edge, but a collider is placed by its centre. Raising
            // it by half the height makes it span 0 to TapTileHeight, the same area as the
            // picture.
            tile.AddComponent(new BoxCollider2D { size = new Vector2(TileWidth, TapTileHeight), offset = new Vector2(0f, TapTileHeight / 2f) });
            var bg = new GameObject("bg", tile).AddComponent(new SpriteRenderer { sprite = tap, size = new Vector2(TileWidth, TapTileHeight), color = ShortNote.UNPRESSED_COLOR });
            pool.shortNotePool.Add(tile.AddComponent(new ShortNote { bg = bg }));
        }
        for (var i = 0; i < LongNotePoolSize; i++)
        {
            var tile = new GameObject("LongNote-" + i, tiles);
            tile.transform.localPosition = new Vector3(0f, -10000f, 0f);
            // 96 is BodySliceHeight times BodyScaleY (4.8 × 20), the body's length at ratio 1.
            // Change it together with those constants.
            tile.AddComponent(new BoxCollider2D { size = new Vector2(TileWidth, 96f) });
            var bgObject = new GameObject("bg", tile);
            // Only the body's own object is stretched. Scaling the tile instead would also stretch
            // the line, the fill and the head, which are its children.
            bgObject.transform.localScale = new Vector3(1f, BodyScaleY, 1f);
            var bg = bgObject.AddComponent(new SpriteRenderer { sprite = body, size = new Vector2(TileWidth, BodySliceHeight), sortingOrder = 1 });
            var lineObject = new GameObject("line", tile);
            lineObject.transform.localPosition = new Vector3(0f, 10f, 0f);
            var line = lineObject.AddComponent(new SpriteRenderer { sprite = strip, size = new Vector2(0.6f, LineStripHeight), color = new Color(0.45f, 0.85f, 1f, 0.55f), sortingOrder = 2 });
            var tailObject = new GameObject("tail", tile);
            var tail = tailObject.AddComponent(new SpriteRenderer { sprite = fill, size = new Vector2(TileWidth - 3f, BodySliceHeight), color = new Color(1f, 1f, 1f, 0.85f), sortingOrder = 3 });
            var header = new GameObject("header", tile);
            // The strip's origin is its lower edge, so moving it down 4.4, half of its 8.8 height,
            // centres the bar on the header: it spans -4.4 to 4.4. Sorting orders 1 to 6 stack
            // body, line, fill, bar, cap and glow from back to front.
            var headerBG = new GameObject("headerBG", header).AddComponent(new SpriteRenderer { sprite = strip, size = new Vector2(TileWidth - 2f, 8.8f), color = new Color(0.6f, 0.95f, 1f), sortingOrder = 4 });
            headerBG.transform.localPosition = new Vector3(0f, -4.4f, 0f);
            var cap = new GameObject("cap", header).AddComponent(new SpriteRenderer { sprite = head, size = new Vector2(16f, 16f), sortingOrder = 5 });
            var blink = new GameObject("blink", header);
            blink.AddComponent(new SpriteRenderer { sprite = glow, size = new Vector2(46f, 46f), color = new Color(0.5f, 0.95f, 1f, 0.9f), sortingOrder = 6 });
            // The glow pulses while the hold progresses.
            blink.AddComponent(new PulseSprite { speed = 7f, minAlpha = 0.35f });
            pool.longNotePool.Add(tile.AddComponent(new LongNote { bg = bg, line = line, header = header, headerBG = headerBG, tail = tail, blink = blink, cap = cap, bottom = 0f }));
        }
        board.AddComponent(pool);

        var missObject = new GameObject("MissNote", board);
        // Only 0.01 units high as built, so the marker is practically invisible until it is scaled
        // up in y like a hold's line.
        new GameObject("bg", missObject).AddComponent(new SpriteRenderer { sprite = BottomPivot(Picture("Images/V2/Note/Miss")), size = new Vector2(TileWidth, LineStripHeight), color = new Color(1f, 1f, 1f, 0.9f), sortingOrder = 10 });
        var missNote = missObject.AddComponent(new MissNote());
        // Relies on "bg" being the first child of the marker; a child added before it would be
        // picked up instead.
        missNote.bg = missObject.Children[0].GetComponent<SpriteRenderer>()!;
        missObject.SetActive(false);
        manager.missNote = missNote;

        var deadObject = new GameObject("DeadLine", cameraObject);
        // Half of the line's height plus a gap of 2 puts its centre 10 units below
        // -BoardHalfHeight. Its upper edge is then 2 units below that level and its lower edge 18.
        deadObject.transform.localPosition = new Vector3(0f, -BoardHalfHeight - (DeadLineHeight / 2f) - 2f, 0f);
        deadObject.AddComponent(new BoxCollider2D { isTrigger = true, size = new Vector2(BoardWidth, DeadLineHeight) });
        manager.deadLine = deadObject.AddComponent<DeadLine>();

        var autoObject = new GameObject("AutoPlayLine", cameraObject);
        // The band that tiles meet is 2 units high, while the strip drawn for it below is only
        // 0.6.
        autoObject.AddComponent(new BoxCollider2D { isTrigger = true, size = new Vector2(BoardWidth, AutoPlayLineHeight) });
        autoObject.AddComponent(new SpriteRenderer { sprite = strip, size = new Vector2(BoardWidth, 0.6f), color = new Color(0.3f, 0.9f, 1f, 0.5f), sortingOrder = 20 });
        autoObject.AddComponent(new AutoPlay { gamePlayManager = manager });
        manager.autoPlayLine = autoObject;
    }

    private static void BuildBoardPanels(GameObject ui, GamePlayManager manager)
    {
        var offer = Node("EndGameAds", ui, FullScreen);
        // The offer is hidden twice over: transparent here and inactive at the end of the setup.
        // Showing it takes both activating the object and raising the alpha, and blocksRaycasts
        // governs whether its buttons can be touched.
        var group = offer.AddComponent(new CanvasGroup { alpha = 0f, blocksRaycasts = false });
        Box("Dim", offer, FullScreen, new Color(0f, 0f, 0.04f, 0.45f));
        Label("Title", offer, new RectF(0, 330, Canvas.ReferenceWidth, 120), "Continue?", 96, FontFace.Bold, Color.white);
        Label("Subtitle", offer, new RectF(0, 450, Canvas.ReferenceWidth, 70), "Watch a short video to keep playing", 42, FontFace.Regular, Soft);

        // The continue button sits on the missed tile: its anchors are set to that point when the offer opens.
        var button = new GameObject("Continue", offer);
        var rect = RectTransform.Of(button);
        rect.sizeDelta = new Vector2(300f, 300f);
        rect.anchoredPosition = Vector2.Zero;
        // The countdown ring. Taking the ratio of its 150 radius, the hole has a radius of 129,
        // which leaves room for the face (120) and the disc (95) inside it.
        var ring = button.AddComponent(new Image
        {
            color = Gold,
            type = ImageType.Filled,
            fillMethod = FillMethod.Radial360,
            fillOrigin = 2,
            radialInnerRatio = 0.86f,
        });
        var face = Box("Face", button, new RectF(30, 30, 240, 240), Gold);
        face.sprite = Picture("Images/V2/Note/LongNote-Head");
        face.color = Color.white;
        var disc = Disc("Disc", button, new RectF(55, 55, 190, 190), Accent);
        Label("Play", button, new RectF(0, 0, 300, 300), "GO", 84, FontFace.Bold, Night);
        // Created before the buttons because they are bound to its methods. The same instance is
        // attached to the offer afterwards, so the clicks reach the component that the manager
        // holds.
        var endGameAds = new EndGameAds
        {
            choiceTimeMs = ContinueChoiceMs,
            buttonFadeInDuration = ContinueFadeInSeconds,
            progress = ring,
            canvasGroup = group,
            ads = rect,
        };
        Clickable(disc, endGameAds.AdsClick);
        // Enter presses the offer's button.
        disc.gameObject.AddComponent<KeyShortcut>();
        TextButton("NoThanks", offer, new RectF(290, 1640, 500, 120), "No thanks", new Color(1f, 1f, 1f, 0.14f), Color.white, endGameAds.Close);
        manager.endGameAds = offer.AddComponent(endGameAds);
        offer.SetActive(false);

        // The shield shows its countdown above the board while the auto-play line plays for the player.
        var shield = Node("Shield", ui, new RectF(390, 1620, 300, 160));
        // Unlike the offer, the shield stays active and is hidden by its alpha alone. It does not
        // block raycasts, so touches meant for the board are not caught by it.
        manager.shield = shield.AddComponent(new CanvasGroup { alpha = 0f, blocksRaycasts = false });
        manager.rectShield = RectTransform.Of(shield);
        Box("ShieldBack", shield, new RectF(0, 0, 300, 160), Panel);
        manager.textShield = Label("ShieldText", shield, new RectF(0, 0, 300, 160), "5", 90, FontFace.Bold, Accent);
    }
}
