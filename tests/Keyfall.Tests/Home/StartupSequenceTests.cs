/*
 * Drives the loading screen frame by frame in a StartupWorld and checks the order of its steps,
 * the bar and percentage it shows, what the steps leave in process-wide state, and how a failed
 * step ends. A test prepares its input first (a broken resource, a blocked preference store, a
 * stored setting), then calls Open, then steps frames and reads LoadingManager. Two values matter:
 * currentProgress is the share of the eight steps that is done, and progress is the share the bar
 * shows, which may trail it but not pass it.
 */
using System.Text.RegularExpressions;
using Constant;
using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.Storage;
using Keyfall.Platform.Tweens;
using Keyfall.Services;

namespace Keyfall.Tests.Home;

// Alone: start-up fills the process-wide catalogue, settings and services.
[Collection(ProcessStateCollection.Name)]
public sealed partial class StartupSequenceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own world, and
    /// Dispose resets the process-wide state after it.
    /// </summary>
    private readonly StartupWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// HomeOpened is raised by the sceneLoaded handler, so this turns true when the home scene has
    /// loaded, not when the load is merely queued.
    /// </summary>
    private bool HomeRequested => world.HomeOpened > 0;

    /// <summary>
    /// Anchored at both ends and limited to digits: a label such as "Loading 12.5%" does not match,
    /// its group is empty, and the int.Parse that uses it throws and fails the test.
    /// </summary>
    [GeneratedRegex(@"^Loading (\d+)%$")]
    private static partial Regex Percentage();

    [Fact]
    public void Start_up_runs_every_step_in_order_and_asks_for_the_home_screen_once_the_bar_is_full()
    {
        world.Open();
        var loading = world.Loading!;
        world.Pump(() => loading.introStarted);
        // Thirty more frames would reveal a second load of the home screen, which the exact count
        // of 1 below rules out.
        world.Run(30);

        Assert.Equal(8f, loading.completedTask);
        Assert.Equal(1f, loading.currentProgress);
        Assert.Equal(1f, loading.imageProgress.fillAmount);
        Assert.Equal("Loading 100%", loading.tvLoading.text);
        Assert.Equal(1, world.HomeOpened);
        Assert.Equal(GameSceneManager.HOME, world.Host.Runtime.Scenes.activeScene.name);
        Assert.True(loading.startup!.IsCompletedSuccessfully);

        // What each step leaves behind.
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(Permission.HasUserAuthorizedPermission(Permission.POST_NOTIFICATIONS));
        // The figure StartupWorld passes to SystemInfo.UseMemorySize.
        Assert.Equal(4096, FirebaseService.deviceRam);
        Assert.True(FirebaseService.canUseFirebase);
        // StartupWorld copies only the first three lines of the shipped song table, which leaves
        // these two songs, and writes two pictures per label, hence the counts of 2 below.
        Assert.Equal(["amazing_grace", "ode_to_joy"], AppDataPresenter.songList.Keys);
        Assert.NotEmpty(AppDataPresenter.themeList);
        Assert.Equal(2, CachingResources.songSprites.Count);
        Assert.Equal(2, CachingResources.avatarSprites.Count);
        Assert.True(AppSettings.canPlaySound);
        var tweens = TweenEngine.Current;
        Assert.True(tweens.safeMode);
        Assert.False(tweens.defaultAutoKill);
        Assert.Equal(AutoPlay.AutoPlaySequences, tweens.defaultAutoPlay);
        // The two sound managers outlive the start-up screen.
        Assert.NotNull(SoundManager.INSTANCE);
        Assert.Same(world.Host.Runtime.Scenes.survivors, SoundManager.INSTANCE!.gameObject.scene);
        Assert.Same(world.Host.Runtime.Scenes.survivors, AudioBackgroundManager.Instance!.gameObject.scene);
    }

    [Fact]
    public void The_start_up_event_comes_first_then_analytics_starts_and_then_the_ads()
    {
        world.Open();
        var loading = world.Loading!;
        // Waits for the ads record as well as the intro, because the intro having started does not
        // by itself show that the ads have logged theirs.
        world.Pump(() => loading.introStarted && world.Records().Contains("event:XYZ_Init_Admob"));

        var records = world.Records();
        Assert.Equal(
            ["custom:StartedGame", "user:device_ram", "event:AB_Test", "user:ab_config", "event:First_Open", "event:XYZ_Init_FirebaseService"],
            records.Take(6));
        // The six records above fill indexes 0 to 5, so the ads event has to come at 6 or later; a
        // missing one gives -1 and fails too.
        Assert.True(records.IndexOf("event:XYZ_Init_Admob") > 5, string.Join(", ", records));
    }

    [Fact]
    public void The_percentage_starts_at_zero_rises_in_whole_numbers_no_faster_than_the_bar_and_ends_at_100()
    {
        world.Open();
        // Kept in a local because world.Loading searches the active scene, which changes to the
        // home screen while the loop below is still sampling.
        var loading = world.Loading!;
        var texts = new List<string>();
        var shares = new List<(float shown, float done)>();
        var framesOfFullBar = 0;
        world.Pump(() => framesOfFullBar > 5, afterFrame: () =>
        {
            // Records a text only when it differs from the last one, so a percentage that stays
            // for several frames gives one entry.
            if (texts.Count == 0 || texts[^1] != loading.tvLoading.text) texts.Add(loading.tvLoading.text);
            shares.Add((loading.progress, loading.currentProgress));
            if (loading.progress == 1f) framesOfFullBar++;
        });

        var shown = texts.SkipWhile(t => t.Length == 0).ToList();
        Assert.Equal("Loading 0%", shown[0]);
        Assert.Equal("Loading 100%", shown[^1]);
        var numbers = shown.Select(t => int.Parse(Percentage().Match(t).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // A list equal to its own sorted copy never falls.
        Assert.Equal(numbers.Order(), numbers);
        Assert.All(shares, s => Assert.True(s.shown <= s.done, $"the bar at {s.shown} passed the completed share {s.done}"));
        // 1e-5 absorbs the rounding of float subtraction; the real limit is 1/60, about 0.0167,
        // per frame.
        for (var i = 1; i < shares.Count; i++) Assert.True(shares[i].shown - shares[i - 1].shown <= (1f / 60f) + 1e-5f);
        // At most a 60th of the width per 1/60 s frame: the fill takes at least a second of frames.
        Assert.True(shares.Count(s => s.shown > 0f && s.shown < 1f) >= 59);
        Assert.True(loading.introStarted);
        Assert.Equal(1, world.HomeOpened);
    }

    [Fact]
    public void The_home_screen_is_asked_for_in_the_frame_after_the_bar_shows_100()
    {
        world.Open();
        var loading = world.Loading!;
        // Frames are counted from 1, so -1 means not seen yet, and each event keeps the first
        // frame it was seen in.
        var fullAtFrame = -1;
        var requestedAtFrame = -1;
        var frame = 0;
        world.Pump(() => requestedAtFrame >= 0, afterFrame: () =>
        {
            frame++;
            if (fullAtFrame < 0 && loading.progress == 1f)
            {
                fullAtFrame = frame;
                Assert.Equal("Loading 100%", loading.tvLoading.text);
                Assert.False(loading.introStarted);
            }
            if (requestedAtFrame < 0 && HomeRequested) requestedAtFrame = frame;
        });
        // Both events are noted by the same observer, so a request made in the very frame the bar
        // fills would give equal numbers and fail.
        Assert.Equal(fullAtFrame + 1, requestedAtFrame);
    }

    /// <summary>
    /// Ways to spoil one start-up resource, looked up by name because an attribute argument cannot
    /// hold a delegate. Each works on the world's temporary resource folder, so it has to run after
    /// the world is built and before Open. "song row" keeps the valid table and appends one bad
    /// row, "missing theme table" deletes its file, and the others overwrite theirs.
    /// </summary>
    private static readonly Dictionary<string, Action<StartupWorld>> Breakers = new()
    {
        ["song table"] = w => w.WriteResource("Data/SongData.csv", "id,name\nbroken\n"),
        ["theme table"] = w => w.WriteResource("Data/ThemeData.csv", "nothing useful\n"),
        ["avatar pictures"] = w => w.WriteResource("Images/Avatars/3.png", "not a picture"),
        ["song row"] = w => w.WriteResource("Data/SongData.csv", File.ReadAllText(System.IO.Path.Combine(w.Resources, "Data", "SongData.csv")) + "x,Title,ai,an,in,u,1,zero,100,120,2,0\n"),
        ["missing theme table"] = w => File.Delete(System.IO.Path.Combine(w.Resources, "Data", "ThemeData.csv")),
        ["asset manifest"] = w => w.WriteResource(AssetCatalogue.ManifestName, "{\"songImage\": 12"),
    };

    [Fact]
    public void A_preference_store_that_cannot_write_lets_start_up_finish_with_a_not_saved_banner_over_every_screen()
    {
        var blocked = System.IO.Path.Combine(world.Data, "preferences.db");
        Directory.CreateDirectory(blocked);
        using var store = new SqlitePreferenceStore(blocked);
        PlayerPrefs.Use(store);
        try
        {
            StartAndSeeTheBanner();
        }
        finally
        {
            // PlayerPrefs is process-wide, so the world's store goes back in even when an
            // assertion throws. This happens before the using declaration disposes the blocked
            // store, so PlayerPrefs is not left pointing at a disposed one.
            PlayerPrefs.Use(world.Prefs);
        }
    }

    /// <summary>
    /// Expects the caller to have installed the blocked store already, because start-up has to run
    /// on it from the first frame.
    /// </summary>
    private void StartAndSeeTheBanner()
    {
        world.Open();
        var loading = world.Loading!;
        world.Pump(() => loading.introStarted);
        world.Run(2);

        // Looked up among the survivors rather than in the active scene: the banner has to outlast
        // the change from the start-up screen to the home screen.
        var banner = world.Host.Runtime.Scenes.survivors.Find("PreferenceStoreNotice")!.GetComponent<Keyfall.UI.PreferenceStoreNotice>()!;
        Assert.True(banner.banner!.activeInHierarchy);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Keyfall.Rewards.Localization.Get("prefs_not_saved"),
            Keyfall.Rewards.Localization.Get("prefs_reason_not_a_file")), banner.textNotice!.text);
        Assert.Contains("preferences.db", banner.textNotice.text);
        // The game plays on with its values in memory.
        Assert.Equal(90, AppDataPresenter.totalCoins.Value);
        Assert.Equal(90, PlayerPrefs.GetInt(PrefKey.TOTAL_DIAMONDS));
    }

    [Theory]
    // A table the catalogue cannot read ends the sequence at that step; both picture caches have reported by then.
    [InlineData("song table", 5f / 8f, "Start-up stopped", "startup_failed_catalogue")]
    [InlineData("song row", 5f / 8f, "Start-up stopped", "startup_failed_catalogue")]
    [InlineData("theme table", 6f / 8f, "Start-up stopped", "startup_failed_catalogue")]
    [InlineData("missing theme table", 6f / 8f, "Start-up stopped", "startup_failed_catalogue")]
    // A picture cache that never calls back keeps the bar one step short.
    [InlineData("avatar pictures", 7f / 8f, "Pictures of label 'avatarImage' cannot be loaded", "startup_failed_pictures")]
    [InlineData("asset manifest", 6f / 8f, "Pictures of label", "startup_failed_pictures")]
    public void A_failed_step_stops_the_bar_shows_the_reason_with_quit_over_it_and_never_opens_home(string broken, float share, string logged, string reason)
    {
        var breakIt = Breakers[broken];
        breakIt(world);
        world.Open();
        var loading = world.Loading!;
        // The bar trails the completed share, so a finished task is not enough; the wait also lets
        // the bar catch up before the two are compared.
        world.Pump(() => loading.startup is { IsCompleted: true } && loading.progress == loading.currentProgress, maxFrames: 3000);
        // Two seconds of 1/60 s frames, in which a late move to the home screen or a further rise
        // of the bar would show.
        world.Run(120);

        // Eighths are exact in binary floating point (5/8 is 0.625), so these comparisons need no
        // tolerance.
        Assert.Equal(share, loading.currentProgress);
        Assert.Equal(share, loading.progress);
        Assert.False(loading.introStarted, broken);
        Assert.False(HomeRequested);
        Assert.Contains(world.LogLines, l => l.StartsWith("[error] " + logged, StringComparison.Ordinal));

        // The panel over the bar says why, in the player's language, and offers Quit; a reinstall, not a retry, mends it.
        Assert.True(loading.startupErrorPanel!.activeInHierarchy);
        Assert.Equal(Keyfall.Rewards.Localization.Get(reason), loading.textStartupError!.text);
        Assert.Equal(loading.startupFailure, loading.textStartupError.text);
        Assert.Equal(Keyfall.Rewards.Localization.Get("startup_failed_title"), loading.textStartupErrorTitle!.text);
        Assert.True(loading.btnQuit!.activeInHierarchy);
        Assert.False(loading.btnRetry!.activeInHierarchy);
        var quits = 0;
        Application.quitRequested += () => quits++;
        // Raises the button's own click event, so the test covers the link from the button to the
        // quit request and not only the button's presence.
        loading.btnQuit.GetComponent<Keyfall.UI.ButtonPlus>()!.onClick.Invoke();
        Assert.Equal(1, quits);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Snow_falls_only_with_visual_effects_on(int storedSetting, bool snowing)
    {
        // Stored before Open, which runs a single frame; the snow and AppSettings have to follow
        // the setting by then, with no further pumping.
        world.Prefs.SetInt(PrefKey.EFFECT_SETTING, storedSetting);
        world.Open();

        Assert.Equal(snowing, world.Loading!.snowEffect!.activeSelf);
        Assert.Equal(snowing, AppSettings.effectSetting);
    }
}
