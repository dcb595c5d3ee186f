using System.Collections;
using System.Numerics;
using Keyfall.Platform.Input;
using Keyfall.Platform.Physics2D;
using Keyfall.Platform.Reactive;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Timing;
using Keyfall.Tools;

namespace Keyfall.Gameplay;

/// <summary>
/// The auto-play line: a trigger area under the board that touches every untouched tile reaching it and holds
/// it for its duration. It shows with the developer switch, or while the protection shield is up.
/// </summary>
public sealed class AutoPlay : Component, ITriggerHandler2D
{
    public GamePlayManager gamePlayManager = null!;
    public int fakeTouchId = 1000000;

    protected override void Start() => CheatManager.INSTANCE.autoPlay.Subscribe(gameObject.SetActive).AddTo(this);

    public void OnTriggerEnter2D(Collider2D other)
    {
        var note = other.GetComponent<BaseNote>();
        if (note == null || note.touched) return;
        var camera = gamePlayManager.cameraGamePlay;
        var screen = camera.WorldToScreenPoint(note.transform.position + new Vector3(0f, 15f, 0f));
        var id = fakeTouchId;
        fakeTouchId += 1;
        var holdSeconds = note is LongNote ? note.duration / 1000f : 0.1f;
        StartCoroutine(FakeTouchBegan(id, new Vector2(screen.X, screen.Y), holdSeconds));
    }

    public void OnTriggerExit2D(Collider2D other)
    {
    }

    public IEnumerator FakeTouchBegan(int id, Vector2 pos, float second)
    {
        gamePlayManager.HandleTouch(id, pos, TouchPhase.Began);
        yield return new WaitForSeconds(second);
        FakeTouchCanceled(id, pos);
    }

    public void FakeTouchCanceled(int id, Vector2 pos) => gamePlayManager.HandleTouch(id, pos, TouchPhase.Canceled);
}
