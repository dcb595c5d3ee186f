using Keyfall.Platform.Hosting;
using Keyfall.Services;

namespace Keyfall.Data;

public static partial class AppDataPresenter
{
    /// <summary>Keeps the best score, stars and crowns of a finished game and writes the progress file.</summary>
    public static void SetSongInfo(string songId, int oldHighScore, int oldStars, int oldCrowns, int newHighScore, int newStars, int newCrowns) =>
        SaveSongInfo(songId, oldHighScore, oldStars, oldCrowns, newHighScore, newStars, newCrowns);

    /// <summary>Unlocks a song (with diamonds, or by an advertisement when <paramref name="buyWithAds"/>) and writes the progress file.</summary>
    public static void Purchased(Song song, bool buyWithAds)
    {
        ArgumentNullException.ThrowIfNull(song);
        SavePurchased(song.id);
        SongOf(song.id).isPurchased = true;
        if (!buyWithAds)
        {
            var balance = totalCoins.Value - song.price;
            Platform.Storage.PlayerPrefs.SetInt(Constant.PrefKey.TOTAL_DIAMONDS, balance);
            totalCoins.Value = balance;
        }
    }

    /// <summary>
    /// <see cref="Purchased"/> for the song row: when the progress file cannot be written nothing changes (the
    /// balance, the song and the saved list stay as they were), the log says why, and the result is false.
    /// </summary>
    public static bool TryPurchased(Song song, bool buyWithAds)
    {
        try
        {
            Purchased(song, buyWithAds);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Purchase of {song.id} not saved, nothing bought: {error.Message}");
            return false;
        }
    }

    /// <summary>Buys a theme in the shop; false, with nothing changed, when the balance is short or the purchase cannot be saved.</summary>
    public static bool Purchase(Theme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        if (totalCoins.Value < theme.price)
        {
            return false;
        }
        try
        {
            SavePurchasedTheme(theme.id);
            themeList[theme.id].isPurchased = true;
            var balance = totalCoins.Value - theme.price;
            Platform.Storage.PlayerPrefs.SetInt(Constant.PrefKey.TOTAL_DIAMONDS, balance);
            totalCoins.Value = balance;
            return true;
        }
        catch (Exception error)
        {
            Log.Info($"Theme purchase of {theme.id} failed: {error.Message}");
            return false;
        }
    }

    public static bool IsThemePurchased(string id) => FindThemeInfo(id)?.isPurchase ?? false;

    /// <summary>Adds a favourite at the front (once) or removes it, and writes the favourites file either way.</summary>
    public static void SetFavorite(string songId, bool isFavorite)
    {
        var song = SongOf(songId);
        SaveFavorite(songId, isFavorite);
        song.isFavorite = isFavorite;
        if (isFavorite)
        {
            FirebaseService.SendEvent("Add_Song_Favorite", "Song_Name", song.name);
        }
    }

    internal static void SaveFavorite(string songId, bool isFavorite)
    {
        if (!isFavorite)
        {
            if (favoriteIds.Remove(songId))
            {
                favoriteIdsVersion++;
            }
        }
        else if (!favoriteIds.Contains(songId))
        {
            favoriteIds.Insert(0, songId);
            favoriteIdsVersion++;
        }
        SaveFavoriteIds();
    }

    internal static void SaveSongInfo(string songId, int oldHighScore, int oldStars, int oldCrowns, int newHighScore, int newStars, int newCrowns)
    {
        var song = SongOf(songId);
        var info = FindSongInfo(songId);
        if (info is not null)
        {
            if (oldHighScore < newHighScore)
            {
                info.highScore = song.highScore = newHighScore;
            }
            if (oldStars < newStars)
            {
                info.stars = song.stars = newStars;
                IncreaseStars(newStars - oldStars);
            }
            if (oldCrowns < newCrowns)
            {
                info.crowns = song.crowns = newCrowns;
                IncreaseCrowns(newCrowns - oldCrowns);
            }
        }
        else
        {
            AddSongInfo(new SongInfo { songId = songId, stars = newStars, highScore = newHighScore, crowns = newCrowns });
            song.highScore = newHighScore;
            song.stars = newStars;
            song.crowns = newCrowns;
            if (oldStars < newStars)
            {
                IncreaseStars(newStars - oldStars);
            }
            if (oldCrowns < newCrowns)
            {
                IncreaseCrowns(newCrowns - oldCrowns);
            }
        }
        SaveSongInfos();
    }

    // A purchase that cannot be saved is taken back, so a later write of the list does not save it for free.
    internal static void SavePurchased(string songId)
    {
        var info = FindSongInfo(songId);
        var wasPurchased = info?.isPurchase ?? false;
        var added = info is null;
        if (info is not null)
        {
            info.isPurchase = true;
        }
        else
        {
            info = new SongInfo { songId = songId, isPurchase = true };
            AddSongInfo(info);
        }
        try
        {
            SaveSongInfos();
        }
        catch
        {
            info.isPurchase = wasPurchased;
            if (added)
            {
                songInfos.RemoveAt(songInfos.Count - 1);
                songInfosVersion--;
            }
            throw;
        }
    }

    // A purchase that cannot be saved is taken back, so the theme is not owned for free until the next start.
    internal static void SavePurchasedTheme(string id)
    {
        var info = FindThemeInfo(id);
        var wasPurchased = info?.isPurchase ?? false;
        var added = info is null;
        if (info is not null)
        {
            info.isPurchase = true;
        }
        else
        {
            info = new ThemeInfo { id = id, isPurchase = true };
            themeInfos.Add(info);
            themeInfosVersion++;
        }
        try
        {
            SaveThemeInfos();
        }
        catch
        {
            info.isPurchase = wasPurchased;
            if (added)
            {
                themeInfos.RemoveAt(themeInfos.Count - 1);
                themeInfosVersion--;
            }
            throw;
        }
    }

    private static void AddSongInfo(SongInfo info)
    {
        songInfos.Add(info);
        songInfosVersion++;
    }

    // Callers pass only catalogue ids; any other id is their error.
    private static Song SongOf(string songId) =>
        songList.TryGetValue(songId, out var song)
            ? song
            : throw new KeyNotFoundException($"No catalogue song has the id \"{songId}\".");
}
