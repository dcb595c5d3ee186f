using Keyfall.Platform.Localization;

namespace Keyfall.Rewards;

/// <summary>
/// Keeps a label on the text of one string-table entry: it is written when the label is built and again whenever
/// the player picks another language, so every text on screen changes at once.
/// </summary>
public sealed class LocalizedText : Component
{
    /// <summary>A one-line text never shrinks below this share of its size to fit its rectangle.</summary>
    public const float MinShrink = 0.6f;

    public string key = "";
    public Text label = null!;

    /// <summary>The size the label is built with; a longer translation of a one-line label is drawn smaller.</summary>
    public float maxFontSize;

    private Action<Locale>? onLocaleChanged;

    protected override void Awake()
    {
        label ??= GetComponent<Text>()!;
        Refresh();
        onLocaleChanged = _ => Refresh();
        Localization.localizationSettings.SelectedLocaleChanged += onLocaleChanged;
    }

    protected override void OnDestroy() => Localization.localizationSettings.SelectedLocaleChanged -= onLocaleChanged;

    /// <summary>Shows the entry's text in the selected language, one-line texts shrunk to their width.</summary>
    public void Refresh()
    {
        label.text = Localization.Get(key);
        if (label.horizontalOverflow != HorizontalWrapMode.Overflow) return;
        if (maxFontSize <= 0f) maxFontSize = label.fontSize;
        label.fontSize = maxFontSize;
        // A little room either side, so a caption never touches its button's edges.
        var room = label.rectTransform.rect.width * 0.92f;
        var width = label.preferredWidth;
        if (width > room) label.fontSize = MathF.Max(maxFontSize * MinShrink, maxFontSize * room / width);
    }
}
