using System.Collections;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Timing;

/// <summary>A running timed sequence. Yield it from another sequence to wait until it ends.</summary>
public sealed class Coroutine
{
    internal readonly List<IEnumerator> stack = new(2);
    internal Component owner = null!;
    internal string? name;
    internal WaitKind waitKind;
    internal double waitUntilTime;
    internal Func<bool>? waitCondition;
    internal Coroutine? waitFor;
    internal long resumeNotBeforeFrame;

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The name given when it was started, if any.</summary>
    public string? Name => name;

    internal enum WaitKind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        Until,
        While,
        Sequence,
        EndOfFrame,
    }
}
