using System.Text;

namespace Keyfall.Data;

/// <summary>
/// Reads the comma-separated dialect of the catalogue tables and calls back once per row with
/// the row's number (0 = header), the file line it starts on (1 = the first) and its fields. The same
/// field list is handed to every call and cleared after it, so a handler copies what it keeps.
/// A quoted stretch still open at the end of the text is a <see cref="CsvFormatException"/> naming the
/// line and field where it opened.
/// </summary>
/// <remarks>
/// The dialect: "," separates fields and a line feed ends a row; carriage returns are dropped
/// wherever they occur; a double quote anywhere in a field opens a stretch in which "," and line
/// feeds are text, two double quotes stand for one, and a single one closes it; quotes are not
/// kept and spaces are never trimmed. A final line feed adds no row; an empty line in the middle
/// is a row of one empty field.
/// </remarks>
public static class CsvLineReader
{
    public static void Read(string text, Action<int, List<string>> onRow)
    {
        ArgumentNullException.ThrowIfNull(onRow);
        Read(text, (row, _, fields) => onRow(row, fields));
    }

    /// <summary>Reads the rows, telling each one's number and the file line it starts on.</summary>
    /// <exception cref="CsvFormatException">A quote opens a stretch that the text never closes.</exception>
    public static void Read(string text, Action<int, int, List<string>> onRow)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(onRow);

        var fields = new List<string>();
        var field = new StringBuilder();
        var row = 0;
        var line = 1;
        var rowLine = 1;
        var quoted = false;
        var quoteLine = 0;
        var quoteField = 0;
        // True once anything of the current row was read, so a final line feed adds no row.
        var rowStarted = false;

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r')
            {
                continue;
            }
            if (!rowStarted) rowLine = line;
            rowStarted = true;
            if (c == '\n') line++;
            if (quoted)
            {
                if (c != '"')
                {
                    field.Append(c);
                }
                else if (NextIsQuote(text, i, out var next))
                {
                    field.Append('"');
                    i = next;
                }
                else
                {
                    quoted = false;
                }
                continue;
            }
            switch (c)
            {
                case '"':
                    quoted = true;
                    quoteLine = line;
                    quoteField = fields.Count;
                    break;
                case ',':
                    fields.Add(field.ToString());
                    field.Clear();
                    break;
                case '\n':
                    EndRow(fields, field, ref row, rowLine, onRow);
                    rowStarted = false;
                    break;
                default:
                    field.Append(c);
                    break;
            }
        }
        if (quoted)
        {
            throw new CsvFormatException(quoteLine, quoteField, row);
        }
        if (rowStarted)
        {
            EndRow(fields, field, ref row, rowLine, onRow);
        }
    }

    private static void EndRow(List<string> fields, StringBuilder field, ref int row, int line, Action<int, int, List<string>> onRow)
    {
        fields.Add(field.ToString());
        field.Clear();
        onRow(row++, line, fields);
        fields.Clear();
    }

    // Carriage returns are dropped before anything else, so one between two quotes still joins them.
    private static bool NextIsQuote(string text, int i, out int next)
    {
        next = i + 1;
        while (next < text.Length && text[next] == '\r')
        {
            next++;
        }
        return next < text.Length && text[next] == '"';
    }
}

/// <summary>A quoted stretch that never closes: the file line and the field (0 = the first) where its quote opened.</summary>
public sealed class CsvFormatException(int line, int field, int row)
    : FormatException($"line {line}, field {field + 1}: a quote opens text that is never closed")
{
    public int Line { get; } = line;

    /// <summary>The field's position in its row, 0 for the first.</summary>
    public int Field { get; } = field;

    /// <summary>The row the quote opened in (0 = header).</summary>
    public int Row { get; } = row;
}
