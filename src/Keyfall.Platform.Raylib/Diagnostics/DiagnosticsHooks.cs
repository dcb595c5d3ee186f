using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.Raylib.Diagnostics;

/// <summary>What the audio device reports, in a short line for people (for example "open, 48000 Hz" or "none: silent").</summary>
public interface IAudioDeviceInfo
{
    string State { get; }
}

/// <summary>
/// Where other parts of the platform plug into the diagnostics screen: the audio device's state and the click
/// played on Space. A per-runtime service; unset parts show as unknown.
/// </summary>
public sealed class DiagnosticsHooks
{
    public IAudioDeviceInfo? AudioDevice { get; set; }

    /// <summary>Plays the diagnostics click.</summary>
    public Action? PlayClick { get; set; }

    public static DiagnosticsHooks Of(GameRuntime runtime) => runtime.GetService(static _ => new DiagnosticsHooks());
}
