namespace Keyfall.Platform.Audio;

/// <summary>One audio back-end: the native player and the voices of audio sources on one device.</summary>
public interface IAudioBackend : INativeAudioPlayer, ISoundPlayer, IDisposable
{
    /// <summary>The device as the diagnostics screen shows it, e.g. "open (48000 Hz)" or "none: silent".</summary>
    string DeviceState { get; }
}
