using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;

namespace Keyfall.Tools;

/// <summary>Turns raw lists of timed notes (seconds) into charts (whole milliseconds).</summary>
public sealed class CreateNote
{
    /// <summary>Comma-separated song ids to process.</summary>
    public string names = "";

    /// <summary>The folder the relative paths start from.</summary>
    public string workFolder = ".";

    public sealed class ListNote
    {
        public Note[] notes = [];
    }

    public sealed class Note
    {
        public float time;
        public float duration;
    }

    public sealed class Songdata
    {
        public float bpm;
        public note[] notes = [];
    }

    // The chart layouts name their entry record in lower case; tools and charts written by earlier tools know it so.
#pragma warning disable CS8981, IDE1006
    public sealed class note
    {
        public int t;
        public int d;
    }
#pragma warning restore CS8981, IDE1006

    public void CreateFiles()
    {
        foreach (var id in ChartFiles.SplitNames(names)) CreateNoteEditor(id, 0);
    }

#pragma warning disable IDE1006 // the parameter name the game's rules give this call
    public void CreateNoteEditor(string SongCreate, float bpmSongCreate)
#pragma warning restore IDE1006
    {
        var raw = ChartFiles.Read(InWork("Mp3JsonRaw/" + SongCreate + ".json"), SongCreate);
        string chart;
        try
        {
            chart = CreateNoteCore(raw, bpmSongCreate);
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            throw new ChartToolException(SongCreate, ex.Message, ex);
        }
        ChartFiles.SaveFile(InWork("Assets/Resources/Mp3_Json/" + SongCreate + ".json"), chart);
    }

    /// <summary>The chart text of a raw note list: tempo 140 when <paramref name="bpm"/> is -1, else <paramref name="bpm"/>.</summary>
    public static string CreateNoteCore(string rawContent, float bpm)
    {
        if (string.IsNullOrWhiteSpace(rawContent)) throw new ArgumentException("the raw note list is empty");
        var list = ChartJson.Read<ListNote>(rawContent, "raw note list");
        var notes = ChartJson.Entries(list.notes, "raw note list");
        var data = new Songdata { bpm = bpm == -1 ? 140 : bpm, notes = new note[notes.Length] };
        for (var i = 0; i < notes.Length; i++)
        {
            var n = notes[i];
            data.notes[i] = new note
            {
                t = ChartJson.Milliseconds(n.time, $"{ChartJson.Entry(i)} time"),
                d = ChartJson.Milliseconds(n.duration, $"{ChartJson.Entry(i)} duration"),
            };
        }
        return ChartJson.Write(data);
    }

    /// <summary>Makes a chart from a downloaded raw list and keeps it in the persistent folder for the test screen.</summary>
    public void CreateNoteIngame(string content, string name, float bpm)
    {
        var chart = CreateNoteCore(content, bpm);
        Log.Info("Json: " + chart);
        var folder = Path.Combine(PersistentFolder.Path, "temp_json");
        ChartFiles.SaveFile(SafePath.Combine(folder, name + ".json"), chart);
    }

    private string InWork(string relative) => Path.Combine(workFolder, relative);
}
