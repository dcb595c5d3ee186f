/*
 * SetUp builds the list and serializes it once, so Write times only serialization and Read only
 * parsing of the stored bytes. MakeSongInfos is also used by the comparison with Mono, which keeps
 * the two measurements on equal data.
 */
using BenchmarkDotNet.Attributes;
using Keyfall.Data;

namespace Keyfall.Benchmarks.Data;

/// <summary>Reading and writing a 10,000-entry progress list with the game's own MS-NRBF reader and writer.</summary>
[MemoryDiagnoser]
public class ListFileBenchmarks
{
    internal const int Count = 10_000;

    private List<SongInfo> songInfos = [];
    private byte[] file = [];
    private readonly MemoryStream output = new();

    internal static List<SongInfo> MakeSongInfos(int count)
    {
        var list = new List<SongInfo>();
        for (var i = 0; i < count; i++)
        {
            // Entry 5, for example, gets songId song-00005, 1 star, a high score of 185, no
            // purchase and 1 crown.
            list.Add(new SongInfo { songId = $"song-{i:D5}", stars = i % 4, highScore = i * 37, isPurchase = i % 3 == 0, crowns = i % 4 });
        }
        return list;
    }

    [GlobalSetup]
    public void SetUp()
    {
        songInfos = MakeSongInfos(Count);
        var stream = new MemoryStream();
        ListFileWriter.WriteSongInfos(stream, songInfos, songInfos.Capacity, Count);
        file = stream.ToArray();
    }

    [Benchmark]
    public long Write()
    {
        // Emptying the stream keeps its buffer, so later calls write without growing it again.
        output.SetLength(0);
        ListFileWriter.WriteSongInfos(output, songInfos, songInfos.Capacity, Count);
        return output.Length;
    }

    [Benchmark]
    public int Read() => ListFileReader.ReadSongInfos(new MemoryStream(file, writable: false)).Items.Count;
}
