namespace Keyfall.Platform.UI;

/// <summary>
/// A control that runs <see cref="onClick"/> when a finger goes down and up on it. Derived buttons override
/// <see cref="OnPointerClick"/> to add their own behaviour (a sound, a scale pulse) and call the base to click.
/// </summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) isPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPressed = false;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
