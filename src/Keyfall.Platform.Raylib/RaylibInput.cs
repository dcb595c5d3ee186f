using System.Numerics;
using System.Text;
using Keyfall.Platform.Input;
using Raylib_cs;
using Key = Keyfall.Platform.Input.Key;
using RL = Raylib_cs.Raylib;

namespace Keyfall.Platform.Raylib;

/// <summary>
/// Reads raylib's input once per frame into the runtime's input queue: the mouse as finger 0 (canvas points,
/// y up) and its wheel, keys from raylib's press queue (which, unlike <c>IsKeyPressed</c>, keeps a press released in the same
/// frame) and typed characters.
/// </summary>
internal sealed class RaylibInput
{
    private readonly InputQueue queue;
    private readonly FocusClickFilter focusClick = new();
    private readonly HashSet<KeyboardKey> held = new();
    private readonly List<KeyboardKey> released = new(8);
    private bool fingerDown;
    private Vector2 lastTouchPosition;

    public RaylibInput(InputQueue queue) => this.queue = queue;

    /// <summary>Raised for F11, which the host keeps for itself.</summary>
    public event Action? fullscreenToggleRequested;

    public void Poll(in Letterbox letterbox, bool focused)
    {
        PollPointer(letterbox, focused);
        PollKeys();
        PollCharacters();
        PollDrops();
    }

    private void PollDrops()
    {
        if (!RL.IsFileDropped()) return;
        foreach (var path in RL.GetDroppedFiles()) queue.Push(InputEvent.FileDrop(path));
    }

    private void PollPointer(in Letterbox letterbox, bool focused)
    {
        var buttonDown = focusClick.Filter(focused, RL.IsMouseButtonDown(MouseButton.Left));
        var position = letterbox.ToTouchPosition(RL.GetMousePosition());
        if (buttonDown && !fingerDown)
        {
            fingerDown = true;
            queue.Push(InputEvent.TouchDown(0, position));
        }
        else if (buttonDown && position != lastTouchPosition)
        {
            queue.Push(InputEvent.TouchMove(0, position));
        }
        else if (!buttonDown && fingerDown)
        {
            fingerDown = false;
            queue.Push(focused ? InputEvent.TouchUp(0, position) : InputEvent.TouchCancel(0, position));
        }
        lastTouchPosition = position;
        var notches = RL.GetMouseWheelMove();
        if (focused && notches != 0f) queue.Push(InputEvent.Wheel(position, notches));
    }

    private void PollKeys()
    {
        // Held keys first: a key released and pressed again within one frame is then seen as up, then down.
        released.Clear();
        foreach (var key in held)
            if (!RL.IsKeyDown(key)) released.Add(key);
        foreach (var key in released) Release(key);

        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var key = (KeyboardKey)code;
            if (key == KeyboardKey.F11)
            {
                fullscreenToggleRequested?.Invoke();
                continue;
            }
            var mapped = KeyMap.ToKey(key);
            if (mapped == Key.None) continue;
            if (held.Contains(key)) Release(key);
            held.Add(key);
            queue.Push(InputEvent.KeyDown(mapped));
            // Pressed and released between two polls: the release is queued now; the input state shows it next frame.
            if (!RL.IsKeyDown(key)) Release(key);
        }
    }

    private void Release(KeyboardKey key)
    {
        held.Remove(key);
        queue.Push(InputEvent.KeyUp(KeyMap.ToKey(key)));
    }

    private void PollCharacters()
    {
        Span<char> pair = stackalloc char[2];
        for (var cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            if (!Rune.TryCreate(cp, out var rune)) continue;
            var n = rune.EncodeToUtf16(pair);
            for (var i = 0; i < n; i++) queue.Push(InputEvent.Text(pair[i]));
        }
    }

    /// <summary>Drops held fingers and keys, as the runtime does when the application pauses.</summary>
    public void Forget()
    {
        fingerDown = false;
        held.Clear();
    }
}
