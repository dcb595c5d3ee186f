namespace Keyfall.Platform.Tweens;

/// <summary>Chained settings and callbacks of a tween; settings that shape the timeline must come before it starts.</summary>
public static class TweenOptions
{
    /// <summary>Waits this many seconds before the first pass (again on <c>Restart</c>).</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.CheckNotStarted(nameof(SetDelay));
        tween.delay = Math.Max(0, delay);
        return tween;
    }

    /// <summary>Number of passes (-1: forever; 0 and 1: one pass), repeated the engine's default way.</summary>
    public static T SetLoops<T>(this T tween, int loops) where T : Tween => tween.SetLoops(loops, tween.engine.defaultLoopType);

    /// <summary>Number of passes (-1: forever; 0 and 1: one pass) and how they repeat.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType) where T : Tween
    {
        tween.CheckNotStarted(nameof(SetLoops));
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Easing by name; <see cref="Ease.Unset"/> takes the engine's default.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease == Ease.Unset ? tween.engine.defaultEaseType : ease;
        tween.curve = null;
        return tween;
    }

    /// <summary>Easing by name with the overshoot of the Back eases.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.SetEase(ease);
        tween.overshoot = overshoot;
        return tween;
    }

    /// <summary>Easing by a curve: progress 0..1 maps onto the curve from time 0 to its last key.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.curve = curve;
        return tween;
    }

    /// <summary>An id for <c>Kill</c>, <c>Pause</c> and the other engine calls by id.</summary>
    public static T SetId<T>(this T tween, object id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>The animated object: kill-by-target finds it, and in safe mode its destruction kills the tween.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKillOnCompletion = true) where T : Tween
    {
        tween.autoKill = autoKillOnCompletion;
        return tween;
    }

    /// <summary>With <paramref name="isIndependentUpdate"/> the tween runs on real time and ignores the time scale and pauses.</summary>
    public static T SetUpdate<T>(this T tween, bool isIndependentUpdate) where T : Tween
    {
        tween.unscaled = isIndependentUpdate;
        return tween;
    }

    /// <summary>Called once, when the tween first starts after its delay, before its first value is applied.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.onStart = action;
        return tween;
    }

    /// <summary>Called whenever the tween goes from paused to playing.</summary>
    public static T OnPlay<T>(this T tween, Action action) where T : Tween
    {
        tween.onPlay = action;
        return tween;
    }

    public static T OnPause<T>(this T tween, Action action) where T : Tween
    {
        tween.onPause = action;
        return tween;
    }

    /// <summary>Called after every step that applied values.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.onUpdate = action;
        return tween;
    }

    /// <summary>Called at the end of every pass.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.onStepComplete = action;
        return tween;
    }

    /// <summary>Called when the last pass ends (never for a tween killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.onComplete = action;
        return tween;
    }

    /// <summary>Called when the tween is killed (by <c>Kill</c> or by auto-kill on completion).</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.onKill = action;
        return tween;
    }
}
