using System.Numerics;
using Constant;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Input;
using Keyfall.Platform.Physics2D;

namespace Keyfall.Gameplay;

public sealed partial class GamePlayManager
{
    /// <summary>The tap point in world units.</summary>
    public Vector2 tapRay;

    /// <summary>The tap point 0.001 units lower: the hit test covers the area between the two.</summary>
    public Vector2 tapRayTemp;

    /// <summary>The tap point in screen fractions (0 = bottom, 1 = top).</summary>
    public Vector2 viewPoint;

    public Collider2D? hit;
    public BaseNote? note;
    public BaseNote? touchingNote;

    private readonly Collider2D?[] hits = new Collider2D?[8];

    /// <summary>The lane keys, judged with the touches of the same frame; set by the screen builder.</summary>
    public LaneKeys? laneKeys;

    /// <summary>The sorting order of the board's own canvas (score, progress bar, song panel, continue offer).</summary>
    public const int BOARD_CANVAS_ORDER = 0;

    /// <summary>
    /// Judges every current touch, in the order the platform lists them, then the lane keys of this frame. A finger
    /// that went down on an element of a canvas drawn over the board's own (the pause panel, a dialog layer, an ad
    /// or the consent form) belongs to that element and never reaches a tile.
    /// </summary>
    public void UpdateTouch()
    {
        var input = runtime.Input;
        var events = EventSystem.current;
        for (var i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (IsOverBoard(events?.PressedOn(touch.fingerId))) continue;
            HandleTouch(touch.fingerId, touch.position, touch.phase);
        }
        laneKeys?.JudgeKeys();
    }

    /// <summary>Whether a screen element that took a touch lies on a canvas drawn over the board's own: the
    /// nearest canvas above it that sorts itself (a root canvas, or one that overrides its sorting) decides.</summary>
    public static bool IsOverBoard(Platform.Scenes.GameObject? element)
    {
        for (var go = element; go != null; go = go.parent)
        {
            if (go.GetComponent<Canvas>() is { } canvas && (canvas.overrideSorting || go.parent == null)) return canvas.sortingOrder > BOARD_CANVAS_ORDER;
        }
        return false;
    }

    /// <summary>Judges one touch; the auto-play line calls it with made-up finger ids.</summary>
    public void HandleTouch(int id, Vector2 pos, TouchPhase phase)
    {
        if (gameStatus is not (GameState.RUNNING or GameState.PAUSING)) return;
        switch (phase)
        {
            case TouchPhase.Ended or TouchPhase.Canceled:
                ReleaseTouch(id);
                return;
            case TouchPhase.Began:
                break;
            default:
                return;
        }

        var world = cameraGamePlay.ScreenToWorldPoint(pos);
        tapRay = new Vector2(world.X, world.Y);
        tapRayTemp = new Vector2(world.X, world.Y - 0.001f);
        // Straight from the screen point: a round trip through the world would move the window's edges.
        var viewport = cameraGamePlay.ScreenToViewportPoint(new Vector3(pos, 0f));
        viewPoint = new Vector2(viewport.X, viewport.Y);

        hit = FindTileCollider();
        if (hit == null)
        {
            CheckMiss(tapRay, false);
            return;
        }
        note = hit.GetComponent<BaseNote>();
        if (note == null || note.touched) return;
        if (noteToTouch != null && noteToTouch != note)
        {
            CheckMiss(tapRay, false);
            return;
        }
        AcceptTouch(id, note);
    }

    private void ReleaseTouch(int id)
    {
        if (!touchingNotes.Remove(id, out var released)) return;
        touchingNote = released;
        released.TouchUp(id);
        // Added even when the tile no longer answers to this finger.
        gamePlayScore += released.Score();
        tvScore.UpdateScore(gamePlayScore);
        gamePlayBattle?.UpdatePlayerScore(gamePlayScore);
    }

    private void AcceptTouch(int id, BaseNote touched)
    {
        if (gameStatus == GameState.PAUSING)
        {
            // Touching the missed tile after a granted continue resumes the game.
            UpdateGameStatus(GameState.RUNNING);
            PlayMusic();
        }
        try
        {
            HidePerfect();
            if (btmPerfect <= viewPoint.Y && viewPoint.Y <= topPerfect)
            {
                perfectCount += 1;
                ShowPerfect();
            }
        }
        catch (Exception ex)
        {
            Log.Warn($"Perfect effect failed: {ex.Message}");
        }
        if (currentListNote.First is { } first)
        {
            lastTopY = first.Value.Height();
            RemoveFirstListNote();
        }
        noteToTouch = currentListNote.First?.Value;
        touchingNotes[id] = touched;
        touched.Touch(id, tapRay);
        noteTouchedCount += 1;
        var progress = noteTouchedCount / totalNote;
        if (gameMode == GameMode.BATTLE && gamePlayBattle != null) gamePlayBattle.Progress = progress;
        else progressBar.Progress = progress;
    }

    /// <summary>
    /// The tile collider under the tap. The lines' trigger areas are not tiles. Where tiles of a dense passage
    /// overlap, the tile due next wins, so a tile drawn over it cannot swallow the tap.
    /// </summary>
    private Collider2D? FindTileCollider()
    {
        var count = Physics2D.OverlapAreaNonAlloc(tapRay, tapRayTemp, hits);
        Collider2D? first = null;
        for (var i = 0; i < count; i++)
        {
            var c = hits[i]!;
            hits[i] = null;
            if (c.isTrigger) continue;
            if (noteToTouch != null && c.gameObject == noteToTouch.gameObject) first = c;
            else first ??= c;
        }
        return first;
    }
}

public partial class BaseGamePlay
{
    public void ShowPerfect()
    {
        if (vfxPerfect != null)
        {
            vfxPerfect.gameObject.SetActive(true);
            vfxPerfect.Play();
        }
        if (vfxTextPerfect != null)
        {
            vfxTextPerfect.gameObject.SetActive(true);
            vfxTextPerfect.Play();
        }
    }

    public void HidePerfect()
    {
        if (vfxTextPerfect == null || !vfxTextPerfect.isPlaying) return;
        vfxTextPerfect.Stop();
        vfxTextPerfect.gameObject.SetActive(false);
        if (vfxPerfect != null)
        {
            vfxPerfect.Stop();
            vfxPerfect.gameObject.SetActive(false);
        }
    }

    public void HideVFX() => HidePerfect();
}
