/*
 * Checks the song search of the home screen: what matches, in which order, and how the result page
 * and the tab pages take each other's place. The constructor loads five songs and opens the
 * screen; Type then enters a keyword as a player would, and Results reads the found ids in order.
 * The keyword is static, which lets a search outlive the scene that held it.
 */
using Keyfall.Data;
using Keyfall.Home;

namespace Keyfall.Tests.Home;

// Alone: the catalogue and the search keyword are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class SearchTests : IDisposable
{
    private readonly HomeWorld world = new();

    public SearchTests()
    {
        // The songs place "ode" at different points of the title, only in an author's name, or
        // nowhere (d), and they mix three song types and a locked song.
        world.Catalogue(
            "a,Ode to Joy,beethoven,Beethoven,instrument_piano,u,2,0,100,84,1,0",
            "b,Lullaby,odeon,Odeon Choir,,u,1,0,100,84,1,0",
            "c,Festive Ode,trad,Traditional,,u,1,0,100,84,1,0",
            "d,Greensleeves,trad,Traditional,,u,1,0,100,84,1,0",
            "e,The Ode,trad,Traditional,,u,3,80,100,84,1,0");
        world.Open();
    }

    public void Dispose() => world.Dispose();

    private HomeSongListController Search => world.Home.searchController!;

    /// <summary>
    /// The click gives the field the focus that typing needs, and two frames let the results and
    /// the pages settle.
    /// </summary>
    private void Type(string text)
    {
        world.Click("searchInputField");
        world.Host.Type(text);
        world.Host.Step(2);
    }

    private List<string> Results => [.. Search.tempList.Select(s => s.id)];

    [Fact]
    public void Title_matches_come_first_by_where_the_keyword_starts_then_author_only_matches_of_any_type()
    {
        Type("ODE");

        // "Ode to Joy" at 0, "The Ode" at 4 (locked, hot), "Festive Ode" at 8, then "Odeon Choir" (key 100).
        Assert.Equal(["a", "e", "c", "b"], Results);
        // The keyword is kept in lower case, so "ODE" finds the same songs as "ode".
        Assert.Equal("ode", HomeSongListController.currentKeyword);
        Assert.True(world.Home.searchLayout.alpha == 1f && world.Home.searchLayout.gameObject.activeSelf);
        Assert.False(world.Home.vocalLayout.gameObject.activeSelf);
        Assert.NotNull(world.Find("row:e/btPurchase"));
        Assert.NotNull(world.Find("btnClear"));
    }

    [Fact]
    public void Typing_over_the_favourite_page_hides_it_with_one_switch_sound_and_clearing_brings_it_back()
    {
        // The tab bar is scrolled to its end first, because a tap lands on the tab's centre, which
        // has to be on screen.
        world.Home.tabScrollRect.horizontalNormalizedPosition = 1f;
        world.Click("tabFavorite");
        var before = world.Heard("tab");
        Assert.Equal(1, before);

        // Two separate keystrokes: only the first one changes the page, so the second must not
        // sound again.
        Type("o");
        world.Host.Type("d");
        world.Host.Step(2);
        Assert.False(world.Home.favoriteLayout.gameObject.activeSelf);
        Assert.Equal(before + 1, world.Heard("tab"));

        Search.ClearSearchField();
        world.Host.Step();
        Assert.True(world.Home.favoriteLayout.gameObject.activeSelf && world.Home.favoriteLayout.alpha == 1f);
        Assert.Equal(before + 1, world.Heard("tab"));
    }

    [Fact]
    public void Clearing_the_field_hides_the_results_and_shows_the_tab_page_again()
    {
        Type("lull");
        Assert.Equal(["b"], Results);

        world.Click("btnClear");

        Assert.Equal("", Search.searchField.text);
        Assert.Equal(0f, world.Home.searchLayout.alpha);
        Assert.False(world.Home.searchLayout.gameObject.activeSelf);
        Assert.True(world.Home.vocalLayout.gameObject.activeSelf && world.Home.vocalLayout.alpha == 1f);
        Assert.Null(world.Find("btnClear"));
    }

    /// <summary>
    /// Surrogate pairs, combining marks, a very long text, and a null character with a
    /// noncharacter.
    /// </summary>
    public static TheoryData<string> Unusual => new()
    {
        "\U0001F3B9\U0001F525",
        "e\u0301\u0308",
        new string('x', 10_000),
        "\u0000\uFFFF",
    };

    [Theory]
    [MemberData(nameof(Unusual))]
    public void Any_unicode_keyword_searches_without_error_and_shows_the_empty_note(string keyword)
    {
        // The text is set without a click or a key, so the change alone has to start the search.
        Search.searchField.text = keyword;
        world.Host.Step(2);

        Assert.Empty(Search.tempList);
        Assert.NotNull(world.Find("textSearchEmpty"));
    }

    [Fact]
    public void A_search_survives_a_game_with_its_keyword_results_and_position()
    {
        Type("ode");
        world.Click("row:c/btPlay");
        Assert.Equal(GameSceneManager.GAME_PLAY, world.ActiveScene);

        // Loading the home scene again stands for the return from the game; the new screen has to
        // restore the search by itself.
        world.Open();

        Assert.Equal("ode", Search.searchField.text);
        Assert.Equal(["a", "e", "c", "b"], Results);
        Assert.True(world.Home.searchLayout.gameObject.activeSelf);
        Assert.NotNull(world.Find("row:c/btPlay"));
    }

    [Fact]
    public void A_ten_thousand_song_catalogue_is_searched_in_order_and_equal_keys_keep_catalogue_order()
    {
        var rows = new List<string>();
        for (var i = 0; i < 10_000; i++) rows.Add($"s{i},Song {i % 7} Waltz,x,Band {i % 3},,u,1,0,100,84,1,0");
        world.Catalogue([.. rows]);
        // Called directly and with no frame stepped, so the results must be complete when the call
        // returns.
        Search.Search("waltz");

        Assert.Equal(10_000, Search.tempList.Count);
        // Every title holds "waltz" at 7: one key for all, so the catalogue order stands.
        Assert.Equal(AppDataPresenter.songList.Values.Select(s => s.id), Results);
    }
}
