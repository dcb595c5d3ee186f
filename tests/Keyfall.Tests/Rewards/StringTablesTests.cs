using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Keyfall.Platform.Localization;

namespace Keyfall.Tests.Rewards;

/// <summary>The string tables the game ships: one per language, all with the English keys.</summary>
public sealed partial class StringTablesTests
{
    private const string Table = "strings";

    private static readonly string Folder =
        Path.Combine(RepositoryRoot.Find(), "Assets", "Resources", "Localization");

    /// <summary>Each language with its name as written in that language, the way the language page shows it.</summary>
    public static TheoryData<string, string> Languages => new()
    {
        { "en", "English" },
        { "es", "Español" },
        { "pt", "Português" },
        { "fr", "Français" },
        { "de", "Deutsch" },
        { "vi", "Tiếng Việt" },
        { "id", "Bahasa Indonesia" },
        { "ru", "Русский" },
    };

    [Fact]
    public void The_package_offers_every_shipped_language_and_no_other()
    {
        // The reader skips a table it cannot parse, so a broken file shows here as a missing language.
        var offered = new LocalizationSettings(Folder).AvailableLocales.Select(l => l.Code);

        Assert.Equal(Languages.Select(row => row.Data.Item1).Order(StringComparer.Ordinal), offered);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_table_has_a_text_for_every_english_key_with_the_same_placeholders(string code, string languageName)
    {
        var english = ReadTable("en");
        var table = ReadTable(code);
        var problems = new List<string>();

        foreach (var key in english.Keys.Except(table.Keys)) problems.Add($"missing '{key}'");
        foreach (var key in table.Keys.Except(english.Keys)) problems.Add($"'{key}' is not an English key");
        foreach (var (key, text) in table)
        {
            if (string.IsNullOrWhiteSpace(text)) problems.Add($"'{key}' is empty");
            else if (text.Trim() != text) problems.Add($"'{key}' starts or ends with white space");
            if (text == key) problems.Add($"'{key}' holds its key, not a text");
            // The font draws composed letters only: a decomposed Vietnamese vowel shows its marks apart.
            if (!text.IsNormalized(NormalizationForm.FormC)) problems.Add($"'{key}' is not NFC");
            if (english.TryGetValue(key, out var source) && Placeholders(text) != Placeholders(source))
                problems.Add($"'{key}' has placeholders [{Placeholders(text)}], English has [{Placeholders(source)}]");
        }

        Assert.Empty(problems);
        var package = new LocalizationSettings(Folder);
        Assert.True(package.StringDatabase.TryGetLocalizedString(Table, "language_name_value", package.GetLocale(code)!, out var name));
        Assert.Equal(languageName, name);
    }

    /// <summary>The table as the file holds it, refusing what the package would skip or silently merge.</summary>
    private static Dictionary<string, string> ReadTable(string code)
    {
        var path = Path.Combine(Folder, $"{Table}.{code}.json");
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            Assert.True(property.Value.ValueKind == JsonValueKind.String, $"{code}: '{property.Name}' is not a text");
            Assert.True(entries.TryAdd(property.Name, property.Value.GetString()!), $"{code}: '{property.Name}' appears twice");
        }
        return entries;
    }

    /// <summary>The format items of a text, sorted, so the same items in another order still match.</summary>
    private static string Placeholders(string text)
        => string.Join(" ", FormatItem().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    [GeneratedRegex(@"\{\d+(?:,-?\d+)?(?::[^{}]*)?\}")]
    private static partial Regex FormatItem();
}
