using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.Tests.Timing;

public class GameClockTests
{
    [Fact]
    public void The_smoothed_frame_time_follows_steps_and_goes_on_after_a_stop_from_where_it_stood()
    {
        var host = new HeadlessHost(1.0 / 60.0);
        var clock = host.Runtime.Clock;
        host.Step(30);
        Assert.Equal(1.0 / 60.0, clock.SmoothDeltaTime, 9);
        // A slower frame moves the smoothed time a fifth of the way.
        host.FrameSeconds = 1.0 / 30.0;
        host.Step();
        Assert.Equal((1.0 / 60.0) + ((1.0 / 60.0) * 0.2), clock.SmoothDeltaTime, 9);

        foreach (var stop in new Action<bool>[] { on => clock.timeScale = on ? 0f : 1f, on => host.Runtime.SetApplicationPaused(on) })
        {
            host.FrameSeconds = 1.0 / 60.0;
            host.Step(60);
            stop(true);
            host.Step(40);
            Assert.Equal(0, clock.SmoothDeltaTime);
            stop(false);
            // A long first frame after the stop moves it a fifth of the way, as any other frame would: climbing back
            // from 0 would leave the board about five frames behind, starting afresh from it would run the board ahead.
            host.FrameSeconds = 1.0 / 30.0;
            host.Step();
            Assert.Equal((1.0 / 60.0) + ((1.0 / 60.0) * 0.2), clock.SmoothDeltaTime, 6);
        }
    }
}
