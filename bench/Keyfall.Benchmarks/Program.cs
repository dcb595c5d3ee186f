using Keyfall.Benchmarks.Draw;

// Each benchmark runs by name and prints its figures as key=value on its last line.
var name = args.Length > 0 ? args[0] : "";
switch (name)
{
    case "platform-draw":
        return PlatformDrawBenchmark.Run();
    default:
        Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: platform-draw.");
        return 1;
}
