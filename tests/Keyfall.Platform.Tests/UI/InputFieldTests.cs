/*
 * Checks how an InputField takes typed text, limits it and reports it. Field builds an image box
 * with a Text label inside, wires the two together, and collects what onValueChanged and onEndEdit
 * report in two lists. Typed text and key presses are queued on the host and take effect when a
 * frame is stepped, whereas text set from code applies at once.
 */
using System.Numerics;
using Keyfall.Platform.Input;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Tests.UI;

public class InputFieldTests
{
    private static (UiFixture ui, InputField field, Text label, List<string> changes, List<string> ends) Field(int limit = 0)
    {
        var ui = new UiFixture();
        var go = ui.Box("search", 0, 1000, 1080, 120);
        go.AddComponent<Image>();
        var label = ui.Box("text", 0, 1000, 1080, 120, go).AddComponent<Text>();
        var field = go.AddComponent<InputField>();
        field.textComponent = label;
        field.characterLimit = limit;
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        ui.host.Step();
        return (ui, field, label, changes, ends);
    }

    [Fact]
    public void Typing_goes_into_the_field_only_once_it_is_tapped()
    {
        var (ui, field, label, changes, _) = Field();
        // Nothing has focus yet, so this text is dropped and not kept for the later tap; it is
        // missing from the changes as well.
        ui.host.Type("xy");
        ui.host.Step();
        Assert.Equal("", field.text);

        ui.Tap(500, 1050);
        ui.host.Type("Ab");
        ui.host.Step();
        // Stepping between inputs gives one change per frame: "Ab" arrives as a single change,
        // then Backspace leaves "A", then "c" makes "Ac".
        ui.host.PressKey(Key.Backspace);
        ui.host.Step();
        ui.host.Type("c");
        ui.host.Step();

        Assert.True(field.isFocused);
        Assert.Equal("Ac", field.text);
        Assert.Equal("Ac", label.text);
        Assert.Equal(["Ab", "A", "Ac"], changes);
    }

    [Fact]
    public void The_limit_keeps_the_first_characters()
    {
        var (ui, field, _, changes, _) = Field(limit: 3);
        field.ActivateInputField();
        ui.host.Type("abcdef");
        ui.host.Step();

        Assert.Equal("abc", field.text);
        // The limit also cuts text set from code, and the listener hears the shortened value.
        field.text = "wxyz";
        Assert.Equal("wxy", field.text);
        Assert.Equal(["abc", "wxy"], changes);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("tap elsewhere")]
    public void The_edit_ends_with_enter_or_a_press_elsewhere(string how)
    {
        var (ui, field, _, _, ends) = Field();
        ui.Tap(500, 1050);
        ui.host.Type("rain");
        ui.host.Step();

        if (how == "enter") ui.host.PressKey(Key.Enter);
        else ui.host.Tap(new Vector2(500, 200));
        ui.host.Step(2);
        // Typing after the end shows that focus is really gone: the text stays "rain" and no
        // second end is reported.
        ui.host.Type("x");
        ui.host.Step();

        Assert.False(field.isFocused);
        Assert.Equal(["rain"], ends);
        Assert.Equal("rain", field.text);
    }

    [Fact]
    public void Setting_without_notify_changes_the_label_silently()
    {
        var (_, field, label, changes, _) = Field();

        field.SetTextWithoutNotify("kept");

        Assert.Equal("kept", label.text);
        Assert.Empty(changes);
    }
}
