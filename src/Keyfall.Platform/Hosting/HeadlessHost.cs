using System.Numerics;
using Keyfall.Platform.Input;

namespace Keyfall.Platform.Hosting;

/// <summary>
/// Runs the frame loop without a window, at a fixed frame time, with scripted input pushed through the same
/// queue as a window's. Tests and benchmarks bound it in frames, never in wall time.
/// </summary>
public sealed partial class HeadlessHost
{
    public HeadlessHost(double frameSeconds = 1.0 / 60.0, GameRuntime? runtime = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameSeconds);
        FrameSeconds = frameSeconds;
        Runtime = runtime ?? new GameRuntime();
    }

    public GameRuntime Runtime { get; }

    /// <summary>The fixed real duration of each frame.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>Runs this many frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(FrameSeconds);
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did within the bound.</summary>
    public bool TryRunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.RunFrame(FrameSeconds);
        }
        return condition();
    }

    /// <summary>Runs frames until the condition holds; throws if it did not within <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Runtime.RunFrame(FrameSeconds);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    public void TouchDown(int fingerId, Vector2 position) => Runtime.InputQueue.Push(InputEvent.TouchDown(fingerId, position));

    public void TouchMove(int fingerId, Vector2 position) => Runtime.InputQueue.Push(InputEvent.TouchMove(fingerId, position));

    public void TouchUp(int fingerId, Vector2 position) => Runtime.InputQueue.Push(InputEvent.TouchUp(fingerId, position));

    /// <summary>A press and release queued together: the press is seen next frame, the release the frame after.</summary>
    public void Tap(Vector2 position, int fingerId = 0)
    {
        TouchDown(fingerId, position);
        TouchUp(fingerId, position);
    }

    /// <summary>A file dropped on the window, seen next frame.</summary>
    public void DropFile(string path) => Runtime.InputQueue.Push(InputEvent.FileDrop(path));

    public void KeyDown(Key key) => Runtime.InputQueue.Push(InputEvent.KeyDown(key));

    public void KeyUp(Key key) => Runtime.InputQueue.Push(InputEvent.KeyUp(key));

    /// <summary>A key press and release queued together.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Types text as characters.</summary>
    public void Type(string text)
    {
        foreach (var ch in text) Runtime.InputQueue.Push(InputEvent.Text(ch));
    }
}
