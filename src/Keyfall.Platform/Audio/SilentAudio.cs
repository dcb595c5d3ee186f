/*
 * Works out playback from clock readings instead of running timers. Each track stores an anchor, a
 * position paired with the clock time it held at, and `PositionAt` extrapolates from it; the
 * transport methods read the clock and write a new anchor when position, rate or looping changes.
 * Reading a position can also end or wrap a track, so queries change state. Voices are simpler: a
 * start time and a length, dropped when a query finds them finished. Clips must be loaded here
 * before `PlayClip` accepts them.
 */
using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.Audio;

/// <summary>
/// An audio back-end that makes no sound but keeps time: tracks and voices advance with a clock (the game
/// runtime's real time in a headless run) at their play rate, and durations come from the files' headers.
/// Used headless and whenever no audio device opens.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly AudioFolders folders;
    private readonly Func<double> clock;
    private readonly Dictionary<int, Track> tracks = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly Dictionary<int, AudioClip> clips = new();
    private int nextTrack = 1;
    /// <summary>
    /// Counts up from 1 and never goes back, so a stale voice id can't reach a newer voice;
    /// `AudioSource` relies on 0 meaning no voice.
    /// </summary>
    private int nextVoice = 1;
    private int nextClip = 1;

    /// <param name="folders">Where files are found.</param>
    /// <param name="clock">Seconds, read whenever a position is needed; it decides how fast silent audio plays.</param>
    /// <param name="reason">Why the audio is silent, for <see cref="DeviceState"/>.</param>
    public SilentAudio(AudioFolders folders, Func<double> clock, string reason = "silent")
    {
        this.folders = folders;
        this.clock = clock;
        DeviceState = "none: " + reason;
    }

    /// <summary>A silent back-end on a runtime's real-time clock.</summary>
    public static SilentAudio For(GameRuntime runtime, AudioFolders folders, string reason = "silent")
        => new(folders, () => runtime.Clock.RealtimeSinceStartup, reason);

    public string DeviceState { get; }

    public int Load(string fileName, AudioLocation where)
    {
        var (path, header) = folders.OpenMusic(fileName, where);
        var id = nextTrack++;
        tracks[id] = new Track(header.DurationMs);
        return id;
    }

    public void Play(int id, float rate = 1f)
    {
        // Written as a negation so that NaN is rejected along with zero and negative rates.
        if (!(rate > 0)) throw new ArgumentOutOfRangeException(nameof(rate), rate, "The play rate must be positive.");
        var t = Get(id);
        var now = clock();
        // The position must be read before the rate changes, or time already played would be
        // rescaled: 2 s at rate 1 is 2000 ms, but would become 3000 ms if rate 1.5 were set first.
        var pos = t.PositionAt(now);
        if (t.ended) { pos = 0; t.ended = false; }
        t.rate = rate;
        t.Anchor(pos, now);
        t.playing = true;
    }

    public void Pause(int id)
    {
        var t = Get(id);
        var now = clock();
        // Reading the position first may end the track; the check below then leaves it ended
        // instead of paused at its last millisecond.
        var pos = t.PositionAt(now);
        if (!t.playing) return;
        t.Anchor(pos, now);
        t.playing = false;
    }

    public void Resume(int id)
    {
        var t = Get(id);
        if (t.playing) return;
        // Going through `Play` means a track that ended restarts from 0, while a paused one
        // continues from its anchor.
        Play(id, t.rate);
    }

    public void Stop(int id)
    {
        var t = Get(id);
        t.playing = false;
        t.ended = false;
        t.Anchor(0, clock());
    }

    public void Seek(int id, double milliseconds)
    {
        var t = Get(id);
        // Clearing the flag makes the next `Play` start from the sought position instead of 0. The
        // playing flag is untouched, so a paused track stays paused.
        t.ended = false;
        t.Anchor(Math.Clamp(milliseconds, 0, t.durationMs), clock());
    }

    public double GetPositionMs(int id) => Get(id).PositionAt(clock());

    public double GetDurationMs(int id) => Get(id).durationMs;

    public void SetVolume(int id, float volume) => Get(id).volume = Math.Clamp(volume, 0f, 1f);

    /// <summary>The last volume given to a track (there is nothing to hear, but tests read it).</summary>
    public float GetVolume(int id) => Get(id).volume;

    public void SetLooping(int id, bool looping)
    {
        var t = Get(id);
        var now = clock();
        // Settles the elapsed time under the old setting. A looping 4000 ms track with 9000 ms
        // elapsed is anchored at 1000 ms first; without this, turning looping off would end it at
        // once.
        t.Anchor(t.PositionAt(now), now);
        t.looping = looping;
    }

    public bool IsPlaying(int id)
    {
        if (!tracks.TryGetValue(id, out var t)) return false;
        // Called for its side effect: a track whose time has run out is marked as stopped before
        // the flag is read.
        t.PositionAt(clock());
        return t.playing;
    }

    public void Release(int id) => tracks.Remove(id);

    public void Update()
    {
        var now = clock();
        foreach (var t in tracks.Values) t.PositionAt(now);
    }

    public AudioClip LoadClip(string path)
    {
        var full = FindClipFile(folders, path);
        AudioHeader header;
        try
        {
            header = AudioHeader.ReadFile(full);
        }
        catch (AudioLoadException ex)
        {
            // Wrapped again so that the exception names the path the caller passed, not the
            // resolved file.
            throw new AudioLoadException(path, ex.Message, ex);
        }
        // Clip lengths are in seconds to match the clock, so a 2500 ms header gives 2.5.
        var clip = AudioClip.Create(path, header.DurationMs / 1000.0, header.SampleRate, header.Channels, this, nextClip++);
        clips[clip.Handle] = clip;
        return clip;
    }

    public int PlayClip(AudioClip clip, float volume, bool loop)
    {
        var handle = clip.HandleFor(this);
        if (!clips.ContainsKey(handle)) throw new InvalidOperationException($"Clip '{clip.name}' was released.");
        var id = nextVoice++;
        voices[id] = new Voice(handle, clock(), clip.length, loop, volume);
        return id;
    }

    public void StopVoice(int voice) => voices.Remove(voice);

    public void SetVoiceVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.volume = volume;
    }

    public bool IsVoicePlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        // A looping voice never expires by time; it lasts until it is stopped, its clip is
        // released or the back-end is disposed.
        if (v.loop || clock() - v.startedAt < v.length) return true;
        voices.Remove(voice);
        return false;
    }

    public void ReleaseClip(AudioClip clip)
    {
        var handle = clip.HandleFor(this);
        clips.Remove(handle);
        // The matching ids are copied to an array first, so the dictionary isn't changed while it
        // is being enumerated.
        foreach (var id in voices.Where(kv => kv.Value.clip == handle).Select(kv => kv.Key).ToArray()) voices.Remove(id);
    }

    public void Dispose()
    {
        tracks.Clear();
        voices.Clear();
        clips.Clear();
    }

    /// <summary>The file of a clip: the path as given, or with .wav, .ogg or .mp3 added when it has no extension.</summary>
    public static string FindClipFile(AudioFolders folders, string path)
    {
        var full = folders.ResolveClip(path);
        if (File.Exists(full)) return full;
        // Any extension rules out the search, so a name like "hit.v2" is only tried as given.
        if (!Path.HasExtension(full))
        {
            foreach (var ext in ClipExtensions)
            {
                if (File.Exists(full + ext)) return full + ext;
            }
        }
        throw new AudioLoadException(path, $"file not found at {full}");
    }

    private static readonly string[] ClipExtensions = [".wav", ".ogg", ".mp3"];

    private Track Get(int id)
        => tracks.TryGetValue(id, out var t) ? t : throw new InvalidOperationException($"No audio is loaded with id {id}.");

    private sealed class Track(double durationMs)
    {
        public readonly double durationMs = durationMs;
        public double anchorMs;
        public double anchorTime;
        public float rate = 1f;
        public float volume = 1f;
        public bool playing;
        public bool looping;
        public bool ended;

        public void Anchor(double positionMs, double now)
        {
            anchorMs = positionMs;
            anchorTime = now;
        }

        /// <summary>The position at a clock time; reaching the end stops or wraps the track.</summary>
        public double PositionAt(double now)
        {
            // An ended track reports its full duration although its anchor is already back at 0.
            if (!playing) return ended ? durationMs : anchorMs;
            // Clock seconds become track milliseconds: anchored at 1000 ms, 2 s later at rate 1.5,
            // the position is 1000 + 2 × 1000 × 1.5 = 4000 ms.
            var pos = anchorMs + (now - anchorTime) * 1000.0 * rate;
            if (pos < durationMs) return pos;
            // A zero-length track takes the ending path even when looping, since the remainder by
            // zero would be NaN.
            if (looping && durationMs > 0)
            {
                pos %= durationMs;
                Anchor(pos, now);
                return pos;
            }
            playing = false;
            ended = true;
            Anchor(0, now);
            return durationMs;
        }
    }

    private sealed class Voice(int clip, double startedAt, double length, bool loop, float volume)
    {
        public readonly int clip = clip;
        public readonly double startedAt = startedAt;
        public readonly double length = length;
        public readonly bool loop = loop;
        public float volume = volume;
    }
}
