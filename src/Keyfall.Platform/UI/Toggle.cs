namespace Keyfall.Platform.UI;

/// <summary>
/// An on/off switch. A tap flips it (in a group that forbids all-off, a tap on the one that is on does nothing).
/// Every change of <see cref="isOn"/> calls <see cref="onValueChanged"/>, except through <see cref="SetIsOnWithoutNotify"/>.
/// The optional <see cref="graphic"/> is shown exactly while the switch is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool on;
    private ToggleGroup? toggleGroup;

    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic { get; set; }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    /// <summary>The group in which at most one switch is on.</summary>
    public ToggleGroup? group
    {
        get => toggleGroup;
        set
        {
            if (toggleGroup == value) return;
            toggleGroup?.UnregisterToggle(this);
            toggleGroup = value;
            if (value == null) return;
            value.RegisterToggle(this);
            if (on) value.NotifyToggleOn(this, true);
        }
    }

    /// <summary>Sets the state without calling the listeners (a group's other switches go off silently too).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isOn = !isOn;
    }

    protected internal override void OnDestroy() => toggleGroup?.UnregisterToggle(this);

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        // A group that forbids all-off keeps its last switch on.
        if (!value && toggleGroup is { allowSwitchOff: false } g && g.IsOnlyOneOn(this)) return;
        on = value;
        if (graphic != null) graphic.enabled = value;
        if (value) toggleGroup?.NotifyToggleOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>Switches off for the group, bypassing the all-off rule.</summary>
    internal void ForceOff(bool notify)
    {
        if (!on) return;
        on = false;
        if (graphic != null) graphic.enabled = false;
        if (notify) onValueChanged.Invoke(false);
    }
}
