using System.Numerics;
using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.Input;

/// <summary>The current runtime's input of this frame, read the way game code reads it.</summary>
public static class Input
{
    private static InputState State => GameRuntime.Current.Input;

    public static int touchCount => State.touchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>Where the pointer (finger 0) last was.</summary>
    public static Vector2 mousePosition => State.pointerPosition;
}
