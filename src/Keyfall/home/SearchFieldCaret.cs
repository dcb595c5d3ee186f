/*
 * Derives the caret afresh each late update from focus, the clock and the text's measured width,
 * keeping no blink state.
 */
using System.Numerics;
using Keyfall.Platform.Timing;

namespace Keyfall.Home;

/// <summary>The search field's blinking caret after the typed text, shown while the field has the typing.</summary>
public sealed class SearchFieldCaret : Component
{
    public const float BLINK_SECONDS = 0.5f;

    public InputField field = null!;
    public Text text = null!;
    public Image caret = null!;

    protected override void LateUpdate()
    {
        // Even half-second counts show it: 1.2 s gives 2, on; 1.7 s gives 3, off.
        var on = field.isFocused && ((int)(Time.realtimeSinceStartup / BLINK_SECONDS) % 2 == 0);
        if (caret.enabled != on) caret.enabled = on;
        if (!on) return;
        var width = RectTransform.Of(text.gameObject).rect.width;
        // Capped at the box width, so overlong text stops moving the caret.
        var x = MathF.Min(text.preferredWidth, width);
        var rt = caret.rectTransform;
        rt.anchoredPosition = new Vector2(text.rectTransform.anchoredPosition.X - (width / 2) + x + 6f, rt.anchoredPosition.Y);
    }
}
