using System.Numerics;

namespace Keyfall.Home;

/// <summary>What the home screen remembers while the player visits other screens: the tab and the search list's position.</summary>
public static class HomeUItState
{
    /// <summary>The home tabs; <see cref="NONE"/> is never selected: it is the tab of the list that belongs to none.</summary>
    public enum Tab
    {
        VOCAL = 0,
        INSTRUMENT = 1,
        BATTLE = 2,
        FAVORITE = 3,
        NEW = 4,
        NONE = 5,
        HOT = 6,
        MY_SONGS = 7,
    }

    public static Tab selectedTab = Tab.VOCAL;

    // Scroll positions as shares of the scrollable range (y 1 at the top, 0 at the end), so (1, 1) is a list's top
    // whatever its length. Only the search list writes its position back; the tab lists keep theirs.
    public static Vector2 vocalListPosition = Vector2.One;
    public static Vector2 instrumentListPosition = Vector2.One;
    public static Vector2 favoriteListPosition = Vector2.One;
    public static Vector2 newListPosition = Vector2.One;
    public static Vector2 searchListPosition = Vector2.One;
    public static Vector2 hotListPosition = Vector2.One;
    public static Vector2 mySongsListPosition = Vector2.One;

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void Reset()
    {
        selectedTab = Tab.VOCAL;
        vocalListPosition = Vector2.One;
        instrumentListPosition = Vector2.One;
        favoriteListPosition = Vector2.One;
        newListPosition = Vector2.One;
        searchListPosition = Vector2.One;
        hotListPosition = Vector2.One;
        mySongsListPosition = Vector2.One;
    }
}
