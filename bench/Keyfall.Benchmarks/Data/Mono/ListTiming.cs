// Times Mono's BinaryFormatter on a 10,000-entry List<SongInfo>, the same graph and the same loop
// as the game's own reader and writer are timed with. Prints "write_us read_us bytes".
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.Serialization.Formatters.Binary;

[Serializable]
public class SongInfo
{
    public string songId;
    public int stars;
    public int highScore;
    public bool isPurchase;
    public int crowns;
}

public static class ListTiming
{
    public static int Main(string[] args)
    {
        int count = int.Parse(args[0]);
        int rounds = int.Parse(args[1]);
        var list = new List<SongInfo>();
        for (int i = 0; i < count; i++)
            list.Add(new SongInfo { songId = "song-" + i.ToString("D5"), stars = i % 4, highScore = i * 37, isPurchase = i % 3 == 0, crowns = i % 4 });
        var formatter = new BinaryFormatter();
        byte[] bytes = null;
        var writes = new List<double>();
        var reads = new List<double>();
        for (int r = 0; r < rounds + 3; r++)
        {
            var watch = Stopwatch.StartNew();
            var stream = new MemoryStream();
            formatter.Serialize(stream, list);
            bytes = stream.ToArray();
            double write = watch.Elapsed.TotalMilliseconds * 1000;
            watch.Restart();
            var back = (List<SongInfo>)formatter.Deserialize(new MemoryStream(bytes));
            double read = watch.Elapsed.TotalMilliseconds * 1000;
            if (back.Count != count) return 1;
            if (r >= 3) { writes.Add(write); reads.Add(read); } // the first rounds warm the JIT up
        }
        writes.Sort();
        reads.Sort();
        Console.WriteLine("{0:F1} {1:F1} {2}", writes[writes.Count / 2], reads[reads.Count / 2], bytes.Length);
        return 0;
    }
}
