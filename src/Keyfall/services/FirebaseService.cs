using Constant;
using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Randomness;
using Keyfall.Platform.Storage;

namespace Keyfall.Services;

/// <summary>
/// Gateway to analytics and remote configuration: sends events, caches the remote values in the preference
/// store, measures the device's memory and decides from it and the remote values whether ads run on this device.
/// Fields are written only on the main thread (every SDK continuation is handed there).
/// </summary>
public static partial class FirebaseService
{
    public const int RAM_1_0_GB = 1126;
    public const int RAM_1_5_GB = 1689;
#pragma warning disable IDE1006 // the name the game's rules give this value
    public const int abTestVersion = 1;
#pragma warning restore IDE1006

    public const string AB_CONFIG_KEY = "ABConfig";
    public const string AB_CONFIG_VERSION_KEY = "ABConfigVersion";
    public const string START_SONG_KEY = "StartSong";

    public static AnalyticsApp? app { get; private set; }
    public static RemoteConfig? remoteConfig { get; private set; }
    public static bool canUseFirebase { get; private set; }
    public static bool isAdEnabled { get; internal set; } = true;
    public static int deviceRam { get; private set; }
    public static bool isLowRamDevice { get; private set; }

    private static AnalyticsSdk? sdkInstance;
    private static TimeProvider timeProvider = TimeProvider.System;
    // A test may hand in its own; otherwise the A/B letter is one of the game's shared draws.
    private static Random? random;

    /// <summary>The SDK stand-in, made from the build settings on first use.</summary>
    internal static AnalyticsSdk sdk => sdkInstance ??= new AnalyticsSdk(BuildSettings.Current.analytics, timeProvider);

    /// <summary>Memory class and the ad switch decided by the previous run's fetch.</summary>
    public static void PreInit()
    {
        deviceRam = SystemInfo.systemMemorySize;
        isLowRamDevice = RAM_1_5_GB >= deviceRam;
        isAdEnabled = PlayerPrefs.GetInt(ENABLE_ADS_KEY, 1) == 1;
    }

    /// <summary>Checks the SDK; the task completes once that check's main-thread continuation has run.</summary>
    public static Task Init()
    {
        return sdk.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            var status = task.ValueOr(DependencyStatus.UnavailableDisabled);
            if (status != DependencyStatus.Available)
            {
                Log.Error($"Analytics unavailable: {status}");
                AdMob.Init();
            }
            else
            {
                app = sdk.DefaultInstance;
                canUseFirebase = true;
                sdk.SetUserProperty("device_ram", deviceRam.ToString(System.Globalization.CultureInfo.InvariantCulture));
                GenerateABConfig();
                SendEvent("First_Open", "Hour", timeProvider.GetUtcNow().UtcDateTime.Hour);
                remoteConfig = sdk.GetRemoteConfig(app);
                _ = FetchRemoteValue();
            }
            SendEvent("XYZ_Init_FirebaseService");
        });
    }

    /// <summary>Draws the device's A/B letter when none of the current version is stored.</summary>
    public static void GenerateABConfig()
    {
        var letter = PlayerPrefs.GetString(AB_CONFIG_KEY, "");
        var version = PlayerPrefs.GetInt(AB_CONFIG_VERSION_KEY, 0);
        if (letter.Length == 0 || version < abTestVersion)
        {
            letter = ((char)(random?.Next(65, 67) ?? SharedRandom.Range(65, 66))).ToString();
            PlayerPrefs.SetString(AB_CONFIG_KEY, letter);
            PlayerPrefs.SetInt(AB_CONFIG_VERSION_KEY, abTestVersion);
            SendEvent("AB_Test", "AB_Value", letter);
        }
        if (canUseFirebase) sdk.SetUserProperty("ab_config", letter);
    }

    /// <summary>
    /// Registers the defaults, fetches, activates and settles the values on the main thread; ends by starting ads.
    /// The returned task completes once the values are settled.
    /// </summary>
    public static Task FetchRemoteValue()
    {
        var config = remoteConfig ?? throw new InvalidOperationException("Remote configuration is not bound yet.");
        var settled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        config.SetDefaultsAsync(DefaultValues()).ContinueWithOnMainThread(_ =>
            config.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(fetch =>
                config.ActivateAsync().ContinueWithOnMainThread(_ =>
                {
                    try
                    {
                        Settle(config, fetch);
                    }
                    finally
                    {
                        settled.TrySetResult();
                    }
                })));
        return settled.Task;
    }

    private static void Settle(RemoteConfig config, Task fetch)
    {
        if (!fetch.IsCompletedSuccessfully)
            Log.Warn($"Remote values not fetched: {fetch.Exception?.GetBaseException().Message ?? "cancelled"}");
        if (!fetch.IsCompletedSuccessfully && PlayerPrefs.GetInt(PrefKey.REMOTE_FETCH_TIME, 0) > 0)
        {
            Log.Info("FetchRemoteTask: Done");
            AdMob.Init();
            return;
        }
        // After a failed first fetch these read as the registered defaults, which are cached in their stead.
        var fetchSeconds = new DateTimeOffset(DateTime.SpecifyKind(config.Info.FetchTime, DateTimeKind.Utc)).ToUnixTimeSeconds();
        PlayerPrefs.SetInt(PrefKey.REMOTE_FETCH_TIME, unchecked((int)fetchSeconds));
        foreach (var key in CachedKeys) PlayerPrefs.SetInt(key, ReadInt(config, key));
        var adKey = deviceRam <= RAM_1_0_GB ? ENABLE_ADS_1_0_GB_KEY
            : deviceRam <= RAM_1_5_GB ? ENABLE_ADS_1_5_GB_KEY
            : ENABLE_ADS_KEY;
        var adValue = ReadInt(config, adKey);
        PlayerPrefs.SetInt(ENABLE_ADS_KEY, adValue);
        isAdEnabled = adValue == 1;
        Log.Info("FetchRemoteTask: Done");
        AdMob.Init();
    }

    // The SDK hands out 64-bit values; the game keeps 32 bits of them, as a plain narrowing does.
    private static int ReadInt(RemoteConfig config, string key) => unchecked((int)config.GetValue(key).LongValue);

    public static void SendEvent(string name)
    {
        if (!canUseFirebase) return;
        sdk.LogEvent(name);
    }

    public static void SendEvent(string name, string paramName, string value)
    {
        if (!canUseFirebase) return;
        sdk.LogEvent(name, paramName, value);
    }

    public static void SendEvent(string name, string paramName, int value)
    {
        if (!canUseFirebase) return;
        sdk.LogEvent(name, paramName, value);
    }

    /// <summary>Counts song starts on the device and reports the first ten.</summary>
    public static void SendStartSong(string songName)
    {
        var count = PlayerPrefs.GetInt(START_SONG_KEY, 0) + 1;
        PlayerPrefs.SetInt(START_SONG_KEY, count);
        if (count <= 10) SendEvent("Song_Start_" + count.ToString(System.Globalization.CultureInfo.InvariantCulture), "Song_Name", songName);
    }

    /// <summary>Back to process start (tests); the SDK stand-in is made again from the current build settings.</summary>
    internal static void Reset(TimeProvider? time = null, Random? rng = null)
    {
        app = null;
        remoteConfig = null;
        canUseFirebase = false;
        isAdEnabled = true;
        deviceRam = 0;
        isLowRamDevice = false;
        timeProvider = time ?? TimeProvider.System;
        random = rng;
        sdkInstance = null;
    }
}
