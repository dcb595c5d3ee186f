using System.ComponentModel;
using System.Diagnostics;

namespace Keyfall.Platform.Testing;

/// <summary>A program run to its end with its output and errors read, for tests and benchmarks that drive other tools.</summary>
public static class ChildProcess
{
    /// <summary>The full path of a program on PATH, or null when it is not installed.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs <paramref name="program"/> (a path, or a name found on PATH) with these arguments. A program that
    /// cannot start gives code -1 with the reason as its errors.</summary>
    public static (int Code, string Output, string Errors) Run(string program, IEnumerable<string> arguments, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (workingDirectory != null) start.WorkingDirectory = workingDirectory;
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start)!;
            // Both streams are drained at once, so neither fills its pipe and stalls the child.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output.GetAwaiter().GetResult(), errors);
        }
        catch (Win32Exception error)
        {
            return (-1, "", error.Message);
        }
    }
}
