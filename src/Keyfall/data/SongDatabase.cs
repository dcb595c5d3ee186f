namespace Keyfall.Data;

/// <summary>The song catalogue: one <see cref="SongEntity"/> per record row, in row order.</summary>
public sealed class SongDatabase
{
    /// <summary>The name the table's errors carry.</summary>
    public const string TABLE = "SongData";

    /// <summary>There are 66 song pictures; rows take them in turn.</summary>
    public const int PICTURE_COUNT = 66;

    internal static readonly string[] ColumnNames =
        ["id", "name", "author_id", "author_name", "instrument", "song_url", "type", "price", "game_speed", "bpm", "game_version", "is_new"];

    // One map for every song database, replaced by each new one (the table is parsed once, on one thread).
    private static Dictionary<string, int> _columns = new(StringComparer.Ordinal);

    public readonly List<SongEntity> songs = [];

    /// <summary>Installs <paramref name="columns"/> as the column map; fails when a column the rows need is missing.</summary>
    public SongDatabase(Dictionary<string, int> columns)
    {
        ArgumentNullException.ThrowIfNull(columns);
        CatalogueColumns.Require(TABLE, columns, ColumnNames);
        _columns = columns;
    }

    public static int COLUMN_ID => Column("id");
    public static int COLUMN_NAME => Column("name");
    public static int COLUMN_AUTHOR_ID => Column("author_id");
    public static int COLUMN_AUTHOR_NAME => Column("author_name");
    public static int COLUMN_INSTRUMENT => Column("instrument");
    public static int COLUMN_SONG_URL => Column("song_url");
    public static int COLUMN_TYPE => Column("type");
    public static int COLUMN_PRICE => Column("price");
    public static int COLUMN_GAME_SPEED => Column("game_speed");
    public static int COLUMN_GAME_BPM => Column("bpm");
    public static int COLUMN_GAME_VERSION => Column("game_version");
    public static int COLUMN_IS_NEW => Column("is_new");

    /// <summary>Parses one record row and appends it; errors name <paramref name="line"/>, the file line it starts on (by default the line after the rows so far and the header).</summary>
    public void Insert(IReadOnlyList<string> row, int line = 0)
    {
        ArgumentNullException.ThrowIfNull(row);
        var number = line > 0 ? line : songs.Count + 2;
        var entity = new SongEntity
        {
            id = Text(row, number, COLUMN_ID, "id"),
            name = Text(row, number, COLUMN_NAME, "name"),
            authorId = Text(row, number, COLUMN_AUTHOR_ID, "author_id"),
            authorName = Text(row, number, COLUMN_AUTHOR_NAME, "author_name"),
            instrumentId = Text(row, number, COLUMN_INSTRUMENT, "instrument"),
            songUrl = Text(row, number, COLUMN_SONG_URL, "song_url"),
            type = Integer(row, number, COLUMN_TYPE, "type"),
            price = Integer(row, number, COLUMN_PRICE, "price"),
            gameSpeed = GameSpeed(row, number) / 100f,
            bpm = Integer(row, number, COLUMN_GAME_BPM, "bpm"),
            gameVersion = Text(row, number, COLUMN_GAME_VERSION, "game_version"),
            isNew = Integer(row, number, COLUMN_IS_NEW, "is_new"),
            songPicture = songs.Count % PICTURE_COUNT + 1,
        };
        songs.Add(entity);
    }

    public List<SongEntity> GetAll() => songs;

    /// <summary>The first song; the catalogue is never empty.</summary>
    public SongEntity GetFirst() => songs.Count > 0 ? songs[0] : throw new InvalidOperationException("The song catalogue is empty.");

    // The board's speed is this factor times the level's; at 0 or below no tile ever reaches the dead line
    // and the game ends at once with a score of 0.
    private static int GameSpeed(IReadOnlyList<string> row, int number)
    {
        var speed = Integer(row, number, COLUMN_GAME_SPEED, "game_speed");
        return speed > 0 ? speed : throw new CatalogueException(TABLE, number, "game_speed", $"{speed} is not a speed: it must be above 0 (100 is normal speed)");
    }

    private static int Column(string name) => CatalogueColumns.Position(TABLE, _columns, name);

    private static string Text(IReadOnlyList<string> row, int number, int position, string column) =>
        CatalogueColumns.Text(TABLE, number, row, position, column);

    private static int Integer(IReadOnlyList<string> row, int number, int position, string column) =>
        CatalogueColumns.Integer(TABLE, number, row, position, column);
}
