using System.Numerics;
using Keyfall.Platform.Input;
using Keyfall.Platform.Scenes;

namespace Keyfall.Gameplay;

/// <summary>
/// Desktop lane keys: each key of <see cref="keyMap"/> is one more finger (ids 1 to 4; the mouse is finger 0)
/// that touches its lane. Pressing a key touches the middle of the visible part of the lowest untouched tile in
/// that lane on screen, or, with none, the height of the next tile, which in a wrong lane is a wrong tap.
/// Releasing the key lifts the finger, so a key held down holds a hold tile. The touches go through the input
/// queue like the mouse's, and are judged in the next frame.
/// </summary>
public sealed class LaneKeys : Component
{
    /// <summary>The first finger id the keys use.</summary>
    public const int FIRST_FINGER = 1;

    /// <summary>Keys of lanes 0 to 3; a settings page may replace them.</summary>
    public static Key[] keyMap = DefaultKeys();

    public GamePlayManager gamePlayManager = null!;

    public static Key[] DefaultKeys() => [Key.D, Key.F, Key.J, Key.K];

    protected override void Update()
    {
        var input = runtime.Input;
        var keys = keyMap;
        for (var lane = 0; lane < keys.Length && lane < 4; lane++)
        {
            var key = keys[lane];
            var finger = FIRST_FINGER + lane;
            if (input.GetKeyDown(key)) runtime.InputQueue.Push(InputEvent.TouchDown(finger, TouchPoint(lane)));
            if (input.GetKeyUp(key)) runtime.InputQueue.Push(InputEvent.TouchUp(finger, TouchPoint(lane)));
        }
    }

    /// <summary>The screen point a key of <paramref name="lane"/> touches now.</summary>
    public Vector2 TouchPoint(int lane)
    {
        var manager = gamePlayManager;
        var camera = manager.cameraGamePlay;
        var view = camera.viewBounds;
        var x = manager.posBank[lane];
        var target = LowestVisibleInLane(x, view) ?? manager.noteToTouch;
        var y = target != null ? VisibleMiddle(target, view) : view.center.Y;
        var screen = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    private BaseNote? LowestVisibleInLane(float x, Platform.Rendering.Bounds view)
    {
        // Untouched tiles in creation order: the first one found in the lane is the lowest.
        foreach (var note in gamePlayManager.currentListNote)
        {
            if (MathF.Abs(note.transform.position.X - x) > 0.5f) continue;
            if (note.Bottom() > view.max.Y) return null;
            if (note.Bottom() + note.BackgroundHeight() < view.min.Y) continue;
            return note;
        }
        return null;
    }

    private static float VisibleMiddle(BaseNote note, Platform.Rendering.Bounds view)
    {
        var bottom = MathF.Max(note.Bottom(), view.min.Y);
        var top = MathF.Min(note.Bottom() + note.BackgroundHeight(), view.max.Y);
        // A tile wholly above or below the view is touched at its own middle.
        if (top < bottom) return note.Bottom() + (note.BackgroundHeight() * 0.5f);
        return (bottom + top) * 0.5f;
    }
}
