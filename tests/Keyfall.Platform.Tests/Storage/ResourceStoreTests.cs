/*
 * Checks how resources are looked up under a root folder and how a JSON manifest maps labels to
 * picture folders. A shared fixture writes a small resource tree to a temp folder, and each test
 * class makes a runtime and then points the resource store at that tree and at a recording
 * graphics back-end. The recorder notes each texture load and its thread, which lets the tests
 * prove caching and thread use. The fixture ships no manifest, so a test that needs one writes it
 * before its first catalogue lookup.
 */
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;

namespace Keyfall.Platform.Tests.Storage;

/// <summary>A small resource root: two tables, a chart, a shipped song, three song pictures and a broken one.</summary>
public sealed class ResourceFixture : IDisposable
{
    /// <summary>A valid 1 × 1 PNG.</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    private readonly TempFolder folder = new();

    public ResourceFixture()
    {
        folder.Write("Resources/Data/SongData.csv", "id,name\n1,Ode\n");
        // The text starts with a UTF-8 byte order mark, which loading must strip: the expected
        // result is exactly "BG-1".
        folder.Write("Resources/Data/ThemeData.txt", [0xEF, 0xBB, 0xBF, .. "BG-1"u8]);
        folder.Write("Resources/Mp3_Json/12.json", "{\"tempo\":120}");
        folder.Write("Resources/Audio/12.mp3", [0xFF, 0xFB, 0x90, 0x00]);
        // With these three names ordinal order (1, 10, 2) differs from numeric order (1, 2, 10),
        // so the listing tests can tell which one is used.
        foreach (var name in new[] { "1", "2", "10" }) folder.Write($"Resources/Images/Songs/{name}.png", Png);
        // Sits among the pictures to show that a label's listing leaves out other kinds of file.
        folder.Write("Resources/Images/Songs/notes.txt", "not a picture");
        folder.Write("Resources/Images/Avatars/1.png", Png);
        folder.Write("Resources/Images/Broken.png", "<html>not a png</html>");
        // Lies beside the root, so "../secret" points at a file that really exists and a refusal
        // cannot be mistaken for a missing file.
        folder.Write("secret.json", "outside the root");
        Root = Path.Combine(folder.Path, "Resources");
    }

    public string Root { get; }

    public void WriteManifest(string json) => folder.Write("Resources/assets.json", json);

    public void Dispose() => folder.Dispose();
}

public sealed class ResourceStoreTests : IDisposable
{
    private readonly ResourceFixture resources = new();
    private readonly RecordingGraphics graphics = new();
    private readonly GameRuntime runtime = new();

    public ResourceStoreTests()
    {
        // Field initialisers run before this body, so the runtime already exists and these
        // settings land in its stores.
        ResourceStore.UseRoot(resources.Root);
        ResourceStore.UseGraphics(graphics);
    }

    [Theory]
    [InlineData("Data/SongData", "id,name\n1,Ode\n")]
    [InlineData("Data/SongData.csv", "id,name\n1,Ode\n")]
    [InlineData("Mp3_Json/12", "{\"tempo\":120}")]
    [InlineData("Data/ThemeData", "BG-1")]
    public void Texts_are_found_by_path_without_extension(string path, string expected)
    {
        Assert.Equal(expected, ResourceStore.LoadText(path));
        Assert.True(ResourceStore.TryLoadText(path, out var text));
        Assert.Equal(expected, text);
        Assert.True(ResourceStore.Exists(path));
    }

    /// <summary>
    /// Only the first path has no file at all. The other two exist as .mp3 and .png, so a text
    /// lookup must skip extensions that are not text.
    /// </summary>
    [Theory]
    [InlineData("Mp3_Json/99")]
    [InlineData("Audio/12")]
    [InlineData("Images/Songs/1")]
    public void A_missing_text_is_an_error_that_names_its_path(string path)
    {
        var error = Assert.Throws<ResourceNotFoundException>(() => ResourceStore.LoadText(path));
        Assert.Equal(path, error.ResourcePath);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.False(ResourceStore.TryLoadText(path, out _));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/hostname")]
    public void Paths_outside_the_root_are_refused_even_when_the_file_exists(string path)
    {
        // An ArgumentException, not the not-found error: the path is rejected for where it points,
        // whether or not anything is there.
        Assert.Throws<ArgumentException>(() => ResourceStore.LoadText(path));
        Assert.Throws<ArgumentException>(() => ResourceStore.FindFile(path));
    }

    [Theory]
    [InlineData("Audio/12", "Audio/12.mp3")]
    [InlineData("Images/Songs/2", "Images/Songs/2.png")]
    [InlineData("Data/SongData", "Data/SongData.csv")]
    [InlineData("Audio/13", null)]
    public void Files_of_any_extension_are_found(string path, string? expected)
    {
        // A path without a file gives null here instead of an exception, and Exists must agree
        // with that.
        Assert.Equal(expected == null ? null : Path.Combine(resources.Root, expected), ResourceStore.FindFile(path));
        Assert.Equal(expected != null, ResourceStore.Exists(path));
    }

    [Fact]
    public void Pictures_load_once_as_sprites_named_after_their_file()
    {
        var sprite = ResourceStore.LoadSprite("Images/Songs/10");

        Assert.Equal("10", sprite.name);
        Assert.Equal((1, 1), (sprite.texture.width, sprite.texture.height));
        // The second load returns the same instance, and the single recorded load below shows that
        // the back-end was not asked again.
        Assert.Same(sprite, ResourceStore.LoadSprite("Images/Songs/10"));
        Assert.Single(graphics.loads);
        Assert.Null(ResourceStore.TryLoadSprite("Images/Songs/66"));
        Assert.Contains("Images/Songs/66", Assert.Throws<ResourceNotFoundException>(() => ResourceStore.LoadSprite("Images/Songs/66")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreadable_picture_or_a_missing_back_end_is_a_clear_error()
    {
        // The file is found but cannot be decoded, so the error is an IOException that names the
        // resource path, distinct from the one for a missing picture.
        var broken = Assert.Throws<IOException>(() => ResourceStore.LoadSprite("Images/Broken"));
        Assert.Contains("Images/Broken", broken.Message, StringComparison.Ordinal);

        ResourceStore.UseGraphics(null);
        // Uses a picture this test has not loaded before, so a cached sprite cannot hide the
        // missing back-end.
        var noBackEnd = Assert.Throws<InvalidOperationException>(() => ResourceStore.LoadSprite("Images/Songs/1"));
        Assert.Contains("UseGraphics", noBackEnd.Message, StringComparison.Ordinal);
    }

    public void Dispose() => resources.Dispose();
}

public sealed class AssetCatalogueTests : IDisposable
{
    private readonly ResourceFixture resources = new();
    private readonly RecordingGraphics graphics = new();
    private readonly GameRuntime runtime = new();

    public AssetCatalogueTests()
    {
        ResourceStore.UseRoot(resources.Root);
        ResourceStore.UseGraphics(graphics);
        // Runs before a test writes its manifest, and the lookups still see that manifest, so the
        // file is read on demand and not here.
        AssetCatalogue.Reload();
    }

    [Fact]
    public void A_label_lists_the_pictures_of_its_folder_in_ordinal_order()
    {
        // One folder has a trailing slash and one has none, and both must work. "Images/None" does
        // not exist, which gives an empty list, the same as an unknown label.
        resources.WriteManifest("""{ "songImage": "Images/Songs/", "avatarImage": "Images/Avatars", "empty": "Images/None" }""");

        Assert.Equal(["Images/Songs/1", "Images/Songs/10", "Images/Songs/2"], AssetCatalogue.PathsForLabel("songImage"));
        Assert.Equal(["Images/Avatars/1"], AssetCatalogue.PathsForLabel("avatarImage"));
        Assert.Empty(AssetCatalogue.PathsForLabel("empty"));
        Assert.Empty(AssetCatalogue.PathsForLabel("unknownLabel"));
    }

    [Fact]
    public async Task Loading_a_label_lists_off_the_main_thread_and_loads_textures_on_it()
    {
        resources.WriteManifest("""{ "songImage": "Images/Songs" }""");
        // The host runs on this test's runtime, so its frames use the root and back-end set in the
        // constructor.
        var host = new HeadlessHost(runtime: runtime);
        Task<IReadOnlyList<Sprite>>? loading = null;
        host.Runtime.MainThread.Enqueue(() => loading = AssetCatalogue.LoadByLabelAsync("songImage"));

        // Frames are paced (1 ms apart) as a real loop's would be, so the worker thread gets to list the folder.
        host.RunUntil(() =>
        {
            // The task is null until the first frame has run the queued action, and the pattern
            // treats that as not finished yet.
            if (loading is { IsCompleted: true }) return true;
            Thread.Sleep(1);
            return false;
        }, maxFrames: 10_000);

        var sprites = await loading!;
        Assert.Equal(["1", "10", "2"], sprites.Select(sprite => sprite.name));
        // Awaiting a completed task continues on the same thread, so this is still the thread that
        // stepped the frames.
        var mainThread = Environment.CurrentManagedThreadId;
        Assert.All(graphics.loads, load => Assert.Equal(mainThread, load.thread));
        // One load for each of the three pictures; the text file beside them causes none.
        Assert.Equal(3, graphics.loads.Count);
    }

    [Fact]
    public void A_missing_manifest_is_an_empty_catalogue_with_a_log_line()
    {
        var lines = new List<string>();
        void Listen(string line)
        {
            lock (lines) lines.Add(line);
        }
        Log.LineWritten += Listen;
        try
        {
            // This test writes no manifest, so the lookup returns an empty list instead of
            // throwing, and the log line with the full path is the only sign of it.
            Assert.Empty(AssetCatalogue.PathsForLabel("songImage"));
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
        lock (lines) Assert.Contains(lines, line => line.Contains(Path.Combine(resources.Root, "assets.json"), StringComparison.Ordinal));
    }

    /// <summary>
    /// In order: JSON that breaks off, an array where an object is needed, a folder that is a
    /// number, a relative path that climbs out of the root, and an absolute path.
    /// </summary>
    [Theory]
    [InlineData("{ songImage: ")]
    [InlineData("""["Images/Songs"]""")]
    [InlineData("""{ "songImage": 12 }""")]
    [InlineData("""{ "songImage": "../.." }""")]
    [InlineData("""{ "songImage": "/etc" }""")]
    public void A_malformed_manifest_is_an_error_that_names_it(string json)
    {
        resources.WriteManifest(json);
        // Even the two paths outside the root surface as InvalidDataException, since here the
        // manifest is at fault and not the caller's argument.
        var error = Assert.Throws<InvalidDataException>(() => AssetCatalogue.PathsForLabel("songImage"));
        Assert.Contains("assets.json", error.Message, StringComparison.Ordinal);
    }

    public void Dispose() => resources.Dispose();
}
