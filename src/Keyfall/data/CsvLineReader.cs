using System.Text;

namespace Keyfall.Data;

/// <summary>
/// Reads the comma-separated dialect of the catalogue tables and calls back once per row with
/// the row's number (0 = header) and its fields. The same field list is handed to every call and
/// cleared after it, so a handler copies what it keeps.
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
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(onRow);

        var fields = new List<string>();
        var field = new StringBuilder();
        var row = 0;
        var quoted = false;
        // True once anything of the current row was read, so a final line feed adds no row.
        var rowStarted = false;

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r')
            {
                continue;
            }
            rowStarted = true;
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
                    break;
                case ',':
                    fields.Add(field.ToString());
                    field.Clear();
                    break;
                case '\n':
                    EndRow(fields, field, ref row, onRow);
                    rowStarted = false;
                    break;
                default:
                    field.Append(c);
                    break;
            }
        }
        if (rowStarted)
        {
            EndRow(fields, field, ref row, onRow);
        }
    }

    private static void EndRow(List<string> fields, StringBuilder field, ref int row, Action<int, List<string>> onRow)
    {
        fields.Add(field.ToString());
        field.Clear();
        onRow(row++, fields);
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
