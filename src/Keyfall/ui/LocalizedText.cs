using Keyfall.Platform.Localization;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;
using Keyfall.Rewards;

namespace Keyfall.UI;

/// <summary>Shows the translation of <see cref="key"/> in the label on the same object, and follows a change of language.</summary>
public sealed class LocalizedText : Component
{
    public string key = "";

    private Action<Locale>? onLocaleChanged;

    protected override void Awake()
    {
        Refresh();
        onLocaleChanged = _ => Refresh();
        Localization.localizationSettings.SelectedLocaleChanged += onLocaleChanged;
    }

    protected override void OnDestroy()
    {
        if (onLocaleChanged != null) Localization.localizationSettings.SelectedLocaleChanged -= onLocaleChanged;
    }

    public void Refresh()
    {
        if (gameObject.GetComponent<Text>() is { } label) label.text = Localization.Get(key);
    }
}
