using System.Numerics;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Keyfall.UI;

namespace Keyfall.Home;

/// <summary>
/// Builds the start-up screen: background, logo, the progress bar with its percentage, an unused retry button,
/// drifting snow, and the two sound managers that live for the whole process. Every layout value is here.
/// </summary>
public static class LoadingScreen
{
    /// <summary>The scene's name; the start-up screen is the first screen and no screen switch leads back to it.</summary>
    public const string NAME = "Loading";

    private const float BAR_WIDTH = 720f;
    private const float BAR_HEIGHT = 28f;
    private const float BAR_Y = -560f;
    private const float TEXT_SIZE = 44f;
    private const float LOGO_SIZE = 560f;
    private const float LOGO_Y = 260f;
    private static readonly Color BackgroundTint = new(0.55f, 0.55f, 0.65f, 1f);
    private static readonly Color BarBack = new(0f, 0f, 0f, 0.45f);
    internal static readonly Color BarFill = new(0.99f, 0.83f, 0.29f, 1f);

    /// <summary>The bar's place on the canvas in drawing points (origin top-left, y down).</summary>
    internal static readonly RectF BarCanvasRect = new(
        (Canvas.ReferenceWidth - BAR_WIDTH) / 2f, (Canvas.ReferenceHeight / 2f) - BAR_Y - (BAR_HEIGHT / 2f), BAR_WIDTH, BAR_HEIGHT);

    /// <summary>The failed start-up's panel, covering the bar and its percentage (canvas points, y down).</summary>
    private static readonly RectF ErrorPanelRect = new(90, 1180, 900, 520);

    private const int SNOW_EMITTERS = 6;
    private const float SNOW_CAMERA_SIZE = 9.6f;

    public static void Build(Scene scene)
    {
        BuildSoundManagers();
        BuildStoreNotice();
        var snow = BuildSnow();

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var root = canvas.gameObject;

        var background = Element("Background", root, Vector2.Zero, Vector2.Zero, stretch: true).AddComponent<Image>();
        background.sprite = ResourceStore.TryLoadSprite("Images/Backgrounds/Stage-0");
        background.color = BackgroundTint;
        background.raycastTarget = false;

        var logo = Element("Logo", root, new Vector2(0f, LOGO_Y), new Vector2(LOGO_SIZE, LOGO_SIZE)).AddComponent<Image>();
        logo.sprite = ResourceStore.TryLoadSprite("Images/UI/Logo");
        logo.preserveAspect = true;
        logo.raycastTarget = false;

        var bar = Element("Progress", root, new Vector2(0f, BAR_Y), new Vector2(BAR_WIDTH, BAR_HEIGHT)).AddComponent<Image>();
        bar.color = BarBack;
        bar.raycastTarget = false;
        var fill = Element("Fill", bar.gameObject, Vector2.Zero, Vector2.Zero, stretch: true).AddComponent<Image>();
        fill.color = BarFill;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;

        var label = Element("Loading", root, new Vector2(0f, BAR_Y - 70f), new Vector2(BAR_WIDTH, 64f)).AddComponent<Text>();
        label.fontSize = TEXT_SIZE;
        label.alignment = TextAnchor.MiddleCenter;
        label.text = "";

        var retry = Element("Retry", root, new Vector2(0f, BAR_Y - 180f), new Vector2(320f, 100f));
        retry.AddComponent<Image>().color = BarFill;
        retry.AddComponent<Button>();
        var retryText = Element("Text", retry, Vector2.Zero, Vector2.Zero, stretch: true).AddComponent<Text>();
        retryText.text = "Retry";
        retryText.fontSize = TEXT_SIZE;
        retryText.alignment = TextAnchor.MiddleCenter;
        retryText.color = Color.black;
        retry.SetActive(false);

        var manager = new LoadingManager
        {
            tvLoading = label,
            imageProgress = fill,
            btnRetry = retry,
            snowEffect = snow,
        };
        BuildErrorPanel(root, manager);
        new GameObject("LoadingManager").AddComponent(manager);
    }

    /// <summary>Over the bar and its text: a failed start-up's title, its reason and a Quit button, hidden until needed.</summary>
    private static void BuildErrorPanel(GameObject root, LoadingManager manager)
    {
        var panel = ScreenLayout.EdgedPanel("startupErrorPanel", root, ErrorPanelRect, Palette.Card, Palette.Danger, "ErrorEdge");
        // The panel takes every touch, so nothing under it reacts while it shows.
        panel.raycastTarget = true;
        manager.textStartupErrorTitle = ScreenLayout.Label("textStartupErrorTitle", panel.gameObject, new RectF(50, 40, 800, 70), "", 52, FontFace.Bold, Color.white);
        manager.textStartupError = ScreenLayout.Label("textStartupError", panel.gameObject, new RectF(50, 130, 800, 200), "", 42, FontFace.Regular, Palette.Soft);
        manager.textStartupError.horizontalOverflow = HorizontalWrapMode.Wrap;
        manager.btnQuit = ScreenLayout.TextButton("btnQuit", panel.gameObject, new RectF(260, 360, 380, 120), "Quit", Palette.Danger, Color.white, manager.Quit).gameObject;
        manager.startupErrorPanel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    /// <summary>The sound effects and the home music are made with the first screen and survive every screen change.</summary>
    private static void BuildSoundManagers()
    {
        var sounds = new GameObject("SoundManager");
        sounds.AddComponent<DontDestroyMe>();
        sounds.AddComponent<SoundManager>().LoadClips();

        var music = new GameObject("AudioBackgroundManager");
        music.AddComponent<DontDestroyMe>();
        music.AddComponent<AudioBackgroundManager>();
    }

    /// <summary>The not-saved banner, over every later screen too; hidden while the preference store writes its file.</summary>
    private static void BuildStoreNotice()
    {
        var root = new GameObject("PreferenceStoreNotice");
        root.AddComponent<DontDestroyMe>();
        root.AddComponent(new Canvas { overrideSorting = true, sortingOrder = PreferenceStoreNotice.SortingOrder });
        var banner = ScreenLayout.Box("storeNoticeBanner", root, new RectF(0, 0, Canvas.ReferenceWidth, 150), Palette.Card);
        ScreenLayout.Box("storeNoticeEdge", banner.gameObject, new RectF(0, 142, Canvas.ReferenceWidth, 8), Palette.Danger);
        var text = ScreenLayout.Label("textStoreNotice", banner.gameObject, new RectF(40, 10, Canvas.ReferenceWidth - 80, 130), "", 34, FontFace.Regular, Color.white);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.raycastTarget = false;
        banner.gameObject.SetActive(false);
        root.AddComponent(new PreferenceStoreNotice { banner = banner.gameObject, textNotice = text });
    }

    private static GameObject BuildSnow()
    {
        var cameraObject = new GameObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = SNOW_CAMERA_SIZE;
        camera.backgroundColor = new Color(0.05f, 0.04f, 0.12f, 1f);
        return BuildSnow(null, SNOW_CAMERA_SIZE * camera.aspect, SNOW_CAMERA_SIZE);
    }

    /// <summary>Drifting snow across a view of that half-width and half-height, falling from just above its top.</summary>
    internal static GameObject BuildSnow(GameObject? parent, float halfWidth, float halfHeight)
    {
        var snow = new GameObject("Snow", parent);
        var flake = ResourceStore.TryLoadSprite("Images/UI/Particle")?.texture;
        for (var i = 0; i < SNOW_EMITTERS; i++)
        {
            var emitter = new GameObject("Flakes", snow);
            emitter.transform.localPosition = new Vector3(-halfWidth + (((i + 0.5f) / SNOW_EMITTERS) * 2f * halfWidth), halfHeight + 0.5f, 0f);
            var particles = emitter.AddComponent<ParticleSystem>();
            particles.texture = flake;
            particles.randomSeed = 11 + i;
            particles.rateOverTime = 3f;
            particles.startLifetime = 9f;
            particles.startSpeed = 0.8f;
            particles.startSize = 0.22f;
            particles.spreadAngle = 180f;
            particles.gravityModifier = 0.04f;
            particles.startColor = new Color(1f, 1f, 1f, 0.7f);
            particles.maxParticles = 40;
            particles.Play();
        }
        return snow;
    }

    /// <summary>A screen element placed by its centre relative to its parent's centre, or stretched over the parent.</summary>
    private static GameObject Element(string name, GameObject parent, Vector2 position, Vector2 size, bool stretch = false)
    {
        var go = new GameObject(name, parent);
        var rt = RectTransform.Of(go);
        if (stretch)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
        }
        else
        {
            rt.sizeDelta = size;
            rt.anchoredPosition = position;
        }
        return go;
    }
}
