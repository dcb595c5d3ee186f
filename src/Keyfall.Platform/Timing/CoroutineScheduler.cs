/*
 * Resumes iterator-based sequences on behalf of components, a pass at a time. Start queues a
 * sequence and runs it to its first wait; later Advance and AdvanceEndOfFrame both go through
 * AdvanceWhere, which walks the running list, asks WaitIsOver about each candidate and hands the
 * ready ones to Step. Step stores the next wait on the Coroutine itself, where a later pass reads
 * it. Stopping marks an entry done, and the sweep that closes a pass removes it.
 */
using System.Collections;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Timing;

/// <summary>
/// Advances timed sequences between frames: after every <c>Update</c> and before <c>LateUpdate</c>
/// (end-of-frame waits after drawing). A sequence runs to its first wait when started, belongs to one component
/// and ends when that component is destroyed or its object is deactivated.
/// </summary>
public sealed class CoroutineScheduler
{
    /// <summary>Scaled and real waits end when the clock reaches their time, within this much rounding.</summary>
    public const double TimeEpsilon = 1e-9;
    private readonly GameRuntime runtime;
    /// <summary>
    /// In start order, which is also resume order. Ended entries stay listed until the next pass
    /// sweeps them.
    /// </summary>
    private readonly List<Coroutine> running = new();

    internal CoroutineScheduler(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Number of sequences still running.</summary>
    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine, string? name)
    {
        var co = new Coroutine { owner = owner, name = name };
        // The refused sequence comes back already done rather than as null, so another sequence
        // that yields it resumes on a later pass instead of hanging.
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warn($"Timed sequence '{name ?? routine.GetType().Name}' not started: {owner} is inactive or destroyed.");
            co.IsDone = true;
            return co;
        }
        co.stack.Add(routine);
        // Listed before its first step, so a routine that stops its owner's sequences while
        // starting is found too.
        running.Add(co);
        Step(co);
        // Keeps a sequence started during Update from taking a second step in the same frame:
        // started in frame 10, it is passed over by Advance until frame 11. End-of-frame waits
        // ignore this bound and can resume in frame 10.
        co.resumeNotBeforeFrame = runtime.Clock.FrameCount + 1;
        return co;
    }

    /// <summary>
    /// Leaves the running list untouched, so it may be called while that list is being walked, even
    /// by the sequence being stepped.
    /// </summary>
    internal void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        co.stack.Clear();
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var co in running)
            if (co.owner == owner && co.name == name) Stop(co);
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in running)
            if (co.owner == owner) Stop(co);
    }

    internal void StopAllOf(GameObject gameObject)
    {
        foreach (var co in running)
            if (co.owner.gameObject == gameObject) Stop(co);
    }

    /// <summary>Resumes every sequence whose wait is over (end-of-frame waits excluded).</summary>
    internal void Advance() => AdvanceWhere(endOfFrame: false);

    /// <summary>Resumes sequences waiting for the end of the frame.</summary>
    internal void AdvanceEndOfFrame() => AdvanceWhere(endOfFrame: true);

    private void AdvanceWhere(bool endOfFrame)
    {
        var frame = runtime.Clock.FrameCount;
        // Sequences started during this pass already ran to their first wait; the count bound skips them.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.IsDone) continue;
            if ((co.waitKind == Coroutine.WaitKind.EndOfFrame) != endOfFrame) continue;
            if (!endOfFrame && frame < co.resumeNotBeforeFrame) continue;
            // Checked before the wait, so no wait condition runs for a destroyed or inactive
            // owner.
            if (co.owner.IsDestroyed || !co.owner.gameObject.activeInHierarchy)
            {
                Stop(co);
                continue;
            }
            if (!WaitIsOver(co)) continue;
            Step(co);
        }
        // Removal waits until the walk is over, since the loop relies on stable indexes.
        running.RemoveAll(static c => c.IsDone);
    }

    private bool WaitIsOver(Coroutine co)
    {
        var clock = runtime.Clock;
        switch (co.waitKind)
        {
            case Coroutine.WaitKind.NextFrame:
            case Coroutine.WaitKind.EndOfFrame:
                return true;
            case Coroutine.WaitKind.ScaledTime:
                return clock.ScaledTime + TimeEpsilon >= co.waitUntilTime;
            case Coroutine.WaitKind.RealTime:
                return clock.RealtimeSinceStartup + TimeEpsilon >= co.waitUntilTime;
            case Coroutine.WaitKind.Until:
                return Evaluate(co, co.waitCondition!, expected: true);
            case Coroutine.WaitKind.While:
                return Evaluate(co, co.waitCondition!, expected: false);
            case Coroutine.WaitKind.Sequence:
                // A sequence that starts and yields a child sits ahead of it in the list, so it
                // sees the child's end one pass late: a child ending in frame 12's Advance lets
                // the parent go on in frame 13.
                return co.waitFor!.IsDone;
            default:
                return true;
        }
    }

    private bool Evaluate(Coroutine co, Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception ex)
        {
            Log.Error($"Timed sequence '{co.name ?? "(unnamed)"}' of {co.owner} in scene '{co.owner.gameObject.scene.name}' failed in its wait condition: {ex}");
            // A throwing condition ends this sequence alone; returning false keeps the caller from
            // stepping it.
            Stop(co);
            return false;
        }
    }

    /// <summary>Runs the sequence until its next wait, descending into nested sequences.</summary>
    private void Step(Coroutine co)
    {
        while (!co.IsDone && co.stack.Count > 0)
        {
            var top = co.stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Timed sequence '{co.name ?? top.GetType().Name}' of {co.owner} in scene '{co.owner.gameObject.scene.name}' failed: {ex}");
                // Ends the whole stack: outer sequences do not get to catch a nested one's
                // exception.
                Stop(co);
                return;
            }
            // The routine may have stopped itself inside MoveNext, which empties the stack; going
            // on would pop from an empty list or record a wait for a dead sequence.
            if (co.IsDone) return;
            if (!moved)
            {
                // The outer sequence continues in the same call, so returning from a nested one
                // costs no frame.
                co.stack.RemoveAt(co.stack.Count - 1);
                continue;
            }
            var clock = runtime.Clock;
            switch (top.Current)
            {
                case null:
                    co.waitKind = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.waitKind = Coroutine.WaitKind.ScaledTime;
                    // Counted from the clock at the yield: 0.5 seconds yielded at 2.0 ends at 2.5.
                    // If the resuming frame lands at 2.52, a following wait counts from 2.52.
                    co.waitUntilTime = clock.ScaledTime + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.waitKind = Coroutine.WaitKind.RealTime;
                    co.waitUntilTime = clock.RealtimeSinceStartup + w.seconds;
                    return;
                case WaitUntil w:
                    co.waitKind = Coroutine.WaitKind.Until;
                    co.waitCondition = w.condition;
                    return;
                case WaitWhile w:
                    co.waitKind = Coroutine.WaitKind.While;
                    co.waitCondition = w.condition;
                    return;
                case WaitForEndOfFrame:
                    co.waitKind = Coroutine.WaitKind.EndOfFrame;
                    return;
                case Coroutine other:
                    co.waitKind = Coroutine.WaitKind.Sequence;
                    co.waitFor = other;
                    return;
                case IEnumerator nested:
                    // The loop enters the nested sequence at once, without waiting a frame.
                    co.stack.Add(nested);
                    continue;
                default:
                    // Anything else is a one-frame wait, as a plain yielded value is.
                    co.waitKind = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
        co.IsDone = true;
    }
}
