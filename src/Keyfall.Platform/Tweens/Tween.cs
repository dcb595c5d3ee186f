using Keyfall.Platform.Hosting;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Tweens;

/// <summary>
/// A value animated over time: a single <see cref="Tweener{T}"/> or a <see cref="Sequence"/> of tweens.
/// Its timeline is an optional delay followed by one or more passes (loops) of <see cref="Duration"/> seconds.
/// A tween is advanced by its <see cref="TweenEngine"/> after every <c>LateUpdate</c>, on scaled time unless
/// <c>SetUpdate(true)</c> put it on real time. A tween inside a sequence is driven by the sequence alone:
/// its own Play, Pause and Restart do nothing.
/// </summary>
public abstract class Tween
{
    internal readonly TweenEngine engine;
    internal Sequence? parent;
    internal bool active = true;
    internal bool playing;
    internal bool started;
    internal bool complete;

    /// <summary>Position on the timeline, delay included.</summary>
    internal double elapsed;

    /// <summary>Index of the pass now running; the pass count once complete.</summary>
    internal int completedLoops;

    internal double delay;
    internal double duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal double overshoot = Easing.DefaultOvershoot;
    internal AnimationCurve? curve;
    internal bool autoKill;
    internal bool unscaled;

    internal Action? onStart;
    internal Action? onPlay;
    internal Action? onPause;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;

    private protected Tween(TweenEngine engine, double duration, bool isSequence)
    {
        this.engine = engine;
        this.duration = Math.Max(0, duration);
        autoKill = engine.defaultAutoKill;
        loopType = engine.defaultLoopType;
        ease = isSequence ? Ease.Linear : engine.defaultEaseType;
        var autoPlay = engine.defaultAutoPlay;
        playing = autoPlay == AutoPlay.All
            || (isSequence ? autoPlay == AutoPlay.AutoPlaySequences : autoPlay == AutoPlay.AutoPlayTweeners);
    }

    /// <summary>The object this tween animates, for kill-by-target and the safe-mode check of destroyed targets.</summary>
    public object? target { get; internal set; }

    /// <summary>A caller's id, for kill-by-id.</summary>
    public object? id { get; internal set; }

    /// <summary>False once killed; a killed tween never moves again.</summary>
    public bool IsActive() => active;

    /// <summary>True while playing (not paused, not complete, not killed).</summary>
    public bool IsPlaying() => playing && active;

    /// <summary>True once every pass has run (the tween stays alive when auto-kill is off).</summary>
    public bool IsComplete() => complete;

    /// <summary>True when the tween belongs to a sequence.</summary>
    public bool IsNested => parent != null;

    /// <summary>Seconds of one pass, or of every pass with <paramref name="includeLoops"/> (infinity when looping forever).</summary>
    public double Duration(bool includeLoops = true)
        => !includeLoops ? duration : loops < 0 ? double.PositiveInfinity : duration * Math.Max(1, loops);

    /// <summary>Seconds played after the delay: in the current pass, or in all passes with <paramref name="includeLoops"/>.</summary>
    public double Elapsed(bool includeLoops = true)
    {
        var t = Math.Max(0, elapsed - delay);
        if (includeLoops || duration <= 0) return t;
        return complete ? duration : t - (completedLoops * duration);
    }

    /// <summary>The delay before the first pass, in seconds.</summary>
    public double Delay() => delay;

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops() => complete ? LoopCount : Math.Max(0, completedLoops);

    /// <summary>Number of passes: 1 or more, or -1 for forever.</summary>
    public int Loops() => loops < 0 ? -1 : Math.Max(1, loops);

    /// <summary>Starts or resumes playing. No effect on a complete, killed or nested tween.</summary>
    public void Play()
    {
        if (!active || parent != null || complete || playing) return;
        playing = true;
        Fire(onPlay);
    }

    /// <summary>Stops where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (!active || parent != null || !playing) return;
        playing = false;
        Fire(onPause);
    }

    /// <summary>Pauses a playing tween, plays a paused one.</summary>
    public void TogglePause()
    {
        if (playing) Pause();
        else Play();
    }

    /// <summary>Goes back to the start (values back to their start values) and plays again, waiting the delay again when asked.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!active || parent != null) return;
        Rewind(includeDelay ? 0 : delay);
        if (!playing)
        {
            playing = true;
            Fire(onPlay);
        }
    }

    /// <summary>Goes back to the start and pauses.</summary>
    public void Rewind()
    {
        if (!active || parent != null) return;
        Rewind(0);
        playing = false;
    }

    /// <summary>Jumps to the end, firing the callbacks on the way. No effect on a tween that loops forever.</summary>
    public void Complete()
    {
        if (!active || parent != null || loops < 0 || complete) return;
        GotoElapsed(FullLength, true);
        if (complete) Finish();
    }

    /// <summary>
    /// Kills the tween: it stops where it is and never moves again. With <paramref name="complete"/> it first jumps
    /// to its end; without, its values stay as they are and OnComplete is not called.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete && parent == null && loops >= 0 && !this.complete) GotoElapsed(FullLength, true);
        if (!active) return;
        MarkKilled();
        Fire(onKill);
    }

    /// <summary>Length of the whole timeline: the delay plus every pass.</summary>
    internal double FullLength => delay + (loops < 0 ? double.PositiveInfinity : duration * Math.Max(1, loops));

    /// <summary>Length inside a sequence, where a tween that loops forever plays once.</summary>
    internal double NestedLength => delay + (duration * Math.Max(1, loops));

    private int LoopCount => parent != null && loops < 0 ? 1 : loops < 0 ? -1 : Math.Max(1, loops);

    /// <summary>Kills without callbacks: the target is gone or a setter failed.</summary>
    internal virtual void MarkKilled()
    {
        active = false;
        playing = false;
    }

    /// <summary>Advances a root tween by one frame.</summary>
    internal void Advance(double dt)
    {
        var to = elapsed + dt;
        if (to == elapsed && started) return;
        GotoElapsed(to, true);
        if (complete && active) Finish();
    }

    private void Finish()
    {
        playing = false;
        if (autoKill) Kill();
    }

    /// <summary>Back to the start of the timeline; values return to their start values if the tween had started.</summary>
    internal void Rewind(double toElapsed)
    {
        if (started) Rewound();
        elapsed = toElapsed;
        completedLoops = 0;
        complete = false;
    }

    /// <summary>
    /// Moves to a point of the timeline (delay included), applying values and firing callbacks when asked.
    /// Works in both directions; a sequence moves its tweens with it.
    /// </summary>
    internal void GotoElapsed(double to, bool fireCallbacks)
    {
        var full = parent != null ? NestedLength : FullLength;
        if (to > full) to = full;
        if (to < 0) to = 0;
        var from = elapsed;
        if (to < delay || (to == delay && to < from))
        {
            Rewind(to);
            return;
        }
        elapsed = to;
        if (!started)
        {
            started = true;
            Startup();
            if (fireCallbacks) Fire(onStart);
            if (!active) return;
        }

        var loopCount = LoopCount;
        var t = to - delay;
        int loopIndex;
        double position;
        if (duration <= 0)
        {
            loopIndex = loopCount < 0 ? 0 : loopCount - 1;
            position = 0;
        }
        else
        {
            var whole = Math.Floor(t / duration);
            loopIndex = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
            position = t - (loopIndex * duration);
            if (loopCount > 0 && loopIndex >= loopCount)
            {
                loopIndex = loopCount - 1;
                position = duration;
            }
        }

        if (to > from)
        {
            if (complete) return;
            while (completedLoops < loopIndex)
            {
                ApplyAt(completedLoops, duration, fireCallbacks);
                if (!active) return;
                LoopEnded(completedLoops);
                completedLoops++;
                if (fireCallbacks) Fire(onStepComplete);
                if (!active) return;
            }
        }
        completedLoops = loopIndex;
        ApplyAt(loopIndex, position, fireCallbacks);
        if (!active) return;
        if (fireCallbacks) Fire(onUpdate);
        if (!active) return;
        if (to >= full && !complete)
        {
            complete = true;
            completedLoops = Math.Max(1, loopCount);
            if (fireCallbacks)
            {
                Fire(onStepComplete);
                if (active) Fire(onComplete);
            }
        }
        else if (to < full)
        {
            complete = false;
        }
    }

    /// <summary>Linear progress 0..1 of a pass turned into eased progress, mirrored on the way back of a yo-yo.</summary>
    internal double EasedProgress(int loopIndex, double position)
    {
        var p = duration > 0 ? Math.Clamp(position / duration, 0, 1) : 1;
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1) p = 1 - p;
        if (curve != null) return curve.Evaluate((float)(p * curve.EndTime));
        return Easing.Evaluate(ease, p, overshoot);
    }

    /// <summary>First move after the delay: read start values.</summary>
    private protected abstract void Startup();

    /// <summary>Applies the values of pass <paramref name="loopIndex"/> at <paramref name="position"/> seconds into it.</summary>
    private protected abstract void ApplyAt(int loopIndex, double position, bool fireCallbacks);

    /// <summary>Puts values back to where the timeline starts.</summary>
    private protected abstract void Rewound();

    /// <summary>Called at the end of each pass that another pass follows.</summary>
    private protected virtual void LoopEnded(int loopIndex)
    {
    }

    /// <summary>True when the target is a destroyed component, object or transform.</summary>
    internal bool IsTargetGone => target switch
    {
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        Transform t => t.gameObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Runs a callback; in safe mode a failing callback is logged and the tween goes on.</summary>
    internal void Fire(Action? callback)
    {
        if (callback == null) return;
        if (!engine.safeMode)
        {
            callback();
            return;
        }
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Error($"A tween callback failed (target '{target}', id '{id}'): {ex}");
        }
    }

    internal void CheckNotStarted(string what)
    {
        if (started) throw new InvalidOperationException($"{what} must be set before the tween starts.");
    }
}
