/*
 * Checks where an applied theme's pictures end up: the board's stages, the previews, the start
 * tile and the pooled tap and hold tiles. Each screen test builds its own ThemeShopWorld, which
 * stores the applied ids before the catalogue loads and then opens the play screen, so the first
 * assertions already see a dressed screen. Taps then preview, buy or use a theme, and sprite names
 * tell which picture was drawn. The colour test calls the parser alone, without a world.
 */
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;
using Keyfall.Platform.UI;
using Keyfall.Results;

namespace Keyfall.Tests.Results;

// Alone: the themes and the player totals are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class ThemeApplicationTests
{
    [Fact]
    public void A_bought_background_fills_all_three_stages_and_the_default_puts_its_three_pictures_back()
    {
        // The world only stores BG-2 as the applied id and makes no purchase. BG-2 has a single
        // board picture that all three stages share, while BG-1 stands for Stage-0 to Stage-2.
        using var world = new ThemeShopWorld(appliedBackground: "BG-2");
        Assert.Equal(["BG-2", "BG-2", "BG-2"], Stages(world));
        Assert.Equal("BG-2", BackgroundPreview(world));

        world.Click("toggleBackground");
        world.Click("theme:BG-1");
        // Previewing the default shows its first picture; the board keeps the applied theme.
        Assert.Equal("Stage-0", BackgroundPreview(world));
        Assert.Equal(["BG-2", "BG-2", "BG-2"], Stages(world));

        world.Click("backgroundPanel/btnUse");
        Assert.Equal(["Stage-0", "Stage-1", "Stage-2"], Stages(world));
    }

    /// <summary>
    /// After the applied id come the sprites expected on the tap tile, the hold tile's body and its
    /// cap. An incomplete set is not mixed with the plain one: ShortNote-2 has its own tap picture,
    /// yet all three parts fall back. An unknown id gets ShortNote-1's pictures instead, which
    /// count as themed.
    /// </summary>
    [Theory]
    [InlineData("ShortNote-3", "ShortNote-3", "ShortNote-3-Long", "ShortNote-3-Cap", true)]
    [InlineData("ShortNote-2", "ShortNote", "LongNote", "LongNote-Head", false)] // ships only its tap tile
    [InlineData("ShortNote-4", "ShortNote", "LongNote", "LongNote-Head", false)] // ships no picture
    [InlineData("Gone-7", "ShortNote-1", "ShortNote-1-Long", "ShortNote-1-Cap", true)] // no longer in the catalogue
    public void Tiles_wear_the_applied_note_theme_from_the_first_tile_when_it_ships_their_pictures(string applied, string tap, string body, string cap, bool themed)
    {
        using var world = new ThemeShopWorld(appliedNote: applied);
        var pool = world.Pool;
        Assert.All(pool.shortNotePool, note => Assert.Equal(tap, note.bg.sprite!.name));
        Assert.All(pool.longNotePool, note => Assert.Equal((body, cap), (note.bg.sprite!.name, note.cap.sprite!.name)));

        world.Manager.StartNormalGame();
        world.Host.Step();
        // A themed tap tile shows its picture untinted; the default one stays black.
        var first = world.Manager.currentListNote.First!.Value;
        Assert.Equal(themed ? Color.white : ShortNote.UNPRESSED_COLOR, first.GetComponent<ShortNote>()!.bg.color);
        if (applied == "ShortNote-3")
        {
            var fill = pool.longNotePool[0].tail.color;
            // The catalogue's fill for ShortNote-3 is #FFC845, where C8 is 200 and 45 is 69. The
            // text carries no alpha digits, so the 0.85 does not come from it.
            Assert.Equal((1f, 200 / 255f, 69 / 255f, 0.85f), (fill.r, fill.g, fill.b, fill.a));
        }
        Assert.Equal(applied, PlayerPrefs.GetString(Constant.PrefKey.NOTE_THEME_ID));
    }

    [Fact]
    public void Ids_the_catalogue_no_longer_has_draw_the_defaults_keep_the_stored_ids_and_highlight_no_row()
    {
        using var world = new ThemeShopWorld(appliedNote: "Gone-7", appliedBackground: "BG-9");

        Assert.Equal(["Stage-0", "Stage-1", "Stage-2"], Stages(world));
        Assert.Equal("ShortNote-1", world.Component<Image>("btnStart").sprite!.name);
        // A lost id selects nothing, although the default's pictures are drawn in its place.
        Assert.Equal(("", ""), (world.Shop.selectedNoteId, world.Shop.selectedBackgroundId));
        world.Click("toggleNote");
        Assert.DoesNotContain(AppDataPresenter.noteThemes, t => world.Row(t.id).itemChild.IsHighlighted);
        Assert.Equal(("Gone-7", "BG-9"), (AppDataPresenter.noteThemeId, AppDataPresenter.backgroundThemeId));
    }

    [Fact]
    public void Previews_are_forgotten_with_the_screen_and_the_next_one_starts_from_the_applied_themes()
    {
        // 300 coins pay for ShortNote-3 exactly, and buying applies it. The two later theme taps
        // are previews only, so reopening must drop both of them.
        using var world = new ThemeShopWorld(coins: 300);
        world.Click("toggleNote");
        world.Click("theme:ShortNote-3");
        world.Click("notePanel/btnBuy");
        world.Click("theme:ShortNote-2");
        world.Click("toggleBackground");
        world.Click("theme:BG-3");

        world.Open();

        Assert.Equal(("ShortNote-3", "BG-1"), (world.Shop.noteTheme.Value, world.Shop.backgroundTheme.Value));
        Assert.Equal("ShortNote-3", world.Component<Image>("btnStart").sprite!.name);
        Assert.Equal("ShortNote-3", world.Pool.shortNotePool[0].bg.sprite!.name);
        Assert.Equal(["Stage-0", "Stage-1", "Stage-2"], Stages(world));
    }

    /// <summary>
    /// An r of -1 means null is expected, and the other numbers are then ignored. Six digits give
    /// alpha 255; with eight, the last pair is alpha, so 80 gives 128.
    /// </summary>
    [Theory]
    [InlineData("#FFC845", 255, 200, 69, 255)]
    [InlineData("#3fe0ff80", 63, 224, 255, 128)]
    [InlineData("", -1, 0, 0, 0)]
    [InlineData("FFC845", -1, 0, 0, 0)]
    [InlineData("#FFC84", -1, 0, 0, 0)]
    [InlineData("#GGC845", -1, 0, 0, 0)]
    public void A_hold_tile_fill_colour_is_read_from_hex_text_or_not_at_all(string text, int r, int g, int b, int a)
    {
        var color = ThemePictures.ParseColor(text);
        if (r < 0) Assert.Null(color);
        else Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), color);
    }

    private static string[] Stages(ThemeShopWorld world) => [.. world.Manager.backgrounds.Select(s => s.sprite!.name)];

    private static string BackgroundPreview(ThemeShopWorld world)
        => world.Manager.cameraGamePlay.gameObject.GetComponent<BackgroundTheme>()!.bgPreview!.sprite!.name;
}
