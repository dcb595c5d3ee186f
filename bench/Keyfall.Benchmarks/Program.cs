using BenchmarkDotNet.Running;
using Keyfall.Benchmarks.Data;
using Keyfall.Benchmarks.Draw;

// One benchmark or suite per first argument; further arguments go to it (BenchmarkDotNet's --filter, --job short, ...).
// Frame benchmarks print their figures as key=value on their last line.
var suite = args.Length > 0 ? args[0] : "";
var rest = args.Length > 1 ? args[1..] : [];
switch (suite)
{
    case "data":
        BenchmarkRunner.Run([typeof(ListFileBenchmarks), typeof(CatalogueBenchmarks)], args: rest);
        return 0;
    case "data-mono":
        return MonoComparison.Run(rounds: rest.Length > 0 ? int.Parse(rest[0], System.Globalization.CultureInfo.InvariantCulture) : 30);
    case "platform-draw":
        return PlatformDrawBenchmark.Run();
    default:
        Console.Error.WriteLine("usage: Keyfall.Benchmarks <suite> [options]");
        Console.Error.WriteLine("  data           list-file read/write and catalogue parse+merge (BenchmarkDotNet)");
        Console.Error.WriteLine("  data-mono      our list-file reader and writer against Mono's BinaryFormatter, as ratios [rounds]");
        Console.Error.WriteLine("  platform-draw  the window host against a bare raylib loop");
        return 2;
}
