using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.UI;

/// <summary>
/// Base of the controls a player presses: buttons, toggles, text fields. A control reacts only while it is
/// <see cref="interactable"/>, enabled, and every canvas group over it allows interaction.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable { get; set; } = true;

    /// <summary>The graphic that shows the control (usually an image on the same object).</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>True while a finger that went down on the control is still down and not dragged away.</summary>
    public bool isPressed { get; protected set; }

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    /// <summary>Whether the control reacts to touches now.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(gameObject);

    protected internal override void OnDisable() => isPressed = false;
}
