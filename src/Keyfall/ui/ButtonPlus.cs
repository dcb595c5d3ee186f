using Keyfall.Services;

namespace Keyfall.UI;

/// <summary>A button that plays the click sound before it clicks.</summary>
public sealed class ButtonPlus : Button
{
    public bool m_PlaySound = true;

    /// <summary>
    /// Every touch counts as the primary button. With <see cref="m_PlaySound"/> off the click is not passed on, so the
    /// button does not react; screens that want a silent button use a plain one.
    /// </summary>
    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!m_PlaySound || !isActiveAndEnabled || !IsInteractable()) return;
        SoundManager.INSTANCE?.PlayClick();
        base.OnPointerClick(eventData);
    }
}
