using System.Numerics;

namespace Keyfall.Platform.Input;

/// <summary>
/// One frame's touches and keys. Each finger and key changes phase at most once per frame; a later event
/// of the same finger or key waits for the next frame, so a press and release inside one frame are both seen.
/// </summary>
public sealed class InputState
{
    private const int MaxFingers = 16;
    private readonly Touch[] touches = new Touch[MaxFingers];
    private readonly bool[] fingerChanged = new bool[MaxFingers];
    private readonly List<InputEvent> deferred = new(16);
    private readonly List<InputEvent> merged = new(32);
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    private readonly HashSet<Key> keyChanged = new();
    private readonly System.Text.StringBuilder typed = new(8);
    private int count;

    /// <summary>Touches of this frame, in finger order of arrival.</summary>
    public int touchCount => count;

    /// <summary>The last known pointer position (finger 0), in canvas points.</summary>
    public Vector2 pointerPosition { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => held.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => down.Contains(key);

    /// <summary>Takes this frame's press of a key: whoever acted on it keeps later readers in the same frame from
    /// acting on it again (Enter that opened a dialog must not also press the dialog's button).</summary>
    public void UseKeyDown(Key key) => down.Remove(key);

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => up.Contains(key);

    /// <summary>Wheel notches turned this frame, positive away from the player (towards the top of a list).</summary>
    public float wheelNotches { get; private set; }

    /// <summary>Where the pointer was when the wheel last turned, in screen points (y up).</summary>
    public Vector2 wheelPosition { get; private set; }

    private readonly List<string> dropped = new(2);

    /// <summary>Files dropped on the window this frame, by their full paths.</summary>
    public IReadOnlyList<string> DroppedFiles => dropped;

    /// <summary>Characters typed this frame.</summary>
    public string TypedText => typed.ToString();

    /// <summary>Whether any character was typed this frame (checking it allocates nothing).</summary>
    public bool HasTypedText => typed.Length > 0;

    /// <summary>Builds this frame's state from the previous frame and the new events.</summary>
    internal void BeginFrame(List<InputEvent> events)
    {
        // Fingers that ended last frame are gone; the others carry on as stationary.
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var t = touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            touches[kept++] = t with { phase = TouchPhase.Stationary, deltaPosition = Vector2.Zero };
        }
        count = kept;
        Array.Clear(fingerChanged);
        down.Clear();
        up.Clear();
        keyChanged.Clear();
        typed.Clear();
        dropped.Clear();
        wheelNotches = 0f;

        merged.Clear();
        merged.AddRange(deferred);
        merged.AddRange(events);
        deferred.Clear();
        foreach (var e in merged) Apply(e);
    }

    private void Apply(in InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                if (keyChanged.Contains(e.key)) { deferred.Add(e); return; }
                if (e.kind == InputEventKind.KeyDown)
                {
                    if (!held.Add(e.key)) return;
                    down.Add(e.key);
                }
                else
                {
                    if (!held.Remove(e.key)) return;
                    up.Add(e.key);
                }
                keyChanged.Add(e.key);
                return;
            case InputEventKind.Text:
                typed.Append(e.character);
                return;
            case InputEventKind.Wheel:
                wheelNotches += e.wheelNotches;
                wheelPosition = e.position;
                return;
            case InputEventKind.FileDrop:
                if (e.path != null) dropped.Add(e.path);
                return;
        }

        var finger = e.fingerId;
        if ((uint)finger >= MaxFingers) return;
        if (finger == 0) pointerPosition = e.position;
        var index = IndexOf(finger);
        if (fingerChanged[finger])
        {
            // This finger already went down or up this frame: a move after a press only updates where it is,
            // anything else waits for the next frame.
            if (e.kind == InputEventKind.TouchMove && index >= 0 && touches[index].phase == TouchPhase.Began)
                touches[index] = touches[index] with { position = e.position };
            else deferred.Add(e);
            return;
        }
        switch (e.kind)
        {
            case InputEventKind.TouchDown:
                if (index >= 0) return;
                if (count == MaxFingers) return;
                touches[count++] = new Touch(finger, TouchPhase.Began, e.position, Vector2.Zero);
                fingerChanged[finger] = true;
                break;
            case InputEventKind.TouchMove:
                if (index < 0) return;
                var t = touches[index];
                if (t.position == e.position) return;
                touches[index] = t with { phase = TouchPhase.Moved, deltaPosition = t.deltaPosition + (e.position - t.position), position = e.position };
                break;
            case InputEventKind.TouchUp:
            case InputEventKind.TouchCancel:
                if (index < 0) return;
                var ended = touches[index];
                touches[index] = ended with
                {
                    phase = e.kind == InputEventKind.TouchUp ? TouchPhase.Ended : TouchPhase.Canceled,
                    deltaPosition = e.position - ended.position,
                    position = e.position,
                };
                fingerChanged[finger] = true;
                break;
        }
    }

    private int IndexOf(int finger)
    {
        for (var i = 0; i < count; i++)
            if (touches[i].fingerId == finger) return i;
        return -1;
    }

    /// <summary>Drops every finger and key, as when the window loses focus: the next frame sees them cancelled and released.</summary>
    internal void CancelAll()
    {
        for (var i = 0; i < count; i++)
        {
            var t = touches[i];
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) deferred.Add(InputEvent.TouchCancel(t.fingerId, t.position));
        }
        foreach (var k in held) deferred.Add(InputEvent.KeyUp(k));
    }
}
