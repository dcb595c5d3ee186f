namespace Keyfall.Data;

/// <summary>A catalogue table that breaks its rules; names the table, the file line (1 = header) and the column.</summary>
public sealed class CatalogueException : FormatException
{
    public CatalogueException(string table, int line, string column, string problem)
        : base($"{table}, line {line}, column \"{column}\": {problem}")
    {
        Table = table;
        Line = line;
        Column = column;
    }

    public string Table { get; }

    /// <summary>The line of the table's file the row starts on; the header is line 1.</summary>
    public int Line { get; }

    public string Column { get; }
}
