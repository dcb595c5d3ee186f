namespace Keyfall.Platform.Tweens;

/// <summary>
/// A timeline of tweens, rests and callbacks, played as one tween (with its own delay, loops, easing and callbacks).
/// Build it before it starts: <see cref="Append"/> puts a tween at the end, <see cref="Join"/> beside the last
/// one added, <see cref="Insert"/> at a time; a nested tween's own delay and loops are part of its length (a nested
/// tween that loops forever plays once). Nested tweens read their start values when the timeline first reaches them.
/// Incremental loops of a sequence repeat like restart loops. Callbacks fire when the timeline passes them going forward.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new();
    private double lastInsertTime;

    // Last applied timeline position; -1 before the start so items at 0 are reached on the first step.
    private double timeline = -1;

    internal Sequence(TweenEngine engine)
        : base(engine, 0, true)
    {
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => InsertAt(duration, tween);

    /// <summary>Adds a tween at the start of the last tween or callback added, so the two run together.</summary>
    public Sequence Join(Tween tween) => InsertAt(lastInsertTime, tween);

    /// <summary>Adds a tween at <paramref name="atPosition"/> seconds into the timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween) => InsertAt(atPosition, tween);

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift(tween.NestedLength);
        entries.Insert(0, new Entry(0, tween, null));
        lastInsertTime = 0;
        return this;
    }

    /// <summary>Adds a rest of <paramref name="interval"/> seconds at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        CheckNotStarted(nameof(AppendInterval));
        duration += Math.Max(0, interval);
        return this;
    }

    /// <summary>Adds a rest of <paramref name="interval"/> seconds at the start.</summary>
    public Sequence PrependInterval(float interval)
    {
        CheckNotStarted(nameof(PrependInterval));
        Shift(Math.Max(0, interval));
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)duration, callback);

    /// <summary>Adds a callback at the start of the timeline.</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    /// <summary>Adds a callback at <paramref name="atPosition"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckNotStarted(nameof(InsertCallback));
        var at = Math.Max(0, (double)atPosition);
        entries.Add(new Entry(at, null, callback));
        lastInsertTime = at;
        duration = Math.Max(duration, at);
        return this;
    }

    private Sequence InsertAt(double at, Tween tween)
    {
        Adopt(tween);
        at = Math.Max(0, at);
        entries.Add(new Entry(at, tween, null));
        lastInsertTime = at;
        duration = Math.Max(duration, at + tween.NestedLength);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckNotStarted("The sequence's content");
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.engine != engine) throw new ArgumentException("The tween belongs to another runtime.", nameof(tween));
        if (!tween.active) throw new ArgumentException("The tween was killed.", nameof(tween));
        if (tween.parent != null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.started) throw new ArgumentException("The tween has already started.", nameof(tween));
        tween.parent = this;
        tween.playing = false;
        engine.Adopted();
    }

    private void Shift(double by)
    {
        for (var i = 0; i < entries.Count; i++) entries[i] = entries[i] with { start = entries[i].start + by };
        duration += by;
        lastInsertTime += by;
    }

    private protected override void Startup()
    {
    }

    private protected override void ApplyAt(int loopIndex, double position, bool fireCallbacks)
        => MoveTimeline(EasedProgress(loopIndex, position) * duration, fireCallbacks);

    private protected override void LoopEnded(int loopIndex)
    {
        if (loopType == LoopType.Yoyo) return;
        Rewound();
    }

    private protected override void Rewound()
    {
        MoveTimeline(0, false);
        timeline = -1;
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        foreach (var e in entries) e.tween?.MarkKilled();
    }

    /// <summary>
    /// Moves every nested tween whose part of the timeline was crossed: in order going forward, in reverse going back,
    /// so that of two tweens on one property the later one wins going forward and the earlier one going back.
    /// </summary>
    private void MoveTimeline(double to, bool fireCallbacks)
    {
        var from = timeline;
        if (to == from) return;
        timeline = to;
        var safe = engine.safeMode;
        if (to > from)
        {
            for (var i = 0; i < entries.Count && active; i++) Visit(entries[i], from, to, true, fireCallbacks, safe);
        }
        else
        {
            for (var i = entries.Count - 1; i >= 0 && active; i--) Visit(entries[i], from, to, false, fireCallbacks, safe);
        }
    }

    private void Visit(in Entry entry, double from, double to, bool forward, bool fireCallbacks, bool safe)
    {
        var s = entry.start;
        if (entry.tween is not { } tween)
        {
            if (forward && fireCallbacks && from < s && to >= s) Fire(entry.callback);
            return;
        }
        if (!tween.active) return;
        var length = tween.NestedLength;
        var oldLocal = from - s;
        var newLocal = to - s;
        if (forward)
        {
            if (newLocal < 0 || (oldLocal >= length && tween.elapsed >= length)) return;
        }
        else
        {
            if (oldLocal <= 0 && newLocal <= 0 && tween.elapsed <= 0) return;
            if (oldLocal >= length && newLocal >= length) return;
        }
        if (safe)
        {
            if (tween.IsTargetGone)
            {
                tween.MarkKilled();
                return;
            }
            try
            {
                tween.GotoElapsed(Math.Clamp(newLocal, 0, length), fireCallbacks);
            }
            catch (Exception ex)
            {
                engine.ReportFailure(tween, ex);
                tween.MarkKilled();
            }
        }
        else
        {
            tween.GotoElapsed(Math.Clamp(newLocal, 0, length), fireCallbacks);
        }
    }

    private readonly record struct Entry(double start, Tween? tween, Action? callback);
}
