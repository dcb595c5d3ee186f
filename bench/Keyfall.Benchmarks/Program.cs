using Keyfall.Benchmarks.Audio;

// Each benchmark runs by name and prints its figures as key=value on its last line.
return args.Length > 0 && args[0] == "audio-seek"
    ? AudioSeekBenchmark.Run(args[1..])
    : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: Keyfall.Benchmarks audio-seek [--seconds N]");
    return 2;
}
