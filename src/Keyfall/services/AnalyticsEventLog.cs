using System.Text;
using System.Text.Json;
using Keyfall.Platform.Storage;

namespace Keyfall.Services;

/// <summary>
/// Appends analytics records as JSON lines to <c>analytics/events.jsonl</c> in the persistent folder, one
/// whole record per append, so games sharing the folder never tear each other's records. The file is
/// rotated at <see cref="ROTATE_AT_BYTES"/>, keeping three old files; a record an earlier run left unfinished
/// is cut off before the first new one. Safe from any thread: the start-up event is sent from a worker.
/// </summary>
public sealed class AnalyticsEventLog
{
    public const string RelativePath = "analytics/events.jsonl";

    /// <summary>Size from which the events file is renamed to <c>.1</c> (three old files are kept).</summary>
    public const long ROTATE_AT_BYTES = 8L * 1024 * 1024;

    private readonly Lock gate = new();
    private readonly TimeProvider time;
    private AppendOnlyFile? file;
    private bool failing;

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
                FileFor(FilePath).Append(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
                failing = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Analytics must never stop the game; one line says so until records are written again.
                if (!failing) Platform.Hosting.Log.Warn($"Analytics records not written: {ex.Message}");
                failing = true;
            }
        }
    }

    // The first record to a file (the persistent folder may change between runs of tests) trims what an earlier
    // run left unfinished, so that record starts a line of its own.
    private AppendOnlyFile FileFor(string path)
    {
        if (file?.Path == System.IO.Path.GetFullPath(path)) return file;
        var opened = new AppendOnlyFile(path, ROTATE_AT_BYTES);
        file = opened;
        var cut = opened.CutUnfinishedLastLine();
        if (cut > 0) Platform.Hosting.Log.Warn($"'{opened.Path}' ended in an unfinished record of {cut} bytes from an earlier run; it was cut off.");
        return opened;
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
