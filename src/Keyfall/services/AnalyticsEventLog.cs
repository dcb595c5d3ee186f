using System.Text;
using System.Text.Json;
using Keyfall.Platform.Storage;

namespace Keyfall.Services;

/// <summary>
/// Appends analytics records as JSON lines to <c>analytics/events.jsonl</c> in the persistent folder.
/// Safe from any thread: the start-up event is sent from a worker.
/// </summary>
public sealed class AnalyticsEventLog
{
    public const string RelativePath = "analytics/events.jsonl";

    private readonly Lock gate = new();
    private readonly TimeProvider time;

    public AnalyticsEventLog(TimeProvider time) => this.time = time;

    /// <summary>The file written now (the persistent folder may be chosen after this log was made).</summary>
    public static string FilePath => System.IO.Path.Combine(PersistentFolder.Path, "analytics", "events.jsonl");

    public void Event(string name) => Append(w => { w.WriteString("event", name); w.WriteNull("param"); w.WriteNull("value"); });

    public void Event(string name, string paramName, string value)
        => Append(w => { w.WriteString("event", name); w.WriteString("param", paramName); w.WriteString("value", value); });

    public void Event(string name, string paramName, long value)
        => Append(w => { w.WriteString("event", name); w.WriteString("param", paramName); w.WriteNumber("value", value); });

    public void UserProperty(string name, string value)
        => Append(w => { w.WriteString("userProperty", name); w.WriteString("value", value); });

    /// <summary>A custom event of the game platform vendor's analytics service.</summary>
    public void CustomEvent(string name, string value, int version, string prefix)
        => Append(w =>
        {
            w.WriteString("customEvent", name);
            w.WriteString("value", value);
            w.WriteNumber("version", version);
            w.WriteString("prefix", prefix);
        });

    private void Append(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("t", time.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            body(writer);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (gate)
        {
            try
            {
                var path = FilePath;
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                buffer.Position = 0;
                buffer.CopyTo(file);
            }
            catch (IOException ex)
            {
                // Analytics must never stop the game.
                Platform.Hosting.Log.Warn($"Analytics record not written: {ex.Message}");
            }
        }
    }

    /// <summary>Reads the records of a file back, one JSON document per line (tests, diagnostics).</summary>
    public static IReadOnlyList<JsonDocument> ReadAll(string path)
    {
        if (!File.Exists(path)) return [];
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        var result = new List<JsonDocument>(lines.Length);
        foreach (var line in lines)
        {
            if (line.Length > 0) result.Add(JsonDocument.Parse(line));
        }
        return result;
    }
}
