using System.Collections;
using System.Numerics;
using Keyfall.Platform.Input;
using Keyfall.Platform.Physics2D;
using Keyfall.Platform.Reactive;
using Keyfall.Platform.Timing;
using Keyfall.Tools;

namespace Keyfall.Gameplay;

/// <summary>
/// The auto-play line: a trigger area under the board that touches every untouched tile reaching it and holds
/// it for its duration. It shows with the developer switch, or while the protection shield is up.
/// The held touches wait in a list that one timed sequence releases, at the moment each one's own timed wait would
/// have ended, so a tile costs no new sequence.
/// </summary>
public sealed class AutoPlay : Component, ITriggerHandler2D
{
    public GamePlayManager gamePlayManager = null!;
    public int fakeTouchId = 1000000;

    private readonly List<HeldTouch> held = new(16);
    private Coroutine? releaser;

    protected override void Start() => CheatManager.INSTANCE.autoPlay.Subscribe(gameObject.SetActive).AddTo(this);

    protected override void OnEnable()
    {
        if (releaser is { IsDone: false }) return;
        // The releasing sequence ended with the line hidden, as each touch's own wait would have: those touches stay held.
        held.Clear();
        releaser = StartCoroutine(ReleaseHeldTouches());
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var note = other.GetComponent<BaseNote>();
        if (note == null || note.touched) return;
        var camera = gamePlayManager.cameraGamePlay;
        var screen = camera.WorldToScreenPoint(note.transform.position + new Vector3(0f, 15f, 0f));
        var id = fakeTouchId;
        fakeTouchId += 1;
        var holdSeconds = note is LongNote ? note.duration / 1000f : 0.1f;
        FakeTouchBegan(id, new Vector2(screen.X, screen.Y), holdSeconds);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
    }

    /// <summary>Touches now and lifts the finger <paramref name="second"/> seconds of game time later, not before the next frame.</summary>
    public void FakeTouchBegan(int id, Vector2 pos, float second)
    {
        gamePlayManager.HandleTouch(id, pos, TouchPhase.Began);
        var clock = runtime.Clock;
        held.Add(new HeldTouch(id, pos, clock.FrameCount + 1, clock.ScaledTime + second));
    }

    private IEnumerator ReleaseHeldTouches()
    {
        while (true)
        {
            var clock = runtime.Clock;
            var kept = 0;
            for (var i = 0; i < held.Count; i++)
            {
                var touch = held[i];
                if (clock.FrameCount >= touch.notBeforeFrame && clock.ScaledTime + CoroutineScheduler.TimeEpsilon >= touch.releaseAt)
                    FakeTouchCanceled(touch.id, touch.pos);
                else held[kept++] = touch;
            }
            held.RemoveRange(kept, held.Count - kept);
            yield return null;
        }
    }

    public void FakeTouchCanceled(int id, Vector2 pos) => gamePlayManager.HandleTouch(id, pos, TouchPhase.Canceled);

    private readonly record struct HeldTouch(int id, Vector2 pos, long notBeforeFrame, double releaseAt);
}
