using System.Diagnostics;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Raylib.Audio;

namespace Keyfall.Benchmarks.Audio;

/// <summary>
/// Seek landing and playback drift of the raylib native player, measured on what raylib's mixer outputs.
/// The test song is silence for 10 s, then a quiet tone with a loud click every second (at 10.5 s, 11.5 s, ...).
/// Landing: while silence plays, seek into the tone; the first mixed sound after the seek is where the player
/// landed, and the next click (whose music time is known) says which music time that was.
/// Stale audio: while the tone plays, seek into the silence; any sound mixed after the seek is old audio.
/// Drift: clicks' music times against the wall clock over a stretch of play, at rates 1.0 and 1.3.
/// Needs a PulseAudio null sink (source .ci/pulse-null-sink.sh); the ALSA null device is not paced.
/// </summary>
public static class AudioSeekBenchmark
{
    private const double SilenceMs = 10_000;
    private const double FirstClickMs = 10_500;
    private const int SampleRate = 44100;

    public static int Run(string[] args)
    {
        var seconds = 60.0;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }

        using var root = new TempFolder("keyfall-audio-seek-");
        var folders = new AudioFolders(root.Path, root.Path);
        Directory.CreateDirectory(root["Audio"]);
        var file = MakeSong(root.Path, Math.Max(SilenceMs + seconds * 1000 * 1.3 + 5000, 36_000));
        var clock = Stopwatch.StartNew();
        using var backend = RaylibAudio.Open(folders, () => clock.Elapsed.TotalSeconds);
        if (backend is not RaylibAudio audio)
        {
            Console.Error.WriteLine("audio-seek: no audio device opened; start a PulseAudio null sink (source .ci/pulse-null-sink.sh)");
            return 1;
        }
        var listener = new ClickListener();
        MixerTap.listener = listener;
        var id = audio.Load(Path.GetFileName(file), AudioLocation.Assets);
        audio.Play(id);
        WaitForMixer(audio, id);
        var deviceRate = MixerTap.MeasuredRate ?? 48000;
        Console.WriteLine($"device={audio.DeviceState} file={Path.GetFileName(file)}");

        var worstLanding = 0.0;
        var worstStale = 0.0;
        foreach (var rate in new[] { 1.0f, 1.3f })
        {
            foreach (var target in new[] { 12_300.0, 15_750.0, 21_100.0, 27_640.0, 33_400.0 })
            {
                var landing = MeasureLanding(audio, id, listener, rate, target, deviceRate);
                var stale = MeasureStale(audio, id, listener, rate, target, deviceRate);
                worstLanding = Math.Max(worstLanding, Math.Abs(landing));
                worstStale = Math.Max(worstStale, stale);
                Console.WriteLine($"rate={rate} seek_to_ms={target} landing_error_ms={landing:F3} stale_ms={stale:F3}");
            }
        }

        var worstDrift = 0.0;
        foreach (var rate in new[] { 1.0f, 1.3f })
        {
            var (heard, reported) = MeasureDrift(audio, id, listener, rate, seconds);
            worstDrift = Math.Max(worstDrift, Math.Abs(heard));
            Console.WriteLine($"rate={rate} mixed_drift_ms_per_min={heard:F3} position_drift_ms_per_min={reported:F3} over_s={seconds}");
        }
        MixerTap.listener = null;
        Console.WriteLine($"stale_ms={worstStale:F3} measured=mixer_output");
        Console.WriteLine($"seek_error_ms={worstLanding:F3} drift_ms_per_min={worstDrift:F3}");
        return 0;
    }

    private static double MeasureLanding(RaylibAudio audio, int id, ClickListener listener, float rate, double target, int deviceRate)
    {
        audio.Play(id, rate);
        audio.Seek(id, 2000);
        Feed(audio, 300);
        var armed = MixerTap.FramesMixed;
        listener.Arm(armed);
        var called = Stopwatch.GetTimestamp();
        audio.Seek(id, target);
        Feed(audio, 1100 / rate + 200);
        var start = listener.FirstSound;
        var click = listener.FirstClickAfter(start);
        if (start < 0 || click < 0) throw new InvalidOperationException("no sound or click was mixed after the seek");
        var clickMs = FirstClickMs + Math.Ceiling((target - FirstClickMs) / 1000) * 1000;
        var landedMs = clickMs - (click - start) * 1000.0 / deviceRate * rate;
        // The player starts a sought stream as if at the call: its first mixed sound is that much past the target.
        var expectedMs = target + (Stopwatch.GetElapsedTime(called, listener.FirstSoundStamp).TotalMilliseconds * rate);
        return landedMs - expectedMs;
    }

    private static double MeasureStale(RaylibAudio audio, int id, ClickListener listener, float rate, double from, int deviceRate)
    {
        audio.Play(id, rate);
        audio.Seek(id, from);
        Feed(audio, 300);
        // Counted from the first block mixed after the seek returned: a block the mixer was already making
        // during the call is not stale.
        audio.Seek(id, 3000);
        var armed = MixerTap.FramesMixed;
        listener.Arm(armed);
        Feed(audio, 300);
        var last = listener.LastSound;
        return last >= armed ? (last - armed + 1) * 1000.0 / deviceRate : 0;
    }

    private static (double mixed, double position) MeasureDrift(RaylibAudio audio, int id, ClickListener listener, float rate, double seconds)
    {
        audio.Play(id, rate);
        audio.Seek(id, SilenceMs);
        listener.Arm(MixerTap.FramesMixed);
        var positionFit = new LineFit();
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            audio.Update();
            var now = wall.Elapsed.TotalMilliseconds;
            positionFit.Add(now, audio.GetPositionMs(id));
            Thread.Sleep(8);
        }
        // Against the device's own clock (its mixed frames), which is what is heard: sampling the wall clock from
        // this thread under load bent the line by several ms a minute.
        var deviceRate = MixerTap.MeasuredRate ?? 48000;
        var clickFit = new LineFit();
        var clicks = listener.Clicks();
        for (var k = 0; k < clicks.Length; k++) clickFit.Add(clicks[k] * 1000.0 / deviceRate, FirstClickMs + k * 1000);
        if (clicks.Length < 3) throw new InvalidOperationException("too few clicks were mixed to measure drift");
        return ((clickFit.Slope / rate - 1) * 60_000, (positionFit.Slope / rate - 1) * 60_000);
    }

    private static void WaitForMixer(RaylibAudio audio, int id)
    {
        var wait = Stopwatch.StartNew();
        while (audio.GetPositionMs(id) <= 0 || MixerTap.MeasuredRate == null)
        {
            if (wait.Elapsed.TotalSeconds > 10) throw new InvalidOperationException("the audio device never mixed");
            audio.Update();
            Thread.Sleep(5);
        }
    }

    private static void Feed(RaylibAudio audio, double milliseconds)
    {
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalMilliseconds < milliseconds)
        {
            audio.Update();
            Thread.Sleep(4);
        }
    }

    private static string MakeSong(string root, double lengthMs)
    {
        var wav = Path.Combine(root, "Audio", "seek.wav");
        var frames = (int)(lengthMs * SampleRate / 1000);
        var silence = (int)(SilenceMs * SampleRate / 1000);
        var clickLength = SampleRate / 500;
        var samples = new short[frames];
        for (var i = silence; i < frames; i++)
        {
            var s = Math.Sin(2 * Math.PI * 440 * i / SampleRate) * 0.1;
            var sinceClick = (i - (int)(FirstClickMs * SampleRate / 1000)) % SampleRate;
            if (i >= FirstClickMs * SampleRate / 1000 && sinceClick < clickLength) s = sinceClick % 20 < 10 ? 0.9 : -0.9;
            samples[i] = (short)(s * short.MaxValue);
        }
        StereoWav.Write(wav, samples, SampleRate);
        var mp3 = Path.ChangeExtension(wav, ".mp3");
        var (code, _, _) = ChildProcess.Run("lame", ["--quiet", wav, mp3]);
        if (code == 0) return mp3;
        if (code == -1) Console.Error.WriteLine("audio-seek: lame is not installed; measuring on WAV, without the MP3 delay");
        return wav;
    }

    /// <summary>Finds clicks and sound in each mixed block, on the audio thread, without allocating.</summary>
    private sealed class ClickListener : IMixListener
    {
        private const float ClickLevel = 0.5f;
        private const float SoundLevel = 0.02f;
        private readonly long[] clicks = new long[8192];
        private int clickCount;
        private long armedAt = long.MaxValue;
        private long firstSound = -1;
        private long firstSoundStamp;
        private long lastSound = -1;
        private long lastClick = long.MinValue / 2;

        public long FirstSound => Interlocked.Read(ref firstSound);
        public long LastSound => Interlocked.Read(ref lastSound);

        /// <summary>When the mixer made the first sound after arming: its block's stamp and its place in the block.</summary>
        public long FirstSoundStamp => Interlocked.Read(ref firstSoundStamp);

        public void Arm(long frame)
        {
            Volatile.Write(ref clickCount, 0);
            Interlocked.Exchange(ref firstSound, -1);
            Interlocked.Exchange(ref firstSoundStamp, 0);
            Interlocked.Exchange(ref lastSound, -1);
            Interlocked.Exchange(ref armedAt, frame);
        }

        public long FirstClickAfter(long frame)
        {
            var n = Volatile.Read(ref clickCount);
            for (var i = 0; i < n; i++)
            {
                if (clicks[i] >= frame) return clicks[i];
            }
            return -1;
        }

        public long[] Clicks() => clicks[..Volatile.Read(ref clickCount)];

        public void OnMix(ReadOnlySpan<float> samples, long firstFrame)
        {
            var armed = Interlocked.Read(ref armedAt);
            for (var i = 0; i < samples.Length / 2; i++)
            {
                var frame = firstFrame + i;
                if (frame < armed) continue;
                var level = Math.Abs(samples[2 * i]);
                if (level > SoundLevel)
                {
                    if (firstSound < 0)
                    {
                        firstSound = frame;
                        var rate = MixerTap.MeasuredRate ?? 48000;
                        firstSoundStamp = Stopwatch.GetTimestamp() + (long)((frame - firstFrame) * (double)Stopwatch.Frequency / rate);
                    }
                    lastSound = frame;
                }
                // A click lasts 2 ms; 100 ms of quiet separate two.
                if (level > ClickLevel && frame - lastClick > 4800)
                {
                    lastClick = frame;
                    var n = clickCount;
                    if (n < clicks.Length)
                    {
                        clicks[n] = frame;
                        Volatile.Write(ref clickCount, n + 1);
                    }
                }
            }
        }
    }

    /// <summary>Least-squares line through (x, y) samples.</summary>
    private sealed class LineFit
    {
        private double n, sx, sy, sxx, sxy, x0, y0;

        public void Add(double x, double y)
        {
            // Sums about the first point keep the squares small enough for full precision.
            if (n == 0) (x0, y0) = (x, y);
            x -= x0;
            y -= y0;
            n++;
            sx += x;
            sy += y;
            sxx += x * x;
            sxy += x * y;
        }

        public double Slope => (n * sxy - sx * sy) / (n * sxx - sx * sx);

        public double At(double x) => y0 + (sy - Slope * sx) / n + Slope * (x - x0);
    }
}
