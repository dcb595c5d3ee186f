using System.Numerics;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Tweens;

/// <summary>
/// A tween of one value from its current value (read through the getter when the tween first starts, after its
/// delay) to <see cref="endValue"/>, written through the setter on every step. Supported value types: float, double,
/// int (rounded), <see cref="Vector2"/>, <see cref="Vector3"/> and <see cref="Color"/>.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private static readonly TweenMath<T> Math = TweenMath<T>.Instance;
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, T>? resolveEnd;
    private T requestedEnd;

    internal Tweener(TweenEngine engine, Func<T> getter, Action<T> setter, T endValue, double duration, Func<T, T, T>? resolveEnd = null)
        : base(engine, duration, false)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
        this.resolveEnd = resolveEnd;
        requestedEnd = endValue;
        this.endValue = endValue;
    }

    /// <summary>The value read when the tween started.</summary>
    public T startValue { get; private set; }

    /// <summary>The value the tween moves to.</summary>
    public T endValue { get; private set; }

    /// <summary>Sets a new end value; a tween already running moves on from its start value to it.</summary>
    public Tweener<T> ChangeEndValue(T newEndValue)
    {
        requestedEnd = newEndValue;
        endValue = started && resolveEnd != null ? resolveEnd(startValue, newEndValue) : newEndValue;
        return this;
    }

    private protected override void Startup()
    {
        startValue = getter();
        endValue = resolveEnd != null ? resolveEnd(startValue, requestedEnd) : requestedEnd;
    }

    private protected override void ApplyAt(int loopIndex, double position, bool fireCallbacks)
    {
        var eased = EasedProgress(loopIndex, position);
        // Each incremental pass continues from where the previous one ended.
        if (loopType == LoopType.Incremental) eased += loopIndex;
        setter(Math.Lerp(startValue, endValue, eased));
    }

    private protected override void Rewound() => setter(Math.Lerp(startValue, endValue, EasedProgress(0, 0)));
}

/// <summary>Interpolation of the value types a tween can animate; unclamped so Back and Elastic eases overshoot.</summary>
internal abstract class TweenMath<T>
{
    internal static readonly TweenMath<T> Instance = (TweenMath<T>)Create();

    public abstract T Lerp(T from, T to, double t);

    private static object Create()
    {
        if (typeof(T) == typeof(float)) return new FloatMath();
        if (typeof(T) == typeof(double)) return new DoubleMath();
        if (typeof(T) == typeof(int)) return new IntMath();
        if (typeof(T) == typeof(Vector2)) return new Vector2Math();
        if (typeof(T) == typeof(Vector3)) return new Vector3Math();
        if (typeof(T) == typeof(Color)) return new ColorMath();
        throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported.");
    }

    private sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float from, float to, double t) => (float)(from + ((to - from) * t));
    }

    private sealed class DoubleMath : TweenMath<double>
    {
        public override double Lerp(double from, double to, double t) => from + ((to - from) * t);
    }

    private sealed class IntMath : TweenMath<int>
    {
        public override int Lerp(int from, int to, double t)
            => (int)System.Math.Round(from + (((double)to - from) * t), MidpointRounding.AwayFromZero);
    }

    private sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 from, Vector2 to, double t) => from + ((to - from) * (float)t);
    }

    private sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 from, Vector3 to, double t) => from + ((to - from) * (float)t);
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        public override Color Lerp(Color from, Color to, double t)
        {
            var f = (float)t;
            return new Color(
                from.r + ((to.r - from.r) * f),
                from.g + ((to.g - from.g) * f),
                from.b + ((to.b - from.b) * f),
                from.a + ((to.a - from.a) * f));
        }
    }
}
