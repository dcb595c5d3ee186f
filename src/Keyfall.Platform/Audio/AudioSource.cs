using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Audio;

/// <summary>
/// A component that plays clips through its runtime's audio: <see cref="Play"/> for the main clip (looped when
/// <see cref="loop"/> is set) and <see cref="PlayOneShot"/> for effects that overlap each other and the main clip.
/// Everything it plays stops when it is destroyed.
/// </summary>
public sealed class AudioSource : Component, IAudioSource
{
    private readonly List<OneShot> oneShots = new(8);
    private float volumeValue = 1f;
    private int mainVoice;
    private ISoundPlayer? player;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0f, 1f);
            if (player == null) return;
            if (mainVoice != 0) player.SetVoiceVolume(mainVoice, volumeValue);
            foreach (var shot in oneShots) player.SetVoiceVolume(shot.voice, volumeValue * shot.scale);
        }
    }

    public bool isPlaying
    {
        get
        {
            if (player == null) return false;
            if (mainVoice != 0 && player.IsVoicePlaying(mainVoice)) return true;
            PruneOneShots();
            return oneShots.Count > 0;
        }
    }

    protected internal override void Update() => PruneOneShots();

    protected internal override void OnDestroy() => Stop();

    public void Play()
    {
        if (clip == null) return;
        var sounds = Sounds();
        if (mainVoice != 0) sounds.StopVoice(mainVoice);
        mainVoice = sounds.PlayClip(clip, volumeValue, loop);
    }

    public void Stop()
    {
        if (player == null) return;
        if (mainVoice != 0) player.StopVoice(mainVoice);
        mainVoice = 0;
        foreach (var shot in oneShots) player.StopVoice(shot.voice);
        oneShots.Clear();
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var scale = Math.Max(0f, volumeScale);
        var voice = Sounds().PlayClip(clip, Math.Clamp(volumeValue * scale, 0f, 1f), false);
        oneShots.Add(new OneShot(voice, scale, clip));
    }

    /// <summary>Stops the one-shots of <paramref name="clip"/> that still sound; the others play on.</summary>
    public void StopOneShots(AudioClip clip)
    {
        if (player == null) return;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].clip != clip) continue;
            player.StopVoice(oneShots[i].voice);
            oneShots.RemoveAt(i);
        }
    }

    private ISoundPlayer Sounds() => player ??= AudioSystem.Of(runtime).Sounds;

    private void PruneOneShots()
    {
        if (player == null) return;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!player.IsVoicePlaying(oneShots[i].voice)) oneShots.RemoveAt(i);
        }
    }

    private readonly record struct OneShot(int voice, float scale, AudioClip clip);
}
