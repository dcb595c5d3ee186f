using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Tweens;

/// <summary>
/// The tweens of one runtime, advanced after every <c>LateUpdate</c> (<see cref="FrameStage.AfterLateUpdate"/>) by the
/// runtime clock's scaled frame time, or its real frame time for tweens set to independent update. A tween created
/// before that point of a frame already moves in that frame; one created by a tween callback moves from the next.
/// Tweens are never recycled: a handle to a killed tween stays valid and inert. Advancing allocates nothing.
/// The defaults below apply to tweens created after they are set; the game sets them once at start-up.
/// </summary>
public sealed class TweenEngine : IFrameSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Tween> tweens = new(64);
    private readonly List<Tween> added = new(16);
    private bool updating;
    private bool needsSweep;

    public TweenEngine(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
    }

    /// <summary>The engine of the current runtime, created on first use.</summary>
    public static TweenEngine Current => GameRuntime.Current.GetService(static rt => new TweenEngine(rt));

    /// <summary>
    /// On: a tween whose target (a component, object or transform) was destroyed, or whose getter or setter throws,
    /// is killed with a warning line instead of breaking the frame, and a failing callback is logged and skipped.
    /// </summary>
    public bool safeMode { get; set; } = true;

    /// <summary>Whether tweens are killed when they complete.</summary>
    public bool defaultAutoKill { get; set; } = true;

    /// <summary>Which new tweens play by themselves.</summary>
    public AutoPlay defaultAutoPlay { get; set; } = AutoPlay.All;

    /// <summary>Easing of new single tweens (sequences start linear).</summary>
    public Ease defaultEaseType
    {
        get => defaultEase;
        set => defaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    private Ease defaultEase = Ease.OutQuad;

    /// <summary>Loop type of new tweens when <c>SetLoops</c> names none.</summary>
    public LoopType defaultLoopType { get; set; } = LoopType.Restart;

    /// <inheritdoc />
    public int Order => 0;

    /// <inheritdoc />
    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.AfterLateUpdate) Update(runtime.Clock.DeltaTime, runtime.Clock.UnscaledDeltaTime);
    }

    /// <summary>Sets the process-wide behaviour in one call.</summary>
    public void Configure(bool useSafeMode, bool autoKill, AutoPlay autoPlay)
    {
        safeMode = useSafeMode;
        defaultAutoKill = autoKill;
        defaultAutoPlay = autoPlay;
    }

    /// <summary>A tween of a float from the getter's value (read when the tween starts) to <paramref name="endValue"/>.</summary>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Add(new Tweener<float>(this, getter, setter, endValue, duration));

    /// <summary>A tween of a double.</summary>
    public Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration)
        => Add(new Tweener<double>(this, getter, setter, endValue, duration));

    /// <summary>A tween of an integer, rounded at each step.</summary>
    public Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration)
        => Add(new Tweener<int>(this, getter, setter, endValue, duration));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Add(new Tweener<Vector2>(this, getter, setter, endValue, duration));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Add(new Tweener<Vector3>(this, getter, setter, endValue, duration));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Add(new Tweener<Color>(this, getter, setter, endValue, duration));

    /// <summary>
    /// A tween of a colour's alpha alone: each step reads the colour and writes it back with the new alpha, so other
    /// changes to the colour meanwhile are kept.
    /// </summary>
    public Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().a, a => setter(getter() with { a = a }), endAlpha, duration);
    }

    /// <summary>A rotation tween of an angle in degrees; <see cref="RotateMode.Fast"/> turns the shortest way.</summary>
    public Tweener<float> ToAngle(Func<float> getter, Action<float> setter, float endDegrees, float duration, RotateMode mode = RotateMode.Fast)
        => Add(new Tweener<float>(this, getter, setter, endDegrees, duration, mode == RotateMode.Fast ? ShortestEnd : null));

    /// <summary>A new empty sequence.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Kills every tween (not completing them unless asked); returns how many.</summary>
    public int KillAll(bool complete = false) => ForEachRoot(null, complete ? TweenAction.KillComplete : TweenAction.Kill);

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
        => ForEachRoot(targetOrId ?? throw new ArgumentNullException(nameof(targetOrId)), complete ? TweenAction.KillComplete : TweenAction.Kill);

    public int Complete(object targetOrId) => ForEachRoot(targetOrId, TweenAction.Complete);

    public int Pause(object targetOrId) => ForEachRoot(targetOrId, TweenAction.Pause);

    public int Play(object targetOrId) => ForEachRoot(targetOrId, TweenAction.Play);

    public int Restart(object targetOrId) => ForEachRoot(targetOrId, TweenAction.Restart);

    public int TogglePause(object targetOrId) => ForEachRoot(targetOrId, TweenAction.TogglePause);

    public int PauseAll() => ForEachRoot(null, TweenAction.Pause);

    public int PlayAll() => ForEachRoot(null, TweenAction.Play);

    /// <summary>True when a live tween has this target or id (playing, unless <paramref name="alsoPaused"/>).</summary>
    public bool IsTweening(object targetOrId, bool alsoPaused = false)
    {
        foreach (var list in Lists())
        {
            foreach (var t in list)
            {
                if (t.active && t.parent == null && Matches(t, targetOrId) && (alsoPaused || t.playing)) return true;
            }
        }
        return false;
    }

    /// <summary>Live tweens not nested in a sequence.</summary>
    public int TotalActiveTweens() => Count(false);

    /// <summary>Playing tweens not nested in a sequence.</summary>
    public int TotalPlayingTweens() => Count(true);

    internal T Add<T>(T tween) where T : Tween
    {
        (updating ? added : tweens).Add(tween);
        return tween;
    }

    /// <summary>A tween moved into a sequence: drop it from the root list at the next sweep.</summary>
    internal void Adopted() => needsSweep = true;

    internal void ReportFailure(Tween tween, Exception ex)
        => Log.Warn($"A tween was killed because it failed (target '{tween.target}', id '{tween.id}'): {ex.GetType().Name}: {ex.Message}");

    /// <summary>Advances every playing root tween; called by the frame loop, callable directly by tests and benchmarks.</summary>
    internal void Update(double scaledDelta, double unscaledDelta)
    {
        updating = true;
        try
        {
            var n = tweens.Count;
            for (var i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (!t.active || t.parent != null)
                {
                    needsSweep = true;
                    continue;
                }
                if (!t.playing) continue;
                var dt = t.unscaled ? unscaledDelta : scaledDelta;
                if (!safeMode)
                {
                    t.Advance(dt);
                    continue;
                }
                if (t.IsTargetGone)
                {
                    t.MarkKilled();
                    needsSweep = true;
                    continue;
                }
                try
                {
                    t.Advance(dt);
                }
                catch (Exception ex)
                {
                    ReportFailure(t, ex);
                    t.MarkKilled();
                }
                if (!t.active) needsSweep = true;
            }
        }
        finally
        {
            updating = false;
            if (added.Count > 0)
            {
                tweens.AddRange(added);
                added.Clear();
            }
            if (needsSweep)
            {
                needsSweep = false;
                tweens.RemoveAll(static t => !t.active || t.parent != null);
            }
        }
    }

    private static float ShortestEnd(float start, float end)
    {
        var delta = (end - start) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        return start + delta;
    }

    private static bool Matches(Tween t, object? targetOrId)
        => targetOrId == null || Equals(t.target, targetOrId) || Equals(t.id, targetOrId);

    private IEnumerable<List<Tween>> Lists()
    {
        yield return tweens;
        yield return added;
    }

    private int Count(bool playingOnly)
    {
        var count = 0;
        foreach (var list in Lists())
        {
            foreach (var t in list)
            {
                if (t.active && t.parent == null && (!playingOnly || t.playing)) count++;
            }
        }
        return count;
    }

    private int ForEachRoot(object? targetOrId, TweenAction action)
    {
        // A snapshot: callbacks run by these actions may create or kill tweens.
        var matching = new List<Tween>();
        foreach (var list in Lists())
        {
            foreach (var t in list)
            {
                if (t.active && t.parent == null && Matches(t, targetOrId)) matching.Add(t);
            }
        }
        foreach (var t in matching)
        {
            switch (action)
            {
                case TweenAction.Kill: t.Kill(); break;
                case TweenAction.KillComplete: t.Kill(true); break;
                case TweenAction.Complete: t.Complete(); break;
                case TweenAction.Pause: t.Pause(); break;
                case TweenAction.Play: t.Play(); break;
                case TweenAction.Restart: t.Restart(); break;
                case TweenAction.TogglePause: t.TogglePause(); break;
            }
        }
        if (action is TweenAction.Kill or TweenAction.KillComplete) needsSweep = true;
        return matching.Count;
    }

    private enum TweenAction
    {
        Kill,
        KillComplete,
        Complete,
        Pause,
        Play,
        Restart,
        TogglePause,
    }
}
