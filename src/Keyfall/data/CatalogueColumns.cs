using System.Globalization;

namespace Keyfall.Data;

/// <summary>The column map of a catalogue table and the field parsers its row parsers share.</summary>
internal static class CatalogueColumns
{
    /// <summary>The map from column name to position, built from the header row.</summary>
    internal static Dictionary<string, int> FromHeader(string table, IReadOnlyList<string> header)
    {
        var columns = new Dictionary<string, int>(header.Count, StringComparer.Ordinal);
        for (var i = 0; i < header.Count; i++)
        {
            if (!columns.TryAdd(header[i], i))
            {
                throw new CatalogueException(table, 0, header[i], $"the header names this column twice (positions {columns[header[i]]} and {i})");
            }
        }
        return columns;
    }

    /// <summary>Fails at the header when one of the columns the row parser reads is missing.</summary>
    internal static void Require(string table, Dictionary<string, int> columns, IReadOnlyList<string> names)
    {
        foreach (var name in names)
        {
            if (!columns.ContainsKey(name))
            {
                throw new CatalogueException(table, 0, name, "the header has no such column");
            }
        }
    }

    internal static int Position(string table, Dictionary<string, int> columns, string name) =>
        columns.TryGetValue(name, out var position)
            ? position
            : throw new CatalogueException(table, 0, name, "the header has no such column");

    internal static string Text(string table, int row, IReadOnlyList<string> fields, int position, string column) =>
        position < fields.Count
            ? fields[position]
            : throw new CatalogueException(table, row, column, $"the row has {fields.Count} fields and this column is field {position + 1}");

    /// <summary>A signed 32-bit decimal integer: an optional sign, digits, white space around allowed.</summary>
    internal static int Integer(string table, int row, IReadOnlyList<string> fields, int position, string column)
    {
        var text = Text(table, row, fields, position, column);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new CatalogueException(table, row, column, $"\"{text}\" is not a 32-bit integer");
    }
}
