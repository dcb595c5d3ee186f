namespace Keyfall.Platform.Timing;

/// <summary>
/// The runtime's clock, kept in double precision. Scaled time stands still while the time scale is 0
/// or the application is paused; real time always runs.
/// </summary>
public sealed class GameClock
{
    // Unity's default: smoothDeltaTime follows deltaTime with this weight per frame.
    private const double SmoothingWeight = 0.2;
    private double smoothDelta;
    private double smoothState;
    private bool hasSmooth;

    /// <summary>Multiplier of scaled time; 0 freezes scaled waits, tweens on scaled time and fades.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>True while the application is paused (window unfocused or minimised).</summary>
    public bool paused { get; internal set; }

    public double DeltaTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public double SmoothDeltaTime => smoothDelta;
    public double ScaledTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Advances the clock by one frame of the given real duration (seconds).</summary>
    internal void Advance(double frameSeconds)
    {
        if (frameSeconds < 0 || double.IsNaN(frameSeconds)) frameSeconds = 0;
        UnscaledDeltaTime = frameSeconds;
        RealtimeSinceStartup += frameSeconds;
        DeltaTime = paused ? 0 : frameSeconds * timeScale;
        ScaledTime += DeltaTime;
        // While time stands still (a pause, a time scale of 0) the smoothed time is 0 and the smoothing holds
        // where it stood, then goes on from there: climbing back from 0 would hold the board clock about five frames
        // behind the music resumed with it, and starting afresh from a long first frame would run it ahead.
        if (DeltaTime == 0)
        {
            smoothDelta = 0;
        }
        else
        {
            if (!hasSmooth) { smoothState = DeltaTime; hasSmooth = true; }
            else smoothState += (DeltaTime - smoothState) * SmoothingWeight;
            smoothDelta = smoothState;
        }
        FrameCount++;
    }
}
