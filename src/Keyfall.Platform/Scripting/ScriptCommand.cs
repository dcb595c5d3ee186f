using System.Numerics;
using Keyfall.Platform.Input;

namespace Keyfall.Platform.Scripting;

/// <summary>One line of an input script, with the line it came from. Points are screen points (y up), already flipped.</summary>
public abstract record ScriptCommand(int line)
{
    /// <summary><c>wait N</c>: runs N frames.</summary>
    public sealed record Wait(int line, int frames) : ScriptCommand(line);

    /// <summary><c>waitfor NAME [MAXFRAMES]</c>: runs frames until the element is visible and interactable.</summary>
    public sealed record WaitFor(int line, string name, int maxFrames) : ScriptCommand(line);

    /// <summary><c>tap X Y</c>: a finger down and up at a point.</summary>
    public sealed record Tap(int line, Vector2 at) : ScriptCommand(line);

    /// <summary><c>down X Y</c>: a finger goes down and stays.</summary>
    public sealed record Down(int line, Vector2 at) : ScriptCommand(line);

    /// <summary><c>move X Y</c>: the finger that is down moves.</summary>
    public sealed record Move(int line, Vector2 to) : ScriptCommand(line);

    /// <summary><c>up</c>: the finger that is down lifts where it is.</summary>
    public sealed record Up(int line) : ScriptCommand(line);

    /// <summary><c>drag X1 Y1 X2 Y2 FRAMES</c>: down at the start, even moves over FRAMES frames, up at the end.</summary>
    public sealed record Drag(int line, Vector2 from, Vector2 to, int frames) : ScriptCommand(line);

    /// <summary><c>wheel DY</c>: wheel notches at the pointer, positive away from the player (towards the top).</summary>
    public sealed record Wheel(int line, float notches) : ScriptCommand(line);

    /// <summary><c>click NAME</c>: a tap at the centre of the first visible, interactable element of that name.</summary>
    public sealed record Click(int line, string name) : ScriptCommand(line);

    /// <summary><c>key NAME</c>, <c>keydown NAME</c>, <c>keyup NAME</c>: a key pressed and released, pressed, or released.</summary>
    public sealed record KeyPress(int line, Key key, bool down, bool up) : ScriptCommand(line);

    /// <summary><c>type TEXT</c>: the characters typed.</summary>
    public sealed record Type(int line, string text) : ScriptCommand(line);

    /// <summary><c>drop FILE</c>: a file dropped on the window.</summary>
    public sealed record Drop(int line, string path) : ScriptCommand(line);

    /// <summary><c>shot FILE</c>: the last drawn frame as a PNG file (with a window).</summary>
    public sealed record Shot(int line, string path) : ScriptCommand(line);

    /// <summary><c>dump</c>: one line of JSON with the active scene and every visible element.</summary>
    public sealed record Dump(int line) : ScriptCommand(line);
}
