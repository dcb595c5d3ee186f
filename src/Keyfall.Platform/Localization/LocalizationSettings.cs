using System.Globalization;
using Keyfall.Platform.Storage;

namespace Keyfall.Platform.Localization;

/// <summary>
/// The localisation package: the string tables of a folder (<c>strings.en.json</c>, <c>strings.fr.json</c>, ...;
/// the locales offered are the files present), the selected locale and its change event.
/// Until the game selects a locale, the package starts with the operating system's language when a table
/// exists for it, else English.
/// </summary>
public sealed class LocalizationSettings
{
    /// <summary>The locale whose table answers look-ups the selected locale's table has no entry for.</summary>
    public const string FallbackCode = "en";

    /// <summary>The resource folder of the process's tables.</summary>
    public const string ResourceFolder = "Localization";

    internal static readonly LocaleIdentifier FallbackIdentifier = new(FallbackCode);

    private static LocalizationSettings? instance;

    private readonly Lazy<StringTables> tables;
    private readonly CultureInfo systemCulture;
    private Task? initialization;
    private Locale? selected;

    /// <param name="folder">Folder of the table files.</param>
    /// <param name="systemCulture">The operating system's language; the current UI culture when null.</param>
    public LocalizationSettings(string folder, CultureInfo? systemCulture = null)
    {
        Folder = folder;
        this.systemCulture = systemCulture ?? CultureInfo.CurrentUICulture;
        tables = new Lazy<StringTables>(() => StringTables.Read(Folder), LazyThreadSafetyMode.ExecutionAndPublication);
        StringDatabase = new LocalizedStringDatabase(this);
    }

    /// <summary>The process's package, over <c>Localization/</c> of the resource store unless <see cref="Use"/> replaced it.</summary>
    public static LocalizationSettings Instance
        => instance ??= new LocalizationSettings(ResourceStore.Resolve(ResourceFolder));

    /// <summary>Makes <paramref name="settings"/> the process's package.</summary>
    public static void Use(LocalizationSettings settings) => instance = settings;

    internal static void Reset() => instance = null;

    /// <summary>The folder the table files are read from.</summary>
    public string Folder { get; }

    /// <summary>Reads the tables on a worker thread; completes when look-ups and locales are ready.</summary>
    public Task InitializationOperation => initialization ??= Task.Run(() => _ = tables.Value);

    /// <summary>The string tables. A look-up before initialisation has completed reads the tables at once.</summary>
    public LocalizedStringDatabase StringDatabase { get; }

    /// <summary>The locales with a table file, ordered by code.</summary>
    public IReadOnlyList<Locale> AvailableLocales => Tables.Locales;

    /// <summary>The locale look-ups use. Setting a different one raises <see cref="SelectedLocaleChanged"/>.</summary>
    public Locale SelectedLocale
    {
        get
        {
            _ = Tables;
            return selected ??= StartupLocale();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var available = GetLocale(value.Identifier.Code)
                ?? throw new ArgumentException($"No string table exists for locale '{value.Code}'.", nameof(value));
            if (SelectedLocale.Identifier == available.Identifier) return;
            selected = available;
            SelectedLocaleChanged?.Invoke(available);
        }
    }

    /// <summary>Raised on the thread that changed the selected locale, with the new locale.</summary>
    public event Action<Locale>? SelectedLocaleChanged;

    /// <summary>The available locale with this code, or null.</summary>
    public Locale? GetLocale(string code)
    {
        var identifier = new LocaleIdentifier(code);
        foreach (var locale in Tables.Locales)
        {
            if (locale.Identifier == identifier) return locale;
        }
        return null;
    }

    internal StringTables Tables => tables.Value;

    private Locale StartupLocale()
    {
        for (var culture = systemCulture; !string.IsNullOrEmpty(culture.Name); culture = culture.Parent)
        {
            if (GetLocale(culture.Name) is { } exact) return exact;
        }
        return GetLocale(FallbackCode) ?? (Tables.Locales.Count > 0 ? Tables.Locales[0] : new Locale(FallbackCode));
    }
}
