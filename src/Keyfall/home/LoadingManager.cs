using System.Collections;
using System.Globalization;
using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Timing;
using Keyfall.Platform.Tweens;
using Keyfall.Rewards;
using Keyfall.Services;
using Application = Keyfall.Services.Application;

namespace Keyfall.Home;

/// <summary>
/// The start-up screen: initialises the services, the settings and the catalogues in a fixed order while a bar
/// follows eight progress steps, then opens the home screen once the bar is full. Shown once per process.
/// </summary>
public sealed class LoadingManager : Component
{
#pragma warning disable IDE1006 // the name the game's rules give this value
    public const string percentageFormat = "#;0;0";
#pragma warning restore IDE1006

    public Text tvLoading = null!;
    public Image imageProgress = null!;
    public GameObject? btnRetry;
    public GameObject? snowEffect;
    public int totalTask = 8;
    public float completedTask;
    public string _loading = "";
    public float progress;
    public float currentProgress;
    public bool introStarted;
    public bool isLocalizationInit;

    // The panel a failed start-up shows over the bar, set by the screen builder.
    public GameObject? startupErrorPanel;
    public Text? textStartupErrorTitle;
    public Text? textStartupError;
    public GameObject? btnQuit;

    /// <summary>The localised reason once start-up failed (a scripted run ends with it), else null.</summary>
    public string? startupFailure { get; private set; }

    /// <summary>The start-up sequence, for whoever waits on it; it ends at the first failing step.</summary>
    public Task? startup { get; private set; }

    protected override void Awake()
    {
        Application.targetFrameRate = Screen.refreshRate;
        FirebaseService.PreInit();
        AppSettings.LoadEffectSetting();
        snowEffect?.SetActive(AppSettings.effectSetting);
        RequestNotificationPermission();
    }

    protected override void Start() => startup = RunStartup();

    protected override void Update() => UpdateProgressBar();

    /// <summary>
    /// The steps in their one order. Every await resumes on the main thread (the frame loop's synchronisation
    /// context), so the fields need no lock. A failing step ends the sequence: the bar stops where it is.
    /// </summary>
    private async Task RunStartup()
    {
        try
        {
            AppSettings.LoadSettings();
            LaneKeyBindings.Load();
            await Localization.localizationSettings.InitializationOperation;
            Localization.Init();
            await ShowDefaultText();
            await ServicesBootstrap.Init();
            await UpdateProgress();
            await FirebaseService.Init();
            await UpdateProgress();
            await NotificationCenter.Init();
            await UpdateProgress();
            StartCoroutine(CachingResources.LoadSongAssets(OnUpdateProgress, ShowStartupFailure));
            StartCoroutine(CachingResources.LoadAvatarAssets(OnUpdateProgress, ShowStartupFailure));
            await AppDataPresenter.InitSongData();
            await UpdateProgress();
            await AppDataPresenter.InitThemeData();
            await UpdateProgress();
            ConfigureTweens();
            await UpdateProgress();
        }
        catch (Exception ex)
        {
            Log.Error($"Start-up stopped: {ex}");
            ShowStartupFailure(ex);
            throw;
        }
    }

    /// <summary>
    /// A step failed: the panel over the bar names the reason in the player's language and offers Quit. Every
    /// failure known here is damaged or missing content, which starting again cannot mend, so no retry is offered.
    /// </summary>
    public void ShowStartupFailure(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (startupFailure != null) return;
        startupFailure = Localised(StartupFailureKey(error));
        if (textStartupErrorTitle != null) textStartupErrorTitle.text = Localised("startup_failed_title");
        if (textStartupError != null) textStartupError.text = startupFailure;
        if (btnQuit?.GetComponentInChildren<Text>() is { } caption) caption.text = Localised("btn_quit");
        btnRetry?.SetActive(false);
        btnQuit?.SetActive(true);
        startupErrorPanel?.SetActive(true);
    }

    public void Quit() => Application.Quit();

    /// <summary>The string key of the reason shown for a failed start-up step.</summary>
    internal static string StartupFailureKey(Exception error) => error switch
    {
        CatalogueException => "startup_failed_catalogue",
        Platform.Storage.ResourceNotFoundException missing when missing.Message.Contains("Data/", StringComparison.Ordinal) => "startup_failed_catalogue",
        Platform.Storage.ResourceNotFoundException or InvalidDataException or IOException => "startup_failed_pictures",
        _ => "startup_failed_other",
    };

    // The localisation may be what failed: the English text then stands in.
    private static string Localised(string key)
    {
        try
        {
            var text = Localization.Get(key);
            if (!string.IsNullOrEmpty(text) && text != key) return text;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warn($"No translation for '{key}': {ex.Message}");
        }
        return key switch
        {
            "startup_failed_title" => "The game could not start",
            "btn_quit" => "Quit",
            "startup_failed_catalogue" => "The game's song or theme list is damaged. Reinstalling the game repairs it.",
            "startup_failed_pictures" => "Some of the game's pictures are damaged or missing. Reinstalling the game repairs it.",
            _ => "Something went wrong while starting. The details are in keyfall.log.",
        };
    }

    /// <summary>
    /// Once for the process: tweens are never recycled (this engine never does), safe mode on, finished tweens kept,
    /// and only sequences play when created.
    /// </summary>
    public static void ConfigureTweens() => Tweening.Configure(useSafeMode: true, autoKill: false, autoPlay: AutoPlay.AutoPlaySequences);

    /// <summary>One progress step after a 100 ms wait.</summary>
    public async Task UpdateProgress()
    {
        await Delay(0.1f);
        OnUpdateProgress();
    }

    /// <summary>One progress step at once (the picture caches' callback).</summary>
    public void OnUpdateProgress()
    {
        completedTask += 1;
        currentProgress = completedTask / totalTask;
    }

    public async Task ShowDefaultText()
    {
        isLocalizationInit = true;
        _loading = Localization.Get("loading_");
        tvLoading.text = _loading + " 0%";
        await Delay(0.001f);
    }

    public void RequestNotificationPermission()
    {
        if (!Permission.HasUserAuthorizedPermission(Permission.POST_NOTIFICATIONS))
            Permission.RequestUserPermission(Permission.POST_NOTIFICATIONS);
    }

    /// <summary>The bar moves at most one width per second and never past the completed share.</summary>
    public void UpdateProgressBar()
    {
        if (progress == 1f)
        {
            if (!introStarted)
            {
                introStarted = true;
                GameSceneManager.OpenHome();
            }
            return;
        }
        if (introStarted) return;
        progress = Math.Min(Math.Min(progress + Time.smoothDeltaTime, currentProgress), 1f);
        imageProgress.fillAmount = progress;
        if (isLocalizationInit)
        {
            tvLoading.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}%", _loading,
                (progress * 100f).ToString(percentageFormat, CultureInfo.InvariantCulture));
        }
    }

    public void OpenHome() => GameSceneManager.OpenHome();

    /// <summary>
    /// Waits real seconds of the frame clock, so a headless run at fixed frames sees the same waits every time
    /// and never sleeps; the wait ends with the screen.
    /// </summary>
    private Task Delay(float seconds)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        StartCoroutine(Wait(seconds, done));
        return done.Task;
    }

    private static IEnumerator Wait(float seconds, TaskCompletionSource done)
    {
        yield return new WaitForSecondsRealtime(seconds);
        done.SetResult();
    }
}
