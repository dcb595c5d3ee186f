using System.Text.Json;
using System.Text.Json.Serialization;
using Keyfall.Platform.Storage;

namespace Keyfall.Gameplay;

/// <summary>The note chart of one song, read from a JSON document {"b": tempo, "notes": [{"t": ms, "d": ms}, ...]}.</summary>
public sealed class GameSong
{
    /// <summary>Tempo recorded with the chart; the play screen takes its tempo from the song descriptor instead.</summary>
    public float b;

    /// <summary>The entries in ascending order of start time.</summary>
    public GameNote[] notes = [];

    [JsonIgnore]
    public float bpm => b;

    /// <summary>One chart entry: start and duration in milliseconds from the start of the song audio.</summary>
    public sealed class GameNote
    {
        public float t;
        public float d;

        [JsonIgnore]
        public float timeMs => t;

        [JsonIgnore]
        public float durationMs => d;
    }

    // Fields by exact name; other keys are ignored, a missing key leaves its default.
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>The shipped chart "Mp3_Json/" + <paramref name="id"/> from the resource store.</summary>
    /// <exception cref="ResourceNotFoundException">No such chart.</exception>
    /// <exception cref="JsonException">The text is not a chart document.</exception>
    public static GameSong FromResource(string id) => FromJson(ResourceStore.LoadText("Mp3_Json/" + id));

    /// <summary>A chart the creation tool wrote: "temp_json/" + <paramref name="id"/> + ".json" in the persistent folder.</summary>
    public static GameSong FromGenResource(string id) =>
        FromJson(File.ReadAllText(SafePath.Combine(PersistentFolder.Path, "temp_json/" + id + ".json")));

    /// <exception cref="JsonException">The text is not a chart document.</exception>
    public static GameSong FromJson(string json)
    {
        var chart = JsonSerializer.Deserialize<GameSong>(json, JsonOptions)
            ?? throw new JsonException("The chart document is null.");
        // "notes": null reads as no entries, which the chart check then reports.
        chart.notes ??= [];
        return chart;
    }
}
