using Keyfall.Platform.Input;

namespace Keyfall.Platform.UI;

/// <summary>
/// A one-line text field. A tap focuses it; while focused, typed characters are appended (up to
/// <see cref="characterLimit"/> when it is above 0) and Backspace removes the last one, each change calling
/// <see cref="onValueChanged"/>; Enter, or a press elsewhere, ends the edit and calls <see cref="onEndEdit"/>.
/// The field's label shows the text; the placeholder shows while the text is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    private string content = string.Empty;

    public UIEvent<string> onValueChanged { get; } = new();

    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public bool isFocused { get; private set; }

    public string text
    {
        get => content;
        set => SetText(value, true);
    }

    protected internal override void Start() => Show();

    /// <summary>Sets the text without calling <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Focuses the field, as a tap on it does.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        EventSystem.Get(runtime).SetSelectedGameObject(gameObject);
    }

    /// <summary>Ends the edit, as Enter does.</summary>
    public void DeactivateInputField()
    {
        var events = EventSystem.Get(runtime);
        if (events.currentSelectedGameObject == gameObject) events.SetSelectedGameObject(null);
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSelect() => isFocused = true;

    public void OnDeselect()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(content);
    }

    public void OnUpdateSelected()
    {
        if (!isFocused || !IsInteractable()) return;
        var input = runtime.Input;
        if (input.HasTypedText)
        {
            var typed = input.TypedText;
            var next = content;
            foreach (var ch in typed)
            {
                if (char.IsControl(ch)) continue;
                if (characterLimit > 0 && next.Length >= characterLimit) break;
                next += ch;
            }
            SetText(next, true);
        }
        if (input.GetKeyDown(Key.Backspace) && content.Length > 0)
        {
            // Remove a whole surrogate pair, never half of one.
            var cut = content.Length >= 2 && char.IsLowSurrogate(content[^1]) && char.IsHighSurrogate(content[^2]) ? 2 : 1;
            SetText(content[..^cut], true);
        }
        if (input.GetKeyDown(Key.Enter)) DeactivateInputField();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) DeactivateInputField();
    }

    private void SetText(string value, bool notify)
    {
        value ??= string.Empty;
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (string.Equals(content, value, StringComparison.Ordinal)) return;
        content = value;
        Show();
        if (notify) onValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (textComponent != null) textComponent.text = content;
        if (placeholder != null) placeholder.enabled = content.Length == 0;
    }
}
