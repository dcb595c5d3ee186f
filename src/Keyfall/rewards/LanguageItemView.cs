/*
 * Marks its row by comparing languageCode with the locale passed to OnLocaleUpdate. A tap only
 * asks Localization to switch; the tick and colour follow when the locale change comes back
 * through OnLocaleUpdate.
 */
using Keyfall.Platform.Localization;

namespace Keyfall.Rewards;

/// <summary>One language row: its name as written in that language; a tap selects and remembers it.</summary>
public sealed class LanguageItemView : Component
{
    public static readonly Color normalColor = new(1f, 1f, 1f, 1f);
    public static readonly Color selectedColor = new(0f, 1f, 1f, 1f);

    public GameObject selected = null!;
    public string languageCode = "";
    public Text text = null!;

    /// <summary>
    /// False means the code is stored as the player's choice; tapping the language already selected
    /// changes and stores nothing.
    /// </summary>
    public void OnBtnClick() => Localization.SetLocalized(languageCode, false);

    public void OnLocaleUpdate(Locale newLocale)
    {
        if (newLocale.Code == languageCode) Selected();
        else UnSelected();
    }

    public void Selected()
    {
        if (!selected.activeSelf) selected.SetActive(true);
        text.color = selectedColor;
    }

    public void UnSelected()
    {
        if (selected.activeSelf) selected.SetActive(false);
        text.color = normalColor;
    }
}
