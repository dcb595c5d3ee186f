/*
 * Loads a folder of JSON string tables into memory and answers exact look-ups by table, locale and
 * key. Read builds the whole instance before returning it, passing each file through ReadTable and
 * leaving out those that yield null. TryGetEntry then only consults the dictionaries; falling back
 * to another locale is left to its callers.
 */
using System.Text.Json;
using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.Localization;

/// <summary>The string tables read from one folder: files named <c>table.code.json</c>, each a JSON object of key to text.</summary>
internal sealed class StringTables
{
    /// <summary>
    /// Keys compare by LocaleIdentifier equality, so "pt_br" and "pt-BR" share one table.
    /// </summary>
    private readonly Dictionary<(string table, LocaleIdentifier locale), Dictionary<string, string>> tables = new();

    public List<Locale> Locales { get; } = new();

    public bool TryGetEntry(string table, LocaleIdentifier locale, string entry, out string text)
    {
        if (tables.TryGetValue((table, locale), out var entries) && entries.TryGetValue(entry, out var found))
        {
            text = found;
            return true;
        }
        text = "";
        return false;
    }

    public static StringTables Read(string folder)
    {
        var result = new StringTables();
        if (!Directory.Exists(folder)) return result;
        var files = Directory.GetFiles(folder, "*.json");
        // Fixes the order in which files with equal keys replace each other below.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // Splits at the first dot: "strings.pt-BR" gives table "strings" and code "pt-BR".
            // Names with an empty part or no dot are skipped.
            var dot = name.IndexOf('.', StringComparison.Ordinal);
            if (dot <= 0 || dot == name.Length - 1) continue;
            var table = name[..dot];
            var code = name[(dot + 1)..];
            var entries = ReadTable(file);
            if (entries == null) continue;
            var identifier = new LocaleIdentifier(code);
            // A later file with an equal key replaces the earlier table whole, without merging,
            // while Locales keeps the first code seen.
            result.tables[(table, identifier)] = entries;
            if (!result.Locales.Exists(l => l.Identifier == identifier)) result.Locales.Add(new Locale(code));
        }
        result.Locales.Sort(static (a, b) => string.CompareOrdinal(a.Code, b.Code));
        return result;
    }

    private static Dictionary<string, string>? ReadTable(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"Localization: {Path.GetFileName(file)} is not a JSON object of key to text; skipped");
                return null;
            }
            // An empty object still returns a dictionary, not null, so its locale is offered.
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // A repeated key keeps its last text.
                if (property.Value.ValueKind == JsonValueKind.String) entries[property.Name] = property.Value.GetString()!;
                else Log.Warn($"Localization: {Path.GetFileName(file)} entry '{property.Name}' is not a text; skipped");
            }
            return entries;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // A broken table must not stop the game: its locale is simply not offered.
            Log.Warn($"Localization: cannot read {Path.GetFileName(file)}: {ex.Message}");
            return null;
        }
    }
}
