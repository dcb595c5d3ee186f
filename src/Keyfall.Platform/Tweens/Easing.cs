/*
 * Turns linear progress through a tween's pass into eased progress, keeping no state between
 * calls. Tween.EasedProgress clamps the progress, mirrors it on the way back of a yo-yo, and comes
 * here when the tween has no curve. Power eases go through In, Out and InOut, bounces through
 * OutBounce, and the rest are worked out in their case. Back and Elastic eases leave 0..1 on the
 * way, so a setter can receive values beyond the start or end.
 */
namespace Keyfall.Platform.Tweens;

/// <summary>The easing functions: each maps a linear progress 0..1 to an eased progress (0 at 0, 1 at 1).</summary>
public static class Easing
{
    /// <summary>The usual overshoot of the Back eases.</summary>
    public const double DefaultOvershoot = 1.70158;

    /// <summary>
    /// Radians per unit of 10t: one swing takes 3 units, so 0.3 of the pass.
    /// </summary>
    private const double ElasticIn = 2 * Math.PI / 3;
    private const double ElasticInOut = 2 * Math.PI / 4.5;

    /// <summary>Eased progress of <paramref name="ease"/> at <paramref name="t"/>; <see cref="Ease.Unset"/> counts as linear.</summary>
    public static double Evaluate(Ease ease, double t, double overshoot = DefaultOvershoot)
    {
        switch (ease)
        {
            case Ease.Unset:
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - Math.Cos(t * Math.PI / 2);
            case Ease.OutSine: return Math.Sin(t * Math.PI / 2);
            case Ease.InOutSine: return -(Math.Cos(Math.PI * t) - 1) / 2;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            // Without the guard t = 0 would give 2^-10, about 0.001, and the tween would start
            // with a small jump.
            case Ease.InExpo: return t <= 0 ? 0 : Math.Pow(2, (10 * t) - 10);
            case Ease.OutExpo: return t >= 1 ? 1 : 1 - Math.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5 ? Math.Pow(2, (20 * t) - 10) / 2 : (2 - Math.Pow(2, (-20 * t) + 10)) / 2;
            case Ease.InCirc: return 1 - Math.Sqrt(Math.Max(0, 1 - (t * t)));
            case Ease.OutCirc: return Math.Sqrt(Math.Max(0, 1 - ((t - 1) * (t - 1))));
            case Ease.InOutCirc:
                return t < 0.5
                    ? (1 - Math.Sqrt(Math.Max(0, 1 - (4 * t * t)))) / 2
                    : (Math.Sqrt(Math.Max(0, 1 - Math.Pow((-2 * t) + 2, 2))) + 1) / 2;
            case Ease.InElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return -Math.Pow(2, (10 * t) - 10) * Math.Sin(((10 * t) - 10.75) * ElasticIn);
            case Ease.OutElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return (Math.Pow(2, -10 * t) * Math.Sin(((10 * t) - 0.75) * ElasticIn)) + 1;
            case Ease.InOutElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                // Both halves give 0.5 at t = 0.5, where the angle is -1.125 * 2π / 4.5 = -π/2 and
                // its sine -1.
                return t < 0.5
                    ? -(Math.Pow(2, (20 * t) - 10) * Math.Sin(((20 * t) - 11.125) * ElasticInOut)) / 2
                    : (Math.Pow(2, (-20 * t) + 10) * Math.Sin(((20 * t) - 11.125) * ElasticInOut) / 2) + 1;
            // Negative until t = overshoot / (overshoot + 1), about 0.63 by default, so the value
            // first backs away from the end.
            case Ease.InBack: return (t * t) * (((overshoot + 1) * t) - overshoot);
            case Ease.OutBack:
                {
                    var u = t - 1;
                    return 1 + ((u * u) * (((overshoot + 1) * u) + overshoot));
                }
            case Ease.InOutBack:
                {
                    // Each half is drawn at half height; the larger factor keeps the default dip
                    // at about 10% of the whole, as in InBack.
                    var s = overshoot * 1.525;
                    if (t < 0.5)
                    {
                        var u = 2 * t;
                        return u * u * (((s + 1) * u) - s) / 2;
                    }
                    var v = (2 * t) - 2;
                    return ((v * v * (((s + 1) * v) + s)) + 2) / 2;
                }
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5 ? (1 - OutBounce(1 - (2 * t))) / 2 : (1 + OutBounce((2 * t) - 1)) / 2;
            default: return t;
        }
    }

    private static double In(double t, int power) => Math.Pow(t, power);

    private static double Out(double t, int power) => 1 - Math.Pow(1 - t, power);

    /// <summary>
    /// The halves meet at 0.5. With power 3, t = 0.25 gives 4 * 0.015625 = 0.0625 and t = 0.75
    /// gives 1 - 0.125 / 2 = 0.9375.
    /// </summary>
    private static double InOut(double t, int power)
        => t < 0.5 ? Math.Pow(2, power - 1) * Math.Pow(t, power) : 1 - (Math.Pow((-2 * t) + 2, power) / 2);

    private static double OutBounce(double t)
    {
        // n is d squared, so the first arc reaches 1 exactly at t = 1 / d.
        const double n = 7.5625;
        const double d = 2.75;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d)
        {
            // From here t is the distance to the arc's lowest point; at 0.5 / d to either side the
            // square adds 0.25, so the arc begins and ends at 1.
            t -= 1.5 / d;
            return (n * t * t) + 0.75;
        }
        if (t < 2.5 / d)
        {
            t -= 2.25 / d;
            return (n * t * t) + 0.9375;
        }
        t -= 2.625 / d;
        return (n * t * t) + 0.984375;
    }
}
