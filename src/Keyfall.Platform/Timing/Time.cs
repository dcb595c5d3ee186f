using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.Timing;

/// <summary>The current runtime's clock, read the way game code reads it (floats named as the game names them).</summary>
public static class Time
{
    private static GameClock Clock => GameRuntime.Current.Clock;

    /// <summary>Scaled seconds of the last frame.</summary>
    public static float deltaTime => (float)Clock.DeltaTime;

    /// <summary>Real seconds of the last frame, ignoring the time scale.</summary>
    public static float unscaledDeltaTime => (float)Clock.UnscaledDeltaTime;

    /// <summary>Frame time smoothed over recent frames, for fades that must not stutter on one slow frame.</summary>
    public static float smoothDeltaTime => (float)Clock.SmoothDeltaTime;

    public static float timeScale
    {
        get => Clock.timeScale;
        set => Clock.timeScale = value;
    }

    /// <summary>Scaled seconds since start-up.</summary>
    public static float time => (float)Clock.ScaledTime;

    /// <summary>Real seconds since start-up.</summary>
    public static float realtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    /// <summary>Real seconds since start-up, in double precision.</summary>
    public static double realtimeSinceStartupAsDouble => Clock.RealtimeSinceStartup;

    public static int frameCount => (int)Clock.FrameCount;
}
