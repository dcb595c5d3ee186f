namespace Keyfall.Platform.Audio;

/// <summary>
/// The back-end of audio sources: clips loaded whole and played on voices, so that several plays of one clip
/// overlap. Voice ids are never reused within a back-end.
/// </summary>
public interface ISoundPlayer
{
    /// <summary>Loads a clip from a path relative to the resource root (with or without its extension: .wav, .ogg
    /// and .mp3 are tried). Throws <see cref="AudioLoadException"/> naming the path when it is missing or will not
    /// decode.</summary>
    AudioClip LoadClip(string path);

    /// <summary>Starts the clip on a free voice and returns the voice's id.</summary>
    int PlayClip(AudioClip clip, float volume, bool loop);

    void StopVoice(int voice);

    /// <summary>Sets the volume of a playing voice (0 to 1).</summary>
    void SetVoiceVolume(int voice, float volume);

    /// <summary>True while the voice plays; false once it ended or was stopped.</summary>
    bool IsVoicePlaying(int voice);

    /// <summary>Frees a clip and its voices.</summary>
    void ReleaseClip(AudioClip clip);
}
