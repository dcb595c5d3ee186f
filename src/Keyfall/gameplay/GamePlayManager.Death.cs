using System.Collections;
using System.Numerics;
using Constant;
using Keyfall.Platform.Timing;
using Keyfall.Platform.Tweens;

namespace Keyfall.Gameplay;

public sealed partial class GamePlayManager
{
    private readonly WaitForSeconds waitQuarter = new(0.25f);

    /// <summary>The miss check: a tile at the dead line, or a tap that cannot be forgiven, ends the run.</summary>
    public void CheckMiss(Vector2 tapRay, bool deadLineTrigger)
    {
        if (gameStatus == GameState.PAUSING || isProtectionOn) return;
        // Only a running board can miss: a second tile at the dead line in the same frame, or one passing it
        // while dead or after the end, must not start a second death.
        if (gameStatus != GameState.RUNNING) return;
        if (deadLineTrigger)
        {
            UpdateGameStatus(GameState.MISSING);
            HidePerfect();
            Dead(true);
            return;
        }
        if (noteToTouch == null) return;
        if (tapRay.X < minXSide || tapRay.X > maxXSide) return;
        if (MathF.Abs(tapRay.X - noteToTouch.transform.position.X) <= halfNoteX) return;
        if (tapRay.Y < lastTopY) return;
        UpdateGameStatus(GameState.MISSING);
        HidePerfect();
        ShowMissNote(tapRay);
        Dead(false);
    }

    public void ShowMissNote(Vector2 tapRay)
    {
        var lane = (int)Math.Clamp((tapRay.X / (2f * halfNoteX)) + 2f, 0f, 3f);
        var due = noteToTouch!;
        missNote.Show(due.BackgroundHeight(), posBank[lane], due.transform.localPosition.Y);
    }

    public void Dead(bool deadLineTrigger)
    {
        PauseMusic();
        UpdateGameStatus(GameState.DEAD);
        StartCoroutine(MoveCameraToLastNote(deadLineTrigger));
        if (gameMode == GameMode.BATTLE) gamePlayBattle?.SetPlayerDead();
    }

    /// <summary>Glides the camera back over 0.5 s so the missed tile is in view, then blinks it and offers a continue.</summary>
    public IEnumerator MoveCameraToLastNote(bool deadLineTrigger)
    {
        var missed = noteToTouch!;
        var camera = cameraGamePlay.transform;
        var start = transTemp;
        var destination = start with { Y = missed.transform.position.Y + noteSpawnOffsetY };
        var p = 0f;
        while (p < 1f)
        {
            p = MathF.Min(p + (2f * Time.smoothDeltaTime), 1f);
            camera.localPosition = start + ((destination - start) * p);
            yield return null;
        }
        SetCameraRecord(camera.localPosition);
        // The board clock follows from the camera's height again, and the audio from that board time: the camera
        // stops a spawn offset above the missed tile, so the board stands that much past the tile's own time.
        currentDuration = (destination.Y - noteSpawnOffsetY) / (camMoveSpeed / 1000f / musicSpeed);
        SeekMusic(musicId, currentDuration);
        yield return StartCoroutine(PostTwinkNote(deadLineTrigger ? missed.gameObject : missNote.gameObject));
        yield return new WaitForSeconds(0.5f);
        ShowAdsOption();
    }

    /// <summary>Blinks an object twice in 1 s.</summary>
    public IEnumerator PostTwinkNote(GameObject target)
    {
        var t = target.transform;
        var home = t.localPosition;
        for (var blink = 0; blink < 2; blink++)
        {
            yield return waitQuarter;
            // Behind the board camera, so it is not drawn.
            t.localPosition = home with { Z = -11f };
            yield return waitQuarter;
            t.localPosition = home;
        }
    }

    public void ShowAdsOption()
    {
        if (gameMode == GameMode.BATTLE)
        {
            EndGame(false);
            return;
        }
        missNote.Hide();
        var anchor = cameraGamePlay.WorldToViewportPoint(noteToTouch!.transform.position);
        endGameAds.Show(new Vector2(anchor.X, anchor.Y), EndGameByDying, OnAdsWacthed);
    }

    /// <summary>Continue granted: the board waits frozen until the missed tile is touched.</summary>
    public void OnAdsWacthed() => gameStatus = GameState.PAUSING;

    public void EnableProtection()
    {
        isProtectionOn = true;
        autoPlayLine?.SetActive(true);
        if (rectShield != null) rectShield.localScale = Vector3.One;
        textShield?.SetNumber(PROTECTION_SECOND);
        if (shield != null)
        {
            var group = shield;
            Tweening.To(() => group.alpha, a => group.alpha = a, 1f, 0.5f).Play();
        }
        StartCoroutine(CountDownProtection());
    }

    public void StartProtectionCountDown() => StartCoroutine(CountDownProtection());

    /// <summary>The shield lasts 7 s and shows 5 for its first 3 s.</summary>
    public IEnumerator CountDownProtection()
    {
        yield return new WaitForSeconds(2f);
        var t = PROTECTION_SECOND;
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            t -= 1;
            textShield?.SetNumber(t);
            if (t > 0) continue;
            isProtectionOn = false;
            autoPlayLine?.SetActive(false);
            if (shield != null)
            {
                var group = shield;
                Tweening.To(() => group.alpha, a => group.alpha = a, 0f, 0.5f).Play();
            }
            rectShield?.DoScale(new Vector3(1.2f, 1.2f, 1f), 0.5f).Play();
            yield break;
        }
    }
}
