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
        // Stable: equal keys keep their catalogue position, which is the tie-break.
        Array.Sort(keys, order, 0, count, null);
        SortTiesByPosition(count);
        var result = new List<Song>(count);
        for (var i = 0; i < count; i++) result.Add(songs[order[i]]);
        return result;
    }

    private static void SortTiesByPosition(int count)
    {
        var start = 0;
        for (var i = 1; i <= count; i++)
        {
            if (i < count && keys[i] == keys[start]) continue;
            if (i - start > 1) Array.Sort(order, start, i - start);
            start = i;
        }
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
        for (var i = 0; i < count; i++)
        {
            var song = catalogue.GetAt(i).Value;
            songs[i] = song;
            names[i] = (song.name ?? "").ToLowerInvariant();
            authors[i] = (song.author.name ?? "").ToLowerInvariant();
        }
    }
}
