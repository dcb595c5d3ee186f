using System.Diagnostics;

namespace Keyfall.TestSupport;

/// <summary>Runs the desktop executable as a child process (raylib allows one window per process).</summary>
internal static class DesktopProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr)
    {
        public string LastLine => stdout.TrimEnd().Split('\n')[^1].Trim();
    }

    public static string? DisplayProblem()
        => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No DISPLAY: render tests need an X display (run under xvfb-run -a -s \"-screen 0 1920x1080x24\")."
            : null;

    /// <summary>Runs the desktop build (or another copy of it, <paramref name="executable"/>) with these arguments.</summary>
    public static async Task<Result> RunAsync(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null, string? executable = null)
    {
        var argList = args.ToList();
        // A second window on the same display takes the focus, and an unfocused game pauses its clock, so
        // windows opened by tests (both test projects run at once) take turns on their display.
        using var turn = argList.Contains("--headless") ? null : await DisplayTurn.TakeAsync();
        var first = await RunOnceAsync(argList, configure, executable);
        if (!WindowFailedToOpen(first) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return first;
        // A display that is there can still refuse one connection (a busy Xvfb): the window gets one more try.
        await Task.Delay(500);
        var second = await RunOnceAsync(argList, configure, executable);
        if (!WindowFailedToOpen(second)) return second;
        return second with { stderr = $"{second.stderr}\n(The window could not open twice; the first time:)\n{first.stderr}" };
    }

    // Our own refusal exits 2; when GLFW itself cannot reach the display, raylib ends the process at once.
    private static bool WindowFailedToOpen(Result run)
        => run.exitCode != 0 && (run.stderr.Contains("Cannot open the game window", StringComparison.Ordinal)
            || run.stderr.Contains("GLFW: Failed to initialize GLFW", StringComparison.Ordinal));

    private static async Task<Result> RunOnceAsync(List<string> argList, Action<ProcessStartInfo>? configure, string? executable)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(executable ?? ExecutablePath());
        foreach (var arg in argList) start.ArgumentList.Add(arg);
        configure?.Invoke(start);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A guard against a hung child, not a measurement.
        using var hang = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try
        {
            await process.WaitForExitAsync(hang.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop executable did not exit: {await stderr}");
        }
        return new Result(process.ExitCode, await stdout, await stderr);
    }

    /// <summary>An exclusive lock on one file per X display, held while a windowed child runs.</summary>
    private static class DisplayTurn
    {
        public static async Task<IDisposable> TakeAsync()
        {
            var display = (Environment.GetEnvironmentVariable("DISPLAY") ?? "none").Replace(':', '_').Replace('/', '_');
            // One well-known path per display, shared by every test process on the machine: not a fresh folder.
            var path = Path.Combine(Path.GetTempPath(), $"keyfall-window-{display}.lock");
            using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(10));
            while (true)
            {
                try
                {
                    return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                }
                catch (IOException)
                {
                    await Task.Delay(50, patience.Token);
                }
            }
        }
    }

    /// <summary>The desktop build of the same configuration as these tests.</summary>
    public static string ExecutablePath()
    {
        var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testBin.Name;
        var configuration = testBin.Parent!.Name;
        var path = Path.Combine(Keyfall.Platform.Testing.RepositoryRoot.Find(), "src", "Keyfall.Desktop", "bin", configuration, framework, "Keyfall.Desktop.dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"Build the desktop project first: '{path}' is missing.", path);
        return path;
    }
}
