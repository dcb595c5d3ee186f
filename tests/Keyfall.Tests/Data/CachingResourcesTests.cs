/*
 * Checks how CachingResources fills its song and avatar picture maps from folders of PNG files.
 * The constructor builds a temporary resource root with a manifest, sets up a headless host, and
 * creates a component to run the loading coroutines on. Each test writes pictures, starts a load,
 * and steps frames through RunUntilDone until the coroutine ends. Only then does it look at the
 * maps and at whether the callback ran.
 */
using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Storage;
using Keyfall.Tools;

namespace Keyfall.Tests.Data;

// Alone: the picture caches are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class CachingResourcesTests : IDisposable
{
    // The smallest valid PNG: one transparent pixel.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    private readonly TempFolder root = new("keyfall-res-");
    private readonly HeadlessHost host;
    private readonly Owner owner;

    private sealed class Owner : Component
    {
    }

    public CachingResourcesTests()
    {
        ProcessState.ResetForTests();
        host = new HeadlessHost();
        // The manifest ties each label to its folder, and it is written before the root is put to
        // use. The folders here must match those the tests pass to Pictures.
        File.WriteAllText(Path.Combine(root.Path, AssetCatalogue.ManifestName), """{"songImage":"Images/Songs","avatarImage":"Images/Avatars"}""");
        ResourceStore.UseRoot(root.Path);
        ResourceStore.UseGraphics(new NullGraphics());
        owner = new GameObject("start-up").AddComponent<Owner>();
        host.Step();
    }

    public void Dispose()
    {
        // The statics are reset before the folder they point to is deleted.
        ProcessState.ResetForTests();
        root.Dispose();
    }

    // The folder is listed on a worker thread: frames are bounded in number, with a short sleep between them.
    private void RunUntilDone(Platform.Timing.Coroutine loading, List<int>? mapSizes = null)
    {
        // A load that hangs ends in the failed assertion below instead of blocking the test run.
        for (var frame = 0; frame < 2000 && !loading.IsDone; frame++)
        {
            host.Step();
            Thread.Sleep(1);
            // Records the map size after every frame, which lets a test see pictures arrive one at
            // a time.
            mapSizes?.Add(CachingResources.songSprites.Count);
        }
        Assert.True(loading.IsDone, "the pictures did not load within 2000 frames");
    }

    private void Pictures(string folder, params string[] names)
    {
        var full = Directory.CreateDirectory(Path.Combine(root.Path, folder)).FullName;
        foreach (var name in names) File.WriteAllBytes(Path.Combine(full, name + ".png"), Png);
    }

    [Fact]
    public void Song_pictures_join_the_map_one_per_frame_and_onDone_follows_the_last()
    {
        // With no time to spare in a frame, each picture waits for a frame of its own.
        CachingResources.frameBudgetMs = 0;
        Pictures("Images/Songs", "1", "2", "66");
        // A file that is no picture sits among the songs; the sizes below stop at 3, so it must
        // not join the map.
        File.WriteAllText(root["Images/Songs/notes.txt"], "not a picture");
        var done = 0;
        var sizes = new List<int>();

        var loading = owner.StartCoroutine(CachingResources.LoadSongAssets(() => done++));
        RunUntilDone(loading, sizes);

        Assert.Equal(1, done);
        // Frames before the first picture show 0 and are dropped, and repeated sizes collapse. A
        // load that added everything in one frame would give only 3.
        Assert.Equal([1, 2, 3], sizes.Where(n => n > 0).Distinct());
        Assert.Equal("66", CachingResources.GetSongSprite(66).name);
        Assert.Equal("1", CachingResources.GetSongSprite(1).name);
        Assert.Throws<KeyNotFoundException>(() => CachingResources.GetSongSprite(3));
        Assert.Empty(CachingResources.avatarSprites);
    }

    [Fact]
    public void Avatar_pictures_load_under_their_own_label()
    {
        Pictures("Images/Avatars", "1", "21");
        // A song picture is present as well, so the keys below show that the avatar label does not
        // pick it up.
        Pictures("Images/Songs", "5");
        var done = false;

        var loading = owner.StartCoroutine(CachingResources.LoadAvatarAssets(() => done = true));
        RunUntilDone(loading);

        Assert.True(done);
        Assert.Equal(["1", "21"], CachingResources.avatarSprites.Keys.Order());
        // The lookup takes the number 21 and finds the picture stored under the text key 21.
        Assert.Same(CachingResources.avatarSprites["21"], CachingResources.GetAvatarSprite(21));
    }

    [Fact]
    public void A_picture_that_will_not_load_ends_the_sequence_without_onDone()
    {
        Pictures("Images/Songs", "1");
        File.WriteAllText(root["Images/Songs/2.png"], "not a png");
        var done = false;

        var loading = owner.StartCoroutine(CachingResources.LoadSongAssets(() => done = true));
        RunUntilDone(loading);

        // RunUntilDone has already asserted that the coroutine ended, so a bad picture stops the
        // load without hanging it, and a missing callback is the only sign the caller gets.
        Assert.False(done);
    }

    [Fact]
    public void A_new_load_starts_from_an_empty_map()
    {
        Pictures("Images/Songs", "1", "2");
        var first = owner.StartCoroutine(CachingResources.LoadSongAssets(null));
        RunUntilDone(first);
        File.Delete(root["Images/Songs/2.png"]);
        ResourceStore.UseRoot(root.Path); // forget cached pictures

        var second = owner.StartCoroutine(CachingResources.LoadSongAssets(null));
        RunUntilDone(second);

        // Picture 2 was in the map after the first load. It would still be here if the second load
        // added to the old map instead of replacing its content.
        Assert.Equal(["1"], CachingResources.songSprites.Keys);
    }
}
