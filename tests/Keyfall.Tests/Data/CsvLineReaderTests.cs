using Keyfall.Data;

namespace Keyfall.Tests.Data;

public sealed class CsvLineReaderTests
{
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
        CsvLineReader.Read(text, (number, fields) => rows.Add((number, fields.ToArray())));

        Assert.True(expected.Length == rows.Count, rule);
        Assert.Equal(Enumerable.Range(0, expected.Length), rows.Select(r => r.Number));
        Assert.Equal(expected, rows.Select(r => r.Fields).ToArray());
    }
}
