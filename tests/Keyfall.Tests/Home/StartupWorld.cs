using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Localization;
using Keyfall.Platform.Net;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Keyfall.Tools;
using Microsoft.Extensions.Time.Testing;

namespace Keyfall.Tests.Home;

/// <summary>
/// A fresh process for one start-up: a headless host with the game's screens registered, a temporary persistent
/// folder and resource folder (a two-song catalogue, the shipped theme table and strings, two pictures per label),
/// an in-memory preference store, analytics on without a remote-values address, and every process-wide state reset.
/// </summary>
internal sealed class StartupWorld : IDisposable
{
    // The smallest valid PNG: one transparent pixel.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    public StartupWorld()
    {
        Resources = Directory.CreateDirectory(Path.Combine(Folder, "Resources")).FullName;
        Data = Directory.CreateDirectory(Path.Combine(Folder, "Data")).FullName;
        WriteResources();

        ProcessState.ResetForTests(new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 9, 26, 53, TimeSpan.Zero)), new Random(7));
        // The host first: the folders, preferences and network answer below are its own.
        Host = new HeadlessHost();
        PersistentFolder.Use(Data);
        Prefs = new MemoryPreferenceStore();
        PlayerPrefs.Use(Prefs);
        ResourceStore.UseRoot(Resources);
        ResourceStore.UseGraphics(new NullGraphics());
        NetworkReachability.Override = false;
        LocalizationSettings.Use(new LocalizationSettings(Path.Combine(Resources, "Localization"), System.Globalization.CultureInfo.GetCultureInfo("en")));
        var settings = new BuildSettings();
        settings.analytics.enabled = true;
        settings.analytics.remoteConfigUrl = null;
        settings.ads.houseAds.loadSeconds = 0;
        settings.ads.houseAds.consentRequired = false;
        BuildSettings.Use(settings);
        SystemInfo.UseMemorySize(4096);

        AudioSystem.Install(Host.Runtime, SilentAudio.For(Host.Runtime, new AudioFolders(Resources, Data)));
        GameScreens.Register(Host.Runtime.Scenes);
        Host.Runtime.Scenes.sceneLoaded += scene =>
        {
            if (scene.name == GameSceneManager.HOME) HomeOpened++;
        };
        Log.LineWritten += Collect;
    }

    private readonly TempFolder folder = new("keyfall-startup-");

    public string Folder => folder.Path;
    public string Resources { get; }
    public string Data { get; }
    public MemoryPreferenceStore Prefs { get; }
    public HeadlessHost Host { get; }
    public List<string> LogLines { get; } = [];

    /// <summary>How many times the home screen was loaded.</summary>
    public int HomeOpened { get; private set; }

    public string EventsFile => Path.Combine(Data, "analytics", "events.jsonl");

    public LoadingManager? Loading => Host.Runtime.Scenes.activeScene.Find("LoadingManager")?.GetComponent<LoadingManager>();

    /// <summary>Opens the start-up screen, as the process's first screen.</summary>
    public void Open()
    {
        Host.Runtime.Scenes.LoadScene(LoadingScreen.NAME);
        Host.Step();
    }

    /// <summary>
    /// Steps frames until the condition holds, with a short sleep between them so worker threads (catalogue
    /// parsing, the analytics check) run; bounded in frames. Each frame's observer runs after the frame.
    /// </summary>
    public void Pump(Func<bool> condition, int maxFrames = 3000, Action? afterFrame = null)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Host.Step();
            afterFrame?.Invoke();
            Thread.Sleep(1);
        }
        Assert.True(condition(), $"Condition not met within {maxFrames} frames.");
    }

    /// <summary>Steps a fixed number of frames, letting workers run between them.</summary>
    public void Run(int frames, Action? afterFrame = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            afterFrame?.Invoke();
            Thread.Sleep(1);
        }
    }

    /// <summary>The analytics records so far, as "event:NAME", "user:NAME" or "custom:NAME".</summary>
    public List<string> Records()
    {
        var list = new List<string>();
        foreach (var doc in AnalyticsEventLog.ReadAll(EventsFile))
        {
            using (doc)
            {
                var root = doc.RootElement;
                if (root.TryGetProperty("event", out var e)) list.Add("event:" + e.GetString());
                else if (root.TryGetProperty("userProperty", out var u)) list.Add("user:" + u.GetString());
                else if (root.TryGetProperty("customEvent", out var c)) list.Add("custom:" + c.GetString());
            }
        }
        return list;
    }

    public void WriteResource(string relativePath, string text)
    {
        var path = Path.Combine(Resources, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void WriteResources()
    {
        var shipped = ShippedResources();
        WriteResource("Data/SongData.csv", string.Join('\n', File.ReadLines(Path.Combine(shipped, "Data", "SongData.csv")).Take(3)) + "\n");
        WriteResource("Data/ThemeData.csv", File.ReadAllText(Path.Combine(shipped, "Data", "ThemeData.csv")));
        foreach (var table in Directory.GetFiles(Path.Combine(shipped, "Localization")))
            WriteResource(Path.Combine("Localization", Path.GetFileName(table)), File.ReadAllText(table));
        WriteResource(AssetCatalogue.ManifestName, """{"songImage":"Images/Songs","avatarImage":"Images/Avatars"}""");
        foreach (var folder in new[] { "Images/Songs", "Images/Avatars" })
        {
            var full = Directory.CreateDirectory(Path.Combine(Resources, folder)).FullName;
            File.WriteAllBytes(Path.Combine(full, "1.png"), Png);
            File.WriteAllBytes(Path.Combine(full, "2.png"), Png);
        }
    }

    /// <summary>The repository's resource store, found from the test's output folder.</summary>
    public static string ShippedResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "Assets", "Resources");
            if (File.Exists(Path.Combine(candidate, "Data", "SongData.csv"))) return candidate;
        }
        throw new DirectoryNotFoundException("Assets/Resources not found above " + AppContext.BaseDirectory);
    }

    private void Collect(string line)
    {
        lock (LogLines) LogLines.Add(line);
    }

    public void Dispose()
    {
        Log.LineWritten -= Collect;
        ProcessState.ResetForTests();
        folder.Dispose();
    }
}
