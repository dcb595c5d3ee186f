using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Rewards;

/// <summary>The language page: one row per shipped string table, each named in its own language.</summary>
public static partial class SettingsPage
{
    private const float LanguageRowHeight = 118f;

    private static void BuildLanguagePage(GameObject page, SettingController controller)
    {
        TitleBar(page, "btnLanguageBack", "language_title", controller.ShowMainSetting);
        var languages = new LanguageController();
        var package = Localization.localizationSettings;
        var y = 140f;
        foreach (var locale in package.AvailableLocales)
        {
            package.StringDatabase.TryGetLocalizedString(Localization.TABLE_NAME, "language_name_value", locale, out var name);
            var row = Box("language:" + locale.Code, page, new RectF(Margin + 100, y, RowWidth - 200, LanguageRowHeight - RowGap), RowColor);
            var label = Label("Name", row.gameObject, new RectF(40, 0, RowWidth - 360, LanguageRowHeight - RowGap), name.Length > 0 ? name : locale.Code, CaptionSize, FontFace.Bold, LanguageItemView.normalColor, TextAnchor.MiddleLeft);
            var tick = CheckMark("selected", row.gameObject, new RectF(RowWidth - 310, 26, 56, 56), Accent, Night);
            tick.gameObject.SetActive(false);
            var item = row.gameObject.AddComponent(new LanguageItemView { selected = tick.gameObject, languageCode = locale.Code, text = label });
            Clickable(row, item.OnBtnClick);
            languages.items.Add(item);
            y += LanguageRowHeight;
        }
        page.AddComponent(languages);
    }

    /// <summary>
    /// A page's title with the way back on its left, in the same place on every page, so a sub-page's bar stands
    /// where the main page's was.
    /// </summary>
    private static void TitleBar(GameObject page, string backName, string titleKey, Action onBack)
    {
        LocalizedLabel("Title", page, new RectF(160, 0, 760, 120), titleKey, 60, FontFace.Bold, Color.white);
        var back = Box(backName, page, new RectF(30, 10, 100, 100), Quiet);
        Label("Arrow", back.gameObject, new RectF(0, 0, 100, 100), "\u2039", 80, FontFace.Bold, Color.white);
        Clickable(back, onBack);
    }
}
