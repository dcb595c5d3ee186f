using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Keyfall.Tools;

namespace Keyfall.Data;

public static partial class AppDataPresenter
{
    /// <summary>The songs the player imported, in the order of their catalogue file ("My songs").</summary>
    public static List<Song> mySongs = [];

    public static bool IsImported(string id) => id.StartsWith(SongImporter.IdPrefix, StringComparison.Ordinal);

    /// <summary>Takes an imported song out of its files and out of the catalogue of this run.</summary>
    public static void RemoveImported(string id)
    {
        try
        {
            new SongImporter(PersistentFolder.Path).Remove(id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CsvFormatException)
        {
            Log.Warn($"My songs: {id} could not be removed: {ex.Message}");
            return;
        }
        songList.Remove(id);
        songDataBase?.songs.RemoveAll(s => s.id == id);
        mySongs.RemoveAll(s => s.id == id);
        favoriteIds.Remove(id);
    }

    /// <summary>Adds a song the importer has just written to the catalogue of this run.</summary>
    public static void AddImported(ImportedSong song)
    {
        if (songDataBase == null || songList.ContainsKey(song.Id)) return;
        songDataBase.Insert([song.Id, song.Title, "", song.Author, "", "", "1", "0", "100", song.Bpm.ToString(System.Globalization.CultureInfo.InvariantCulture), "1", "0"]);
        var progress = songInfos.Where(i => i.songId == song.Id).Take(1).ToDictionary(i => i.songId, StringComparer.Ordinal);
        songList[song.Id] = ToSong(songDataBase.GetAll()[^1], new HashSet<string>(favoriteIds, StringComparer.Ordinal), progress);
        mySongs = songList.Values.Where(s => IsImported(s.id)).ToList();
    }

    /// <summary>The imported songs' catalogue file in the persistent folder, or null when there is none or it cannot be read.</summary>
    internal static string? ReadImportedCatalogue()
    {
        try
        {
            return new SongImporter(PersistentFolder.Path).CatalogueText();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"My songs: {ex.Message}; the imported songs are left out");
            return null;
        }
    }

    /// <summary>
    /// Adds the imported songs' rows to the catalogue. Its header must be the shipped table's; a row that breaks the
    /// table's rules, or whose id is not an imported song's or is taken, is logged and left out, never the start.
    /// </summary>
    internal static void MergeImportedSongs(string shippedText, string? importedText)
    {
        if (importedText == null || songDataBase == null) return;
        var header = shippedText.Split('\n')[0].TrimEnd('\r');
        if (importedText.Split('\n')[0].TrimEnd('\r') != header)
        {
            Log.Warn($"My songs: {SongImporter.CatalogueFileName} has other columns than the catalogue; the imported songs are left out");
            return;
        }
        var taken = new HashSet<string>(songDataBase.GetAll().Select(s => s.id), StringComparer.Ordinal);
        try
        {
            CsvLineReader.Read(importedText, (row, line, fields) =>
            {
                if (row == 0) return;
                if (fields.Count == 0 || !IsImported(fields[0]) || !taken.Add(fields[0]))
                {
                    Log.Warn($"My songs: line {line} of {SongImporter.CatalogueFileName} names no new imported song; left out");
                    return;
                }
                try
                {
                    songDataBase.Insert(fields, line);
                }
                catch (CatalogueException ex)
                {
                    Log.Warn($"My songs: {ex.Message}; left out");
                }
            });
        }
        catch (CsvFormatException ex)
        {
            Log.Warn($"My songs: {SongImporter.CatalogueFileName}: {ex.Message}; the rows after it are left out");
        }
    }
}
