/*
 * Exercises the silent audio back-end, which plays nothing but moves each track's position with
 * the host's frames. The constructor installs it on a headless runtime and writes a three-second
 * song, and the tests then drive the player and step the host by hand. Time passes only in
 * host.Step, so positions can be compared with exact values and no test waits for real time. The
 * later tests cover file lookup, AudioSource voices and the audio system a runtime gets by
 * default.
 */
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Tests.Audio;

public sealed class SilentAudioTests : IDisposable
{
    private readonly AudioFolder folder = new();
    /// <summary>
    /// One step is 1/60 s, and the expected positions follow from that: 6 steps are 100 ms, 60
    /// steps are 1000 ms.
    /// </summary>
    private readonly HeadlessHost host = new(1.0 / 60.0);
    private readonly AudioSystem audio;

    public SilentAudioTests()
    {
        // Install has to come before anything asks this runtime for its audio system, because it
        // throws once the runtime already has one.
        audio = AudioSystem.Install(host.Runtime, SilentAudio.For(host.Runtime, folder.Folders));
        Sounds.WriteWav(folder.Asset("song.wav"), 44100 * 3);
    }

    public void Dispose() => folder.Dispose();

    private INativeAudioPlayer Player => audio.Player;

    /// <summary>
    /// At rate 1.3, 60 steps reach 1300 ms, 30 paused steps add nothing, and 30 more after Resume
    /// reach 1950 ms. Resume takes no rate, so the one given to Play must survive the pause.
    /// </summary>
    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.3f)]
    public void A_playing_track_keeps_time_with_the_frames_at_its_rate(float rate)
    {
        var id = Player.Load("song.wav", AudioLocation.Assets);
        Assert.Equal(3000, Player.GetDurationMs(id), 6);
        Assert.Equal(0, Player.GetPositionMs(id));

        Player.Play(id, rate);
        host.Step(60);
        Assert.Equal(1000 * rate, Player.GetPositionMs(id), 3);

        Player.Pause(id);
        host.Step(30);
        Assert.False(Player.IsPlaying(id));
        Assert.Equal(1000 * rate, Player.GetPositionMs(id), 3);

        Player.Resume(id);
        host.Step(30);
        Assert.Equal(1500 * rate, Player.GetPositionMs(id), 3);
    }

    /// <summary>
    /// Targets are clamped to the track: -50 lands on 0 and 99999 on the 3000 ms end. The six steps
    /// afterwards add 100 ms to a playing track, so 1200 becomes 1300, and nothing to a paused one.
    /// </summary>
    [Theory]
    [InlineData(true, 1200, 1200)]
    [InlineData(false, 1200, 1200)]
    [InlineData(true, -50, 0)]
    [InlineData(false, 99999, 3000)]
    public void A_seek_lands_where_asked_whether_playing_or_paused(bool playing, double target, double landed)
    {
        var id = Player.Load("song.wav", AudioLocation.Assets);
        Player.Play(id);
        host.Step(10);
        if (!playing) Player.Pause(id);

        Player.Seek(id, target);
        Assert.Equal(landed, Player.GetPositionMs(id), 6);
        host.Step(6);
        var expected = playing && landed < 3000 ? landed + 100 : landed;
        Assert.Equal(expected, Player.GetPositionMs(id), 3);
        Assert.Equal(playing && landed < 3000, Player.IsPlaying(id));
    }

    [Fact]
    public void A_track_that_does_not_loop_stops_at_its_end_and_plays_again_from_0()
    {
        var id = Player.Load("song.wav", AudioLocation.Assets);
        Player.Play(id);
        // 200 steps are about 3333 ms, past the end, so the position must be held at 3000 rather
        // than run on.
        host.Step(200);
        Assert.False(Player.IsPlaying(id));
        Assert.Equal(3000, Player.GetPositionMs(id), 6);

        Player.Play(id);
        host.Step(6);
        Assert.Equal(100, Player.GetPositionMs(id), 3);
    }

    [Fact]
    public void A_looping_track_wraps_and_stop_returns_to_0()
    {
        var id = Player.Load("song.wav", AudioLocation.Assets);
        Player.SetLooping(id, true);
        Player.Play(id);
        // 186 steps are 3100 ms, so the wrapped position is 100 ms: the overshoot is carried into
        // the next round, not dropped.
        host.Step(186);
        Assert.True(Player.IsPlaying(id));
        Assert.Equal(100, Player.GetPositionMs(id), 3);

        Player.Stop(id);
        host.Step(10);
        Assert.Equal((false, 0.0), (Player.IsPlaying(id), Player.GetPositionMs(id)));
    }

    [Fact]
    public void A_released_track_is_gone_and_releasing_again_is_harmless()
    {
        // After release, asking whether the id plays still answers false, but playing it throws. A
        // new load must not reuse the id, or a stale one would control somebody else's track.
        var id = Player.Load("song.wav", AudioLocation.Assets);
        Player.Play(id);
        Player.Release(id);
        Player.Release(id);
        Assert.False(Player.IsPlaying(id));
        Assert.Throws<InvalidOperationException>(() => Player.Play(id));
        Assert.NotEqual(id, Player.Load("song.wav", AudioLocation.Assets));
    }

    [Fact]
    public void Downloaded_songs_load_from_the_persistent_folder()
    {
        // Persistent paths start at the persistent folder itself, hence the "Audio/" prefix, while
        // asset names start inside the resource store's Audio folder. The same file is therefore
        // not found as an asset.
        Sounds.WriteWav(Path.Combine(folder.Folders.PersistentFolder, "Audio", "42.wav"), 4410);
        var id = Player.Load("Audio/42.wav", AudioLocation.PersistentData);
        Assert.Equal(100, Player.GetDurationMs(id), 6);
        Assert.Throws<AudioLoadException>(() => Player.Load("42.wav", AudioLocation.Assets));
    }

    [Theory]
    [InlineData("missing.mp3", AudioLocation.Assets)]
    [InlineData("broken.mp3", AudioLocation.Assets)]
    [InlineData("../outside.wav", AudioLocation.Assets)]
    [InlineData("../../etc/passwd", AudioLocation.PersistentData)]
    [InlineData("/etc/passwd", AudioLocation.PersistentData)]
    public void A_file_missing_broken_or_outside_its_folder_is_an_error_naming_it(string name, AudioLocation where)
    {
        File.WriteAllText(folder.Asset("broken.mp3"), "this is not audio");
        // This file exists and is a valid WAV, so "../outside.wav" can only be refused for leaving
        // the Audio folder, not for being missing or broken.
        Sounds.WriteWav(Path.Combine(folder.Folders.ResourceRoot, "outside.wav"), 4410);
        var error = Assert.Throws<AudioLoadException>(() => Player.Load(name, where));
        Assert.Equal(name, error.FileName);
        Assert.Contains(name, error.Message);
    }

    [Fact]
    public void Audio_sources_overlap_one_shots_and_stop_them_all()
    {
        Sounds.WriteWav(Path.Combine(folder.Folders.ResourceRoot, "Audio", "click.wav"), 22050);
        var click = audio.LoadClip("Audio/click");
        Assert.Equal(0.5, click.length, 6);
        var source = new GameObject("sound").AddComponent<AudioSource>();
        host.Step();

        // The clip lasts 30 steps. The first shot ends at step 30 and the second, started at step
        // 15, at step 45, so the checks at steps 35 and 50 fall on either side of the second one's
        // end.
        source.PlayOneShot(click);
        host.Step(15);
        source.PlayOneShot(click, 0.5f);
        host.Step(20);
        Assert.True(source.isPlaying); // the first ended, the second still sounds
        host.Step(15);
        Assert.False(source.isPlaying);

        source.clip = click;
        source.loop = true;
        source.Play();
        source.PlayOneShot(click);
        // 120 steps are four clip lengths: the one-shot is long over and only the loop can keep
        // the source playing.
        host.Step(120);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_runtime_without_an_installed_back_end_gets_silent_audio()
    {
        var runtime = new HeadlessHost().Runtime;
        Assert.StartsWith("none:", AudioSystem.Of(runtime).DeviceState);
        // The first request creates the silent system and later ones return that same object,
        // which is why the Install below comes too late and throws.
        Assert.Same(AudioSystem.Of(runtime), AudioSystem.Of(runtime));
        Assert.Throws<InvalidOperationException>(() => AudioSystem.Install(runtime, SilentAudio.For(runtime, folder.Folders)));
    }
}
