/*
 * Checks how LocalizationSettings finds its string tables, picks a starting locale and looks up
 * texts. Each test writes strings.<code>.json files into a temporary folder and then builds the
 * settings over it with a chosen system culture, so the machine's own language plays no part.
 * Lookups go through StringDatabase, which uses the selected locale unless one is passed.
 */
using System.Globalization;
using Keyfall.Platform.Localization;

namespace Keyfall.Platform.Tests.Localization;

public sealed class LocalizationSettingsTests : IDisposable
{
    private readonly TempFolder folder = new("keyfall-l10n-");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Called before Package in the tests, so the tables are in place when the settings look for
    /// them.
    /// </summary>
    private void Table(string code, string json) => File.WriteAllText(Path.Combine(folder.Path, $"strings.{code}.json"), json);

    private LocalizationSettings Package(string systemCulture = "en-US")
        => new(folder.Path, CultureInfo.GetCultureInfo(systemCulture));

    /// <summary>
    /// The tables are written as en, vi, pt-BR but offered in order of code, which puts pt-BR at
    /// index 1. GetLocale ignores case and takes an underscore for a hyphen, so "pt_br" finds that
    /// same object.
    /// </summary>
    [Fact]
    public async Task Offers_the_locales_whose_tables_read_and_skips_broken_files()
    {
        Table("en", """{"a":"A"}""");
        Table("vi", """{"a":"Á"}""");
        Table("pt-BR", """{"a":"Ã"}""");
        Table("fr", """{"a":"""); // cut short
        Table("de", """["not", "an", "object"]""");
        File.WriteAllText(folder["readme.json"], "{}"); // no locale in the name

        var package = Package();
        await package.InitializationOperation;

        Assert.Equal(["en", "pt-BR", "vi"], package.AvailableLocales.Select(l => l.Code));
        Assert.Same(package.AvailableLocales[1], package.GetLocale("pt_br"));
        Assert.Null(package.GetLocale("fr"));
    }

    /// <summary>
    /// The choice goes from the exact culture to its parent language, then to English, then to the
    /// first table offered. So pt-PT takes pt rather than pt-BR, and de-DE takes ru when there is
    /// no English table.
    /// </summary>
    [Theory]
    [InlineData("vi-VN", "en,vi", "vi")]
    [InlineData("pt-BR", "en,pt,pt-BR", "pt-BR")]
    [InlineData("pt-PT", "en,pt,pt-BR", "pt")]
    [InlineData("de-DE", "en,vi", "en")]
    [InlineData("", "en,vi", "en")]
    [InlineData("de-DE", "ru,vi", "ru")]
    public void Starts_with_the_system_language_when_a_table_exists_else_english(string systemCulture, string codes, string expected)
    {
        // A table without entries is enough for its locale to be offered.
        foreach (var code in codes.Split(',')) Table(code, "{}");

        Assert.Equal(expected, Package(systemCulture).SelectedLocale.Code);
    }

    /// <summary>
    /// "bye" exists only in English, so the plain lookup answers "Bye" while TryGetLocalizedString
    /// for vi reports false: it looks in the given locale alone. An unknown table yields the key
    /// even though "strings" has an entry of that name.
    /// </summary>
    [Fact]
    public void Missing_entries_fall_back_to_english_then_to_the_key()
    {
        Table("en", """{"hello":"Hello","bye":"Bye","n":7}""");
        Table("vi", """{"hello":"Xin chào"}""");
        var package = Package("vi-VN");
        var db = package.StringDatabase;

        Assert.Equal("Xin chào", db.GetLocalizedString("strings", "hello"));
        Assert.Equal("Bye", db.GetLocalizedString("strings", "bye"));
        Assert.Equal("missing_key", db.GetLocalizedString("strings", "missing_key"));
        Assert.Equal("n", db.GetLocalizedString("strings", "n")); // a number is not a text
        Assert.Equal("hello", db.GetLocalizedString("other_table", "hello"));
        Assert.Equal("Hello", db.GetLocalizedString("strings", "hello", package.GetLocale("en")));
        Assert.False(db.TryGetLocalizedString("strings", "bye", package.GetLocale("vi")!, out _));
    }

    /// <summary>
    /// Locales are compared by code without regard to case, so "EN" equals the starting "en" and
    /// raises nothing. Only the first switch to vi is heard, though the second assignment passes
    /// another object.
    /// </summary>
    [Fact]
    public void Selecting_another_locale_raises_the_change_event_once_and_the_same_locale_never()
    {
        Table("en", """{"hello":"Hello"}""");
        Table("vi", """{"hello":"Xin chào"}""");
        var package = Package();
        var heard = new List<string>();
        package.SelectedLocaleChanged += locale => heard.Add(locale.Code);

        package.SelectedLocale = new Locale("EN"); // the start-up choice already
        package.SelectedLocale = new Locale("vi");
        package.SelectedLocale = package.GetLocale("vi")!;

        Assert.Equal(["vi"], heard);
        Assert.Equal("Xin chào", package.StringDatabase.GetLocalizedString("strings", "hello"));
        // A locale without a table is refused, and the refusal leaves the earlier selection in
        // place.
        Assert.Throws<ArgumentException>(() => package.SelectedLocale = new Locale("fr"));
        Assert.Equal("vi", package.SelectedLocale.Code);
    }

    /// <summary>
    /// SelectedLocale still answers "en" when no locale is offered, so callers get a locale here
    /// even though AvailableLocales is empty.
    /// </summary>
    [Fact]
    public void A_missing_folder_offers_nothing_and_answers_with_keys()
    {
        var package = new LocalizationSettings(folder["absent"], CultureInfo.InvariantCulture);

        Assert.Empty(package.AvailableLocales);
        Assert.Equal("en", package.SelectedLocale.Code);
        Assert.Equal("loading_", package.StringDatabase.GetLocalizedString("strings", "loading_"));
    }
}
