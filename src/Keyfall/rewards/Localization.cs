using Keyfall.Platform.Hosting;
using Keyfall.Platform.Localization;
using Keyfall.Platform.Storage;

namespace Keyfall.Rewards;

/// <summary>
/// The game's texts in the player's language. The choice the player made on the language page is kept under
/// "locale"; until they choose, the package's own start-up language stands and nothing is stored.
/// </summary>
public static class Localization
{
    /// <summary>Preference key of the chosen locale code (text, empty when the player never chose).</summary>
    public const string LOCALE_KEY = "locale";

    /// <summary>The string table every text of the game lives in.</summary>
    public const string TABLE_NAME = "strings";

    private static LocalizationSettings? settings;

    /// <summary>The localisation package, taken when first used.</summary>
    public static LocalizationSettings localizationSettings => settings ??= LocalizationSettings.Instance;

    /// <summary>The package's string database, taken by <see cref="Init"/>.</summary>
    public static LocalizedStringDatabase? stringDB { get; private set; }

    /// <summary>Takes the string database and selects the saved language again, without storing it anew.</summary>
    public static void Init()
    {
        stringDB = localizationSettings.StringDatabase;
        var saved = PlayerPrefs.GetString(LOCALE_KEY, "");
        if (saved.Length == 0) return;
        foreach (var locale in localizationSettings.AvailableLocales)
        {
            if (locale.Code == saved)
            {
                SetLocalized(locale, true);
                return;
            }
        }
    }

    /// <summary>The text of <paramref name="key"/> in the selected language, else in English, else the key itself.</summary>
    public static string Get(string key)
    {
        if (key == null) return "";
        return (stringDB ?? localizationSettings.StringDatabase).GetLocalizedString(TABLE_NAME, key);
    }

    /// <summary>Selects the language with this code; stores the code unless <paramref name="load"/>.</summary>
    public static void SetLocalized(string code, bool load)
    {
        ArgumentNullException.ThrowIfNull(code);
        var package = localizationSettings;
        if (package.SelectedLocale.Identifier == new LocaleIdentifier(code)) return;
        var locale = package.GetLocale(code);
        if (locale == null)
        {
            // A language row without a table must not leave the player with no texts.
            Log.Warn($"Localization: no string table for locale '{code}'; the language stays {package.SelectedLocale.Code}");
            return;
        }
        package.SelectedLocale = locale;
        if (!load) PlayerPrefs.SetString(LOCALE_KEY, code);
    }

    /// <summary>Selects <paramref name="locale"/> when it is not already selected; stores its code unless <paramref name="load"/>.</summary>
    public static void SetLocalized(Locale locale, bool load)
    {
        ArgumentNullException.ThrowIfNull(locale);
        var package = localizationSettings;
        if (package.SelectedLocale.Identifier == locale.Identifier) return;
        package.SelectedLocale = locale;
        if (!load) PlayerPrefs.SetString(LOCALE_KEY, locale.Code);
    }

    internal static void Reset()
    {
        settings = null;
        stringDB = null;
    }
}
