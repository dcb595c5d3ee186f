namespace Keyfall.Platform.Tweens;

/// <summary>A point of an <see cref="AnimationCurve"/>: a time, a value and the slopes arriving and leaving.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A curve through keyframes, joined by cubic Hermite segments built from the keys' tangents; before the first key
/// and after the last the curve holds their values. An infinite tangent makes a step. Usable as a tween's easing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keyframes;

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public AnimationCurve()
        : this(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1))
    {
    }

    /// <summary>A curve through these keys (sorted by time); with none it is 0 everywhere.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        keyframes = Sorted(keys);
    }

    /// <summary>A copy of the keys in time order; setting replaces them.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyframes.Clone();
        set => keyframes = Sorted(value);
    }

    public int length => keyframes.Length;

    public Keyframe this[int index] => keyframes[index];

    /// <summary>A straight line between two points.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>A smooth S between two points (flat at both ends).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Adds a key with flat tangents; returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(keyframes) { key };
        keyframes = Sorted(list.ToArray());
        return Array.IndexOf(keyframes, key);
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = keyframes;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        var last = k.Length - 1;
        if (time >= k[last].time) return k[last].value;

        // The segment whose end is the first key after time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var dt = b.time - a.time;
        if (dt <= 0) return b.value;
        var s = (time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2 * s3) - (3 * s2) + 1;
        var h10 = s3 - (2 * s2) + s;
        var h01 = (-2 * s3) + (3 * s2);
        var h11 = s3 - s2;
        return (h00 * a.value) + (h10 * dt * a.outTangent) + (h01 * b.value) + (h11 * dt * b.inTangent);
    }

    /// <summary>The time of the last key (the length of the curve when it starts at 0).</summary>
    internal float EndTime => keyframes.Length == 0 ? 0f : keyframes[^1].time;

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        // OrderBy is stable, so keys at the same time keep their order.
        return keys.OrderBy(static k => k.time).ToArray();
    }
}
