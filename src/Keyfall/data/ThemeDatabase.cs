namespace Keyfall.Data;

/// <summary>The theme catalogue: one <see cref="ThemeEntity"/> per record row, in row order.</summary>
public sealed class ThemeDatabase
{
    /// <summary>The name the table's errors carry.</summary>
    public const string TABLE = "ThemeData";

    internal static readonly string[] ColumnNames = ["id", "bg_id", "name", "type", "price", "longnote_fill_color"];

    // One map for every theme database, replaced by each new one.
    private static Dictionary<string, int> _columns = new(StringComparer.Ordinal);

    public readonly List<ThemeEntity> themes = [];

    /// <summary>Installs <paramref name="columns"/> as the column map; fails when a column the rows need is missing.</summary>
    public ThemeDatabase(Dictionary<string, int> columns)
    {
        ArgumentNullException.ThrowIfNull(columns);
        CatalogueColumns.Require(TABLE, columns, ColumnNames);
        _columns = columns;
    }

    public static int COLUMN_ID => Column("id");
    public static int COLUMN_BG_ID => Column("bg_id");
    public static int COLUMN_NAME => Column("name");
    public static int COLUMN_TYPE => Column("type");
    public static int COLUMN_PRICE => Column("price");
    public static int COLUMN_FILL_COLOR => Column("longnote_fill_color");

    /// <summary>Parses one record row and appends it; errors name <paramref name="line"/>, the file line it starts on (by default the line after the rows so far and the header).</summary>
    public void Insert(IReadOnlyList<string> row, int line = 0)
    {
        ArgumentNullException.ThrowIfNull(row);
        var number = line > 0 ? line : themes.Count + 2;
        themes.Add(new ThemeEntity
        {
            id = CatalogueColumns.Text(TABLE, number, row, COLUMN_ID, "id"),
            bgId = CatalogueColumns.Text(TABLE, number, row, COLUMN_BG_ID, "bg_id"),
            name = CatalogueColumns.Text(TABLE, number, row, COLUMN_NAME, "name"),
            type = CatalogueColumns.Text(TABLE, number, row, COLUMN_TYPE, "type"),
            price = CatalogueColumns.Integer(TABLE, number, row, COLUMN_PRICE, "price"),
            fillColor = CatalogueColumns.Text(TABLE, number, row, COLUMN_FILL_COLOR, "longnote_fill_color"),
        });
    }

    public List<ThemeEntity> GetAll() => themes;

    private static int Column(string name) => CatalogueColumns.Position(TABLE, _columns, name);
}
