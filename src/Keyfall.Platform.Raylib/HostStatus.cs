namespace Keyfall.Platform.Raylib;

/// <summary>What the desktop host measured, for the diagnostics screen and benchmarks; a per-runtime service.</summary>
public sealed class HostStatus
{
    /// <summary>Milliseconds of the last frame spent on input, update and drawing (before waiting for the display).</summary>
    public double WorkMilliseconds { get; internal set; }

    public int WindowWidth { get; internal set; }
    public int WindowHeight { get; internal set; }

    /// <summary>Window pixels per canvas point.</summary>
    public float CanvasScale { get; internal set; }

    /// <summary>The frame cap in use; 0 for none.</summary>
    public int TargetFps { get; internal set; }

    /// <summary>The monitor's refresh rate (60 when it reports none, as under Xvfb).</summary>
    public int RefreshRate { get; internal set; } = 60;

    /// <summary>Whether the swap waits for the display.</summary>
    public bool VSync { get; internal set; }
    public bool Fullscreen { get; internal set; }
    public bool Focused { get; internal set; } = true;

    /// <summary>Wall time to load the small-size font atlases, before the first frame.</summary>
    public double FontLoadMilliseconds { get; internal set; }

    /// <summary>Wall time until the large-size (distance-field) fonts were ready; 0 while they are building.</summary>
    public double SdfFontLoadMilliseconds { get; internal set; }
}
