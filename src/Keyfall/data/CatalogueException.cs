namespace Keyfall.Data;

/// <summary>A catalogue table that breaks its rules; names the table, the row (0 = header) and the column.</summary>
public sealed class CatalogueException : FormatException
{
    public CatalogueException(string table, int row, string column, string problem)
        : base($"{table}, row {row}, column \"{column}\": {problem}")
    {
        Table = table;
        Row = row;
        Column = column;
    }

    public string Table { get; }

    public int Row { get; }

    public string Column { get; }
}
