using System.Numerics;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Scripting;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Hosting;

/// <summary>Tests drive screens by element name, as a player points at them, never by copied layout coordinates.</summary>
public sealed partial class HeadlessHost
{
    private ScreenElements? elements;

    /// <summary>The screen elements of this host's runtime, found by name.</summary>
    public ScreenElements Elements => elements ??= new ScreenElements(Runtime);

    /// <summary>Taps the centre of the first visible, interactable element of that name and runs the two frames that deliver it.</summary>
    /// <exception cref="ElementNotFoundException">None is there; the message says why and names the near ones.</exception>
    public GameObject Click(string name)
    {
        var element = Elements.Require(name);
        Tap(element);
        return element;
    }

    /// <summary>Taps the centre of the element's visible part and runs the two frames that deliver the press and the release.</summary>
    /// <exception cref="ElementNotFoundException">The element is not visible.</exception>
    public void Tap(GameObject element)
    {
        Tap(Elements.TapPoint(element));
        Step(2);
    }

    /// <summary>
    /// Presses the element's centre, moves the finger by <paramref name="offset"/> (top-down canvas points: y grows
    /// downwards, as on the screen) in <paramref name="frames"/> even steps, one a frame, and lifts it there.
    /// </summary>
    public void Drag(GameObject element, Vector2 offset, int frames = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var start = Canvas.ToTopDown(Elements.TapPoint(element));
        TouchDown(0, Canvas.FromTopDown(start));
        Step();
        for (var i = 1; i <= frames; i++)
        {
            TouchMove(0, Canvas.FromTopDown(start + (offset * i / frames)));
            Step();
        }
        TouchUp(0, Canvas.FromTopDown(start + offset));
        Step();
    }

    /// <summary>Runs frames until an element of that name is visible and interactable, and returns it.</summary>
    /// <exception cref="ElementNotFoundException">It was not within <paramref name="maxFrames"/> frames.</exception>
    public GameObject WaitFor(string name, int maxFrames = 600)
    {
        for (var i = 0; ; i++)
        {
            if (Elements.FindInteractable(name) is { } element) return element;
            if (i == maxFrames) break;
            Step();
        }
        throw new ElementNotFoundException($"Waited {maxFrames} frames for '{name}'. {Elements.DescribeMissing(name)}");
    }

    /// <summary>The first visible element of that name, else the first of that name (even inactive), else null.</summary>
    public GameObject? Find(string name) => Elements.Find(name);

    /// <summary>Whether some element of that name is visible.</summary>
    public bool IsVisible(string name) => Elements.IsVisible(name);

    /// <summary>The active scene and every visible element as one line of JSON (see <see cref="ScreenElements.Dump"/>).</summary>
    public string Dump() => Elements.Dump();

    /// <summary>
    /// Plays a script of the desktop's <c>--script</c> commands through this host, frame by frame, and returns
    /// the lines its <c>dump</c> commands wrote.
    /// </summary>
    /// <exception cref="ScriptException">A line holds an unknown command or a bad argument; nothing ran.</exception>
    /// <exception cref="ElementNotFoundException">A <c>waitfor</c> or <c>click</c> named an element that did not come.</exception>
    public IReadOnlyList<string> RunScript(string text)
    {
        var script = InputScript.Parse(text);
        var dumps = new List<string>();
        var player = new ScriptPlayer(Runtime, script, dumps.Add, saveScreenshot: null);
        while (player.BeforeFrame()) Step();
        if (player.Failure != null) throw new ElementNotFoundException(player.Failure);
        return dumps;
    }

    /// <summary>
    /// Runs <paramref name="seconds"/> of frames of <paramref name="frameSeconds"/> each (this host's frame time by
    /// default), the last one shortened to land exactly; the host's frame time is restored afterwards, even on a throw.
    /// </summary>
    public void StepSeconds(double seconds, double? frameSeconds = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        var each = frameSeconds ?? FrameSeconds;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(each);
        var kept = FrameSeconds;
        try
        {
            var left = seconds;
            // A remainder below a millionth of a frame is rounding, not a frame.
            while (left > each * 1e-6)
            {
                FrameSeconds = Math.Min(each, left);
                Runtime.RunFrame(FrameSeconds);
                left -= FrameSeconds;
            }
        }
        finally
        {
            FrameSeconds = kept;
        }
    }
}
