/*
 * Checks Toggle and ToggleGroup: which switches are on after a change, and which listeners hear of
 * it in what order. Tabs makes three grouped switches that write to one journal, and States turns
 * them into a string such as "010" for just the second being on. The table cases act without a
 * frame, so the group's rule has to hold right at the setter; the rule for a group with none on is
 * applied by a stepped frame.
 */
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Tests.UI;

public class ToggleTests
{
    /// <summary>Three switches in a group, each writing "name=value" into a journal when it hears a change.</summary>
    private static (Toggle[] toggles, ToggleGroup group, List<string> heard, UiFixture ui) Tabs(bool allowSwitchOff)
    {
        var ui = new UiFixture();
        var group = new GameObject("tabs").AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var heard = new List<string>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each listener captures its own name; one shared
            // variable would give the entries the same name.
            var name = "abc"[i].ToString();
            var t = new GameObject(name).AddComponent<Toggle>();
            t.group = group;
            t.onValueChanged.AddListener(v => heard.Add($"{name}={v}"));
            toggles[i] = t;
        }
        return (toggles, group, heard, ui);
    }

    private static string States(Toggle[] toggles) => string.Concat(toggles.Select(t => t.isOn ? "1" : "0"));

    /// <summary>
    /// Each case holds the reason, allowSwitchOff, the action, the expected states and the expected
    /// journal. In the first, turning "c" on switches "a" off before "c" reports, so "a=False"
    /// comes before "c=True". A refused or unchanged setting leaves no entry in the journal.
    /// </summary>
    public static TheoryData<string, bool, Action<Toggle[], ToggleGroup>, string, string> Cases => new()
    {
        { "turning one on turns the one that was on off", false, (t, _) => { t[0].isOn = true; t[2].isOn = true; }, "001", "a=True,a=False,c=True" },
        { "the last one on cannot be turned off", false, (t, _) => { t[1].isOn = true; t[1].isOn = false; }, "010", "b=True" },
        { "a group that allows it can be all off", true, (t, _) => { t[1].isOn = true; t[1].isOn = false; }, "000", "b=True,b=False" },
        { "setting the same value says nothing", false, (t, _) => { t[1].isOn = true; t[1].isOn = true; }, "010", "b=True" },
        { "set without notify is silent for the group too", false, (t, _) => { t[0].isOn = true; t[2].SetIsOnWithoutNotify(true); }, "001", "a=True" },
        { "all off on request, whatever the group allows", false, (t, g) => { t[0].isOn = true; g.SetAllTogglesOff(); }, "000", "a=True,a=False" },
        { "all off silently", false, (t, g) => { t[0].isOn = true; g.SetAllTogglesOff(sendCallback: false); }, "000", "a=True" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Toggle_groups_keep_one_switch_on(string why, bool allowSwitchOff, Action<Toggle[], ToggleGroup> act, string states, string heard)
    {
        var (toggles, group, journal, _) = Tabs(allowSwitchOff);

        act(toggles, group);

        // Compared inside Assert.True so that a failure shows the reason given for the case.
        Assert.True(states == States(toggles), why);
        Assert.Equal(heard, string.Join(",", journal));
    }

    [Fact]
    public void A_group_that_starts_with_none_on_turns_its_first_on()
    {
        var (toggles, _, heard, ui) = Tabs(allowSwitchOff: false);

        // Nothing is on after Tabs; this first frame makes the group turn on "a", and its listener
        // is told.
        ui.host.Step();

        Assert.Equal("100", States(toggles));
        Assert.Equal(["a=True"], heard);
    }

    [Fact]
    public void Tapping_a_switch_flips_it_and_its_check_mark()
    {
        var ui = new UiFixture();
        var go = ui.Box("sound", 0, 0, 200, 200);
        go.AddComponent<Image>();
        var check = ui.Box("check", 0, 0, 200, 200, go).AddComponent<Image>();
        // The check mark covers the whole switch and is drawn over it, so it must not take
        // touches, or the tap would land on it instead of the switch's image.
        check.raycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.graphic = check;
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);
        ui.host.Step();

        ui.Tap(100, 100);
        // Stored before the second tap, which flips both values back. Without a group, the switch
        // is free to turn off again.
        var afterFirst = (toggle.isOn, check.enabled);
        ui.Tap(100, 100);

        Assert.Equal((true, true), afterFirst);
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        Assert.Equal([true, false], heard);
    }
}
