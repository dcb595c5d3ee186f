using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Nodes;
using Keyfall.Data;
using Keyfall.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Keyfall.Tools.Commands;

/// <summary>
/// <c>save show</c> prints a player's saved data as one JSON object: every preference the game wrote
/// ("prefs") and the three lists ("songInfos", "themeInfos", "favoriteIds"). <c>save import</c>
/// writes the lists of such an object through the store's own writers.
/// </summary>
internal static class SaveCommands
{
    internal static Command Create()
    {
        var dataDir = new Option<DirectoryInfo>("--data-dir") { Description = "The game's persistent data folder.", Required = true };
        var show = new Command("show", "Print the preferences and the three lists as one JSON object.") { dataDir };
        show.SetAction(result => Show(result.GetRequiredValue(dataDir).FullName, Console.Out));

        var file = new Argument<FileInfo>("FILE.json") { Description = "An object with \"songInfos\", \"themeInfos\" and/or \"favoriteIds\"; a list it does not name is left as it is." };
        var import = new Command("import", "Write the lists of a JSON object into the list files.") { dataDir, file };
        import.SetAction(result => Import(result.GetRequiredValue(dataDir).FullName, result.GetRequiredValue(file).FullName, Console.Error));

        return new Command("save", "Inspect or fill a player's saved data.") { show, import };
    }

    internal static int Show(string dataDir, TextWriter output)
    {
        if (!Directory.Exists(dataDir))
        {
            Console.Error.WriteLine($"No such folder: {dataDir}");
            return 1;
        }
        // The list paths are fixed once the folder is chosen, which is why each run is one process.
        PersistentFolder.Use(dataDir);
        AppDataPresenter.LoadSongInfos();
        AppDataPresenter.LoadThemeInfos();
        AppDataPresenter.LoadFavoriteSongs();

        var save = new JsonObject
        {
            ["prefs"] = ReadPreferences(dataDir),
            ["songInfos"] = JsonSerializer.SerializeToNode(AppDataPresenter.songInfos, ToolJson.Options),
            ["themeInfos"] = JsonSerializer.SerializeToNode(AppDataPresenter.themeInfos, ToolJson.Options),
            ["favoriteIds"] = JsonSerializer.SerializeToNode(AppDataPresenter.favoriteIds, ToolJson.Options),
        };
        output.WriteLine(save.ToJsonString(ToolJson.Options));
        return 0;
    }

    internal static int Import(string dataDir, string file, TextWriter errors)
    {
        SaveContent content;
        try
        {
            content = JsonSerializer.Deserialize<SaveContent>(File.ReadAllText(file), StrictOptions)
                ?? throw new JsonException("The file holds null, not an object.");
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(error is JsonException ? $"{file}: {Describe(error)}; nothing was written." : $"Cannot read {file}: {error.Message}");
            return 1;
        }
        // Every record is checked before anything is written, so a bad file leaves the saved lists as they were.
        if (FirstProblem(content) is { } problem)
        {
            errors.WriteLine($"{file}: {problem}; nothing was written.");
            return 1;
        }
        Directory.CreateDirectory(dataDir);
        PersistentFolder.Use(dataDir);
        // Each list is a new list, as if every element had been added once.
        if (content.songInfos is { } songs)
        {
            (AppDataPresenter.songInfos, AppDataPresenter.songInfosVersion) = (songs, songs.Count);
            AppDataPresenter.SaveSongInfos();
        }
        if (content.themeInfos is { } themes)
        {
            (AppDataPresenter.themeInfos, AppDataPresenter.themeInfosVersion) = (themes, themes.Count);
            AppDataPresenter.SaveThemeInfos();
        }
        if (content.favoriteIds is { } favorites)
        {
            (AppDataPresenter.favoriteIds, AppDataPresenter.favoriteIdsVersion) = (favorites, favorites.Count);
            AppDataPresenter.SaveFavoriteIds();
        }
        return 0;
    }

    /// <summary>Member names exactly as the game writes them; a member the game does not know is an error, not skipped.</summary>
    private static readonly JsonSerializerOptions StrictOptions = new(ToolJson.Options)
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>A reading error with the record it is in: "songInfos[0]: unknown member 'songID'".</summary>
    private static string Describe(Exception error)
    {
        if (error is not JsonException { Path: { } path } json) return error.Message;
        var at = path.TrimStart('$').TrimStart('.');
        var member = at.LastIndexOf('.');
        if (json.Message.Contains("could not be mapped", StringComparison.Ordinal) && member >= 0)
        {
            var members = at.StartsWith("songInfos", StringComparison.Ordinal) ? "songId, stars, highScore, isPurchase, crowns" : "id, isPurchase";
            return $"{at[..member]}: unknown member '{at[(member + 1)..]}' (names are matched exactly: {members})";
        }
        if (json.Message.Contains("could not be mapped", StringComparison.Ordinal))
            return $"unknown member '{at}' (the object may hold songInfos, themeInfos and favoriteIds)";
        return at.Length == 0 ? json.Message : $"{at}: {json.Message}";
    }

    /// <summary>The first record the game could not use: a missing record, an empty id, a favourite marked twice.</summary>
    private static string? FirstProblem(SaveContent content)
    {
        for (var i = 0; content.songInfos != null && i < content.songInfos.Count; i++)
        {
            var song = content.songInfos[i];
            if (song == null) return $"songInfos[{i}] is null";
            if (string.IsNullOrWhiteSpace(song.songId)) return $"songInfos[{i}] has an empty songId";
        }
        for (var i = 0; content.themeInfos != null && i < content.themeInfos.Count; i++)
        {
            var theme = content.themeInfos[i];
            if (theme == null) return $"themeInfos[{i}] is null";
            if (string.IsNullOrWhiteSpace(theme.id)) return $"themeInfos[{i}] has an empty id";
        }
        var favorites = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; content.favoriteIds != null && i < content.favoriteIds.Count; i++)
        {
            var id = content.favoriteIds[i];
            if (string.IsNullOrWhiteSpace(id)) return $"favoriteIds[{i}] is empty";
            if (!favorites.TryAdd(id, i)) return $"favoriteIds[{i}] repeats '{id}' of favoriteIds[{favorites[id]}]";
        }
        return null;
    }

    // The preference store is a SQLite file in the folder with a table prefs(key, value) whose
    // value types are the preferences' types; whichever file holds that table is read, read-only,
    // so a running game is not disturbed.
    private static JsonObject ReadPreferences(string dataDir)
    {
        var prefs = new JsonObject();
        foreach (var path in Directory.GetFiles(dataDir).Order(StringComparer.Ordinal))
        {
            if (!IsSqliteFile(path))
            {
                continue;
            }
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var hasTable = connection.CreateCommand();
            hasTable.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
            if ((long)hasTable.ExecuteScalar()! == 0)
            {
                continue;
            }
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT key, value FROM prefs ORDER BY key";
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                prefs[rows.GetString(0)] = rows.GetValue(1) switch
                {
                    long number => JsonValue.Create(number),
                    double number => JsonValue.Create(number),
                    string text => JsonValue.Create(text),
                    var other => JsonValue.Create(Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture)),
                };
            }
            break;
        }
        return prefs;
    }

    private static bool IsSqliteFile(string path)
    {
        Span<byte> header = stackalloc byte[16];
        try
        {
            using var stream = File.OpenRead(path);
            return stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
                && header.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private sealed class SaveContent
    {
        public List<SongInfo>? songInfos { get; set; }
        public List<ThemeInfo>? themeInfos { get; set; }
        public List<string>? favoriteIds { get; set; }
    }
}
