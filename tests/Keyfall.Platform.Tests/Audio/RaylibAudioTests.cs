using System.Diagnostics;
using System.Runtime.InteropServices;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Raylib.Audio;

namespace Keyfall.Platform.Tests.Audio;

/// <summary>The audio device, opened once for every test that needs it (raylib has one device per process).</summary>
public sealed partial class AudioDevice : IDisposable
{
    public AudioDevice()
    {
        // Find the null sink that .ci/pulse-null-sink.sh starts when the runner did not export its folder.
        var runtimeDir = $"/tmp/keyfall-pulse-runtime-{Environment.GetEnvironmentVariable("UID") ?? GetUid()}";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR")) && File.Exists(Path.Combine(runtimeDir, "pulse", "native")))
        {
            // The native audio library reads the process environment, which .NET's own copy does not reach.
            Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", runtimeDir);
            _ = SetNativeEnvironment("XDG_RUNTIME_DIR", runtimeDir, 1);
        }
        var clock = Stopwatch.StartNew();
        Backend = RaylibAudio.Open(Folder.Folders, () => clock.Elapsed.TotalSeconds);
    }

    public AudioFolder Folder { get; } = new();
    public IAudioBackend Backend { get; }

    /// <summary>The raylib back-end, or a skip when no device opened.</summary>
    public RaylibAudio Require()
    {
        if (Backend is RaylibAudio audio) return audio;
        Assert.Skip("no audio device opened: start a PulseAudio null sink with `source .ci/pulse-null-sink.sh`");
        return null!;
    }

    public void Dispose()
    {
        Backend.Dispose();
        Folder.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    private static string GetUid()
    {
        try
        {
            return File.ReadAllLines("/proc/self/status").First(l => l.StartsWith("Uid:", StringComparison.Ordinal)).Split('\t', StringSplitOptions.RemoveEmptyEntries)[1];
        }
        catch (IOException)
        {
            return "0";
        }
    }
}

[CollectionDefinition("audio device")]
public sealed class AudioDeviceCollection : ICollectionFixture<AudioDevice>;

[Collection("audio device")]
public sealed class RaylibAudioTests(AudioDevice device)
{
    private const int SongSeconds = 6;

    private static async Task<string> MakeSong(AudioDevice device)
    {
        var mp3 = device.Folder.Asset("song.mp3");
        if (File.Exists(mp3)) return "song.mp3";
        var wav = device.Folder.Asset("song-source.wav");
        Sounds.WriteWav(wav, 44100 * SongSeconds);
        await Sounds.EncodeMp3(wav, mp3);
        return "song.mp3";
    }

    /// <summary>Feeds the streams for a while of wall time, as frames would.</summary>
    private static async Task Run(IAudioBackend audio, double milliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMilliseconds < milliseconds)
        {
            audio.Update();
            await Task.Delay(4);
        }
    }

    /// <summary>The device mixes its first block up to two seconds after it opened: wait until a track moves.</summary>
    private static async Task WaitUntilMoving(IAudioBackend audio, int id)
    {
        var start = audio.GetPositionMs(id);
        var clock = Stopwatch.StartNew();
        while (audio.GetPositionMs(id) <= start)
        {
            if (clock.Elapsed.TotalSeconds > 5) Assert.Fail("the audio device never mixed the track");
            audio.Update();
            await Task.Delay(1);
        }
    }

    [Fact]
    public async Task A_track_loads_at_0_with_its_duration_and_plays_in_real_time()
    {
        var audio = device.Require();
        var id = audio.Load(await MakeSong(device), AudioLocation.Assets);
        try
        {
            Assert.Equal(SongSeconds * 1000.0, audio.GetDurationMs(id), 1);
            Assert.Equal(0, audio.GetPositionMs(id));
            Assert.False(audio.IsPlaying(id));

            audio.Play(id);
            await WaitUntilMoving(audio, id);
            var from = audio.GetPositionMs(id);
            var wall = Stopwatch.StartNew();
            await Run(audio, 500);
            var advanced = audio.GetPositionMs(id) - from;
            // Real time, not a device that runs many times too fast: a loaded machine delays the reads by a
            // mixing block or two, so the test asks for the pace; the audio-seek benchmark measures the drift.
            Assert.InRange(advanced / wall.Elapsed.TotalMilliseconds, 0.8, 1.2);
            Assert.StartsWith("open", audio.DeviceState);
        }
        finally
        {
            audio.Release(id);
        }
    }

    [Theory]
    [InlineData(3000, 1.0f)]
    [InlineData(0, 1.0f)]
    [InlineData(1500, 1.3f)]
    public async Task A_seek_while_playing_lands_on_its_target_and_goes_on_from_there(double target, float rate)
    {
        var audio = device.Require();
        var id = audio.Load(await MakeSong(device), AudioLocation.Assets);
        try
        {
            audio.Play(id, rate);
            await WaitUntilMoving(audio, id);
            await Run(audio, 300);

            var call = Stopwatch.StartNew();
            audio.Seek(id, target);
            // Heard as if it started at the call: the target, and what real time has passed since.
            Assert.InRange(audio.GetPositionMs(id), target, target + ((call.Elapsed.TotalMilliseconds + 0.5) * rate));
            // Right after a seek raylib used to read old buffers (the track's end after a seek to 0).
            for (var i = 0; i < 5; i++)
            {
                await Run(audio, 16);
                Assert.InRange(audio.GetPositionMs(id), target - 1, target + 200);
            }
            await WaitUntilMoving(audio, id);
            var from = audio.GetPositionMs(id);
            var wall = Stopwatch.StartNew();
            await Run(audio, 400);
            Assert.InRange(audio.GetPositionMs(id) - from - wall.Elapsed.TotalMilliseconds * rate, -30, 30);
            Assert.True(audio.IsPlaying(id));
        }
        finally
        {
            audio.Release(id);
        }
    }

    [Fact]
    public async Task Pause_freezes_and_a_seek_while_paused_waits_for_the_next_play()
    {
        var audio = device.Require();
        var id = audio.Load(await MakeSong(device), AudioLocation.Assets);
        try
        {
            audio.Play(id);
            await WaitUntilMoving(audio, id);
            audio.Pause(id);
            var paused = audio.GetPositionMs(id);
            await Run(audio, 200);
            Assert.Equal(paused, audio.GetPositionMs(id));
            Assert.False(audio.IsPlaying(id));

            audio.Seek(id, 4000);
            await Run(audio, 100);
            Assert.Equal(4000, audio.GetPositionMs(id), 1);

            audio.Resume(id);
            await WaitUntilMoving(audio, id);
            Assert.InRange(audio.GetPositionMs(id), 3999, 4100);
        }
        finally
        {
            audio.Release(id);
        }
    }

    [Theory]
    [InlineData("broken.mp3", "this is not audio")]
    [InlineData("missing.mp3", null)]
    public void A_file_that_will_not_decode_is_a_clear_error(string name, string? content)
    {
        var audio = device.Require();
        if (content != null) File.WriteAllText(device.Folder.Asset(name), content);
        var error = Assert.Throws<AudioLoadException>(() => audio.Load(name, AudioLocation.Assets));
        Assert.Contains(name, error.Message);
    }

    [Fact]
    public void One_shots_of_one_clip_overlap_on_separate_voices()
    {
        var audio = device.Require();
        Sounds.WriteWav(Path.Combine(device.Folder.Folders.ResourceRoot, "click.wav"), 22050);
        var clip = audio.LoadClip("click");
        try
        {
            Assert.Equal(0.5, clip.length, 3);
            var first = audio.PlayClip(clip, 1, false);
            var second = audio.PlayClip(clip, 1, false);
            Assert.True(audio.IsVoicePlaying(first) && audio.IsVoicePlaying(second));
            audio.StopVoice(first);
            Assert.False(audio.IsVoicePlaying(first));
            Assert.True(audio.IsVoicePlaying(second));
        }
        finally
        {
            audio.ReleaseClip(clip);
        }
    }
}
