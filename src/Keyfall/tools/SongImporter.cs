using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Keyfall.Data;
using Keyfall.Platform.Storage;

namespace Keyfall.Tools;

/// <summary>A song the player imported: its catalogue values as the row holds them.</summary>
public sealed record ImportedSong(string Id, string Title, string Author, int Bpm, int Tiles, string AudioFile);

/// <summary>An import refused; the message names the file and says why.</summary>
public sealed class SongImportException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Imports an audio file as a free song of the persistent folder: the audio under its id in the native audio
/// player's folder (MP3 and WAV as they are, OGG written out as WAV, which the game's player opens), the chart at
/// "temp_json/" + id + ".json", and a row in a catalogue file of our own beside the list files. Each file is
/// replaced atomically and the row comes last, so a failure leaves no song half imported.
/// </summary>
public sealed class SongImporter(string persistentFolder)
{
    /// <summary>The catalogue of imported songs, in the song table's dialect and columns.</summary>
    public const string CatalogueFileName = "MySongData.csv";

    /// <summary>Ids of imported songs start so, which keeps them apart from the shipped catalogue's.</summary>
    public const string IdPrefix = "my_";

    public static readonly string[] Stages = ["copying", "decoding", "analysing", "saving"];

    /// <summary>The audio file name of a song: id + ".mp3", or the ".wav" an imported WAV or OGG is kept as.</summary>
    public static string AudioFileName(string id)
    {
        if (!id.StartsWith(IdPrefix, StringComparison.Ordinal)) return id + ".mp3";
        return SafePath.TryCombine(PersistentFolder.Path, "Audio/" + id + ".wav", out var wav) && File.Exists(wav) ? id + ".wav" : id + ".mp3";
    }

    public string CatalogueFile => Path.Combine(persistentFolder, CatalogueFileName);

    /// <summary>Imports <paramref name="sourcePath"/>; <paramref name="progress"/> hears each stage and its share (0–1).</summary>
    /// <exception cref="SongImportException">The file cannot be imported; nothing of it stays behind.</exception>
    public ImportedSong Import(string sourcePath, string? title = null, string? author = null, Action<string, double>? progress = null)
    {
        var shown = Path.GetFileName(sourcePath);
        progress?.Invoke("copying", 0);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(sourcePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SongImportException($"{shown}: cannot be read ({ex.Message})", ex);
        }
        progress?.Invoke("decoding", 0.1);
        DecodedAudio audio;
        AutoChartResult chart;
        try
        {
            audio = AudioDecoder.Decode(bytes);
            progress?.Invoke("analysing", 0.4);
            chart = AutoChart.Make(audio.Samples, audio.SampleRate);
        }
        catch (InvalidDataException ex)
        {
            throw new SongImportException($"{shown}: {ex.Message}", ex);
        }
        progress?.Invoke("saving", 0.9);
        var tags = AudioTags.Read(bytes, audio.Format);
        var id = IdPrefix + Convert.ToHexStringLower(SHA256.HashData(bytes))[..12];
        var song = new ImportedSong(
            id,
            Clean(title) ?? Clean(tags.title) ?? Clean(Path.GetFileNameWithoutExtension(sourcePath)) ?? id,
            Clean(author) ?? Clean(tags.author) ?? "",
            (int)Math.Round(chart.Bpm),
            chart.Notes.Length,
            id + (audio.Format == "mp3" ? ".mp3" : ".wav"));
        Save(song, audio.Format == "ogg" ? WavWriter.FromOgg(bytes) : bytes, chart, shown);
        progress?.Invoke("done", 1);
        return song;
    }

    private void Save(ImportedSong song, byte[] audioBytes, AutoChartResult chart, string shown)
    {
        var audioPath = SafePath.Combine(persistentFolder, "Audio/" + song.AudioFile);
        var chartPath = SafePath.Combine(persistentFolder, "temp_json/" + song.Id + ".json");
        var hadAudio = File.Exists(audioPath);
        var hadChart = File.Exists(chartPath);
        try
        {
            AtomicFile.WriteAllBytes(audioPath, audioBytes);
            AtomicFile.WriteAllText(chartPath, chart.ToJson());
            var rows = ReadRows().Where(r => r[0] != song.Id).ToList();
            rows.Add(Row(song));
            WriteRows(rows);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only what this import added goes; a song imported before keeps its files.
            if (!hadAudio) TryDelete(audioPath);
            if (!hadChart) TryDelete(chartPath);
            throw new SongImportException($"{shown}: cannot be saved ({ex.Message})", ex);
        }
    }

    /// <summary>Removes an imported song: its row first, then its chart and audio.</summary>
    public bool Remove(string id)
    {
        var rows = ReadRows();
        var row = rows.FirstOrDefault(r => r[0] == id);
        if (row == null) return false;
        rows.Remove(row);
        WriteRows(rows);
        TryDelete(SafePath.Combine(persistentFolder, "temp_json/" + id + ".json"));
        foreach (var extension in new[] { ".mp3", ".wav" }) TryDelete(SafePath.Combine(persistentFolder, "Audio/" + id + extension));
        return true;
    }

    /// <summary>The catalogue file's text, or null when no song was imported.</summary>
    public string? CatalogueText() => File.Exists(CatalogueFile) ? File.ReadAllText(CatalogueFile) : null;

    private List<string[]> ReadRows()
    {
        var text = CatalogueText();
        var rows = new List<string[]>();
        if (text == null) return rows;
        CsvLineReader.Read(text, (row, fields) =>
        {
            if (row > 0 && fields.Count == SongDatabase.ColumnNames.Length) rows.Add([.. fields]);
        });
        return rows;
    }

    private void WriteRows(List<string[]> rows)
    {
        var text = new StringBuilder(string.Join(',', SongDatabase.ColumnNames)).Append('\n');
        foreach (var row in rows) text.Append(string.Join(',', row.Select(Quote))).Append('\n');
        AtomicFile.WriteAllText(CatalogueFile, text.ToString());
    }

    // The song table's columns: an ordinary free song (type 1, price 0), normal speed, the chart maker's tempo, not a catalogue novelty.
    private static string[] Row(ImportedSong s) =>
        [s.Id, s.Title, "", s.Author, "", "", "1", "0", "100", s.Bpm.ToString(CultureInfo.InvariantCulture), "1", "0"];

    private static string Quote(string field) =>
        field.IndexOfAny([',', '"', '\n']) < 0 ? field : "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    // Tags and names may hold anything: control characters go, and an empty result counts as none.
    private static string? Clean(string? text)
    {
        if (text == null) return null;
        var kept = new string(text.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return kept.Length == 0 ? null : kept.Length > 80 ? kept[..80] : kept;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Platform.Hosting.Log.Warn($"import: could not remove {path}: {ex.Message}");
        }
    }
}
