/*
 * Hands the selected locale to each row in items, once in Start for the first display and again on
 * every SelectedLocaleChanged while the component is enabled.
 */
using Keyfall.Platform.Localization;

namespace Keyfall.Rewards;

/// <summary>The language page: one row per shipped language, the selected one ticked.</summary>
public sealed class LanguageController : Component
{
    public List<LanguageItemView> items = [];

    private Action<Locale>? onLocaleChanged;

    protected override void OnEnable()
    {
        // Created on the first enable and kept, so OnDisable removes the same delegate that was
        // added.
        onLocaleChanged ??= LocaleChanged;
        Localization.localizationSettings.SelectedLocaleChanged += onLocaleChanged;
    }

    protected override void Start() => LocaleChanged(Localization.localizationSettings.SelectedLocale);

    protected override void OnDisable() => Localization.localizationSettings.SelectedLocaleChanged -= onLocaleChanged;

    public void LocaleChanged(Locale locale)
    {
        foreach (var item in items) item.OnLocaleUpdate(locale);
    }
}
