/*
 * Checks the numbers behind tween motion: the named eases, the keyframe curves, and a curve used
 * as an ease. Eases are compared at chosen points and at both ends, curves by evaluating them
 * directly. Only the last test needs a TweenRig, as it follows a curve through a running tween.
 */
using Keyfall.Platform.Tweens;

namespace Keyfall.Platform.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// Points between the ends, where the shapes differ. Back and elastic eases leave the 0..1
    /// range, as InBack does with -0.0876975 at 0.5, so results can't be clamped.
    /// </summary>
    [Theory]
    [InlineData("Linear", 0.5, 0.5)]
    [InlineData("InSine", 0.5, 0.2928932)]
    [InlineData("OutSine", 0.5, 0.7071068)]
    [InlineData("InOutSine", 0.25, 0.1464466)]
    [InlineData("InQuad", 0.5, 0.25)]
    [InlineData("OutQuad", 0.5, 0.75)]
    [InlineData("InOutQuad", 0.25, 0.125)]
    [InlineData("InOutQuad", 0.75, 0.875)]
    [InlineData("InCubic", 0.5, 0.125)]
    [InlineData("OutCubic", 0.5, 0.875)]
    [InlineData("InOutCubic", 0.75, 0.9375)]
    [InlineData("InQuart", 0.5, 0.0625)]
    [InlineData("OutQuart", 0.5, 0.9375)]
    [InlineData("InQuint", 0.5, 0.03125)]
    [InlineData("InOutQuint", 0.25, 0.015625)]
    [InlineData("InExpo", 0.5, 0.03125)]
    [InlineData("OutExpo", 0.5, 0.96875)]
    [InlineData("InCirc", 0.5, 0.1339746)]
    [InlineData("OutCirc", 0.5, 0.8660254)]
    [InlineData("InBack", 0.5, -0.0876975)]
    [InlineData("InOutBack", 0.25, -0.0996818)]
    [InlineData("OutElastic", 0.5, 1.015625)]
    [InlineData("InElastic", 0.5, -0.015625)]
    [InlineData("OutBounce", 0.5, 0.765625)]
    [InlineData("InBounce", 0.5, 0.234375)]
    [InlineData("InOutBounce", 0.5, 0.5)]
    public void NamedEaseHasItsShape(string name, double t, double expected)
    {
        var ease = Enum.Parse<Ease>(name);
        Assert.Equal(expected, Easing.Evaluate(ease, t), 6);
    }

    /// <summary>
    /// Read from the enum itself, so a newly added Ease gets its ends checked with no change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0, Easing.Evaluate(ease, 0), 9);
        Assert.Equal(1, Easing.Evaluate(ease, 1), 9);
    }

    /// <summary>
    /// The inner points fit 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. Times outside
    /// the keys hold the nearest end value.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.25, 0.15625)]
    [InlineData(0.5, 0.5)]
    [InlineData(1.0, 1.0)]
    [InlineData(2.0, 1.0)]
    [InlineData(-1.0, 0.0)]
    public void EaseInOutCurveIsFlatAtBothEndsAndHoldsOutside(float time, float expected)
        => Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(time), 5);

    [Fact]
    public void CurvesFollowTangentsSortKeysAndStepOnInfiniteTangents()
    {
        // With no arguments the curve returns its input, while an explicitly empty key array,
        // checked last, gives 0.
        Assert.Equal(0.3f, new AnimationCurve().Evaluate(0.3f), 5);

        // Keys given out of order; a slope of 2 at both ends of a 0..1 segment rising by 2 is a straight line.
        var line = new AnimationCurve(new Keyframe(1, 2, 2, 2), new Keyframe(0, 0, 2, 2));
        Assert.Equal(0.5f, line.Evaluate(0.25f), 5);
        Assert.Equal(0, line[0].time);

        // An infinite out tangent holds the key's value until the next key, so the jump comes
        // exactly at time 1.
        var step = new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1));
        Assert.Equal(0f, step.Evaluate(0.99f));
        Assert.Equal(1f, step.Evaluate(1f));

        Assert.Equal(0f, new AnimationCurve(Array.Empty<Keyframe>()).Evaluate(0.5f));
    }

    [Fact]
    public void CurveEaseStretchesProgressOverTheCurvesLength()
    {
        var rig = new TweenRig();
        // A curve lasting 2 time units that rises to 4: halfway through the tween reads the curve at time 1.
        var curve = AnimationCurve.Linear(0, 0, 2, 4);
        rig.ValueTo(10, 1).SetEase(curve);
        rig.Run(0.5);
        // The curve reads 2 at time 1, and 2 times the end value of 10 is 20: an ease above 1
        // carries the value past its end.
        Assert.Equal(20f, rig.Value, 4);
    }
}
