/*
 * Checks where GameSong finds its charts: FromResource reads Mp3_Json under the resources folder,
 * and FromGenResource reads temp_json under the persistent folder. Each test gets its own
 * StoreFixture, which supplies those folders and is disposed afterwards.
 */
using Keyfall.Gameplay;
using Keyfall.Platform.Storage;

namespace Keyfall.Tests.Data;

// Alone: the catalogue and the song to play are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class ChartSourceTests : IDisposable
{
    private readonly StoreFixture store = new();

    public void Dispose() => store.Dispose();

    [Fact]
    public void Shipped_and_generated_charts_read_from_their_folders()
    {
        Directory.CreateDirectory(Path.Combine(store.ResourcesFolder, "Mp3_Json"));
        // The fractional time must survive parsing, which the comparison with 250.5 checks.
        File.WriteAllText(Path.Combine(store.ResourcesFolder, "Mp3_Json", "s1.json"), """{"b": 100, "notes": [{"t": 250.5, "d": 0}]}""");
        var generated = Path.Combine(PersistentFolder.Path, "temp_json");
        Directory.CreateDirectory(generated);
        File.WriteAllText(Path.Combine(generated, "s2.json"), """{"notes": [{"t": 1, "d": 2}, {"t": 3, "d": 4}]}""");

        Assert.Equal(250.5f, Assert.Single(GameSong.FromResource("s1").notes).t);
        Assert.Equal(2, GameSong.FromGenResource("s2").notes.Length);
        // A missing shipped chart is an exception, not a null result.
        Assert.Throws<ResourceNotFoundException>(() => GameSong.FromResource("missing"));
    }

    /// <summary>
    /// The id becomes part of a file path, so one that climbs out with ../ must be refused.
    /// ThrowsAny also accepts exceptions derived from ArgumentException.
    /// </summary>
    [Fact]
    public void A_generated_chart_id_cannot_leave_its_folder() =>
        Assert.ThrowsAny<ArgumentException>(() => GameSong.FromGenResource("../../etc/passwd"));
}
