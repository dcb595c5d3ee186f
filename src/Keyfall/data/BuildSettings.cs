using System.Text.Json;
using System.Text.Json.Serialization;

namespace Keyfall.Data;

/// <summary>
/// Values supplied with the build, read once from <c>keyfall.settings.json</c> beside the binaries:
/// outside links, ad-unit identifiers, and the settings of the house-ad, analytics and device layers.
/// A missing file gives the built-in defaults; a malformed one is an error naming the file.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "keyfall.settings.json";

    private static readonly Lock Gate = new();
    private static BuildSettings? current;

    public LinkSettings links { get; set; } = new();
    public AdSettings ads { get; set; } = new();
    public AnalyticsSettings analytics { get; set; } = new();
    public DeviceSettings device { get; set; } = new();

    /// <summary>The settings of this process, loaded from the file beside the binaries on first use.</summary>
    public static BuildSettings Current
    {
        get
        {
            lock (Gate)
            {
                return current ??= Load(Path.Combine(AppContext.BaseDirectory, FileName));
            }
        }
    }

    /// <summary>Reads a settings file; a missing file gives the defaults.</summary>
    public static BuildSettings Load(string path)
    {
        if (!File.Exists(path)) return new BuildSettings();
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Parses settings text; <paramref name="source"/> names it in the error.</summary>
    public static BuildSettings Parse(string json, string source = FileName)
    {
        try
        {
            var settings = JsonSerializer.Deserialize(json, BuildSettingsJson.Default.BuildSettings)
                ?? throw new InvalidDataException($"{source}: the settings must be a JSON object.");
            settings.links ??= new();
            settings.ads ??= new();
            settings.ads.houseAds ??= new();
            settings.analytics ??= new();
            settings.device ??= new();
            return settings;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: {ex.Message}", ex);
        }
    }

    /// <summary>Uses these settings for the rest of the process (the desktop host's command line, tests).</summary>
    public static void Use(BuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        lock (Gate) current = settings;
    }

    internal static void Reset()
    {
        lock (Gate) current = null;
    }
}

/// <summary>The settings file's reader, made at build time: reading the file on the first screen costs no reflection.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(BuildSettings))]
internal sealed partial class BuildSettingsJson : JsonSerializerContext;

/// <summary>Outside links opened in the browser or store page.</summary>
public sealed class LinkSettings
{
    public string fanPage { get; set; } = "";
    public string suggest { get; set; } = "https://www.youtube.com/@keyfall-game";
    public string playStore { get; set; } = "https://play.google.com/store/apps/details?id=io.keyfall.game";
}

/// <summary>Ad-unit identifiers and the house-ad network that serves them on a desktop.</summary>
public sealed class AdSettings
{
    public string interstitialUnit { get; set; } = "ca-app-pub-0000000000000000/1000000001";
    public string rewardedUnit { get; set; } = "ca-app-pub-0000000000000000/1000000002";

    /// <summary>The ad network's published test units, used when <see cref="useTestAds"/> is set.</summary>
    public string testInterstitialUnit { get; set; } = "ca-app-pub-3940256099942544/1033173712";
    public string testRewardedUnit { get; set; } = "ca-app-pub-3940256099942544/5224354917";
    public bool useTestAds { get; set; }
    public HouseAdSettings houseAds { get; set; } = new();
}

/// <summary>How the house-ad network behaves; tests change these at run time.</summary>
public sealed class HouseAdSettings
{
    /// <summary>False makes every load fail with <see cref="failureCode"/>.</summary>
    public bool fill { get; set; } = true;

    public double loadSeconds { get; set; } = 0.5;
    public int failureCode { get; set; } = 3;
    public string failureMessage { get; set; } = "No fill.";

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double interstitialCountdownSeconds { get; set; } = 3;

    /// <summary>Seconds a rewarded ad must run before it pays.</summary>
    public double rewardedCountdownSeconds { get; set; } = 5;

    /// <summary>True makes every show fail to display with <see cref="displayFailureCode"/>.</summary>
    public bool displayFails { get; set; }

    public int displayFailureCode { get; set; } = 1;

    /// <summary>True when the consent form must be shown on a device that has not answered it.</summary>
    public bool consentRequired { get; set; } = true;
}

/// <summary>The analytics and remote-configuration layer.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>False makes the dependency check report the service unavailable.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>HTTP address of the remote values (a JSON object of integers); none makes every fetch fail.</summary>
    public string? remoteConfigUrl { get; set; }

    public double fetchTimeoutSeconds { get; set; } = 10;
}

/// <summary>What the device layer reports about the machine.</summary>
public sealed class DeviceSettings
{
    /// <summary>The Android API level the game behaves as on.</summary>
    public int apiLevel { get; set; } = 34;

    public string productName { get; set; } = "Keyfall";
    public string version { get; set; } = "1.0.0";
}
