using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Input;

namespace Keyfall.Platform.Scripting;

/// <summary>
/// Plays an input script into a runtime's input queue, the same queue a window's input goes through, one step
/// between two frames: the host calls <see cref="BeforeFrame"/> before each frame and stops when it returns false.
/// Each input command takes the frames that deliver it: a tap, click or key two (press, then release), a down,
/// move, up, wheel, key down, key up or typed text one, a drag its frames plus two; <c>wait N</c> takes N,
/// <c>waitfor</c> as many as the element needs, <c>shot</c> and <c>dump</c> none.
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>The exit code of a run whose script named an element that did not come.</summary>
    public const int ElementMissingExitCode = 4;

    private readonly GameRuntime runtime;
    private readonly InputScript script;
    private readonly ScreenElements elements;
    private readonly Action<string> writeLine;
    private readonly Action<string>? saveScreenshot;
    private readonly IEnumerator<bool> steps;

    /// <param name="runtime">The runtime whose input queue the script feeds.</param>
    /// <param name="script">The commands.</param>
    /// <param name="writeLine">Where <c>dump</c> writes its line.</param>
    /// <param name="saveScreenshot">Writes the last drawn frame to a file; null without a window, where <c>shot</c> only warns.</param>
    public ScriptPlayer(GameRuntime runtime, InputScript script, Action<string> writeLine, Action<string>? saveScreenshot)
    {
        this.runtime = runtime;
        this.script = script;
        this.writeLine = writeLine;
        this.saveScreenshot = saveScreenshot;
        elements = new ScreenElements(runtime);
        steps = Steps().GetEnumerator();
    }

    /// <summary>Why the script stopped before its end (an element that never came), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Frames the script has asked for so far.</summary>
    public int Frames { get; private set; }

    /// <summary>True while the next frame is one of a <c>waitfor</c>'s: what it waits for may hang on a worker thread.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>Runs the commands due before the next frame; true when a frame should run, false when the script is over.</summary>
    public bool BeforeFrame()
    {
        IsWaiting = false;
        if (!steps.MoveNext()) return false;
        Frames++;
        return true;
    }

    private InputQueue Queue => runtime.InputQueue;

    /// <summary>The whole script as one sequence: each <c>yield</c> is one frame to run before going on.</summary>
    private IEnumerable<bool> Steps()
    {
        foreach (var command in script.Commands)
        {
            switch (command)
            {
                case ScriptCommand.Wait wait:
                    for (var i = 0; i < wait.frames; i++) yield return true;
                    break;
                case ScriptCommand.WaitFor waitFor:
                    for (var waited = 0; elements.FindInteractable(waitFor.name) == null; waited++)
                    {
                        if (waited == waitFor.maxFrames)
                        {
                            Fail(command, $"waited {waitFor.maxFrames} frames for '{waitFor.name}'. {elements.DescribeMissing(waitFor.name)}");
                            yield break;
                        }
                        IsWaiting = true;
                        yield return true;
                    }
                    break;
                case ScriptCommand.Tap tap:
                    Queue.Push(InputEvent.TouchDown(0, tap.at));
                    Queue.Push(InputEvent.TouchUp(0, tap.at));
                    yield return true;
                    yield return true;
                    break;
                case ScriptCommand.Click click:
                    if (elements.FindInteractable(click.name) is not { } element)
                    {
                        Fail(command, elements.DescribeMissing(click.name));
                        yield break;
                    }
                    var at = elements.TapPoint(element);
                    Queue.Push(InputEvent.TouchDown(0, at));
                    Queue.Push(InputEvent.TouchUp(0, at));
                    yield return true;
                    yield return true;
                    break;
                case ScriptCommand.Down down:
                    Queue.Push(InputEvent.TouchDown(0, down.at));
                    yield return true;
                    break;
                case ScriptCommand.Move move:
                    Queue.Push(InputEvent.TouchMove(0, move.to));
                    yield return true;
                    break;
                case ScriptCommand.Up:
                    Queue.Push(InputEvent.TouchUp(0, runtime.Input.pointerPosition));
                    yield return true;
                    break;
                case ScriptCommand.Drag drag:
                    Queue.Push(InputEvent.TouchDown(0, drag.from));
                    yield return true;
                    for (var i = 1; i <= drag.frames; i++)
                    {
                        Queue.Push(InputEvent.TouchMove(0, Vector2.Lerp(drag.from, drag.to, i / (float)drag.frames)));
                        yield return true;
                    }
                    Queue.Push(InputEvent.TouchUp(0, drag.to));
                    yield return true;
                    break;
                case ScriptCommand.Wheel wheel:
                    // The wheel turns where the pointer last was, as a mouse's does.
                    Queue.Push(InputEvent.Wheel(runtime.Input.pointerPosition, wheel.notches));
                    yield return true;
                    break;
                case ScriptCommand.KeyPress key:
                    if (key.down) Queue.Push(InputEvent.KeyDown(key.key));
                    if (key.up) Queue.Push(InputEvent.KeyUp(key.key));
                    yield return true;
                    if (key.down && key.up) yield return true;
                    break;
                case ScriptCommand.Type type:
                    foreach (var ch in type.text) Queue.Push(InputEvent.Text(ch));
                    yield return true;
                    break;
                case ScriptCommand.Drop drop:
                    Queue.Push(InputEvent.FileDrop(drop.path));
                    yield return true;
                    break;
                case ScriptCommand.Shot shot:
                    TakeShot(shot);
                    break;
                case ScriptCommand.Dump:
                    writeLine(elements.Dump());
                    break;
            }
        }
    }

    private void TakeShot(ScriptCommand.Shot shot)
    {
        if (saveScreenshot == null)
        {
            Log.Warn($"Script line {shot.line}: 'shot' needs a window; this run has none, so '{shot.path}' is not written.");
            return;
        }
        try
        {
            saveScreenshot(shot.path);
            Log.Info($"Script line {shot.line}: screenshot written to '{Path.GetFullPath(shot.path)}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Script line {shot.line}: {ex.Message}");
        }
    }

    private void Fail(ScriptCommand command, string reason)
    {
        Failure = $"Script line {command.line}: {reason}";
        Log.Error(Failure);
    }
}
