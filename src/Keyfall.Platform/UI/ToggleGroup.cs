using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.UI;

/// <summary>
/// Switches in which turning one on turns the others off. Unless <see cref="allowSwitchOff"/>, the switch that is
/// on cannot be turned off by itself, and when the group starts with none on, its first switch is turned on.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new(8);

    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    protected internal override void Start() => EnsureValidState();

    public void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns every other switch off because <paramref name="toggle"/> went on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (var i = 0; i < toggles.Count; i++)
            if (toggles[i] != toggle) toggles[i].ForceOff(sendCallback);
    }

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < toggles.Count; i++)
            if (toggles[i].isOn) return true;
        return false;
    }

    /// <summary>The switch that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        for (var i = 0; i < toggles.Count; i++)
            if (toggles[i].isOn) return toggles[i];
        return null;
    }

    /// <summary>Turns every switch off, whatever <see cref="allowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        for (var i = 0; i < toggles.Count; i++) toggles[i].ForceOff(sendCallback);
    }

    /// <summary>Without <see cref="allowSwitchOff"/>, turns the first switch on when none is.</summary>
    public void EnsureValidState()
    {
        if (allowSwitchOff || toggles.Count == 0 || AnyTogglesOn()) return;
        toggles[0].isOn = true;
    }

    internal bool IsOnlyOneOn(Toggle toggle)
    {
        for (var i = 0; i < toggles.Count; i++)
            if (toggles[i] != toggle && toggles[i].isOn) return false;
        return toggle.isOn;
    }
}
