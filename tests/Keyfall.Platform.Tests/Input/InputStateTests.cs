/*
 * Checks how touches and keys sent to a headless host appear to game code, frame by frame. A
 * Watcher component reads the runtime's input in its Update and turns each frame into one line of
 * text. The tests send events, step the host, and compare those lines. Events sent between two
 * steps are seen together in the next frame.
 */
using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Input;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Tests.Input;

public class InputStateTests
{
    /// <summary>Records what the game sees each frame.</summary>
    private sealed class Watcher : Component
    {
        /// <summary>
        /// Holds one entry per stepped frame, including an empty one when nothing happened, so the
        /// index is the frame number and quiet frames are checked too.
        /// </summary>
        public readonly List<string> frames = new();

        protected internal override void Update()
        {
            var parts = new List<string>();
            var input = runtime.Input;
            for (var i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                parts.Add($"{t.fingerId}:{t.phase}@{t.position.X:0},{t.position.Y:0}");
            }
            // A key counts as held in the frame it goes down but not in the frame it goes up, so a
            // press reads "Ddown Dheld" and a release just "Dup".
            foreach (var key in new[] { Key.D, Key.Escape })
            {
                if (input.GetKeyDown(key)) parts.Add($"{key}down");
                if (input.GetKeyUp(key)) parts.Add($"{key}up");
                if (input.GetKey(key)) parts.Add($"{key}held");
            }
            frames.Add(string.Join(' ', parts));
        }
    }

    private static (HeadlessHost, Watcher) Make()
    {
        var host = new HeadlessHost();
        var watcher = new GameObject("w").AddComponent<Watcher>();
        return (host, watcher);
    }

    [Fact]
    public void A_finger_goes_through_its_phases()
    {
        var (host, w) = Make();
        host.TouchDown(0, new Vector2(10, 20));
        host.Step();
        host.Step();
        host.TouchMove(0, new Vector2(15, 20));
        host.Step();
        host.TouchUp(0, new Vector2(15, 20));
        host.Step();
        host.Step();
        Assert.Equal(["0:Began@10,20", "0:Stationary@10,20", "0:Moved@15,20", "0:Ended@15,20", ""], w.frames);
    }

    /// <summary>
    /// Both events of the tap arrive before the first step. The release is put off to the second
    /// frame, since otherwise the game would miss the press or the release.
    /// </summary>
    [Fact]
    public void A_press_and_release_inside_one_frame_are_both_seen()
    {
        var (host, w) = Make();
        host.Tap(new Vector2(5, 5));
        host.PressKey(Key.D);
        host.Step(3);
        Assert.Equal(["0:Began@5,5 Ddown Dheld", "0:Ended@5,5 Dup", ""], w.frames);
    }

    [Fact]
    public void Several_fingers_and_keys_are_independent()
    {
        var (host, w) = Make();
        host.TouchDown(0, new Vector2(1, 1));
        host.TouchDown(1, new Vector2(2, 2));
        host.KeyDown(Key.Escape);
        host.Step();
        host.TouchUp(1, new Vector2(2, 2));
        host.KeyUp(Key.Escape);
        host.Step();
        Assert.Equal(["0:Began@1,1 1:Began@2,2 Escapedown Escapeheld", "0:Stationary@1,1 1:Ended@2,2 Escapeup"], w.frames);
    }

    /// <summary>
    /// No TouchUp or KeyUp is sent here: pausing alone ends both. The finger reports Canceled
    /// instead of Ended, the key an ordinary release, and the frame after that shows neither.
    /// </summary>
    [Fact]
    public void Losing_focus_cancels_held_fingers_and_keys()
    {
        var (host, w) = Make();
        host.TouchDown(0, new Vector2(1, 1));
        host.KeyDown(Key.D);
        host.Step();
        host.Runtime.SetApplicationPaused(true);
        host.Step();
        Assert.Equal("0:Canceled@1,1 Dup", w.frames[^1]);
        host.Step();
        Assert.Equal("", w.frames[^1]);
    }
}
