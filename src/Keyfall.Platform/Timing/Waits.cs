namespace Keyfall.Platform.Timing;

/// <summary>A wait that a timed sequence yields. Waits hold no progress of their own, so one instance can be yielded again.</summary>
public abstract class Wait
{
}

/// <summary>Waits the given seconds of scaled time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float seconds { get; set; } = seconds;
}

/// <summary>Waits the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    public float seconds { get; set; } = seconds;
}

/// <summary>Waits until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>Waits while the condition holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>Waits until after the frame's drawing, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame : Wait
{
}
