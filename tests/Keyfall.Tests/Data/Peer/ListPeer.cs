// A peer built by Mono's C# compiler as Assembly-CSharp.exe: it reads and writes the three
// list files with Mono's BinaryFormatter, so the game's own reader and writer can be checked
// against a real BinaryFormatter program (the tests) and timed against it (the benchmarks).
//   write song|theme|fav OUT CAPACITY IN   IN: one entry a line, fields split by tabs
//   read  song|theme|fav IN OUT            OUT: "capacity size version", then one entry a line
//   time  COUNT ROUNDS                     a COUNT-entry List<SongInfo> in memory, the same graph and loop the
//                                          game's own reader and writer are timed with: "write_us read_us bytes"
// Equal texts are interned, so a repeated id is one string instance, written once and referenced.
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text;

[Serializable]
public class SongInfo
{
    public string songId;
    public int stars;
    public int highScore;
    public bool isPurchase;
    public int crowns;
}

[Serializable]
public class ThemeInfo
{
    public string id;
    public bool isPurchase;
}

public static class ListPeer
{
    public static int Main(string[] args)
    {
        if (args[0] == "time") return Time(int.Parse(args[1]), int.Parse(args[2]));
        string kind = args[1];
        if (args[0] == "write")
        {
            string[] lines = File.ReadAllLines(args[4], Encoding.UTF8);
            int capacity = int.Parse(args[3]);
            object list;
            if (kind == "song")
            {
                var songs = new List<SongInfo>(capacity);
                foreach (string line in lines)
                {
                    string[] f = line.Split('\t');
                    songs.Add(new SongInfo { songId = Text(f[0]), stars = int.Parse(f[1]), highScore = int.Parse(f[2]), isPurchase = f[3] == "1", crowns = int.Parse(f[4]) });
                }
                list = songs;
            }
            else if (kind == "theme")
            {
                var themes = new List<ThemeInfo>(capacity);
                foreach (string line in lines)
                {
                    string[] f = line.Split('\t');
                    themes.Add(new ThemeInfo { id = Text(f[0]), isPurchase = f[1] == "1" });
                }
                list = themes;
            }
            else
            {
                var ids = new List<string>(capacity);
                foreach (string line in lines) ids.Add(Text(line));
                list = ids;
            }
            using (var stream = File.Create(args[2])) new BinaryFormatter().Serialize(stream, list);
            return 0;
        }

        var output = new StringBuilder();
        using (var stream = File.OpenRead(args[2]))
        {
            object root = new BinaryFormatter().Deserialize(stream);
            if (kind == "song")
            {
                var songs = (List<SongInfo>)root;
                Head(output, songs.Capacity, songs.Count, Version(songs));
                foreach (SongInfo s in songs)
                    output.Append(Show(s.songId)).Append('\t').Append(s.stars).Append('\t').Append(s.highScore).Append('\t').Append(s.isPurchase ? 1 : 0).Append('\t').Append(s.crowns).Append('\n');
            }
            else if (kind == "theme")
            {
                var themes = (List<ThemeInfo>)root;
                Head(output, themes.Capacity, themes.Count, Version(themes));
                foreach (ThemeInfo t in themes)
                    output.Append(Show(t.id)).Append('\t').Append(t.isPurchase ? 1 : 0).Append('\n');
            }
            else
            {
                var ids = (List<string>)root;
                Head(output, ids.Capacity, ids.Count, Version(ids));
                foreach (string id in ids) output.Append(Show(id)).Append('\n');
            }
        }
        File.WriteAllText(args[3], output.ToString(), new UTF8Encoding(false));
        return 0;
    }

    private static int Time(int count, int rounds)
    {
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

    // "\0" stands for a null text in both directions.
    private static string Text(string field) { return field == "\\0" ? null : string.Intern(field); }

    private static string Show(string text) { return text ?? "\\0"; }

    private static void Head(StringBuilder output, int capacity, int size, int version)
    {
        output.Append(capacity).Append(' ').Append(size).Append(' ').Append(version).Append('\n');
    }

    private static int Version(object list)
    {
        var field = list.GetType().GetField("_version", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        return (int)field.GetValue(list);
    }
}
