using System.Collections;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Timing;
using Keyfall.Platform.Tweens;

namespace Keyfall.UI;

/// <summary>
/// Builds one tween from a few settings before its first frame. It relies on the tween settings made at start-up:
/// finished tweens stay alive and only sequences play on creation, so a single tween waits for <see cref="Play"/>
/// while a looping one, wrapped in its sequence, plays by itself.
/// </summary>
public abstract class BaseTween : Component
{
    public float animateDuration;
    public float startDelay;
    public float loopInterval;
    public LoopType loopType;
    public AnimationCurve animationCurve = new();
    public bool loop;
    public bool autoPlay = true;
    public Tween? tween;
    public Sequence? sequence;
    public int internalLoop;

    protected override void Start() => StartTween();

    protected override void OnDestroy()
    {
        // Killing leaves the values where they are: a destroyed element never jumps to its end state.
        sequence?.Kill();
        tween?.Kill();
    }

    /// <summary>The concrete tween, over <see cref="animateDuration"/> from the property's current value.</summary>
    protected abstract Tween CreateTween();

    public void StartTween()
    {
        NormalizeValue();
        StartCoroutine(Init());
    }

    /// <summary>A yo-yo goes there and back within the configured duration, so each half gets half of it.</summary>
    public void NormalizeValue()
    {
        if (loopType == LoopType.Yoyo)
        {
            animateDuration /= 2f;
            internalLoop = 2;
        }
        else
        {
            internalLoop = 0;
        }
    }

    private IEnumerator Init()
    {
        yield return new WaitForSeconds(startDelay);
        InitTween();
        if (tween == null)
        {
            Log.Error("Tween might not have been initialized");
            yield break;
        }
        AddTweenToSequence();
        if (autoPlay) Play();
    }

    public void InitTween()
    {
        tween = CreateTween().SetLoops(internalLoop, loopType).SetEase(animationCurve);
        sequence = Tweening.Sequence();
    }

    public void AddTweenToSequence()
    {
        if (!loop || tween == null || sequence == null) return;
        sequence.Append(tween);
        sequence.SetLoops(-1);
        sequence.AppendInterval(loopInterval);
    }

    public void Pause() => tween?.Pause();

    public void Play() => tween?.Play();

    public void Toggle() => tween?.TogglePause();

    public void Restart() => tween?.Restart(true);
}
