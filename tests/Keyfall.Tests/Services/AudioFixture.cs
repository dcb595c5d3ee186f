using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Keyfall.Tools;

namespace Keyfall.Tests.Services;

/// <summary>
/// After every piece of process state is reset, a headless host whose audio is silent but keeps time on the frame
/// clock, over a resource folder and a persistent folder of small WAV files the test writes; it records every
/// voice started. The host's preference store is an empty one in memory.
/// </summary>
internal sealed class AudioFixture : IDisposable
{
    private readonly TempFolder folder = new("keyfall-audio-");

    public AudioFixture()
    {
        ProcessState.ResetForTests();
        Host = new HeadlessHost();
        PlayerPrefs.Use(Prefs);
        ResourceRoot = Directory.CreateDirectory(folder["res"]).FullName;
        PersistentRoot = Directory.CreateDirectory(folder["data"]).FullName;
        PersistentFolder.Use(PersistentRoot);
        Silent = SilentAudio.For(Host.Runtime, new AudioFolders(ResourceRoot, PersistentRoot));
        Audio = new RecordingAudio(Silent);
        AudioSystem.Install(Host.Runtime, Audio);
    }

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Prefs { get; } = new();
    public string ResourceRoot { get; }
    public string PersistentRoot { get; }
    public SilentAudio Silent { get; }
    public RecordingAudio Audio { get; }

    public void Dispose()
    {
        Audio.Dispose();
        ProcessState.ResetForTests();
        folder.Dispose();
    }
}

/// <summary>One voice started on the back-end.</summary>
internal sealed record StartedVoice(int Id, string Clip, float Volume, bool Loop);

/// <summary>The silent back-end, with a record of the voices started and the volumes the tracks were given.</summary>
internal sealed class RecordingAudio(SilentAudio inner) : IAudioBackend
{
    public List<StartedVoice> Voices { get; } = new();

    /// <summary>Every volume given to any track, in order.</summary>
    public List<float> TrackVolumes { get; } = new();

    public List<string> Loads { get; } = new();

    public SilentAudio Inner => inner;

    public string DeviceState => inner.DeviceState;

    public float VoiceVolume(int voice) => voiceVolumes[voice];

    private readonly Dictionary<int, float> voiceVolumes = new();

    public int Load(string fileName, AudioLocation where)
    {
        Loads.Add($"{where}:{fileName}");
        return inner.Load(fileName, where);
    }

    public void Play(int id, float rate = 1) => inner.Play(id, rate);

    public void Pause(int id) => inner.Pause(id);

    public void Resume(int id) => inner.Resume(id);

    public void Stop(int id) => inner.Stop(id);

    public void Seek(int id, double milliseconds) => inner.Seek(id, milliseconds);

    public double GetPositionMs(int id) => inner.GetPositionMs(id);

    public double GetDurationMs(int id) => inner.GetDurationMs(id);

    public void SetVolume(int id, float volume)
    {
        TrackVolumes.Add(volume);
        inner.SetVolume(id, volume);
    }

    public void SetLooping(int id, bool looping) => inner.SetLooping(id, looping);

    public bool IsPlaying(int id) => inner.IsPlaying(id);

    public void Release(int id) => inner.Release(id);

    public void Update() => inner.Update();

    public AudioClip LoadClip(string path) => inner.LoadClip(path);

    public int PlayClip(AudioClip clip, float volume, bool loop)
    {
        var id = inner.PlayClip(clip, volume, loop);
        Voices.Add(new StartedVoice(id, clip.name, volume, loop));
        voiceVolumes[id] = volume;
        return id;
    }

    public void StopVoice(int voice) => inner.StopVoice(voice);

    public void SetVoiceVolume(int voice, float volume)
    {
        voiceVolumes[voice] = volume;
        inner.SetVoiceVolume(voice, volume);
    }

    public bool IsVoicePlaying(int voice) => inner.IsVoicePlaying(voice);

    public void ReleaseClip(AudioClip clip) => inner.ReleaseClip(clip);

    public void Dispose() => inner.Dispose();
}
