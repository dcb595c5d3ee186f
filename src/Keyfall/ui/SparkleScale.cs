using System.Numerics;
using Keyfall.Platform.Tweens;

namespace Keyfall.UI;

/// <summary>A sparkle that keeps growing and turning: two endless tweens on <see cref="sparkles"/>, both after one delay.</summary>
public sealed class SparkleScale : Component
{
    public Transform? sparkles;
    public AnimationCurve curve = new();
    public float scaleTo;
    public float animTime;
    public float delayTime;
    public Vector3 rotateTO = new(0f, 0f, 180f);

    private Tween? scaleTween;
    private Tween? rotateTween;

    protected override void Start()
    {
        var target = sparkles ?? transform;
        // Single tweens wait for a play under the start-up tween settings; these two are meant to run at once.
        scaleTween = target.DoScale(new Vector3(scaleTo, scaleTo, 0f), animTime)
            .SetEase(curve).SetDelay(delayTime).SetLoops(-1, LoopType.Restart);
        rotateTween = target.DoRotate(rotateTO, animTime, RotateMode.Fast)
            .SetEase(Ease.InCubic).SetDelay(delayTime).SetLoops(-1, LoopType.Restart);
        scaleTween.Play();
        rotateTween.Play();
    }

    protected override void OnDestroy()
    {
        scaleTween?.Kill();
        rotateTween?.Kill();
    }
}
