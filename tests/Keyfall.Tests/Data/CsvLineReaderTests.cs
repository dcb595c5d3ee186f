/*
 * Pins down the CSV dialect of CsvLineReader, which hands each row to a callback as it reads. The
 * table of cases gives a text and the rows expected from it; the last test covers line numbers and
 * the error for a quote that is never closed.
 */
using Keyfall.Data;

namespace Keyfall.Tests.Data;

public sealed class CsvLineReaderTests
{
    /// <summary>
    /// CRs are dropped before quotes are paired, so quotes with only a CR between them count as a
    /// doubled quote and give one quote character in the field.
    /// </summary>
    public static TheoryData<string, string, string[][]> Dialect() => new()
    {
        { "plain rows", "a,b\nc,d", [["a", "b"], ["c", "d"]] },
        { "a final line feed adds no row", "a,b\n", [["a", "b"]] },
        { "CR LF line ends", "a,b\r\nc\r\n", [["a", "b"], ["c"]] },
        { "a CR anywhere is dropped", "a\rb,\"c\rd\"", [["ab", "cd"]] },
        { "an empty middle line is one empty field", "a\n\nb", [["a"], [""], ["b"]] },
        { "trailing comma", "a,\n", [["a", ""]] },
        { "spaces are kept", " a , b ", [[" a ", " b "]] },
        { "comma inside quotes", "\"Hello, World\",2", [["Hello, World", "2"]] },
        { "doubled quotes", "\"say \"\"hi\"\"\",x", [["say \"hi\"", "x"]] },
        { "a quote opens a stretch mid-field", "ab\"c,d\"e,f", [["abc,de", "f"]] },
        { "line feed inside quotes", "\"two\nlines\",2\n3", [["two\nlines", "2"], ["3"]] },
        { "a CR between doubled quotes still joins them", "\"a\"\r\"b\"", [["a\"b"]] },
        { "empty quotes are an empty field", "\"\",x", [["", "x"]] },
        { "empty text has no rows", "", [] },
    };

    [Theory]
    [MemberData(nameof(Dialect))]
    public void Reads_the_dialect(string rule, string text, string[][] expected)
    {
        var rows = new List<(int Number, string[] Fields)>();
        // The fields are copied inside the callback, so the kept rows do not depend on the
        // reader's own storage.
        CsvLineReader.Read(text, (number, fields) => rows.Add((number, fields.ToArray())));

        Assert.True(expected.Length == rows.Count, rule);
        // Row numbers start at 0 and have no gaps; an empty line takes a number too.
        Assert.Equal(Enumerable.Range(0, expected.Length), rows.Select(r => r.Number));
        Assert.Equal(expected, rows.Select(r => r.Fields).ToArray());
    }

    [Fact]
    public void Rows_tell_the_file_line_they_start_on_and_an_unclosed_quote_names_where_it_opened()
    {
        var lines = new List<int>();
        CsvLineReader.Read("h\r\n\"two\nlines\",z\n\nlast", (_, line, _) => lines.Add(line));
        var error = Assert.Throws<CsvFormatException>(() => CsvLineReader.Read("a,b\nc,\"d\ne,f\ng", (_, _, _) => { }));

        Assert.Equal([1, 2, 4, 5], lines);
        Assert.Equal((2, 1, 1), (error.Line, error.Field, error.Row));
        Assert.Equal("line 2, field 2: a quote opens text that is never closed", error.Message);
    }
}
