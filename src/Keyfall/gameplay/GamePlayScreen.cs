using System.Numerics;
using Keyfall.Data;
using Keyfall.Results;
using Keyfall.Rewards;
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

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

        manager.particalBubble = CameraEffect("Bubbles", cameraObject, new Vector3(0f, -BoardHalfHeight, 0f), new ParticleSystem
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
        manager.particalStar = CameraEffect("Stars", cameraObject, new Vector3(0f, BoardHalfHeight * 0.2f, 0f), new ParticleSystem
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
        manager.vfxPerfect = CameraEffect("PerfectSparks", cameraObject, new Vector3(0f, PerfectHeight, 0f), new ParticleSystem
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
        manager.vfxTextPerfect = CameraEffect("PerfectText", cameraObject, new Vector3(0f, PerfectHeight, 0f), new ParticleSystem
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
        manager.snowLoading = CameraEffect("Snow", cameraObject, new Vector3(0f, BoardHalfHeight, 0f), new ParticleSystem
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

    /// <summary>The same picture with its pivot at the bottom edge, for tiles that grow up from their time.</summary>
    internal static Sprite? BottomPivot(Sprite? sprite)
        => sprite == null ? null : new Sprite(sprite.texture, sprite.rect, new Vector2(0.5f, 0f), sprite.pixelsPerUnit, sprite.name);
}
