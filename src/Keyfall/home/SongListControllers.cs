using System.Numerics;
using Keyfall.Data;

namespace Keyfall.Home;

/// <summary>The vocal tab's list; it ignores the first time it moves, which is its own position being restored.</summary>
public sealed class VocalSongListController : SongListController
{
    public bool scrollBarFlag = true;

    // A restore that leaves the list where it was moves nothing: the player's first scroll then still shows the bar.
    protected override void Start()
    {
        base.Start();
        scrollBarFlag = false;
    }

    public override HomeUItState.Tab TabId => HomeUItState.Tab.VOCAL;

    public override List<Song> Songs => AppDataPresenter.vocalSongs;

    public override Vector2 SavedScrollPosition => HomeUItState.vocalListPosition;

    public override bool ShowFooter => true;

    public override void OnListScrollChanged(Vector2 position)
    {
        if (scrollBarFlag)
        {
            scrollBarFlag = false;
            return;
        }
        base.OnListScrollChanged(position);
    }
}

public sealed class InstrumentSongListController : SongListController
{
    public override HomeUItState.Tab TabId => HomeUItState.Tab.INSTRUMENT;

    public override List<Song> Songs => AppDataPresenter.instrumentSongs;

    public override Vector2 SavedScrollPosition => HomeUItState.instrumentListPosition;

    public override bool ShowFooter => true;
}

public sealed class NewSongListController : SongListController
{
    public override HomeUItState.Tab TabId => HomeUItState.Tab.NEW;

    public override List<Song> Songs => AppDataPresenter.newSongs;

    public override Vector2 SavedScrollPosition => HomeUItState.newListPosition;

    public override bool ShowFooter => true;
}

public sealed class HotSongListController : SongListController
{
    public override HomeUItState.Tab TabId => HomeUItState.Tab.HOT;

    public override List<Song> Songs => AppDataPresenter.hotSongs;

    public override Vector2 SavedScrollPosition => HomeUItState.hotListPosition;

    public override bool ShowFooter => true;
}

/// <summary>The imported songs' list, with a note while there are none.</summary>
public sealed class MySongListController : SongListController
{
    public GameObject? tvNoSongs;

    public override HomeUItState.Tab TabId => HomeUItState.Tab.MY_SONGS;

    public override List<Song> Songs => AppDataPresenter.mySongs;

    public override Vector2 SavedScrollPosition => HomeUItState.mySongsListPosition;

    public override bool ShowFooter => false;

    public override void LoadSongList()
    {
        tvNoSongs?.SetActive(Songs.Count == 0);
        base.LoadSongList();
    }
}

/// <summary>The favourite tab's list: rebuilt from the favourites on load and every time its page is shown again.</summary>
public sealed class FavoriteSongListController : SongListController
{
    public GameObject? tvNoFavorite;
    public List<Song> _songs = [];

    public override HomeUItState.Tab TabId => HomeUItState.Tab.FAVORITE;

    public override List<Song> Songs => _songs;

    public override Vector2 SavedScrollPosition => HomeUItState.favoriteListPosition;

    public override bool ShowFooter => false;

    /// <summary>The favourite songs, most recently added first, and the empty note when there are none.</summary>
    public void UpdateSongList()
    {
        var songs = new List<Song>();
        foreach (var id in AppDataPresenter.favoriteIds)
        {
            // A favourites file may name a song twice or one the catalogue no longer has.
            if (AppDataPresenter.songList.TryGetValue(id, out var song) && song.isFavorite && !songs.Contains(song)) songs.Add(song);
        }
        _songs = songs;
        tvNoFavorite?.SetActive(songs.Count == 0);
    }

    public override void LoadSongList()
    {
        UpdateSongList();
        LoadSongListWithFooter(songList, Songs);
    }

    public override void RefreshData()
    {
        if (!shouldRefresh)
        {
            shouldRefresh = true;
            return;
        }
        LoadSongList();
    }
}
