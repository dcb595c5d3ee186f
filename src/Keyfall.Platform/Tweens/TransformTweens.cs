/*
 * Builds tweens that read and write a transform through a getter and a setter, so the start value
 * can be read when the tween starts rather than when it is created. Each one comes from the engine
 * of the transform's own runtime, found by Engine. SetTarget then records the transform, which
 * lets Tween.IsTargetGone notice that its game object was destroyed.
 */
using System.Numerics;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Tweens;

/// <summary>Tweens of a transform's position, scale and rotation, with the transform as their target.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Writes the whole vector at each step, so a DoMoveX or DoMoveY running on the same transform
    /// competes with it and the one applied later wins.
    /// </summary>
    public static Tweener<Vector3> DoMove(this Transform transform, Vector3 endValue, float duration)
        => Engine(transform).To(() => transform.position, v => transform.position = v, endValue, duration).SetTarget(transform);

    /// <summary>
    /// Reads the position afresh at each step and replaces X alone, so a DoMoveY can run beside it
    /// without either undoing the other.
    /// </summary>
    public static Tweener<float> DoMoveX(this Transform transform, float endValue, float duration)
        => Engine(transform).To(() => transform.position.X, x => transform.position = transform.position with { X = x }, endValue, duration).SetTarget(transform);

    public static Tweener<float> DoMoveY(this Transform transform, float endValue, float duration)
        => Engine(transform).To(() => transform.position.Y, y => transform.position = transform.position with { Y = y }, endValue, duration).SetTarget(transform);

    public static Tweener<Vector3> DoLocalMove(this Transform transform, Vector3 endValue, float duration)
        => Engine(transform).To(() => transform.localPosition, v => transform.localPosition = v, endValue, duration).SetTarget(transform);

    /// <summary>
    /// Assigns X in place on localPosition; Y and Z stay free for other tweens or code to change
    /// meanwhile.
    /// </summary>
    public static Tweener<float> DoLocalMoveX(this Transform transform, float endValue, float duration)
        => Engine(transform).To(() => transform.localPosition.X, x => transform.localPosition.X = x, endValue, duration).SetTarget(transform);

    public static Tweener<float> DoLocalMoveY(this Transform transform, float endValue, float duration)
        => Engine(transform).To(() => transform.localPosition.Y, y => transform.localPosition.Y = y, endValue, duration).SetTarget(transform);

    /// <summary>
    /// Z is scaled too, so pass the present Z in endValue to leave it unchanged.
    /// </summary>
    public static Tweener<Vector3> DoScale(this Transform transform, Vector3 endValue, float duration)
        => Engine(transform).To(() => transform.localScale, v => transform.localScale = v, endValue, duration).SetTarget(transform);

    /// <summary>Uniform scale on all three axes.</summary>
    public static Tweener<Vector3> DoScale(this Transform transform, float endValue, float duration)
        => transform.DoScale(new Vector3(endValue), duration);

    /// <summary>
    /// Stretches one axis; run together with DoScaleY for a different end value on each.
    /// </summary>
    public static Tweener<float> DoScaleX(this Transform transform, float endValue, float duration)
        => Engine(transform).To(() => transform.localScale.X, x => transform.localScale.X = x, endValue, duration).SetTarget(transform);

    public static Tweener<float> DoScaleY(this Transform transform, float endValue, float duration)
        => Engine(transform).To(() => transform.localScale.Y, y => transform.localScale.Y = y, endValue, duration).SetTarget(transform);

    /// <summary>Rotation about z (the only axis a transform turns about) to <paramref name="endDegrees"/>.</summary>
    public static Tweener<float> DoRotate(this Transform transform, float endDegrees, float duration, RotateMode mode = RotateMode.Fast)
        => Engine(transform).ToAngle(() => transform.localRotation, r => transform.localRotation = r, endDegrees, duration, mode).SetTarget(transform);

    /// <summary>Rotation to Euler angles; only z counts.</summary>
    public static Tweener<float> DoRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => transform.DoRotate(endEuler.Z, duration, mode);

    /// <summary>
    /// A sequence rejects tweens of another engine, so tweens meant for one sequence need
    /// transforms of the same runtime. The factory lambda is static and captures nothing: it builds
    /// the engine from the runtime it is handed.
    /// </summary>
    private static TweenEngine Engine(Transform transform)
        => transform.gameObject.runtime.GetService(static rt => new TweenEngine(rt));
}
