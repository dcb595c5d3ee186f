using Keyfall.Data;

namespace Keyfall.Home;

/// <summary>
/// The catalogue's titles and author names in lower case, made once, so a keystroke's search only compares text:
/// ten thousand songs take well under a millisecond. Rebuilt when the catalogue's size changes.
/// </summary>
internal static class SongSearchIndex
{
    public const int AUTHOR_KEY_OFFSET = 100;

    private static Song[] songs = [];
    private static string[] names = [];
    private static string[] authors = [];
    private static int[] keys = [];
    private static int[] order = [];
    private static int[] sorted = [];

    /// <summary>Matches of a lower-cased, non-empty keyword, in their order.</summary>
    public static List<Song> Find(string keyword)
    {
        EnsureBuilt();
        var count = 0;
        for (var i = 0; i < songs.Length; i++)
        {
            var at = names[i].IndexOf(keyword, StringComparison.Ordinal);
            if (at < 0)
            {
                at = authors[i].IndexOf(keyword, StringComparison.Ordinal);
                if (at < 0) continue;
                at += AUTHOR_KEY_OFFSET;
            }
            keys[count] = at;
            order[count] = i;
            count++;
        }
        // A counting sort on the key: stable, so equal keys keep their catalogue order, and linear in the matches.
        var buckets = Buckets(count);
        var result = new List<Song>(count);
        for (var k = 0; k < buckets.Length - 1; k++)
        {
            for (var i = buckets[k]; i < buckets[k + 1]; i++) result.Add(songs[sorted[i]]);
        }
        return result;
    }

    // Places the matches' catalogue positions into `sorted` by key; returns where each key's run starts.
    private static int[] Buckets(int count)
    {
        var maxKey = 0;
        for (var i = 0; i < count; i++) maxKey = Math.Max(maxKey, keys[i]);
        var starts = new int[maxKey + 2];
        for (var i = 0; i < count; i++) starts[keys[i] + 1]++;
        for (var k = 1; k < starts.Length; k++) starts[k] += starts[k - 1];
        var next = (int[])starts.Clone();
        for (var i = 0; i < count; i++) sorted[next[keys[i]]++] = order[i];
        return starts;
    }

    private static void EnsureBuilt()
    {
        var catalogue = AppDataPresenter.songList;
        if (songs.Length == catalogue.Count && (songs.Length == 0 || ReferenceEquals(songs[0], catalogue.GetAt(0).Value))) return;
        var count = catalogue.Count;
        songs = new Song[count];
        names = new string[count];
        authors = new string[count];
        keys = new int[count];
        order = new int[count];
        sorted = new int[count];
        for (var i = 0; i < count; i++)
        {
            var song = catalogue.GetAt(i).Value;
            songs[i] = song;
            names[i] = (song.name ?? "").ToLowerInvariant();
            authors[i] = (song.author.name ?? "").ToLowerInvariant();
        }
    }
}
