using System.Diagnostics;
using System.Globalization;
using Keyfall.Benchmarks.Gameplay;
using Keyfall.Gameplay;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Input;
using Keyfall.Platform.Raylib;
using Keyfall.Platform.Raylib.Audio;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Storage;
using Keyfall.Platform.UI;
using Keyfall.Tools;
using State = Keyfall.Gameplay.GamePlayManager.GameState;

namespace Keyfall.Benchmarks.Audio;

/// <summary>
/// How far the song heard is from the board at the three places the play screen positions the audio: the start,
/// a resume after a pause (through the pause panel and its count) and a continue after a death, at speed levels 0 and 2, each case repeated. The real play
/// screen runs at 60 frames a second of real time on the audio device; its song has a click at every tile's time.
/// The board's time at a moment is its clock interpolated between the ends of the frames around it; the time a
/// click is heard is when the mixer makes it (the audio-seek benchmark's tap). Per case the lag is the median over
/// the clicks of the next seconds of play (positive: the audio comes after the board), in ms of real time.
/// With --window the same runs in the desktop window (under Xvfb), paced by raylib as the game is.
/// Needs a PulseAudio null sink (source .ci/pulse-null-sink.sh) and lame.
/// </summary>
public static class AvSyncBenchmark
{
    private const int Entries = 90;
    private const float TilesPerSecond = 1f;
    private const double FirstTileMs = 500;
    private const double StepMs = 1000 / TilesPerSecond;
    private const int SampleRate = 44100;
    private const int Fps = 60;

    // Seconds of play measured after each case: five or more clicks, so the frames' own jitter averages out.
    private const double MeasureSeconds = 5.5;

    public static int Run(string[] args)
    {
        var repeats = 3;
        var windowed = args.Contains("--window");
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--repeats") repeats = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        var clock = Stopwatch.StartNew();
        IAudioBackend? opened = null;
        RaylibHost? window = null;
        var songMs = FirstTileMs + (Entries * StepMs) + 4000;
        using var board = new BenchBoard(Entries, 1.0 / Fps, TilesPerSecond, holdEvery: 0,
            writeAudio: path => ClickSong.Write(path, songMs, FirstTileMs, StepMs, Entries),
            audio: folders => opened = RaylibAudio.Open(folders, () => clock.Elapsed.TotalSeconds),
            window: windowed ? runtime => OpenWindow(runtime, out window, out opened) : null);
        using var closeWindow = window;
        if (opened is not RaylibAudio)
        {
            Console.Error.WriteLine("av-sync: no audio device opened; start a PulseAudio null sink (source .ci/pulse-null-sink.sh)");
            return 1;
        }
        var tap = new ClickTap();
        MixerTap.listener = tap;
        var wait = Stopwatch.StartNew();
        while (MixerTap.MeasuredRate == null)
        {
            if (wait.Elapsed.TotalSeconds > 10) throw new InvalidOperationException("the audio device never mixed");
            Thread.Sleep(10);
        }
        var loop = new RealTimeLoop(board, tap, Fps, windowed);
        Console.WriteLine($"device={opened.DeviceState} fps={Fps} repeats={repeats} host={(windowed ? "window" : "headless")}");
        Console.WriteLine("level case   repeat lag_ms  spread_in_case_ms clicks");
        var lags = new List<double>();
        // One game unmeasured first: its first frames compile the play screen's code and run long.
        board.Reload();
        foreach (var _ in loop.Cases(0)) { }
        foreach (var level in new[] { 0, 2 })
        {
            for (var r = 0; r < repeats; r++)
            {
                board.Reload();
                foreach (var (name, lag) in loop.Cases(level))
                {
                    lags.Add(lag.mean);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{level,5} {name,-8} {r,5} {lag.mean,7:F2} {lag.spread,10:F2} {lag.count,12}"));
                }
            }
        }
        MixerTap.listener = null;
        var spread = lags.Max() - lags.Min();
        var error = lags.Max(Math.Abs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"av_spread_ms={spread:F2} av_error_ms_max={error:F2}"));
        return 0;
    }

    /// <summary>The desktop window on the runtime, paced by raylib at the display's rate, with its own audio device.</summary>
    private static Action OpenWindow(GameRuntime runtime, out RaylibHost? window, out IAudioBackend? audio)
    {
        var host = new RaylibHost(runtime, new RaylibHostOptions { PauseWhenInactive = false });
        host.Open();
        ResourceStore.UseGraphics(host.Graphics);
        window = host;
        audio = host.Audio.Backend;
        return () => host.Run(1);
    }

    /// <summary>Runs the board in real time and plays the cases one after the other in one game. Each frame's board
    /// clock is taken as it is drawn, the last thing before the frame is shown.</summary>
    private sealed class RealTimeLoop : IFrameSystem
    {
        private readonly BenchBoard board;
        private readonly ClickTap tap;
        private readonly int fps;
        private readonly bool windowed;

        public RealTimeLoop(BenchBoard board, ClickTap tap, int fps, bool windowed)
        {
            this.board = board;
            this.tap = tap;
            this.fps = fps;
            this.windowed = windowed;
            period = 1.0 / fps;
            board.Host.Runtime.AddSystem(this);
        }

        public int Order => 10_000;

        public void Run(FrameStage stage)
        {
            if (stage != FrameStage.Draw) return;
            var running = GamePlayManager.gameStatus == State.RUNNING;
            frames.Add((Stopwatch.GetTimestamp(), running ? Manager.currentDuration : double.NegativeInfinity));
        }

        private readonly Stopwatch wall = Stopwatch.StartNew();
        private readonly List<(long stamp, double board)> frames = new(1 << 16);
        private readonly double period;
        private double last;
        private double next;

        private GamePlayManager Manager => board.Manager;

        public IEnumerable<(string name, Lag lag)> Cases(int level)
        {
            frames.Clear();
            next = last = wall.Elapsed.TotalSeconds;
            // The player presses the start button: a press, then the click on release.
            CheatManager.INSTANCE.autoPlay.Value = true;
            var button = level == 0 ? Manager.gamePlayInfoManager!.btnStart! : Manager.gamePlayInfoManager!.btnSpeedUp!;
            if (level != 0) Manager.speedUpAvailable = true;
            var at = ScreenPoint(button);
            board.Host.Runtime.InputQueue.Push(InputEvent.TouchDown(0, at));
            Frames(2);
            board.Host.Runtime.InputQueue.Push(InputEvent.TouchUp(0, at));
            var mark = Mark();
            Until(() => GamePlayManager.gameStatus == State.RUNNING, 2);
            Seconds(MeasureSeconds);
            yield return ("start", Measure(mark));

            // The window loses focus and comes back; the player presses Resume and the count runs.
            board.Host.Runtime.SetApplicationPaused(true);
            Seconds(0.7);
            board.Host.Runtime.SetApplicationPaused(false);
            Seconds(0.3);
            mark = Mark();
            Manager.pausePanel!.Resume();
            Until(() => GamePlayManager.gameStatus == State.RUNNING, 6);
            Seconds(MeasureSeconds);
            yield return ("resume", Measure(mark));

            // Nobody plays: the next tile reaches the dead line; the continue is granted and the missed tile touched.
            CheatManager.INSTANCE.autoPlay.Value = false;
            Until(() => Manager.endGameAds.isShow, 8);
            Manager.endGameAds.Watched();
            Frames(20);
            mark = Mark();
            var missed = Manager.noteToTouch!;
            var point = Manager.cameraGamePlay.WorldToScreenPoint(missed.transform.position with { Y = missed.Bottom() + 10f });
            CheatManager.INSTANCE.autoPlay.Value = true;
            board.Host.Runtime.InputQueue.Push(InputEvent.TouchDown(9, new(point.X, point.Y)));
            Frames(1);
            board.Host.Runtime.InputQueue.Push(InputEvent.TouchUp(9, new(point.X, point.Y)));
            Seconds(MeasureSeconds);
            yield return ("continue", Measure(mark));
            if (Manager.musicId != -1) AudioSystem.Of(board.Host.Runtime).Player.Pause(Manager.musicId);
        }

        private System.Numerics.Vector2 ScreenPoint(GameObject element)
        {
            var rect = RectTransform.Of(element).canvasRect;
            return new(rect.x + (rect.width / 2), rect.y + (rect.height / 2));
        }

        private (int click, long stamp) Mark() => (tap.ClickCount, Stopwatch.GetTimestamp());

        /// <summary>The clicks mixed since the mark, from the second one on (the first may be cut by the seek).</summary>
        private Lag Measure((int click, long stamp) mark)
        {
            var rate = BaseGamePlay.musicSpeed;
            var values = new List<double>();
            var clicks = tap.ClicksSince(mark.click);
            for (var k = 1; k < clicks.Length; k++)
            {
                var heard = tap.WallOf(clicks[k]);
                if (heard < mark.stamp) continue;
                var shown = BoardAt(heard);
                if (double.IsNaN(shown)) continue;
                var note = FirstTileMs + (Math.Round((shown - FirstTileMs) / StepMs) * StepMs);
                values.Add((shown - note) / rate);
            }
            if (values.Count == 0) throw new InvalidOperationException("no click was mixed while the board ran");
            // The median: one frame that ran long (the machine busy elsewhere) moves the board for a moment, not the music.
            values.Sort();
            var median = values.Count % 2 == 1 ? values[values.Count / 2] : (values[(values.Count / 2) - 1] + values[values.Count / 2]) / 2;
            return new Lag(median, values.Max() - values.Min(), values.Count);
        }

        /// <summary>The board clock at a wall-clock stamp, between the ends of the running frames around it.</summary>
        private double BoardAt(long stamp)
        {
            for (var i = frames.Count - 1; i > 0; i--)
            {
                if (frames[i - 1].stamp > stamp) continue;
                var (s0, b0) = frames[i - 1];
                var (s1, b1) = frames[i];
                if (s1 < stamp || b1 < b0) return double.NaN;
                return b0 + ((b1 - b0) * (stamp - s0) / (double)(s1 - s0));
            }
            return double.NaN;
        }

        private void Seconds(double seconds) => Frames((int)Math.Round(seconds * fps));

        private void Until(Func<bool> condition, double maxSeconds)
        {
            var end = wall.Elapsed.TotalSeconds + maxSeconds;
            while (!condition())
            {
                if (wall.Elapsed.TotalSeconds > end) throw new TimeoutException($"state {GamePlayManager.gameStatus} after {maxSeconds} s");
                Frames(1);
            }
        }

        private void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                if (windowed)
                {
                    board.Step();
                    continue;
                }
                next += period;
                while (true)
                {
                    var left = next - wall.Elapsed.TotalSeconds;
                    if (left <= 0) break;
                    // Sleep while far, spin the last milliseconds, as raylib's own frame wait does: a late wake-up
                    // would jitter the frame times, and the board clock follows their smoothed value.
                    if (left > 0.004) Thread.Sleep(1);
                    else Thread.SpinWait(20);
                }
                var now = wall.Elapsed.TotalSeconds;
                if (now - next > period) next = now;
                board.Host.FrameSeconds = Math.Max(now - last, 1e-4);
                last = now;
                board.Host.Step();
            }
        }
    }

    private readonly record struct Lag(double mean, double spread, int count);

    /// <summary>A song of clicks at the tiles' times over silence.</summary>
    private static class ClickSong
    {
        public static string Write(string pathWithoutExtension, double lengthMs, double firstMs, double stepMs, int count)
        {
            var wav = pathWithoutExtension + ".wav";
            var frames = (int)(lengthMs * SampleRate / 1000);
            var samples = new short[frames];
            var clickLength = SampleRate / 500;
            for (var k = 0; k < count; k++)
            {
                var start = (int)Math.Round((firstMs + (k * stepMs)) * SampleRate / 1000);
                for (var i = 0; i < clickLength && start + i < frames; i++) samples[start + i] = (short)((i % 20 < 10 ? 0.9 : -0.9) * short.MaxValue);
            }
            StereoWav.Write(wav, samples, SampleRate);
            var mp3 = pathWithoutExtension + ".encoded.mp3";
            var (code, _, errors) = ChildProcess.Run("lame", ["--quiet", "-b", "128", wav, mp3]);
            if (code != 0) throw new InvalidOperationException("lame failed: " + errors);
            File.Delete(wav);
            return mp3;
        }
    }

    /// <summary>Finds the clicks in every mixed block and remembers when each block was mixed, on the audio thread.</summary>
    private sealed class ClickTap : IMixListener
    {
        private const float ClickLevel = 0.5f;
        private const int Blocks = 1 << 16;
        private readonly long[] clicks = new long[1 << 14];
        private readonly long[] blockFrame = new long[Blocks];
        private readonly long[] blockStamp = new long[Blocks];
        private int clickCount;
        private int blockCount;
        private long lastClick = long.MinValue / 2;

        public int ClickCount => Volatile.Read(ref clickCount);

        public long[] ClicksSince(int index) => clicks[index..ClickCount];

        public void OnMix(ReadOnlySpan<float> samples, long firstFrame)
        {
            var b = blockCount;
            blockFrame[b % Blocks] = firstFrame;
            blockStamp[b % Blocks] = Stopwatch.GetTimestamp();
            Volatile.Write(ref blockCount, b + 1);
            for (var i = 0; i < samples.Length / 2; i++)
            {
                var frame = firstFrame + i;
                if (Math.Abs(samples[2 * i]) <= ClickLevel || frame - lastClick <= 4800) continue;
                lastClick = frame;
                var n = clickCount;
                if (n >= clicks.Length) continue;
                clicks[n] = frame;
                Volatile.Write(ref clickCount, n + 1);
            }
        }

        /// <summary>The stopwatch stamp at which a mixed frame left the mixer: a line through the block stamps of the
        /// second around it, so the audio thread's wake-up jitter averages out.</summary>
        public long WallOf(long frame)
        {
            var rate = MixerTap.MeasuredRate ?? 48000;
            var n = Volatile.Read(ref blockCount);
            double sx = 0, sy = 0, sxx = 0, sxy = 0, count = 0;
            var origin = blockStamp[(n - 1) % Blocks];
            for (var i = Math.Max(0, n - Blocks + 1); i < n; i++)
            {
                var f = blockFrame[i % Blocks];
                if (Math.Abs(f - frame) > rate) continue;
                double x = f - frame, y = blockStamp[i % Blocks] - origin;
                sx += x;
                sy += y;
                sxx += x * x;
                sxy += x * y;
                count++;
            }
            if (count < 2) throw new InvalidOperationException("the mixer's blocks around a click were not recorded");
            var slope = ((count * sxy) - (sx * sy)) / ((count * sxx) - (sx * sx));
            var intercept = (sy - (slope * sx)) / count;
            return origin + (long)intercept;
        }
    }
}
