namespace Keyfall.Tools;

/// <summary>The old-chart conversions, plus moving charts by a 2000 ms lead-in and listing which still need it.</summary>
public sealed class AddTimeToJson : ConvertOldJson
{
    private const int LeadInMs = 2000;

    /// <summary>Writes each shipped chart with 2000 ms added to every start into "Mp3JsonNewNew/".</summary>
    public void AddTimeToJsonFiles()
    {
        foreach (var id in ChartFiles.SplitNames(names))
        {
            var chart = ReadCurrent(id);
            for (var i = 0; i < chart.notes.Length; i++)
            {
                var n = chart.notes[i];
                n.t = Guard(id, () => ChartJson.Round((double)n.t + LeadInMs, $"{ChartJson.Entry(i)} t plus the {LeadInMs} ms lead-in"));
            }
            ChartFiles.SaveFile(InWork("Mp3JsonNewNew/" + id + ".json"), ChartJson.Write(chart));
        }
    }

    /// <summary>Lists charts whose first entry starts before 2000 ms ("OutPut/ChangeList.txt") and the others.</summary>
    public void DetectOldSongsType()
    {
        var change = new System.Text.StringBuilder();
        var noChange = new System.Text.StringBuilder();
        foreach (var id in ChartFiles.SplitNames(names))
        {
            var chart = ReadCurrent(id);
            if (chart.notes.Length == 0) throw new ChartToolException(id, "the chart has no entries");
            if (chart.notes[0].t < LeadInMs)
            {
                change.Append(id).Append(',');
                Debug(id);
            }
            else noChange.Append(id).Append(',');
        }
        ChartFiles.SaveFile(InWork("OutPut/ChangeList.txt"), change.ToString());
        ChartFiles.SaveFile(InWork("OutPut/NoChangeList.txt"), noChange.ToString());
    }

    private Songdata1 ReadCurrent(string id)
    {
        var text = ChartFiles.Read(InWork("Assets/Resources/Mp3_Json/" + id + ".json"), id);
        return Guard(id, () =>
        {
            var chart = ChartJson.Read<Songdata1>(text, id);
            ChartJson.Entries(chart.notes, "chart");
            return chart;
        });
    }
}
