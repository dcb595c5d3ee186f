/*
 * Chooses one benchmark from the first command-line argument, runs it to its end and hands its
 * result back as the process's exit code. The name is matched exactly, case included. Arguments
 * after the name reach just the audio-seek, data, data-mono and av-sync cases; the others take
 * none. A missing or unknown name falls through to a usage list on standard error and exit code 2.
 */
using BenchmarkDotNet.Running;
using Keyfall.Benchmarks.Audio;
using Keyfall.Benchmarks.Data;
using Keyfall.Benchmarks.Draw;
using Keyfall.Benchmarks.Gameplay;
using Keyfall.Benchmarks.Home;
using Keyfall.Benchmarks.Platform;
using Keyfall.Benchmarks.Tools;

// Each benchmark runs by name and prints its figures as key=value on its last line;
// further arguments go to the benchmark (BenchmarkDotNet suites take --filter, --job short, ...).
var suite = args.Length > 0 ? args[0] : "";
// The length check is needed because slicing an empty array from 1 throws. With the name alone the
// slice would be empty anyway; `data --job short` leaves `--job` and `short`.
var rest = args.Length > 1 ? args[1..] : [];
switch (suite)
{
    case "platform-frame":
        return PlatformFrameBenchmark.Run();
    case "platform-draw":
        return PlatformDrawBenchmark.Run();
    case "audio-seek":
        return AudioSeekBenchmark.Run(rest);
    case "data":
        // Both suites run in one call, so a `--filter` in the remaining arguments chooses among
        // the benchmarks of the two together. The returned summaries are not read: the exit code
        // is 0 once the runner returns.
        BenchmarkRunner.Run([typeof(ListFileBenchmarks), typeof(CatalogueBenchmarks)], args: rest);
        return 0;
    case "data-mono":
        // `data-mono 50` asks for 50 rounds, and no number means 30. Text that is not an integer
        // throws here, before the comparison starts.
        return MonoComparison.Run(rounds: rest.Length > 0 ? int.Parse(rest[0], System.Globalization.CultureInfo.InvariantCulture) : 30);
    case "list-file-hostile":
        return HostileListFileBenchmark.Run();
    case "play-update":
        return PlayUpdateBenchmark.Run();
    case "av-sync":
        return AvSyncBenchmark.Run(rest);
    case "battle-update":
        return PlayUpdateBenchmark.RunBattle();
    case "home-scroll":
        // Exit code 1 is possible here: the benchmark returns it when the list has not moved down
        // by the end of its measured frames.
        return HomeScrollBenchmark.Run();
    case "home-search":
        return HomeSearchBenchmark.Run();
    case "autochart":
        return AutoChartBenchmark.Run();
    case "clock-drift":
        return ClockDriftBenchmark.Run();
    default:
        // The list is written by hand, so a new case above needs its own line here too. Standard
        // error keeps it out of the figures that go to standard output.
        Console.Error.WriteLine("usage: Keyfall.Benchmarks <benchmark> [options]");
        Console.Error.WriteLine("  platform-frame  64 sprites and colliders, 12 labels, 8 tweens, 4 timed sequences, particles, touch queries headless: bytes allocated per frame");
        Console.Error.WriteLine("  platform-draw   the same scene drawn by the desktop host against bare raylib, under a display: fps ratio");
        Console.Error.WriteLine("  audio-seek      seek landing and playback drift on the audio device [--seconds N]");
        Console.Error.WriteLine("  av-sync         the song against the board at start, resume and continue, levels 0 and 2 [--repeats N]");
        Console.Error.WriteLine("  data            list-file read/write and catalogue parse+merge (BenchmarkDotNet)");
        Console.Error.WriteLine("  data-mono       our list-file reader and writer against Mono's BinaryFormatter, as ratios [rounds]");
        Console.Error.WriteLine("  list-file-hostile  small list files claiming huge lengths: the worst time and bytes of one read");
        Console.Error.WriteLine("  home-scroll     the home screen's 10,000-song list scrolled by the wheel: frame cost and bytes allocated per frame");
        Console.Error.WriteLine("  home-search     the home screen's search over 10,000 songs, a keystroke at a time: time per keystroke");
        Console.Error.WriteLine("  autochart       the chart maker on the 24 songs against their scores: tempo within 2 %, tile F-measure, seconds per 3-minute song");
        Console.Error.WriteLine("  play-update     the play screen on a dense chart played by auto-play headless: frame cost and bytes allocated per frame");
        Console.Error.WriteLine("  clock-drift     the board clock and camera summed in float over a long song against an exact sum");
        Console.Error.WriteLine("  battle-update   a running battle on a dense chart: frame cost and bytes allocated per frame with three scoring bots");
        return 2;
}
