/*
 * Starts Keyfall.Desktop.dll under the dotnet host, collects both output streams while it runs and
 * returns them with the exit code. A non-zero exit code is not an error here; the caller has to
 * check it. The executable is not built on demand, so a missing one throws before any process
 * starts.
 */
using System.Diagnostics;

namespace Keyfall.Tests.Startup;

/// <summary>Runs the desktop executable of the same build as these tests as a child process.</summary>
internal static class DesktopRun
{
    public sealed record Result(int exitCode, string stdout, string stderr)
    {
        /// <summary>
        /// The outer Trim also drops a carriage return: "a\r\nb\r\n" gives "b". Empty output gives
        /// an empty string.
        /// </summary>
        public string LastLine => stdout.TrimEnd().Split('\n')[^1].Trim();
    }

    public static async Task<Result> RunAsync(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ExecutablePath());
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and never exit.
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
            // Killing the tree closes the pipes, which lets the pending stderr read finish for the
            // message below.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop executable did not exit: {await stderr}");
        }
        return new Result(process.ExitCode, await stdout, await stderr);
    }

    private static string ExecutablePath()
    {
        // The last two folders of the test output path are the configuration and the framework;
        // reusing them picks the desktop build that matches.
        var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testBin.Name;
        var configuration = testBin.Parent!.Name;
        var root = testBin;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Keyfall.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException($"No Keyfall.sln above '{AppContext.BaseDirectory}'.");
        var path = Path.Combine(root.FullName, "src", "Keyfall.Desktop", "bin", configuration, framework, "Keyfall.Desktop.dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"Build the desktop project first: '{path}' is missing.", path);
        return path;
    }
}
