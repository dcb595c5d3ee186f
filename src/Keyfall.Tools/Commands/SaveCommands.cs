using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Nodes;
using Keyfall.Data;
using Keyfall.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Keyfall.Tools.Commands;

/// <summary>
/// <c>save show</c> prints a player's saved data as one JSON object: every preference the game wrote
/// ("prefs") and the three lists ("songInfos", "themeInfos", "favoriteIds"), with what it cannot read as null
/// and named in "unreadable". <c>save import</c> writes the lists of such an object with the game's own
/// writers, all of them or none.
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

        return new Command("save", "Inspect or fill a player's saved data.") { show, import, SaveSoakCommand.Create(dataDir) };
    }

    /// <summary>
    /// Prints what can be read; a list or a store that cannot be read is null in the output, named on standard
    /// error and in "unreadable", and the exit code is 1.
    /// </summary>
    internal static int Show(string dataDir, TextWriter output)
    {
        if (!Directory.Exists(dataDir))
        {
            Console.Error.WriteLine($"No such folder: {dataDir}");
            return 1;
        }
        // The list paths are fixed once the folder is chosen, which is why each run is one process.
        PersistentFolder.Use(dataDir);
        var problems = new List<string>();
        var save = new JsonObject
        {
            ["prefs"] = ReadPreferences(dataDir, problems),
            ["songInfos"] = ReadList(Constant.Path.SONG_INFO_FILE_PATH, ListFileReader.ReadSongInfos, problems),
            ["themeInfos"] = ReadList(Constant.Path.THEME_INFO_FILE_PATH, ListFileReader.ReadThemeInfos, problems),
            ["favoriteIds"] = ReadList(Constant.Path.FAVORITE_SONG_IDS_FILE_PATH, ListFileReader.ReadStrings, problems),
        };
        if (problems.Count > 0) save["unreadable"] = new JsonArray([.. problems.Select(p => JsonValue.Create(p))]);
        output.WriteLine(save.ToJsonString(ToolJson.Options));
        foreach (var problem in problems) Console.Error.WriteLine(problem);
        return problems.Count == 0 ? 0 : 1;
    }

    // A missing file is an empty list, as the game reads it; a file that cannot be read is shown as null and named.
    private static JsonNode? ReadList<T>(string path, Func<Stream, SavedList<T>> read, List<string> problems)
    {
        if (!File.Exists(path)) return new JsonArray();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return JsonSerializer.SerializeToNode(read(stream).Items, ToolJson.Options);
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            problems.Add($"{Path.GetFileName(path)}: cannot be read ({error.GetType().Name}: {error.Message})");
            return null;
        }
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
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot make the folder {dataDir}: {error.Message}; nothing was written.");
            return 1;
        }
        PersistentFolder.Use(dataDir);
        // Each list is a new list, as if every element had been added once.
        var lists = new List<(string Path, byte[] Bytes)>();
        if (content.songInfos is { } songs)
            lists.Add((Constant.Path.SONG_INFO_FILE_PATH, Bytes(s => ListFileWriter.WriteSongInfos(s, songs, songs.Capacity, songs.Count))));
        if (content.themeInfos is { } themes)
            lists.Add((Constant.Path.THEME_INFO_FILE_PATH, Bytes(s => ListFileWriter.WriteThemeInfos(s, themes, themes.Capacity, themes.Count))));
        if (content.favoriteIds is { } favorites)
            lists.Add((Constant.Path.FAVORITE_SONG_IDS_FILE_PATH, Bytes(s => ListFileWriter.WriteStrings(s, favorites, favorites.Capacity, favorites.Count))));
        return WriteAllOrNothing(lists, dataDir, errors);
    }

    private static byte[] Bytes(Action<Stream> write)
    {
        var buffer = new MemoryStream();
        write(buffer);
        return buffer.ToArray();
    }

    /// <summary>
    /// Every list goes to a complete temporary file first; only when all of them are on disk are they moved into
    /// place, so a full disk or a file in the way leaves every saved list as it was.
    /// </summary>
    private static int WriteAllOrNothing(List<(string Path, byte[] Bytes)> lists, string dataDir, TextWriter errors)
    {
        foreach (var (path, _) in lists)
        {
            if (Directory.Exists(path))
            {
                errors.WriteLine($"{path} is a folder, not a list file; nothing was written.");
                return 1;
            }
        }
        var ready = new List<(string Temp, string Path)>();
        try
        {
            foreach (var (path, bytes) in lists)
            {
                var temp = AtomicFile.TempPathFor(path);
                ready.Add((temp, path));
                using var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            foreach (var (temp, _) in ready) File.Delete(temp);
            errors.WriteLine($"Cannot write the lists in {dataDir}: {error.Message}; nothing was written.");
            return 1;
        }
        foreach (var (temp, path) in ready) AtomicFile.Commit(temp, path);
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
    // value types are the preferences' types; whichever file holds that table is read, read-only and
    // as it stands on disk, so a running game is not disturbed. A file that cannot be read is named.
    private static JsonObject? ReadPreferences(string dataDir, List<string> problems)
    {
        var prefs = new JsonObject();
        var found = false;
        foreach (var path in Directory.GetFiles(dataDir).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            if (!IsSqliteFile(path))
            {
                if (name == "preferences.db") problems.Add($"{name}: not a SQLite database ({new FileInfo(path).Length} bytes)");
                continue;
            }
            try
            {
                if (ReadPrefsTable(path, prefs)) found = true;
            }
            catch (SqliteException error)
            {
                problems.Add($"{name}: cannot be read as the preference store ({error.Message})");
                prefs.Clear();
                continue;
            }
            if (found) break;
        }
        if (!found && Directory.Exists(Path.Combine(dataDir, "preferences.db"))) problems.Add("preferences.db: a folder, not a file");
        return found || problems.Count == 0 ? prefs : null;
    }

    private static bool ReadPrefsTable(string path, JsonObject prefs)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = new Uri(path).AbsoluteUri + "?immutable=1", Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var hasTable = connection.CreateCommand();
        hasTable.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        if ((long)hasTable.ExecuteScalar()! == 0) return false;
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, value FROM prefs ORDER BY key";
        using var rows = read.ExecuteReader();
        while (rows.Read())
        {
            if (rows.IsDBNull(0)) continue;
            prefs[rows.GetString(0)] = rows.GetValue(1) switch
            {
                long number => JsonValue.Create(number),
                double number => JsonValue.Create(number),
                string text => JsonValue.Create(text),
                DBNull => null,
                var other => JsonValue.Create(Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture)),
            };
        }
        return true;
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
