using Keyfall.Platform.Hosting;
using Keyfall.Platform.Net;
using Keyfall.Platform.Storage;
using Physics = Keyfall.Platform.Physics2D.Physics2D;

namespace Keyfall.Platform.Tests.Storage;

public sealed class PlatformStoresTests : IDisposable
{
    private readonly TempFolder folder = new();

    private sealed record Seen(string data, string root, int prefs, bool? network, bool triggers, string label, string picture);

    /// <summary>A host with a folder, store, resource root, back-end and overrides of its own.</summary>
    private HeadlessHost Host(string name, bool? network, bool triggers)
    {
        var host = new HeadlessHost();
        PersistentFolder.Use(folder[name + "/data"]);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("who", name.Length);
        PlayerPrefs.Use(prefs);
        folder.Write(name + "/res/Images/pic.png", ResourceFixture.Png);
        folder.Write(name + "/res/assets.json", $$"""{ "{{name}}": "Images" }""");
        ResourceStore.UseRoot(folder[name + "/res"]);
        ResourceStore.UseGraphics(new RecordingGraphics());
        NetworkReachability.Override = network;
        Physics.queriesHitTriggers = triggers;
        return host;
    }

    private static Seen Look() => new(PersistentFolder.Path, ResourceStore.Root, PlayerPrefs.GetInt("who"), NetworkReachability.Override,
        Physics.queriesHitTriggers, string.Join(",", AssetCatalogue.Labels.Keys), ResourceStore.LoadSprite("Images/pic").texture.Source);

    [Fact]
    public async Task Two_hosts_in_one_process_each_keep_their_own_stores_on_their_frames_and_their_workers()
    {
        var a = Host("a", network: true, triggers: false);
        var b = Host("bb", network: false, triggers: true);
        var gate = new ManualResetEventSlim();
        Task<Seen>? worker = null;
        Seen? inFrameA = null, inFrameB = null;
        a.Runtime.MainThread.Enqueue(() =>
        {
            inFrameA = Look();
            // Started by a's frame, it runs only after b's frame has made b current again.
            worker = Task.Run(() =>
            {
                gate.Wait();
                return Look();
            });
        });
        b.Runtime.MainThread.Enqueue(() => inFrameB = Look());

        a.Step();
        b.Step();
        gate.Set();
        var fromWorker = await worker!;

        Assert.Equal(new Seen(folder["a/data"], folder["a/res"], 1, true, false, "a", folder["a/res/Images/pic.png"]), inFrameA);
        Assert.Equal(new Seen(folder["bb/data"], folder["bb/res"], 2, false, true, "bb", folder["bb/res/Images/pic.png"]), inFrameB);
        Assert.Equal(inFrameA, fromWorker);
        Assert.NotSame(a.Runtime.Stores, b.Runtime.Stores);
        // Each host's back-end loaded its own picture once: the caches are not shared either.
        Assert.Single(((RecordingGraphics)a.Runtime.Stores.graphics!).loads);
        Assert.Single(((RecordingGraphics)b.Runtime.Stores.graphics!).loads);
    }

    public void Dispose() => folder.Dispose();
}

// Alone: it empties the process's stores and leaves no runtime current, as a process before its first host.
[Collection(StorageStaticsCollection.Name)]
public sealed class ProcessStoresTests : IDisposable
{
    private readonly TempFolder folder = new();

    [Fact]
    public void Before_any_runtime_the_process_stores_answer_and_the_first_runtime_starts_from_them()
    {
        PlatformProcessState.ResetForTests();
        var kept = PersistentFolder.Path;
        Assert.False(GameRuntime.HasCurrent);
        Assert.False(PlayerPrefs.HasStore);

        // Start-up's order: folder and preferences first, then the runtime.
        PersistentFolder.Use(folder["data"]);
        var prefs = new MemoryPreferenceStore();
        PlayerPrefs.Use(prefs);
        NetworkReachability.Override = false;
        Assert.Equal(folder["data"], PersistentFolder.Path);
        Assert.Same(PlatformStores.Process, PlatformStores.Current);

        var runtime = new GameRuntime();
        Assert.NotSame(PlatformStores.Process, PlatformStores.Current);
        Assert.Equal((folder["data"], (IPreferenceStore)prefs, (bool?)false), (PersistentFolder.Path, PlayerPrefs.Store, NetworkReachability.Override));
        ResourceStore.UseRoot(folder["res"]);
        Assert.Equal(folder["res"], runtime.Stores.resourceRoot);
        Assert.Null(PlatformStores.Process.resourceRoot);

        // The test reset keeps the process's chosen folder (a test process never falls back to the player's).
        PlatformProcessState.ResetForTests();
        Assert.Equal(folder["data"], PersistentFolder.Path);
        Assert.False(PlayerPrefs.HasStore);
        Assert.Null(NetworkReachability.Override);
        PersistentFolder.Use(kept);
    }

    public void Dispose() => folder.Dispose();
}
