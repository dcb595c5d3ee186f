/*
 * Forwards static calls to the tween engine of whichever runtime is current, so game code can
 * start and control tweens without holding an engine. It keeps no state: each call looks the
 * engine up again, and the tweens and defaults live there.
 */
using System.Numerics;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Tweens;

/// <summary>Shortcuts to the current runtime's <see cref="TweenEngine"/>.</summary>
public static class Tweening
{
    /// <summary>
    /// Resolved on every access and created on first use, so a reference stored by a caller stays
    /// tied to the runtime it came from.
    /// </summary>
    public static TweenEngine engine => TweenEngine.Current;

    /// <inheritdoc cref="TweenEngine.Configure"/>
    public static void Configure(bool useSafeMode, bool autoKill, AutoPlay autoPlay) => engine.Configure(useSafeMode, autoKill, autoPlay);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => engine.To(getter, setter, endValue, duration);

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration)
        => engine.To(getter, setter, endValue, duration);

    /// <summary>
    /// Midpoints round away from zero: from 0 to 5 at eased progress 0.5 gives 2.5, written as 3.
    /// </summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration)
        => engine.To(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => engine.To(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => engine.To(getter, setter, endValue, duration);

    /// <summary>
    /// Writes all four channels from the start and end colours, overwriting changes made meanwhile;
    /// ToAlpha keeps them.
    /// </summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => engine.To(getter, setter, endValue, duration);

    /// <inheritdoc cref="TweenEngine.ToAlpha"/>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
        => engine.ToAlpha(getter, setter, endAlpha, duration);

    public static Sequence Sequence() => engine.Sequence();

    public static int KillAll(bool complete = false) => engine.KillAll(complete);

    /// <summary>
    /// Matches target or id by Equals among root tweens, skipping those nested in a sequence; null
    /// throws.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false) => engine.Kill(targetOrId, complete);

    public static int Complete(object targetOrId) => engine.Complete(targetOrId);

    public static int Pause(object targetOrId) => engine.Pause(targetOrId);

    public static int Play(object targetOrId) => engine.Play(targetOrId);

    /// <summary>
    /// Finds only live tweens, so one already killed on completion is not restarted or counted.
    /// </summary>
    public static int Restart(object targetOrId) => engine.Restart(targetOrId);

    public static bool IsTweening(object targetOrId, bool alsoPaused = false) => engine.IsTweening(targetOrId, alsoPaused);
}
