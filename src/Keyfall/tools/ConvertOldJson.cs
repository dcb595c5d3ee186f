/*
 * Runs two separate batch passes over the song ids in the comma-separated list, with paths
 * resolved against the work folder. One checks each older chart, saves its text under a new name
 * and gathers the tempos into a summary; the other rewrites charts with whole-number values and
 * shorter keys. Either pass stops at the first song that fails, with an exception carrying its id,
 * and charts already written stay on disk.
 */
using Keyfall.Platform.Hosting;

namespace Keyfall.Tools;

/// <summary>Copies charts of the older layout (fractional milliseconds) and converts them to the compact current layout.</summary>
public class ConvertOldJson
{
    /// <summary>Comma-separated song ids to process.</summary>
    public string names = "";

    /// <summary>The folder the relative paths start from.</summary>
    public string workFolder = ".";

    public sealed class Songdata
    {
        /// <summary>
        /// Field names here are the JSON keys, matched by case, so renaming one leaves it at its
        /// default when a chart is read.
        /// </summary>
        public float bpm;
        public note[] notes = [];

        public Songdata1 ToSongData1()
        {
            // Rejects a null list or entry before any note is converted.
            var entries = ChartJson.Entries(notes, "chart");
            var converted = new Songdata1 { b = ChartJson.Round(bpm, "bpm"), notes = new note1[entries.Length] };
            for (var i = 0; i < entries.Length; i++) converted.notes[i] = entries[i].ToNote1(ChartJson.Entry(i));
            return converted;
        }
    }

    // The chart layouts name their entry record in lower case; tools and charts written by earlier tools know it so.
#pragma warning disable CS8981, IDE1006
    public sealed class note
    {
        public float timeMs;
        public float durationMs;

        /// <summary>
        /// Halves go to the even neighbour: 12.5 becomes 12 and 13.5 becomes 14. The entry label
        /// only serves the out-of-range message.
        /// </summary>
        public note1 ToNote1(string entry) => new() { t = ChartJson.Round(timeMs, $"{entry} timeMs"), d = ChartJson.Round(durationMs, $"{entry} durationMs") };
    }
#pragma warning restore CS8981, IDE1006

    public sealed class Songdata1
    {
        public int b;
        public note1[] notes = [];
    }

#pragma warning disable IDE1006
    public sealed class note1
    {
        public int t;
        public int d;
    }
#pragma warning restore IDE1006

    /// <summary>Copies each old chart and writes the tempo summary "Mp3JsonNew/Total.txt".</summary>
    public void DoEverything()
    {
        // Saved only after the loop, so a failing song leaves any earlier summary untouched.
        var summary = new System.Text.StringBuilder();
        foreach (var id in ChartFiles.SplitNames(names))
        {
            // Needs no Guard, since a missing file already raises ChartToolException with the id.
            var text = ChartFiles.Read(InWork("Mp3JsonOld/" + id + ".json"), id);
            var tempo = Guard(id, () => ConvertFileAndReturnBpm(text, id));
            summary.Append(id).Append("_Vocal\t").Append(tempo.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        }
        ChartFiles.SaveFile(InWork("Mp3JsonNew/Total.txt"), summary.ToString());
    }

    /// <summary>
    /// Saves the trimmed input itself, not a reserialised chart, so fractions and unknown keys
    /// survive. The returned tempo is cut, not rounded: 128.9 gives 128, where ToSongData1 would
    /// give 129.
    /// </summary>
    public int ConvertFileAndReturnBpm(string rawContent, string name)
    {
        var trimmed = rawContent.Trim();
        var chart = ChartJson.Read<Songdata>(trimmed, name);
        var tempo = ChartJson.Truncate(chart.bpm, "bpm");
        // Called only for its exception, so a malformed chart is never saved.
        ChartJson.Entries(chart.notes, "chart");
        ChartFiles.SaveFile(InWork("Mp3JsonNew/" + name + "_Vocal.json"), trimmed);
        return tempo;
    }

    /// <summary>Converts the shipped charts named in <see cref="names"/> into "Mp3_JsonNew2/".</summary>
    public void ShortenFloatToSaveFileSize()
    {
        foreach (var id in ChartFiles.SplitNames(names))
        {
            var text = ChartFiles.Read(InWork("Assets/Resources/Mp3_Json/" + id + ".json"), id);
            Guard(id, () => ShrinkFileSize(text, id + ".json"));
        }
    }

    public void ShrinkFileSize(string rawContent, string name)
    {
        var chart = ChartJson.Read<Songdata>(rawContent.Trim(), name);
        ChartFiles.SaveFile(InWork("Mp3_JsonNew2/" + name), ChartJson.Write(chart.ToSongData1()));
    }

    public void SaveFile(string path, string json) => ChartFiles.SaveFile(path, json);

    public void DeleteFile(string path) => ChartFiles.DeleteFile(path);

    protected string InWork(string relative) => Path.Combine(workFolder, relative);

    /// <summary>
    /// Translates only InvalidDataException; file system errors pass through unchanged.
    /// </summary>
    protected static T Guard<T>(string id, Func<T> step)
    {
        try
        {
            return step();
        }
        catch (InvalidDataException ex)
        {
            throw new ChartToolException(id, ex.Message, ex);
        }
    }

    /// <summary>
    /// The lambda returns a value, so it binds to the generic overload and does not call itself.
    /// </summary>
    protected static void Guard(string id, Action step) => Guard(id, () => { step(); return 0; });

    protected static void Debug(string line) => Log.Info(line);
}
