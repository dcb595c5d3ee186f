using System.Text.Json;
using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Net;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Keyfall.Tools;
using Microsoft.Extensions.Time.Testing;

namespace Keyfall.Tests.Services;

/// <summary>
/// A fresh process state for one test: every piece of process state reset, a headless host with a temporary
/// persistent folder and an in-memory preference store of its own, and build settings of the test's own.
/// </summary>
internal sealed class ServicesWorld : IDisposable
{
    public ServicesWorld(int memoryMegabytes = 4096, string? remoteConfigUrl = null, bool analytics = true,
        Action<BuildSettings>? configure = null)
    {
        Clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 9, 26, 53, TimeSpan.Zero));
        ProcessState.ResetForTests(Clock, new Random(7));
        // The host first: the folder, preferences and network answer below are its own.
        Host = new HeadlessHost();
        PersistentFolder.Use(Folder);
        Prefs = new MemoryPreferenceStore();
        PlayerPrefs.Use(Prefs);
        NetworkReachability.Override = true;
        Settings = new BuildSettings();
        Settings.analytics.enabled = analytics;
        Settings.analytics.remoteConfigUrl = remoteConfigUrl;
        Settings.analytics.fetchTimeoutSeconds = 2;
        Settings.ads.houseAds.loadSeconds = 0;
        Settings.ads.houseAds.consentRequired = false;
        configure?.Invoke(Settings);
        BuildSettings.Use(Settings);
        SystemInfo.UseMemorySize(memoryMegabytes);
    }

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
        // Drops the ad network and analytics this test started, so none of their workers outlive it.
        ProcessState.ResetForTests();
        folder.Dispose();
    }

    internal readonly record struct Record(string? eventName, string? param, string? value, JsonValueKind valueKind,
        string? userProperty, string? customEvent, string time);
}
