using System.Numerics;
using Keyfall.Data;
using Keyfall.Platform.Input;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Storage;
using Keyfall.Platform.Tweens;
using Keyfall.Platform.UI;
using Keyfall.Results;
using Keyfall.Rewards;
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;
using GameObject = Keyfall.Platform.Scenes.GameObject;

namespace Keyfall.Gameplay;

/// <summary>
/// Builds the screen "GamePlay": the board (camera, backgrounds, lanes, tile sets, dead line, auto-play line,
/// effects) and its canvases (progress bar, score, song panel, continue offer, loading overlay). Every value that
/// belongs to the screen's layout is here. Screen rectangles are y-down canvas points from the top-left corner.
/// </summary>
public static partial class GamePlayScreen
{
    public const string Name = "GamePlay";

    // Board, in world units: four lanes of 28.25 across 113.15 units, shown whole at 9:16.
    public const float BoardHalfHeight = 100.6f;
    public const float BoardWidth = BoardHalfHeight * 2f * (9f / 16f);
    public const float CameraDepth = -10f;
    public const float LaneWidth = 28.3f;
    public const float TapTileHeight = 46f;
    public const float BackgroundFadeSeconds = 0.8f;

    /// <summary>The board's stage backgrounds, which a background theme dresses; the third icon changes no picture.</summary>
    public const int StageCount = 3;

    // The held lane key's light: the lower fifth of the lane, faint.
    public const float LaneLightHeight = 40f;
    private static readonly Color LaneLightColor = new(0.55f, 0.9f, 1f, 0.16f);

    /// <summary>The perfect effects show low on the board, under the tiles still to come.</summary>
    public const float PerfectHeight = -66f;

    // Loading overlay and song panel.
    public const float LoadingHintStartScale = 0.6f;

    /// <summary>Registers the screen's builder.</summary>
    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var manager = new GamePlayManager { bgSwapDuration = BackgroundFadeSeconds };
        new GameObject("DownloadManager").AddComponent<DownloadManager>();
        BuildBoard(manager);
        var ui = new GameObject("GameUI");
        ui.AddComponent<Canvas>().sortingOrder = 0;
        BuildHud(ui, manager);
        // The song panel belongs to the normal game: a battle shows its own song card during the countdown.
        BuildSongPanel(manager.normalUI!, manager);
        BuildBoardPanels(ui, manager);
        BuildBattleRace(ui, manager.cameraGamePlay.gameObject, manager);
        ThemeShopLayout.Build(manager);
        BuildPausePanel(manager);
        var overlay = new GameObject("LoadingUI");
        overlay.AddComponent<Canvas>().sortingOrder = 100;
        BuildLoading(overlay, manager);
        DialogLayer.Build(overlay);
        var managerObject = new GameObject("GamePlayManager");
        managerObject.AddComponent(manager);
        // D F J K (or the player's own keys) are four more fingers on the board, each lighting its lane while held.
        manager.laneKeys = managerObject.AddComponent(new LaneKeys { gamePlayManager = manager, laneLights = LaneLights(manager) });
    }

    private static void BuildBoard(GamePlayManager manager)
    {
        var board = new GameObject("Board");
        var cameraObject = new GameObject("BoardCamera", board);
        cameraObject.transform.localPosition = new Vector3(0f, 0f, CameraDepth);
        var camera = cameraObject.AddComponent(new Camera { orthographicSize = BoardHalfHeight, backgroundColor = Night });
        cameraObject.AddComponent(new UIOrthoCamera { mCam = camera });
        manager.cameraGamePlay = camera;

        // Backgrounds ride with the camera; picture 0 shows first, each new icon fades in the next.
        for (var stage = 0; stage < StageCount; stage++)
        {
            var picture = new GameObject("Background-" + stage, cameraObject);
            var renderer = picture.AddComponent(new SpriteRenderer
            {
                sprite = Picture("Images/Backgrounds/Stage-" + stage),
                size = new Vector2(BoardWidth, BoardHalfHeight * 2f),
                sortingOrder = -100 + stage,
            });
            picture.SetActive(stage == 0);
            manager.backgrounds.Add(renderer);
        }

        var strip = Picture("Images/V2/Note/Blink");
        for (var lane = 0; lane < 4; lane++)
        {
            // Darker odd lanes and hairlines between lanes keep the four columns readable over any picture.
            var shade = new GameObject("Lane-" + lane, cameraObject);
            shade.transform.localPosition = new Vector3(-42.3f + (lane * LaneWidth), 0f, 0f);
            shade.AddComponent(new SpriteRenderer
            {
                sprite = strip,
                size = new Vector2(LaneWidth, BoardHalfHeight * 2.1f),
                color = new Color(0f, 0f, 0.05f, lane % 2 == 0 ? 0.30f : 0.18f),
                sortingOrder = -50,
            });
            if (lane == 0) continue;
            var line = new GameObject("LaneLine-" + lane, cameraObject);
            line.transform.localPosition = new Vector3(-56.45f + (lane * LaneWidth), 0f, 0f);
            line.AddComponent(new SpriteRenderer
            {
                sprite = strip,
                size = new Vector2(0.35f, BoardHalfHeight * 2.1f),
                color = new Color(1f, 1f, 1f, 0.16f),
                sortingOrder = -49,
            });
        }

        manager.particalBubble = Effect("Bubbles", cameraObject, new Vector3(0f, -BoardHalfHeight, 0f), new ParticleSystem
        {
            playOnAwake = true,
            rateOverTime = 4f,
            startLifetime = 6f,
            startSpeed = 26f,
            startSize = 4f,
            spreadAngle = 30f,
            startColor = new Color(0.6f, 0.9f, 1f, 0.18f),
            maxParticles = 10,
            sortingOrder = -40,
        });
        manager.particalStar = Effect("Stars", cameraObject, new Vector3(0f, BoardHalfHeight * 0.2f, 0f), new ParticleSystem
        {
            playOnAwake = true,
            rateOverTime = 3f,
            startLifetime = 3f,
            startSpeed = 4f,
            startSize = 3f,
            spreadAngle = 180f,
            startColor = new Color(1f, 0.85f, 0.4f, 0.6f),
            maxParticles = 8,
            sortingOrder = -40,
        });
        manager.vfxPerfect = Effect("PerfectSparks", cameraObject, new Vector3(0f, PerfectHeight, 0f), new ParticleSystem
        {
            loop = false,
            duration = 0.1f,
            rateOverTime = 0f,
            burstCount = 14,
            startLifetime = 0.45f,
            startSpeed = 70f,
            startSize = 4f,
            startColor = new Color(0.55f, 0.95f, 1f, 0.9f),
            maxParticles = 16,
            sortingOrder = 50,
        });
        manager.vfxTextPerfect = Effect("PerfectText", cameraObject, new Vector3(0f, PerfectHeight, 0f), new ParticleSystem
        {
            preserveAspect = true,
            loop = false,
            duration = 0.1f,
            rateOverTime = 0f,
            burstCount = 1,
            startLifetime = 0.55f,
            startSpeed = 14f,
            spreadAngle = 0f,
            startSize = 52f,
            texture = Picture("Images/UI/Perfect")?.texture,
            maxParticles = 1,
            sortingOrder = 51,
        });
        manager.snowLoading = Effect("Snow", cameraObject, new Vector3(0f, BoardHalfHeight, 0f), new ParticleSystem
        {
            playOnAwake = true,
            rateOverTime = 14f,
            startLifetime = 9f,
            startSpeed = 24f,
            startSize = 2.5f,
            spreadAngle = 180f,
            gravityModifier = 0.5f,
            startColor = new Color(1f, 1f, 1f, 0.7f),
            maxParticles = 120,
            sortingOrder = -30,
        });

        BuildTiles(board, cameraObject, manager);
    }

    /// <summary>The faint light at the bottom of each lane while its key is held: under the tiles, over the lanes.</summary>
    private static SpriteRenderer?[] LaneLights(GamePlayManager manager)
    {
        var lights = new SpriteRenderer?[4];
        var glow = BottomPivot(Picture("Images/V2/Note/Blink"));
        for (var lane = 0; lane < 4; lane++)
        {
            var light = new GameObject("LaneLight-" + lane, manager.cameraGamePlay.gameObject);
            light.transform.localPosition = new Vector3(manager.posBank[lane], -BoardHalfHeight, 0f);
            lights[lane] = light.AddComponent(new SpriteRenderer
            {
                sprite = glow,
                size = new Vector2(LaneWidth, LaneLightHeight),
                color = LaneLightColor,
                sortingOrder = -45,
            });
            light.SetActive(false);
        }
        return lights;
    }

    private static ParticleSystem Effect(string name, GameObject parent, Vector3 at, ParticleSystem effect)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        effect.texture ??= Picture("Images/UI/Particle")?.texture;
        // Every board effect rides with the camera, so it stays in its place on the screen.
        effect.simulateInLocalSpace = true;
        return go.AddComponent(effect);
    }

    private static void BuildHud(GameObject ui, GamePlayManager manager)
    {
        var normalUI = Node("NormalUI", ui, new RectF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        normalUI.SetActive(false);
        manager.normalUI = normalUI;

        // Score label under the bar; its pulse restarts at every score.
        var score = Label("Score", normalUI, new RectF(240, 150, 600, 170), "0", 130, FontFace.Bold, Color.white);
        var pulse = score.gameObject.AddComponent(new ScaleTween
        {
            animateDuration = 0.16f,
            scaleSizeX = 1.18f,
            scaleSizeY = 1.18f,
            loopType = LoopType.Yoyo,
            autoPlay = false,
        });
        manager.tvScore = score.gameObject.AddComponent(new ScoreText { text = score, scale = pulse });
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
        fill.fillAmount = 0f;
        // Anchored at the bar's left edge, so the thumb's offset from there is the filled width.
        var thumbImage = Box("Thumb", bar, new RectF(0, 0, 56, 56), Color.white);
        thumbImage.sprite = Picture("Images/V2/Note/LongNote-Head");
        var thumb = thumbImage.rectTransform;
        thumb.anchorMin = new Vector2(0f, 0.5f);
        thumb.anchorMax = new Vector2(0f, 0.5f);
        thumb.pivot = new Vector2(0.5f, 0.5f);
        thumb.anchoredPosition = Vector2.Zero;

        var starsGroup = Node("Stars", bar, new RectF(0, 0, barWidth, barHeight));
        var crownsGroup = Node("Crowns", bar, new RectF(0, 0, barWidth, barHeight));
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
        var image = Box(name, parent, rect, Color.white);
        image.sprite = Picture(picture);
        image.preserveAspect = true;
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

    private static void BuildSongPanel(GameObject normalUI, GamePlayManager manager)
    {
        var info = new GamePlayInfoManager();
        var root = Node("SongPanel", normalUI, new RectF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight));

        var card = Box("InfoPanel", root, new RectF(90, 520, 900, 470), Panel);
        info.infoPanel = card.gameObject;
        Box("CardEdge", card.gameObject, new RectF(0, 0, 900, 8), Accent);
        info.textSongName = Label("SongName", card.gameObject, new RectF(40, 50, 820, 110), "", 74, FontFace.Bold, Color.white);
        info.textAuthor = Label("Author", card.gameObject, new RectF(40, 160, 820, 70), "", 44, FontFace.Regular, Soft);
        info.textHighScore = Label("HighScore", card.gameObject, new RectF(40, 240, 820, 70), "", 44, FontFace.Regular, Gold);
        for (var i = 0; i < 3; i++)
        {
            var slot = new RectF(270 + (i * 130), 330, 100, 100);
            var empty = Box("StarSlot-" + i, card.gameObject, slot, new Color(1f, 1f, 1f, 0.35f));
            empty.sprite = Picture("Images/UI/Star-White");
            empty.preserveAspect = true;
            info.listStars.Add(Sprited("Star-" + i, card.gameObject, slot, "Images/UI/Star-Active"));
            info.listCrowns.Add(Sprited("Crown-" + i, card.gameObject, slot, "Images/UI/Crown-Active"));
        }
        foreach (var icon in info.listStars) icon.gameObject.SetActive(false);
        foreach (var icon in info.listCrowns) icon.gameObject.SetActive(false);

        // The start tile wears the applied note theme's tap-tile picture (the theme shop's start-button theme).
        var start = Box("btnStart", root, new RectF(400, 1010, 280, 340), Color.white);
        start.sprite = Picture("Images/V2/Note/ShortNote");
        start.raycastTarget = true;
        Label("StartText", start.gameObject, new RectF(0, 0, 280, 340), "PLAY", 76, FontFace.Bold, Color.white);
        start.gameObject.AddComponent(new ButtonPlus { targetGraphic = start }).onClick.AddListener(manager.StartNormalGame);
        // Enter or Space start the normal game, Shift+Enter the speed-up one.
        start.gameObject.AddComponent(new KeyShortcut { keys = [Key.Enter, Key.Space] });
        info.btnStart = start.gameObject;

        var speedUp = Box("btnSpeedUp", root, new RectF(240, 1375, 600, 140), Locked);
        speedUp.sprite = Picture("Images/V2/Note/LongNote-Fill");
        speedUp.raycastTarget = true;
        info.imageSpeedButton = speedUp;
        info.speedUpEcho1 = Echo("Echo1", speedUp.gameObject, 0f);
        info.speedUpEcho2 = Echo("Echo2", speedUp.gameObject, 0.6f);
        info.textSpeedUp = Label("SpeedUpText", speedUp.gameObject, new RectF(0, 0, 600, 140), "SPEED UP x1.3", 56, FontFace.Bold, Soft * Locked);
        info.imageLockSpeedUp = Lock(speedUp.gameObject, new RectF(526, -26, 64, 80));
        // Until the song has three stars the button explains itself instead of starting.
        speedUp.gameObject.AddComponent(new KeyShortcut { shift = true });
        speedUp.gameObject.AddComponent(new ButtonPlus { targetGraphic = speedUp }).onClick.AddListener(() =>
        {
            if (manager.speedUpAvailable) manager.StartSpeedUpGame();
            else info.ShowSpeedUpInfo();
        });
        info.btnSpeedUp = speedUp.gameObject;

        var explain = Box("SpeedUpInfo", root, new RectF(140, 1530, 800, 110), Panel);
        Label("SpeedUpInfoText", explain.gameObject, new RectF(20, 0, 760, 110), "Earn 3 stars on this song to unlock Speed Up", 40, FontFace.Regular, Color.white);
        explain.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        info.speedUpInfoPanel = explain.gameObject.AddComponent(new TweenCanvasGroupFade
        {
            animateDuration = 2.5f,
            endAlpha = 0f,
            animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, 0f), new Keyframe(1f, 1f)),
            autoPlay = false,
        });

        info.btnStart.SetActive(false);
        info.btnSpeedUp.SetActive(false);
        manager.gamePlayInfoManager = root.AddComponent(info);
    }

    /// <summary>A ring that grows out of the unlocked speed-up button and fades, over and over.</summary>
    private static GameObject Echo(string name, GameObject button, float delay)
    {
        var ring = Box(name, button, new RectF(0, 0, 600, 140), new Color(1f, 0.78f, 0.27f, 0.5f));
        ring.gameObject.AddComponent(new ScaleTween { animateDuration = 1.2f, scaleSizeX = 1.12f, scaleSizeY = 1.35f, loop = true, startDelay = delay });
        ring.gameObject.AddComponent(new TweenFade { animateDuration = 1.2f, endAlpha = 0f, loop = true, startDelay = delay });
        ring.gameObject.SetActive(false);
        return ring.gameObject;
    }

    /// <summary>The padlock of the locked speed-up: a shackle ring over a body.</summary>
    private static Image Lock(GameObject parent, RectF rect)
    {
        var root = Node("Lock", parent, rect);
        var shackle = Box("Shackle", root, new RectF(8, 0, rect.width - 16, rect.width - 16), Color.white);
        shackle.type = ImageType.Filled;
        shackle.fillMethod = FillMethod.Radial360;
        shackle.fillOrigin = 1;
        shackle.fillAmount = 0.5f;
        shackle.fillClockwise = false;
        shackle.radialInnerRatio = 0.62f;
        Box("Body", root, new RectF(0, rect.height * 0.42f, rect.width, rect.height * 0.58f), Color.white);
        Box("Keyhole", root, new RectF((rect.width / 2) - 5, rect.height * 0.6f, 10, 18), Locked);
        // The lock shows as long as its root does; the image stands for the whole icon.
        return root.AddComponent(new Image { color = Color.clear, raycastTarget = false });
    }

    private static Image Sprited(string name, GameObject parent, RectF rect, string picture)
    {
        var image = Box(name, parent, rect, Color.white);
        image.sprite = Picture(picture);
        image.preserveAspect = true;
        return image;
    }

    internal static Sprite? Picture(string path) => ResourceStore.TryLoadSprite(path);

    /// <summary>The same picture with its pivot at the bottom edge, for tiles that grow up from their time.</summary>
    internal static Sprite? BottomPivot(Sprite? sprite)
        => sprite == null ? null : new Sprite(sprite.texture, sprite.rect, new Vector2(0.5f, 0f), sprite.pixelsPerUnit, sprite.name);
}
