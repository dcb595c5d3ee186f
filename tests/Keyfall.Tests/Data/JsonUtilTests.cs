/*
 * Checks how a resource is turned into text, against a temporary root folder that the constructor
 * sets after the field initialisers have made the folder and the runtime.
 */
using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;

namespace Keyfall.Tests.Data;

public sealed class JsonUtilTests : IDisposable
{
    private readonly TempFolder root = new("keyfall-json-");
    private readonly GameRuntime runtime = new();

    // The resource root is the test's runtime's own.
    public JsonUtilTests() => ResourceStore.UseRoot(root.Path);

    public void Dispose() => root.Dispose();

    [Fact]
    public void A_chart_is_read_by_its_path_without_extension_and_a_missing_one_is_an_error()
    {
        Directory.CreateDirectory(root["Mp3_Json"]);
        // The file starts with a byte order mark, which must not show up in the returned text.
        File.WriteAllText(root["Mp3_Json/7.json"], "\uFEFF{\"notes\":[]}");

        Assert.Equal("{\"notes\":[]}", JsonUtil.FromResource("Mp3_Json/7"));
        Assert.Throws<ResourceNotFoundException>(() => JsonUtil.FromResource("Mp3_Json/8"));
        // A path that climbs out with ".." is refused as a bad argument, not reported as missing.
        Assert.Throws<ArgumentException>(() => JsonUtil.FromResource("Mp3_Json/../../outside"));
    }
}
