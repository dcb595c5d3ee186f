/*
 * Checks how the analytics service starts up: it fetches remote settings, caches them in the
 * player preferences, picks the advertising switch by memory size, draws an A/B group and then
 * starts ads. Most tests build a ServicesWorld with a memory size and perhaps a loopback server,
 * seed the preferences as an earlier run would have left them, and call StartServices. They then
 * compare the cached values and the events written. Seeding has to come before the start, because
 * the service decides from the stored values what to keep.
 */
using Constant;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Keyfall.Services;

namespace Keyfall.Tests.Services;

// Alone: the analytics service is a process-wide static.
[Collection(ProcessStateCollection.Name)]
public sealed class FirebaseServiceTests
{
    /// <summary>
    /// Expected cache after a start with no usable fetch. Enable_Ads is left out because its
    /// default depends on the memory size, so the tests check it separately.
    /// </summary>
    private static readonly (string key, int value)[] DefaultCache =
    [
        ("Time_between_intertial", 120), ("Time_delay_intertial_after_reward", 150), ("Time_delay_request_ad", 150),
        ("Diamonds_ad_reward", 100), ("Auto_Show_RateUs_Popup", 0), ("Show_RateUs_cheat_Popup", 0),
        ("Time_Remind_notification_1", 1), ("Time_Remind_notification_2", 2), ("Time_Remind_notification_3", 3),
        ("Time_Remind_notification_4", 5), ("Time_Remind_notification_5", 7), ("Time_Remind_notification_6", 9),
        ("Time_Remind_notification_7", 11), ("Battle_Match_Fee", 20), ("Battle_Match_Reward", 60),
    ];

    /// <summary>
    /// The three keys carry different numbers, so the cached value tells which one was read: up to
    /// 1126 MB the 1_0 key, from 1127 to 1689 the 1_5 key, and from 1690 the plain key. Whichever
    /// is chosen, the result is stored under Enable_Ads. The first two ranges count as low memory.
    /// </summary>
    [Theory]
    [InlineData(1126, 7, true)]
    [InlineData(1127, 8, true)]
    [InlineData(1689, 8, true)]
    [InlineData(1690, 9, false)]
    public void Memory_class_chooses_the_ad_switch_key(int megabytes, int cachedSwitch, bool lowRam)
    {
        using var server = new LoopbackHttpServer { Fallback = HttpReply.Text("""{"Enable_Ads_1_0_GB": 7, "Enable_Ads_1_5_GB": 8, "Enable_Ads": 9}""") };
        using var world = new ServicesWorld(megabytes, server.Url("/remote-config.json"));

        world.StartServices();

        Assert.Equal(megabytes, FirebaseService.deviceRam);
        Assert.Equal(lowRam, FirebaseService.isLowRamDevice);
        Assert.Equal(cachedSwitch, PlayerPrefs.GetInt("Enable_Ads"));
        // Ads stay off for 7, 8 and 9 alike: a switch that is merely non-zero does not turn them
        // on.
        Assert.False(FirebaseService.isAdEnabled);
    }

    /// <summary>
    /// The same border at 1690 MB decides the default switch: 0 below it, 1 from there on.
    /// </summary>
    [Theory]
    [InlineData(1689, 0)]
    [InlineData(1690, 1)]
    public void First_start_without_network_settles_on_the_defaults(int megabytes, int adSwitch)
    {
        using var world = new ServicesWorld(megabytes, remoteConfigUrl: null);

        world.StartServices();

        // A fallback of -1 tells a key that was never written from one stored as 0.
        foreach (var (key, value) in DefaultCache) Assert.Equal(value, PlayerPrefs.GetInt(key, -1));
        Assert.Equal(adSwitch, PlayerPrefs.GetInt("Enable_Ads", -1));
        Assert.Equal(adSwitch == 1, FirebaseService.isAdEnabled);
        // The fetch time is written as 0, which marks the cache as defaults and not as the result
        // of a successful fetch.
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKey.REMOTE_FETCH_TIME, -1));
        Assert.Single(world.EventNames(), "XYZ_Init_Admob");
    }

    /// <summary>
    /// Each case breaks the fetch in another way: an error status, a reply slower than the time
    /// limit, cut-off JSON, JSON that is not an object, and a setting that is text or a fraction
    /// where a whole number is needed.
    /// </summary>
    [Theory]
    [InlineData("status")]
    [InlineData("timeout")]
    [InlineData("not json")]
    [InlineData("array")]
    [InlineData("text value")]
    [InlineData("fraction")]
    public void A_failed_fetch_keeps_the_values_of_an_earlier_settled_fetch(string failure)
    {
        using var server = new LoopbackHttpServer();
        switch (failure)
        {
            case "status": server.Fallback = HttpReply.Text("{}", 503); break;
            // The reply comes after five seconds, well past the limit of 0.3 seconds set below.
            case "timeout": server.Fallback = HttpReply.Text("{}") with { Delay = TimeSpan.FromSeconds(5) }; break;
            case "not json": server.Fallback = HttpReply.Text("{\"Time_between_intertial\": 30"); break;
            case "array": server.Fallback = HttpReply.Text("[30]"); break;
            case "text value": server.Fallback = HttpReply.Text("""{"Time_between_intertial": "30"}"""); break;
            case "fraction": server.Fallback = HttpReply.Text("""{"Time_between_intertial": 30.5}"""); break;
        }
        using var world = new ServicesWorld(4096, server.Url("/remote-config.json"), configure: s => s.analytics.fetchTimeoutSeconds = 0.3);
        // A fetch time other than 0 says that an earlier fetch succeeded, and this is what
        // protects the cached values from being overwritten with defaults.
        PlayerPrefs.SetInt(PrefKey.REMOTE_FETCH_TIME, 1_700_000_000);
        PlayerPrefs.SetInt("Time_between_intertial", 45);
        // Differs from the default of 1 for this memory size, so ads staying off shows that the
        // stored switch was kept.
        PlayerPrefs.SetInt("Enable_Ads", 0);

        world.StartServices();

        Assert.Equal(1_700_000_000, PlayerPrefs.GetInt(PrefKey.REMOTE_FETCH_TIME));
        Assert.Equal(45, FirebaseService.TimeBetweenIntertial);
        // This key was never cached, and a failed fetch must not fill the gap with its default of
        // 20.
        Assert.False(PlayerPrefs.HasKey("Battle_Match_Fee"));
        Assert.False(FirebaseService.isAdEnabled);
        Assert.Single(world.EventNames(), "XYZ_Init_Admob");
    }

    [Fact]
    public void A_failed_first_fetch_caches_the_defaults_over_nothing()
    {
        using var server = new LoopbackHttpServer { Fallback = HttpReply.Text("{}", 404) };
        using var world = new ServicesWorld(4096, server.Url("/remote-config.json"));

        world.StartServices();

        // One request in all: a failed fetch is not repeated during the start.
        Assert.Equal(1, server.RequestsReceived);
        foreach (var (key, value) in DefaultCache) Assert.Equal(value, PlayerPrefs.GetInt(key, -1));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKey.REMOTE_FETCH_TIME, -1));
    }

    [Fact]
    public void A_successful_fetch_caches_values_narrowed_to_32_bits_and_the_fetch_time()
    {
        using var server = new LoopbackHttpServer
        {
            // 2^32 + 90 narrows to 90; 2^31 wraps to the smallest int; keys not sent read as their defaults.
            Fallback = HttpReply.Text("""{"Time_between_intertial": 4294967386, "Battle_Match_Fee": 2147483648, "Diamonds_ad_reward": -5, "Enable_Ads": 1, "Unknown": 3}"""),
        };
        using var world = new ServicesWorld(4096, server.Url("/remote-config.json"));
        // PreInit reads the switch cached by the last run, so ads begin as off; the 1 sent by the
        // server takes over once the fetch is done.
        PlayerPrefs.SetInt("Enable_Ads", 0);

        FirebaseService.PreInit();
        Assert.False(FirebaseService.isAdEnabled);
        world.StartServices();

        Assert.Equal(90, FirebaseService.TimeBetweenIntertial);
        Assert.Equal(int.MinValue, FirebaseService.BattleMatchFee);
        Assert.Equal(-5, FirebaseService.DiamondsAdReward);
        // The server did not send this key, so it reads as its default of 60.
        Assert.Equal(60, FirebaseService.BattleMatchReward);
        Assert.True(FirebaseService.isAdEnabled);
        // The time comes from the world's clock, in whole seconds since 1970.
        Assert.Equal(world.Clock.GetUtcNow().ToUnixTimeSeconds(), PlayerPrefs.GetInt(PrefKey.REMOTE_FETCH_TIME));
        Assert.False(PlayerPrefs.HasKey("Unknown"));
    }

    [Fact]
    public void Analytics_unavailable_starts_ads_at_once_and_sends_nothing()
    {
        using var world = new ServicesWorld(4096, analytics: false);
        // The default at 4096 MB would be 1, so this 0 shows that the cached switch is used when
        // no fetch takes place.
        PlayerPrefs.SetInt("Enable_Ads", 0);

        FirebaseService.PreInit();
        var init = FirebaseService.Init();
        world.Pump(init);

        Assert.False(FirebaseService.canUseFirebase);
        Assert.Null(FirebaseService.remoteConfig);
        Assert.False(FirebaseService.isAdEnabled);
        // With analytics unavailable, no group is drawn and no defaults are cached.
        Assert.False(PlayerPrefs.HasKey("ABConfig"));
        Assert.False(PlayerPrefs.HasKey("Time_between_intertial"));
        // The interstitial unit has been set, which shows that the ad service was initialised even
        // so.
        Assert.Equal(AdMob.interstitialAdUnit, Constant.Key.AD_ID_INTERSTITIAL);
        FirebaseService.SendStartSong("Ode");
        Assert.Empty(world.Records());
    }

    [Fact]
    public void Start_up_records_read_back_in_order()
    {
        using var world = new ServicesWorld(2048);

        // The bootstrap is pumped to its end first, which puts StartedGame ahead of the records
        // from the service start.
        world.Pump(ServicesBootstrap.Init());
        world.StartServices();

        var records = world.Records();
        Assert.Equal("StartedGame", records[0].customEvent);
        Assert.Equal(["device_ram", "ab_config"], records.Where(r => r.userProperty != null).Select(r => r.userProperty));
        Assert.Equal("2048", records.First(r => r.userProperty == "device_ram").value);
        var events = world.Events();
        Assert.Equal(["AB_Test", "First_Open", "XYZ_Init_FirebaseService", "XYZ_Init_Admob"], events.Select(e => e.name).Take(4));
        var firstOpen = records.Single(r => r.eventName == "First_Open");
        // The hour comes from the clock, which stands at 09:26:53, and must be written as a JSON
        // number, not as text.
        Assert.Equal(("Hour", "9", System.Text.Json.JsonValueKind.Number), (firstOpen.param, firstOpen.value, firstOpen.valueKind));
        var noParam = records.Single(r => r.eventName == "XYZ_Init_FirebaseService");
        // An event without a parameter keeps its value field as a JSON null.
        Assert.Equal((null, System.Text.Json.JsonValueKind.Null), (noParam.param, noParam.valueKind));
        Assert.Equal("2026-03-14T09:26:53.000Z", noParam.time);
        var letter = events.Single(e => e.name == "AB_Test").value;
        // The draw is random, so either letter will do, but the one reported must be the one
        // stored.
        Assert.Contains(letter, new[] { "A", "B" });
        Assert.Equal(letter, PlayerPrefs.GetString("ABConfig"));
        Assert.Equal(1, PlayerPrefs.GetInt("ABConfigVersion"));
    }

    /// <summary>
    /// The current group version is 1. A stored B at version 0 is out of date and an empty group is
    /// missing, so both are drawn; a B at version 1 is kept.
    /// </summary>
    [Theory]
    [InlineData("B", 0, true)]
    [InlineData("", 1, true)]
    [InlineData("B", 1, false)]
    public void A_stored_group_is_drawn_again_only_when_missing_or_older(string stored, int version, bool drawn)
    {
        using var world = new ServicesWorld();
        if (stored.Length > 0) PlayerPrefs.SetString("ABConfig", stored);
        PlayerPrefs.SetInt("ABConfigVersion", version);

        world.StartServices();

        // A new draw may give B again, so the AB_Test event is the evidence of a draw, not the
        // letter.
        Assert.Equal(drawn, world.EventNames().Contains("AB_Test"));
        Assert.Equal(1, PlayerPrefs.GetInt("ABConfigVersion"));
        var property = world.Records().Single(r => r.userProperty == "ab_config");
        Assert.Equal(PlayerPrefs.GetString("ABConfig"), property.value);
        if (!drawn) Assert.Equal("B", property.value);
    }

    [Fact]
    public void Song_starts_are_reported_for_the_first_ten_only()
    {
        using var world = new ServicesWorld();
        world.StartServices();
        // Nine starts are already counted, so the first call below is the tenth and is reported as
        // Song_Start_10. The second raises the counter to 11 but writes no event.
        PlayerPrefs.SetInt("StartSong", 9);

        FirebaseService.SendStartSong("Ode to Joy");
        FirebaseService.SendStartSong("Greensleeves");

        Assert.Equal(11, PlayerPrefs.GetInt("StartSong"));
        var songEvents = world.Events().Where(e => e.name.StartsWith("Song_Start_", StringComparison.Ordinal)).ToList();
        Assert.Equal([("Song_Start_10", "Song_Name", "Ode to Joy")], songEvents);
    }

    [Fact]
    public void Init_continues_on_the_main_thread()
    {
        using var world = new ServicesWorld();
        var mainThread = Environment.CurrentManagedThreadId;
        int? continuationThread = null;
        // LineWritten is static, so the handler is removed in the finally block; otherwise it
        // would go on listening during later tests.
        Log.LineWritten += Listen;
        try
        {
            world.StartServices();
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
        // If the awaited log line never appears, the captured id stays null and this fails as
        // well.
        Assert.Equal(mainThread, continuationThread);

        void Listen(string line)
        {
            if (line.Contains("FetchRemoteTask: Done", StringComparison.Ordinal)) continuationThread = Environment.CurrentManagedThreadId;
        }
    }
}
