using System.Globalization;

namespace Keyfall.Data;

/// <summary>The column map of a catalogue table and the field parsers its row parsers share.</summary>
internal static class CatalogueColumns
{
    /// <summary>The header is the table's first line.</summary>
    internal const int HeaderLine = 1;

    // A field quoted in a message is cut here, so a runaway field does not print the rest of the file.
    private const int QuotedTextLength = 40;

    /// <summary>The map from column name to position, built from the header row.</summary>
    internal static Dictionary<string, int> FromHeader(string table, IReadOnlyList<string> header)
    {
        var columns = new Dictionary<string, int>(header.Count, StringComparer.Ordinal);
        for (var i = 0; i < header.Count; i++)
        {
            if (!columns.TryAdd(header[i], i))
            {
                throw new CatalogueException(table, HeaderLine, header[i], $"the header names this column twice (positions {columns[header[i]]} and {i})");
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
                throw new CatalogueException(table, HeaderLine, name, "the header has no such column");
            }
        }
    }

    internal static int Position(string table, Dictionary<string, int> columns, string name) =>
        columns.TryGetValue(name, out var position)
            ? position
            : throw new CatalogueException(table, HeaderLine, name, "the header has no such column");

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
            : throw new CatalogueException(table, row, column, $"\"{Shorten(text)}\" is not a 32-bit integer");
    }

    /// <summary>A field's text as a message shows it: at most 40 characters, line feeds shown as \n.</summary>
    internal static string Shorten(string text)
    {
        var shown = text.Replace("\n", "\\n", StringComparison.Ordinal);
        return shown.Length <= QuotedTextLength ? shown : string.Concat(shown.AsSpan(0, QuotedTextLength), $"… ({text.Length} characters)");
    }

    /// <summary>A catalogue error for a quote that never closes, at the column it opened in.</summary>
    internal static CatalogueException UnclosedQuote(string table, IReadOnlyList<string>? header, CsvFormatException error)
    {
        var column = header != null && error.Row > 0 && error.Field < header.Count ? header[error.Field] : $"field {error.Field + 1}";
        return new CatalogueException(table, error.Line, column, "a quote opens text that is never closed (a stray \" in the field?)");
    }
}
