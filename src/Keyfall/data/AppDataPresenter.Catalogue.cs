namespace Keyfall.Data;

public static partial class AppDataPresenter
{
    /// <summary>Parses a whole song table into <see cref="songDataBase"/>.</summary>
    /// <exception cref="CatalogueException">The table breaks its rules; the load stops at that row's file line.</exception>
    public static void CreateSongDatabase(string text)
        => ReadTable(text, SongDatabase.TABLE, columns => (songDataBase = new SongDatabase(columns)).Insert);

    /// <summary>Parses a whole theme table into <see cref="themeDataBase"/>.</summary>
    /// <exception cref="CatalogueException">The table breaks its rules; the load stops at that row's file line.</exception>
    public static void CreateThemeDatabase(string text)
        => ReadTable(text, ThemeDatabase.TABLE, columns => (themeDataBase = new ThemeDatabase(columns)).Insert);

    /// <summary>
    /// Reads a catalogue table: the header row's column map goes to <paramref name="begin"/>, which installs the
    /// table and returns how to add each record row (with the file line it starts on).
    /// </summary>
    private static void ReadTable(string text, string table, Func<Dictionary<string, int>, Action<IReadOnlyList<string>, int>> begin)
    {
        List<string>? header = null;
        Action<IReadOnlyList<string>, int>? insert = null;
        try
        {
            CsvLineReader.Read(text, (row, line, fields) =>
            {
                if (row == 0)
                {
                    header = [.. fields];
                    insert = begin(CatalogueColumns.FromHeader(table, fields));
                }
                else
                {
                    insert!(fields, line);
                }
            });
        }
        catch (CsvFormatException error)
        {
            throw CatalogueColumns.UnclosedQuote(table, header, error);
        }
    }

    /// <summary>One <see cref="Song"/> per catalogue row, merged with its progress record and favourite mark.</summary>
    internal static void LoadSongs()
    {
        var favorites = new HashSet<string>(favoriteIds, StringComparer.Ordinal);
        // The first record of an id wins, as a front-to-back search would find it.
        var progress = new Dictionary<string, SongInfo>(songInfos.Count, StringComparer.Ordinal);
        foreach (var info in songInfos)
        {
            progress.TryAdd(info.songId, info);
        }
        foreach (var entity in songDataBase!.GetAll())
        {
            // A repeated id replaces the earlier song in the earlier song's place.
            songList[entity.id] = ToSong(entity, favorites, progress);
        }
    }

    private static Song ToSong(SongEntity entity, HashSet<string> favorites, Dictionary<string, SongInfo> progress)
    {
        var song = new Song
        {
            id = entity.id,
            name = entity.name,
            songUrl = entity.songUrl,
            author = new Author(entity.authorId, entity.authorName),
            instrumentId = entity.instrumentId,
            type = entity.type,
            price = entity.price,
            gameSpeed = entity.gameSpeed,
            bpm = entity.bpm,
            gameVersion = entity.gameVersion,
            songPicture = entity.songPicture,
            isNew = entity.isNew == 1,
            isFavorite = favorites.Contains(entity.id),
        };
        if (progress.TryGetValue(entity.id, out var info))
        {
            song.highScore = info.highScore;
            song.stars = info.stars;
            song.isPurchased = info.isPurchase;
            song.crowns = info.crowns;
        }
        return song;
    }

    internal static void SplitSongs()
    {
        vocalSongs = OfType(1);
        if (isFreeCoinAvailable)
        {
            // The catalogue holds at least three vocal songs; a shorter list gets the offer at its end.
            vocalSongs.Insert(Math.Min(FREE_COIN_POSITION, vocalSongs.Count), new Song { id = FREE_COIN_DAILY });
        }
        instrumentSongs = OfType(2);
        newSongs = [];
        foreach (var song in songList.Values)
        {
            if (song.isNew)
            {
                newSongs.Add(song);
            }
        }
        hotSongs = OfType(3);
        mySongs = songList.Values.Where(s => IsImported(s.id)).ToList();
    }

    internal static void LoadThemes()
    {
        foreach (var entity in themeDataBase!.GetAll())
        {
            themeList[entity.id] = new Theme
            {
                id = entity.id,
                bgId = entity.bgId,
                name = entity.name,
                type = entity.type,
                price = entity.price,
                isPurchased = FindThemeInfo(entity.id)?.isPurchase ?? false,
                fillColor = entity.fillColor,
            };
        }
    }

    internal static void SplitTheme()
    {
        noteThemes = [];
        backgroundThemes = [];
        foreach (var theme in themeList.Values)
        {
            if (theme.type == "note")
            {
                noteThemes.Add(theme);
            }
            else if (theme.type == "background")
            {
                backgroundThemes.Add(theme);
            }
        }
    }

    /// <summary>The first progress record of <paramref name="songId"/> (exact, case-sensitive), or none.</summary>
    internal static SongInfo? FindSongInfo(string songId)
    {
        foreach (var info in songInfos)
        {
            if (info.songId == songId)
            {
                return info;
            }
        }
        return null;
    }

    /// <summary>The first purchase record of theme <paramref name="id"/>, or none.</summary>
    internal static ThemeInfo? FindThemeInfo(string id)
    {
        foreach (var info in themeInfos)
        {
            if (info.id == id)
            {
                return info;
            }
        }
        return null;
    }

    private static List<Song> OfType(int type)
    {
        var songs = new List<Song>();
        foreach (var song in songList.Values)
        {
            // Imported songs have their own tab.
            if (song.type == type && !IsImported(song.id))
            {
                songs.Add(song);
            }
        }
        return songs;
    }
}
