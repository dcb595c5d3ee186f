using System.Numerics;

namespace Keyfall.Platform.Input;

/// <summary>A raw event from the window or a script: a finger going down, moving or up, a key going down or up, a character, a wheel turn.</summary>
public readonly record struct InputEvent(InputEventKind kind, int fingerId, Vector2 position, Key key, char character, float wheelNotches = 0f, string? path = null)
{
    public static InputEvent TouchDown(int fingerId, Vector2 position) => new(InputEventKind.TouchDown, fingerId, position, Key.None, '\0');

    public static InputEvent TouchMove(int fingerId, Vector2 position) => new(InputEventKind.TouchMove, fingerId, position, Key.None, '\0');

    public static InputEvent TouchUp(int fingerId, Vector2 position) => new(InputEventKind.TouchUp, fingerId, position, Key.None, '\0');

    public static InputEvent TouchCancel(int fingerId, Vector2 position) => new(InputEventKind.TouchCancel, fingerId, position, Key.None, '\0');

    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, 0, default, key, '\0');

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, 0, default, key, '\0');

    /// <summary>The mouse wheel turned at a screen point: notches as raylib counts them, positive away from the player.</summary>
    public static InputEvent Wheel(Vector2 position, float notches) => new(InputEventKind.Wheel, 0, position, Key.None, '\0', notches);

    /// <summary>A file dropped on the window, by its full path.</summary>
    public static InputEvent FileDrop(string path) => new(InputEventKind.FileDrop, 0, default, Key.None, '\0', 0f, path);

    /// <summary>A typed character, for text input.</summary>
    public static InputEvent Text(char character) => new(InputEventKind.Text, 0, default, Key.None, character);
}

public enum InputEventKind
{
    TouchDown,
    TouchMove,
    TouchUp,
    TouchCancel,
    KeyDown,
    KeyUp,
    Text,
    Wheel,
    FileDrop,
}
