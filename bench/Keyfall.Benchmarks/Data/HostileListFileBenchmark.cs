using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Keyfall.Data;

namespace Keyfall.Benchmarks.Data;

/// <summary>
/// What the list-file reader pays for small files that claim huge lengths: wall time and bytes allocated per
/// file, warm, the worst of several rounds. The game reads these files at start-up, so a bad one must cost
/// microseconds and a few bytes, not seconds and gigabytes.
/// </summary>
internal static class HostileListFileBenchmark
{
    private const int Huge = 500_000_000;

    public static int Run()
    {
        var files = Files();
        var worstMs = 0.0;
        long worstBytes = 0;
        foreach (var (name, bytes, read) in files)
        {
            double bestMs = double.MaxValue, fileWorstMs = 0;
            long fileBytes = 0;
            for (var round = 0; round < 7; round++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                string outcome;
                try
                {
                    outcome = $"accepted {read(new MemoryStream(bytes))} items";
                }
                catch (Exception ex)
                {
                    outcome = ex.GetType().Name;
                }
                var ms = clock.Elapsed.TotalMilliseconds;
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // The first round pays the JIT; it is shown but not counted.
                if (round == 0) continue;
                bestMs = Math.Min(bestMs, ms);
                fileWorstMs = Math.Max(fileWorstMs, ms);
                fileBytes = Math.Max(fileBytes, allocated);
                if (round == 6) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34} {bytes.Length,5} B  {outcome,-26} best {bestMs * 1000:0} µs, worst {fileWorstMs * 1000:0} µs, {fileBytes} B allocated"));
            }
            worstMs = Math.Max(worstMs, fileWorstMs);
            worstBytes = Math.Max(worstBytes, fileBytes);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hostile_files={files.Count} worst_ms={worstMs:0.###} worst_alloc_bytes={worstBytes}"));
        return 0;
    }

    private static List<(string Name, byte[] Bytes, Func<Stream, int> Read)> Files()
    {
        static int Strings(Stream s) => ListFileReader.ReadStrings(s).Items.Count;
        static int Songs(Stream s) => ListFileReader.ReadSongInfos(s).Items.Count;
        static int Themes(Stream s) => ListFileReader.ReadThemeInfos(s).Items.Count;

        var nullStrings = Write(s => ListFileWriter.WriteStrings(s, [], Huge, 0));
        var nullSongs = Write(s => ListFileWriter.WriteSongInfos(s, [], Huge, 0));
        var nullThemes = Write(s => ListFileWriter.WriteThemeInfos(s, [], Array.MaxLength, 0));
        var oneString = Write(s => ListFileWriter.WriteStrings(s, ["abc"], 4, 1));
        var longString = Patch(oneString, "abc"u8, SevenBit(int.MaxValue));
        var sizedNulls = PatchSize(nullStrings, Huge);
        var manyMembers = PatchInt(oneString, 3, after: "]]"u8, occurrence: 0, value: 100_000_000);
        return
        [
            ("strings: 500M null slots", nullStrings, Strings),
            ("SongInfo: 500M null slots", nullSongs, Songs),
            ("ThemeInfo: 2^31 null slots", nullThemes, Themes),
            ("strings: one text of 2 GiB", longString, Strings),
            ("strings: _size 500M of 500M nulls", sizedNulls, Strings),
            ("list class: 100M members", manyMembers, Strings),
        ];
    }

    private static byte[] Write(Action<Stream> write)
    {
        var stream = new MemoryStream();
        write(stream);
        return stream.ToArray();
    }

    private static byte[] SevenBit(int value)
    {
        var bytes = new List<byte>();
        var v = (uint)value;
        while (v >= 0x80)
        {
            bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }
        bytes.Add((byte)v);
        return [.. bytes];
    }

    // Replaces a length-prefixed text's one-byte prefix (just before its bytes) with another prefix, keeping the text.
    private static byte[] Patch(byte[] file, ReadOnlySpan<byte> text, byte[] prefix)
    {
        var at = file.AsSpan().IndexOf(text);
        return [.. file.AsSpan(0, at - 1), .. prefix, .. file.AsSpan(at)];
    }

    // The list's values are a reference to its array (record 9, id 2), then _size: that Int32 is rewritten.
    private static byte[] PatchSize(byte[] file, int size)
    {
        var copy = (byte[])file.Clone();
        var at = copy.AsSpan().IndexOf((ReadOnlySpan<byte>)[9, 2, 0, 0, 0]) + 5;
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), size);
        return copy;
    }

    // Rewrites the first Int32 equal to `old` found after the marker.
    private static byte[] PatchInt(byte[] file, int old, ReadOnlySpan<byte> after, int occurrence, int value)
    {
        var copy = (byte[])file.Clone();
        var from = copy.AsSpan().IndexOf(after) + after.Length + occurrence;
        for (var i = from; i + 4 <= copy.Length; i++)
        {
            if (BinaryPrimitives.ReadInt32LittleEndian(copy.AsSpan(i)) != old) continue;
            BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(i), value);
            return copy;
        }
        throw new InvalidOperationException("marker not found: " + Encoding.ASCII.GetString(after));
    }
}
