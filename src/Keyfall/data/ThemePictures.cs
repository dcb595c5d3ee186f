using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;

namespace Keyfall.Data;

/// <summary>
/// Pictures of the theme catalogue under "Images/ThemeResouces/", and the theme each applied id is drawn with.
/// A stored id may come from an older catalogue or an edited preference file, so drawing falls back to the
/// default theme for an id the catalogue no longer has, while the stored id is left as it is.
/// </summary>
public static class ThemePictures
{
    /// <summary>The hold-tile body and cap of a note theme are its picture's name followed by these.</summary>
    public const string LONG_SUFFIX = "-Long";
    public const string CAP_SUFFIX = "-Cap";

    /// <summary>
    /// The picture "Images/ThemeResouces/" + <paramref name="name"/>, or null when it is missing, unreadable or
    /// names a place outside the folder; a bad picture is logged once per load, never thrown into the frame loop.
    /// </summary>
    public static Sprite? Load(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        try
        {
            return ResourceStore.TryLoadSprite(Constant.Path.THEME_IMAGE_PATH + name);
        }
        catch (Exception error) when (error is IOException or ArgumentException or InvalidOperationException)
        {
            Log.Warn($"Theme picture '{name}' cannot be shown: {error.Message}");
            return null;
        }
    }

    /// <summary>The note theme to draw for applied id <paramref name="id"/>: itself when the catalogue has it, otherwise the default.</summary>
    public static string NoteThemeToDraw(string id) => Find(id, "note") != null ? id : AppDataPresenter.DEFAULT_NOTE_THEME_ID;

    /// <summary>The background theme to draw for <paramref name="id"/>: itself when the catalogue has it, otherwise the default.</summary>
    public static string BackgroundThemeToDraw(string id) => Find(id, "background") != null ? id : AppDataPresenter.DEFAULT_BACKGROUND_THEME_ID;

    /// <summary>The catalogue theme of that id and type, or null.</summary>
    public static Theme? Find(string? id, string type)
        => id != null && AppDataPresenter.themeList.TryGetValue(id, out var theme) && theme.type == type ? theme : null;

    /// <summary>"#RRGGBB" or "#RRGGBBAA" as a colour; null for any other text.</summary>
    public static Color? ParseColor(string? text)
    {
        if (text is not { Length: 7 or 9 } || text[0] != '#') return null;
        Span<byte> parts = stackalloc byte[4];
        parts[3] = 255;
        for (var i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + (i * 2), 2), System.Globalization.NumberStyles.AllowHexSpecifier, null, out parts[i])) return null;
        }
        return Color.FromBytes(parts[0], parts[1], parts[2], parts[3]);
    }
}
