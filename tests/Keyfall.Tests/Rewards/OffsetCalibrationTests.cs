using Keyfall.Rewards;

namespace Keyfall.Tests.Rewards;

public sealed class OffsetCalibrationTests
{
    public static TheoryData<double[], int?> Presses => new()
    {
        // ms after (or before) each of 16 beats -> proposal
        { [.. Enumerable.Repeat(40.0, 16)], 40 },
        { [.. Enumerable.Range(0, 16).Select(i => 40.0 + ((i % 5) - 2) * 6)], 40 }, // spread of ±12 ms
        { [.. Enumerable.Repeat(-25.0, 13), 200, 280, -160], -25 }, // far-off presses are left out
        { [.. Enumerable.Repeat(35.0, 8), .. Enumerable.Repeat(45.0, 8)], 40 }, // an even count takes the middle two
        { [.. Enumerable.Repeat(520.0, 16)], -80 }, // most of a beat late is an early press on the next beat
        { [.. Enumerable.Repeat(220.0, 16)], null }, // nothing near a beat: no proposal
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_median_of_the_presses_near_a_beat_is_proposed_after_sixteen(double[] offsets, int? proposal)
    {
        var calibration = new OffsetCalibration(startMs: 1000);

        for (var beat = 0; beat < offsets.Length; beat++)
        {
            Assert.Null(calibration.Proposal());
            calibration.Press(calibration.BeatTime(beat + 2) + offsets[beat]);
        }
        calibration.Press(99999);

        Assert.True(calibration.isDone);
        Assert.Equal(16, calibration.count);
        Assert.Equal(proposal, calibration.Proposal());
    }
}
