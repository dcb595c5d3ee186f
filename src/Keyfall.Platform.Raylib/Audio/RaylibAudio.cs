using System.Diagnostics;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keyfall.Platform.Raylib.Audio;

/// <summary>
/// Audio on raylib: songs as music streams for the native player, clips as sounds with a few alias voices each
/// so one-shots overlap. <see cref="Open"/> opens the device once per process and falls back to
/// <see cref="SilentAudio"/> when there is none.
/// </summary>
public sealed partial class RaylibAudio : IAudioBackend
{
    private static readonly Lock DeviceGate = new();
    private static bool deviceInUse;

    private readonly AudioFolders folders;
    private readonly Dictionary<int, Track> tracks = new();
    private int nextTrack = 1;
    private bool disposed;

    private RaylibAudio(AudioFolders folders)
    {
        this.folders = folders;
    }

    /// <summary>
    /// Opens the audio device; when none opens, logs it and returns a silent back-end that keeps time on
    /// <paramref name="silentClock"/>.
    /// </summary>
    public static IAudioBackend Open(AudioFolders folders, Func<double> silentClock)
    {
        lock (DeviceGate)
        {
            if (deviceInUse) throw new InvalidOperationException("The audio device is already open in this process.");
            InitAudioDevice();
            if (!IsAudioDeviceReady())
            {
                Log.Warn("audio: no audio device opened; the game runs silent");
                return new SilentAudio(folders, silentClock, "silent (no audio device opened)");
            }
            deviceInUse = true;
        }
        MixerTap.Attach();
        Log.Info("audio: device open");
        return new RaylibAudio(folders);
    }

    /// <summary>"open (48000 Hz)" once the mixer has run for a second (its rate is measured, raylib does not
    /// report it), "open" before.</summary>
    public string DeviceState => MixerTap.MeasuredRate is int hz ? $"open ({hz} Hz)" : "open";

    public int Load(string fileName, AudioLocation where)
    {
        var (path, header) = folders.OpenMusic(fileName, where);
        var music = LoadMusicStream(path);
        if (!IsMusicValid(music)) throw new AudioLoadException(fileName, $"the decoder could not open {path}");
        // Music is a value type: the copy kept here is the one every call passes, so its loop flag holds.
        music.Looping = false;
        var track = new Track(music, header);
        track.SeekClean(0);
        var id = nextTrack++;
        tracks[id] = track;
        return id;
    }

    public void Play(int id, float rate = 1f) => Play(id, rate, Stopwatch.GetTimestamp());

    /// <summary>Plays as if the track had started at <paramref name="calledAt"/>.</summary>
    private void Play(int id, float rate, long calledAt)
    {
        if (!(rate > 0)) throw new ArgumentOutOfRangeException(nameof(rate), rate, "The play rate must be positive.");
        var t = Get(id);
        if (t.state == TrackState.Ended) t.SeekClean(0);
        t.rate = rate;
        SetMusicPitch(t.music, rate);
        if (t.state == TrackState.Playing) return;
        if (t.streamLive)
        {
            ResumeMusicStream(t.music);
        }
        else
        {
            var from = t.heldMs;
            StartOnTime(t, calledAt, rate);
            t.streamLive = true;
            t.state = TrackState.Playing;
            t.SmoothFrom(from, calledAt);
            return;
        }
        t.state = TrackState.Playing;
        t.ResetSmoothing();
    }

    /// <summary>
    /// Starts a stopped stream so that it is heard as if it had started at <paramref name="calledAt"/>. A new stream
    /// is first mixed in the mixer's next block, so it starts that far in, whatever the phase of the device period.
    /// To know that block for sure, the start waits until the mixer has just made one (at most one device period,
    /// 18.75 ms at 48 kHz): the next one is then a whole period away, which filling the buffers cannot miss. Guessing
    /// the block from the clock instead put the music a block off now and then under load.
    /// </summary>
    private void StartOnTime(Track t, long calledAt, float rate)
    {
        long target = 0;
        if (MixerTap.Timeline().period > 0)
        {
            var seen = MixerTap.LastBlockAt;
            var give = Stopwatch.GetTimestamp() + (3 * Stopwatch.Frequency / 50);
            while (MixerTap.LastBlockAt == seen && Stopwatch.GetTimestamp() < give) Thread.SpinWait(100);
            var (block, period) = MixerTap.Timeline();
            // A mixer that has stalled gets no wait: the stream starts at once.
            if (MixerTap.LastBlockAt != seen) target = block + (long)period;
        }
        if (target != 0) t.SkipTo(Math.Min(t.heldMs + (Stopwatch.GetElapsedTime(calledAt, target).TotalMilliseconds * rate), t.durationMs));
        // Both sub-buffers are filled before the stream is marked playing: the other way round, a block mixed in
        // between finds no data and the music starts one device period late.
        UpdateMusicStream(t.music);
        PlayMusicStream(t.music);
    }

    public void Pause(int id)
    {
        var t = Get(id);
        if (t.state != TrackState.Playing) return;
        CheckEnded(t);
        if (t.state != TrackState.Playing) return;
        PauseMusicStream(t.music);
        t.heldMs = t.RawMs();
        t.state = TrackState.Paused;
    }

    public void Resume(int id)
    {
        var t = Get(id);
        if (t.state == TrackState.Paused) Play(id, t.rate);
    }

    public void Stop(int id)
    {
        var t = Get(id);
        t.SeekClean(0);
        t.state = TrackState.Stopped;
    }

    public void Seek(int id, double milliseconds)
    {
        // A playing track goes on from the target as of this call: the decoder's slow seek is made up for.
        var calledAt = Stopwatch.GetTimestamp();
        var t = Get(id);
        CheckEnded(t);
        var target = Math.Clamp(milliseconds, 0, t.durationMs);
        var wasPlaying = t.state == TrackState.Playing;
        // Stopping first drops the sub-buffers decoded before the seek; raylib would otherwise mix 37-67 ms of
        // them and read the end of the track for a few frames.
        t.SeekClean(target);
        if (t.state == TrackState.Ended) t.state = TrackState.Stopped;
        if (wasPlaying)
        {
            t.state = TrackState.Paused;
            Play(id, t.rate, calledAt);
        }
    }

    public double GetPositionMs(int id)
    {
        var t = Get(id);
        CheckEnded(t);
        return t.state switch
        {
            TrackState.Playing => t.SmoothedMs(),
            TrackState.Ended => t.durationMs,
            _ => t.heldMs,
        };
    }

    public double GetDurationMs(int id) => Get(id).durationMs;

    public void SetVolume(int id, float volume)
    {
        var t = Get(id);
        t.volume = Math.Clamp(volume, 0f, 1f);
        SetMusicVolume(t.music, t.volume);
    }

    public void SetLooping(int id, bool looping) => Get(id).music.Looping = looping;

    public bool IsPlaying(int id)
    {
        if (!tracks.TryGetValue(id, out var t)) return false;
        CheckEnded(t);
        return t.state == TrackState.Playing;
    }

    public void Release(int id)
    {
        if (!tracks.Remove(id, out var t)) return;
        UnloadMusicStream(t.music);
    }

    public void Update()
    {
        foreach (var t in tracks.Values)
        {
            if (t.state != TrackState.Playing) continue;
            UpdateMusicStream(t.music);
            CheckEnded(t);
        }
        UpdateVoices();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var t in tracks.Values) UnloadMusicStream(t.music);
        tracks.Clear();
        ReleaseAllClips();
        lock (DeviceGate)
        {
            MixerTap.Detach();
            CloseAudioDevice();
            deviceInUse = false;
        }
    }

    private static void CheckEnded(Track t)
    {
        // raylib stops a stream that ran out and does not loop; the player then reads the duration.
        if (t.state == TrackState.Playing && !IsMusicStreamPlaying(t.music))
        {
            t.state = TrackState.Ended;
            t.streamLive = false;
            t.heldMs = t.durationMs;
        }
    }

    private Track Get(int id)
        => tracks.TryGetValue(id, out var t) ? t : throw new InvalidOperationException($"No audio is loaded with id {id}.");

    private enum TrackState
    {
        Stopped,
        Playing,
        Paused,
        Ended,
    }

    private sealed class Track(Music music, AudioHeader header)
    {
        public Music music = music;
        public readonly double leadMs = header.DecoderLeadMs;
        public readonly double durationMs = header.DurationMs;
        public TrackState state;
        public float rate = 1f;
        public float volume = 1f;
        public double heldMs;

        /// <summary>True while raylib's stream is playing or paused; false after a stop, when only a play restarts it.</summary>
        public bool streamLive;
        private double lastRawMs = double.NaN;
        private double stepMs;
        private long changedAt;

        /// <summary>Stops the stream and moves it to a chart position: the decoder's lead (the MP3 encoder and
        /// decoder delay) comes first in raylib's timeline.</summary>
        public void SeekClean(double chartMs)
        {
            if (state == TrackState.Paused && streamLive)
            {
                // raylib ignores a stop of a paused stream and would keep its old buffers: resume it, muted, to stop it.
                SetMusicVolume(music, 0);
                ResumeMusicStream(music);
                StopMusicStream(music);
                SetMusicVolume(music, volume);
            }
            StopMusicStream(music);
            streamLive = false;
            // raylib truncates seconds × rate to a frame; aim at the middle of the nearest frame so float rounding
            // cannot land one frame early.
            var rate = (double)music.Stream.SampleRate;
            var frame = Math.Round((chartMs + leadMs) * rate / 1000.0);
            SeekMusicStream(music, (float)((frame + 0.5) / rate));
            heldMs = chartMs;
        }

        /// <summary>Moves a stopped stream forward to a chart position; cheap, the decoder only reads on.</summary>
        public void SkipTo(double chartMs)
        {
            var rate = (double)music.Stream.SampleRate;
            var frame = Math.Round((chartMs + leadMs) * rate / 1000.0);
            SeekMusicStream(music, (float)((frame + 0.5) / rate));
            heldMs = chartMs;
        }

        /// <summary>Reads <paramref name="fromMs"/> at the stamp the track started and moves on with the wall clock
        /// up to where raylib's position already stands (the stream was started that far in).</summary>
        public void SmoothFrom(double fromMs, long startedAt)
        {
            lastRawMs = RawMs();
            stepMs = Math.Max(0, lastRawMs - fromMs);
            changedAt = startedAt;
        }

        public void ResetSmoothing()
        {
            lastRawMs = double.NaN;
            stepMs = 0;
        }

        /// <summary>Where the mixer stands in chart time; raylib moves it in one device period's steps.</summary>
        public double RawMs() => Math.Clamp(GetMusicTimePlayed(music) * 1000.0 - leadMs, 0, durationMs);

        /// <summary>
        /// The raw position moves once per device period (18.75 ms at 48 kHz) and is the end of the chunk just
        /// mixed; between steps the position runs on the wall clock from the start of that chunk, never past it.
        /// </summary>
        public double SmoothedMs()
        {
            var raw = RawMs();
            var now = Stopwatch.GetTimestamp();
            if (double.IsNaN(lastRawMs) || raw < lastRawMs)
            {
                lastRawMs = raw;
                stepMs = 0;
                changedAt = now;
                return raw;
            }
            if (raw > lastRawMs)
            {
                // Read after a long gap, the raw position moved many blocks: only the last one is in the mixer.
                stepMs = Math.Min(raw - lastRawMs, MixerTap.BlockMs * rate);
                lastRawMs = raw;
                changedAt = now;
            }
            var elapsedMs = Stopwatch.GetElapsedTime(changedAt, now).TotalMilliseconds * rate;
            return raw - stepMs + Math.Min(elapsedMs, stepMs);
        }
    }
}
