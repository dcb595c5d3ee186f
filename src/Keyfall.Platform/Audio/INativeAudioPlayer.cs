namespace Keyfall.Platform.Audio;

/// <summary>
/// The native audio player: whole songs streamed from a file, addressed by int ids.
/// Positions are chart time in milliseconds: 0 is the first sample of the music itself, after any
/// encoder delay. A track loads paused at 0 with looping off. After the end of a track that does not loop
/// it stops, reads its duration, and the next <see cref="Play"/> starts it from 0.
/// Every call is made on the main thread.
/// </summary>
public interface INativeAudioPlayer
{
    /// <summary>Opens a file and returns its id. Throws <see cref="AudioLoadException"/> naming the file when it is
    /// missing, outside its folder or will not decode.</summary>
    int Load(string fileName, AudioLocation where);

    /// <summary>Plays from the current position at this rate (speed and pitch together; 1 = normal). A stopped or
    /// sought track is heard as if it had started at the moment of the call: the wait for the device is skipped.</summary>
    void Play(int id, float rate = 1f);

    /// <summary>Freezes the position and silences the track.</summary>
    void Pause(int id);

    /// <summary>Continues a paused track at its last rate.</summary>
    void Resume(int id);

    /// <summary>Stops the track and puts it back at 0.</summary>
    void Stop(int id);

    /// <summary>Moves to a position (clamped to the track); a playing track plays on from there with no audio of
    /// before the seek.</summary>
    void Seek(int id, double milliseconds);

    /// <summary>The current position in chart time, in milliseconds.</summary>
    double GetPositionMs(int id);

    /// <summary>The length of the music in milliseconds, without encoder delay and padding.</summary>
    double GetDurationMs(int id);

    /// <summary>Linear volume, 0 to 1.</summary>
    void SetVolume(int id, float volume);

    void SetLooping(int id, bool looping);

    /// <summary>True while the track plays (false when paused, stopped, ended, or the id is unknown).</summary>
    bool IsPlaying(int id);

    /// <summary>Frees the track; an unknown or already released id is ignored.</summary>
    void Release(int id);

    /// <summary>Feeds the streams; called once per frame.</summary>
    void Update();
}
