using System.Numerics;
using Keyfall.Platform.Input;

namespace Keyfall.Gameplay;

/// <summary>
/// Desktop lane keys: each key of <see cref="keyMap"/> is one more finger (ids 1 to 4; the mouse is finger 0)
/// that touches its lane. Pressing a key touches the next untouched tile of that lane at its lower edge (kept
/// inside the screen), so the perfect window judges the moment of the press for tap and hold tiles alike; with
/// none in the lane, it touches at the next tile's lower edge, which in a wrong lane is a wrong tap. Releasing the
/// key lifts the finger, so a key held down holds a hold tile. The play screen judges the keys of a frame in that
/// frame's update, right after the pointer's touches; while a key is held its lane lights faintly.
/// </summary>
public sealed class LaneKeys : Component
{
    /// <summary>The first finger id the keys use.</summary>
    public const int FIRST_FINGER = 1;

    /// <summary>How far inside a tile's lower edge the finger lands, in world units, so the hit test finds it.</summary>
    public const float EDGE_INSET = 0.5f;

    /// <summary>Keys of lanes 0 to 3; a settings page may replace them.</summary>
    public static Key[] keyMap = DefaultKeys();

    public GamePlayManager gamePlayManager = null!;

    /// <summary>The faint light of each lane while its key is held, set by the screen builder.</summary>
    public SpriteRenderer?[] laneLights = new SpriteRenderer?[4];

    public static Key[] DefaultKeys() => [Key.D, Key.F, Key.J, Key.K];

    /// <summary>The lights follow the keys in every state; they never touch the judgement.</summary>
    protected override void Update()
    {
        var input = runtime.Input;
        var keys = keyMap;
        for (var lane = 0; lane < laneLights.Length; lane++)
        {
            var light = laneLights[lane];
            if (light == null) continue;
            var on = lane < keys.Length && input.GetKey(keys[lane]);
            if (light.gameObject.activeSelf != on) light.gameObject.SetActive(on);
        }
    }

    /// <summary>This frame's key presses and releases as touches of the board, judged at once.</summary>
    public void JudgeKeys()
    {
        var input = runtime.Input;
        var keys = keyMap;
        for (var lane = 0; lane < keys.Length && lane < 4; lane++)
        {
            var key = keys[lane];
            var finger = FIRST_FINGER + lane;
            if (input.GetKeyDown(key))
            {
                var point = TouchPoint(lane);
                // A panel or dialog over the board takes the key's finger as it would take the mouse's.
                if (!GamePlayManager.IsOverBoard(EventSystem.current?.RaycastUI(point))) gamePlayManager.HandleTouch(finger, point, TouchPhase.Began);
            }
            if (input.GetKeyUp(key)) gamePlayManager.HandleTouch(finger, TouchPoint(lane), TouchPhase.Ended);
        }
    }

    /// <summary>The screen point a key of <paramref name="lane"/> touches now.</summary>
    public Vector2 TouchPoint(int lane)
    {
        var manager = gamePlayManager;
        var camera = manager.cameraGamePlay;
        var view = camera.viewBounds;
        var x = manager.posBank[lane];
        var target = NextInLane(x) ?? manager.noteToTouch;
        var y = target != null ? LowerEdge(target, view) : view.center.Y;
        var screen = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    private BaseNote? NextInLane(float x)
    {
        // Untouched tiles in creation order: the first one found in the lane is the lowest.
        foreach (var note in gamePlayManager.currentListNote)
        {
            if (MathF.Abs(note.transform.position.X - x) <= 0.5f) return note;
        }
        return null;
    }

    /// <summary>Just inside the tile's lower edge, or, for a tile partly below the screen, just inside the screen's.</summary>
    private static float LowerEdge(BaseNote note, Bounds view)
    {
        var bottom = note.Bottom() + EDGE_INSET;
        var top = note.Bottom() + note.BackgroundHeight() - EDGE_INSET;
        var y = MathF.Max(bottom, view.min.Y + EDGE_INSET);
        return MathF.Min(MathF.Min(y, top), view.max.Y - EDGE_INSET);
    }
}
