namespace Keyfall.Platform.Audio;

/// <summary>A source that plays clips: one main clip (optionally looped) and any number of overlapping one-shots.</summary>
public interface IAudioSource
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    AudioClip? clip { get; set; }

    /// <summary>Volume of the source, 0 to 1; applies to voices already playing.</summary>
    float volume { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats the clip.</summary>
    bool loop { get; set; }

    /// <summary>True while the main clip or any one-shot still sounds.</summary>
    bool isPlaying { get; }

    /// <summary>Plays <see cref="clip"/> from its start, restarting it if it already plays.</summary>
    void Play();

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    void Stop();

    /// <summary>Plays a clip once at <see cref="volume"/> × <paramref name="volumeScale"/>, over whatever this source
    /// already plays.</summary>
    void PlayOneShot(AudioClip clip, float volumeScale = 1f);
}
