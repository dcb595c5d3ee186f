namespace Keyfall.Platform.Localization;

/// <summary>
/// The string tables of every locale. A look-up that finds no entry for the asked locale falls back to the
/// fallback locale (English), and when that has none either, to the key itself, so a look-up never fails.
/// </summary>
public sealed class LocalizedStringDatabase
{
    private readonly LocalizationSettings settings;

    internal LocalizedStringDatabase(LocalizationSettings settings) => this.settings = settings;

    /// <summary>The text of <paramref name="entry"/> in <paramref name="table"/> for <paramref name="locale"/> (the selected locale when null), with the fallback rule.</summary>
    public string GetLocalizedString(string table, string entry, Locale? locale = null)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var tables = settings.Tables;
        locale ??= settings.SelectedLocale;
        if (tables.TryGetEntry(table, locale.Identifier, entry, out var text)) return text;
        if (tables.TryGetEntry(table, LocalizationSettings.FallbackIdentifier, entry, out text)) return text;
        return entry;
    }

    /// <summary>The text of the entry in exactly this locale's table, with no fallback.</summary>
    public bool TryGetLocalizedString(string table, string entry, Locale locale, out string text)
        => settings.Tables.TryGetEntry(table, locale.Identifier, entry, out text);
}
