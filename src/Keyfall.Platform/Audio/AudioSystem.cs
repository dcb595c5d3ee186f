using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;

namespace Keyfall.Platform.Audio;

/// <summary>
/// A runtime's audio: the back-end the host opened (or a silent one), fed once per frame after the late updates.
/// Game code reaches it as <c>AudioSystem.Of(runtime)</c>.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private AudioSystem(IAudioBackend backend)
    {
        Backend = backend;
    }

    /// <summary>The runtime's audio; a silent back-end on the default folders when the host installed none.</summary>
    public static AudioSystem Of(GameRuntime runtime)
        => runtime.GetService(static r => new AudioSystem(SilentAudio.For(r, DefaultFolders(), "no audio back-end installed")));

    /// <summary>Gives a runtime its audio back-end; done once, by the host, before anything plays.</summary>
    public static AudioSystem Install(GameRuntime runtime, IAudioBackend backend)
    {
        if (runtime.FindService<AudioSystem>() != null) throw new InvalidOperationException("This runtime already has its audio.");
        return runtime.GetService(_ => new AudioSystem(backend));
    }

    public IAudioBackend Backend { get; }

    /// <summary>The native audio player (songs, background music).</summary>
    public INativeAudioPlayer Player => Backend;

    /// <summary>The voices behind audio sources.</summary>
    public ISoundPlayer Sounds => Backend;

    /// <summary>The device as the diagnostics screen shows it.</summary>
    public string DeviceState => Backend.DeviceState;

    /// <summary>Loads a clip by its path in the resource store.</summary>
    public AudioClip LoadClip(string path) => Backend.LoadClip(path);

    /// <summary>After the tweens, so this frame's volume changes reach the streams that are fed.</summary>
    public int Order => 900;

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.AfterLateUpdate) Backend.Update();
    }

    public void Dispose() => Backend.Dispose();

    /// <summary>The resource store's root and the persistent data folder as the storage module resolves them.</summary>
    public static AudioFolders DefaultFolders() => new(ResourceStore.Root, PersistentFolder.Path);
}
