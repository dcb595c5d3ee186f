/*
 * Compiles a C# program with mcs into a temporary folder, runs it under mono and reads three
 * numbers from its output. TimeOurs then times this project's writer and reader in the current
 * process on the same number of entries. Run prints both sides with their ratios and returns 1 if
 * compiling or the Mono run fails; the ratios themselves do not affect the exit code.
 */
using System.Diagnostics;
using Keyfall.Data;

namespace Keyfall.Benchmarks.Data;

/// <summary>
/// Our reader and writer against Mono's BinaryFormatter on the same 10,000-entry list, timed with the
/// same loop (median of the rounds after three warm-up rounds) in both runtimes, printed as ratios.
/// </summary>
internal static class MonoComparison
{
    internal static int Run(int rounds)
    {
        var peer = Path.Combine(AppContext.BaseDirectory, "Data", "Mono", "ListPeer.cs");
        using var work = new TempFolder("keyfall-bench-");
        var exe = work["Assembly-CSharp.exe"];
        if (ChildProcess.Run("mcs", ["-optimize+", "-out:" + exe, peer]).Code != 0)
        {
            Console.Error.WriteLine("Mono's compiler (mcs) is needed: apt-get install mono-mcs mono-runtime");
            return 1;
        }
        var (code, output, errors) = ChildProcess.Run("mono", [exe, "time", ListFileBenchmarks.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), rounds.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (code != 0)
        {
            Console.Error.WriteLine("The Mono timing failed: " + output + errors);
            return 1;
        }
        // The order is fixed by position: write time, read time, file size, separated by single
        // spaces.
        var mono = output.Trim().Split(' ').Select(double.Parse).ToArray();
        var (write, read, bytes) = TimeOurs(rounds);
        Console.WriteLine($"list of {ListFileBenchmarks.Count} SongInfo, median of {rounds} rounds");
        // A ratio below 1 means our side is faster: 500 us against 1000 us prints 0.500.
        Console.WriteLine($"  write: ours {write,9:F1} us   Mono BinaryFormatter {mono[0],9:F1} us   ours/Mono {write / mono[0]:F3}");
        Console.WriteLine($"  read:  ours {read,9:F1} us   Mono BinaryFormatter {mono[1],9:F1} us   ours/Mono {read / mono[1]:F3}");
        Console.WriteLine($"  file:  ours {bytes} bytes, Mono {mono[2]} bytes");
        return 0;
    }

    /// <summary>
    /// Needs at least one round, because the median is read from lists that only counted rounds
    /// fill.
    /// </summary>
    private static (double Write, double Read, long Bytes) TimeOurs(int rounds)
    {
        var list = ListFileBenchmarks.MakeSongInfos(ListFileBenchmarks.Count);
        var writes = new List<double>();
        var reads = new List<double>();
        long bytes = 0;
        for (var r = 0; r < rounds + 3; r++)
        {
            var watch = Stopwatch.StartNew();
            // Creating the stream, growing it and copying it out with ToArray all count towards
            // the write time.
            var stream = new MemoryStream();
            ListFileWriter.WriteSongInfos(stream, list, list.Capacity, list.Count);
            var file = stream.ToArray();
            var write = watch.Elapsed.TotalMicroseconds;
            watch.Restart();
            var back = ListFileReader.ReadSongInfos(new MemoryStream(file));
            var read = watch.Elapsed.TotalMicroseconds;
            if (back.Items.Count != list.Count)
            {
                throw new InvalidOperationException("The list did not read back whole.");
            }
            bytes = file.Length;
            // With 5 rounds the loop runs 8 times and keeps r = 3 to 7.
            if (r >= 3)
            {
                writes.Add(write);
                reads.Add(read);
            }
        }
        writes.Sort();
        reads.Sort();
        // After sorting, the middle element is the median; for an even count it is the upper of
        // the two middle ones, such as index 2 of 4.
        return (writes[writes.Count / 2], reads[reads.Count / 2], bytes);
    }
}
