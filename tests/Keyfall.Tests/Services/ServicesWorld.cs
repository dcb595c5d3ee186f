using System.Text.Json;
using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Net;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Microsoft.Extensions.Time.Testing;

namespace Keyfall.Tests.Services;

/// <summary>
/// A fresh process state for one test: a headless host, a temporary persistent folder, an in-memory preference
/// store, build settings of the test's own, and every service reset.
/// </summary>
internal sealed class ServicesWorld : IDisposable
{
    public ServicesWorld(int memoryMegabytes = 4096, string? remoteConfigUrl = null, bool analytics = true,
        Action<BuildSettings>? configure = null)
    {
        previousFolder = PersistentFolder.Path;
        PersistentFolder.Use(Folder);
        Prefs = new MemoryPreferenceStore();
        PlayerPrefs.Use(Prefs);
        Settings = new BuildSettings();
        Settings.analytics.enabled = analytics;
        Settings.analytics.remoteConfigUrl = remoteConfigUrl;
        Settings.analytics.fetchTimeoutSeconds = 2;
        Settings.ads.houseAds.loadSeconds = 0;
        Settings.ads.houseAds.consentRequired = false;
        configure?.Invoke(Settings);
        BuildSettings.Use(Settings);
        SystemInfo.UseMemorySize(memoryMegabytes);
        NetworkReachability.Override = true;
        Clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 9, 26, 53, TimeSpan.Zero));
        FirebaseService.Reset(Clock, new Random(7));
        LocalNotifications.Reset(Clock);
        NotificationCenter.Reset(Clock);
        AdMob.Reset();
        Host = new HeadlessHost();
    }

    private readonly string previousFolder;

    private readonly TempFolder folder = new("keyfall-services-");

    public string Folder => folder.Path;
    public MemoryPreferenceStore Prefs { get; }
    public BuildSettings Settings { get; }
    public FakeTimeProvider Clock { get; }
    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;

    public string EventsFile => Path.Combine(Folder, "analytics", "events.jsonl");

    /// <summary>
    /// Steps frames until the condition holds, letting worker threads (HTTP, the ad network) run between frames.
    /// Bounded in frames.
    /// </summary>
    public void Pump(Func<bool> condition, int maxFrames = 4000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), $"Condition not met within {maxFrames} frames.");
    }

    /// <summary>Steps frames until the task has completed.</summary>
    public void Pump(Task task, int maxFrames = 4000) => Pump(() => task.IsCompleted, maxFrames);

    /// <summary>Runs the start-up calls of these services and waits until ads were started.</summary>
    public void StartServices()
    {
        FirebaseService.PreInit();
        Pump(FirebaseService.Init());
        Pump(() => Events().Any(e => e.name == "XYZ_Init_Admob"));
    }

    /// <summary>The analytics records written so far, in order.</summary>
    public List<Record> Records()
    {
        var list = new List<Record>();
        foreach (var doc in AnalyticsEventLog.ReadAll(EventsFile))
        {
            using (doc)
            {
                var root = doc.RootElement;
                list.Add(new Record(
                    root.TryGetProperty("event", out var e) ? e.GetString() : null,
                    root.TryGetProperty("param", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null,
                    root.TryGetProperty("value", out var v) ? v.ToString() : null,
                    root.TryGetProperty("value", out var v2) ? v2.ValueKind : JsonValueKind.Undefined,
                    root.TryGetProperty("userProperty", out var u) ? u.GetString() : null,
                    root.TryGetProperty("customEvent", out var c) ? c.GetString() : null,
                    root.GetProperty("t").GetString()!));
            }
        }
        return list;
    }

    /// <summary>Only the events, as (name, param, value).</summary>
    public List<(string name, string? param, string? value)> Events()
        => [.. Records().Where(r => r.eventName != null).Select(r => (r.eventName!, r.param, r.value))];

    public List<string> EventNames() => [.. Events().Select(e => e.name)];

    public void Dispose()
    {
        AdMob.Reset();
        FirebaseService.Reset();
        LocalNotifications.Reset();
        NotificationCenter.Reset();
        SystemInfo.UseMemorySize(null);
        NetworkReachability.Override = null;
        BuildSettings.Reset();
        PlayerPrefs.Use(null);
        // Back to the test process's own folder, never the player's.
        PersistentFolder.Use(previousFolder);
        Haptics.Reset();
        Permission.Reset();
        Keyfall.Services.Application.Reset();
        folder.Dispose();
    }

    internal readonly record struct Record(string? eventName, string? param, string? value, JsonValueKind valueKind,
        string? userProperty, string? customEvent, string time);
}
