using Keyfall.Platform.Input;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.UI;

/// <summary>
/// Presses the button on its object from the keyboard, as a tap on the button would: when one of <see cref="keys"/>
/// goes down, with Shift held exactly when <see cref="shift"/> says so, and a tap at the button's centre would reach
/// the button, so a panel or dialog drawn over it keeps the key. A text field being edited keeps every key.
/// </summary>
public sealed class KeyShortcut : Component
{
    /// <summary>The keys that press the button (Enter for a panel's default button).</summary>
    public Key[] keys = [Key.Enter];

    /// <summary>Whether Shift must be held (true) or must not be (false).</summary>
    public bool shift;

    protected internal override void Update()
    {
        var input = runtime.Input;
        var key = Pressed(input);
        if (key == Key.None) return;
        var button = GetComponent<Button>();
        if (button == null || !button.IsInteractable()) return;
        var events = EventSystem.Get(runtime);
        if (events.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true }) return;
        var rect = RectTransform.Of(gameObject).canvasRect;
        var hit = events.RaycastUI(new System.Numerics.Vector2(rect.x + (rect.width / 2), rect.y + (rect.height / 2)));
        if (EventSystem.FindHandler<IPointerClickHandler>(hit) != gameObject) return;
        input.UseKeyDown(key);
        button.OnPointerClick(new PointerEventData());
    }

    private Key Pressed(InputState input)
    {
        var held = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (held != shift) return Key.None;
        foreach (var key in keys)
            if (input.GetKeyDown(key)) return key;
        return Key.None;
    }
}
