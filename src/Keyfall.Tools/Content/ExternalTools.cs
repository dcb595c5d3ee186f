using System.Diagnostics;

namespace Keyfall.Tools.Content;

/// <summary>The Debian programs the content builder runs, each with its arguments as a list (never through a shell).</summary>
internal static class ExternalTools
{
    public const string SoundFont = "/usr/share/sounds/sf2/FluidR3_GM.sf2";

    /// <summary>Throws naming each missing program and the Debian package that brings it.</summary>
    public static void RequireAll()
    {
        var missing = new List<string>();
        foreach (var (program, package) in new[] { ("fluidsynth", "fluidsynth"), ("sox", "sox"), ("lame", "lame") })
            if (FindOnPath(program) == null) missing.Add($"{program} (package {package})");
        if (!File.Exists(SoundFont)) missing.Add($"{SoundFont} (package fluid-soundfont-gm)");
        if (missing.Count > 0) throw new InvalidOperationException("The content builder needs: " + string.Join(", ", missing));
    }

    public static void Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {stderr.GetAwaiter().GetResult()}");
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>MIDI to a normalised 44.1 kHz WAV (peaks at -1 dBFS).</summary>
    public static void RenderMidi(string midiPath, string wavPath, string tempFolder)
    {
        var raw = Path.Combine(tempFolder, Path.GetFileNameWithoutExtension(wavPath) + ".raw.wav");
        Run("fluidsynth", "-n", "-i", "-q", "-r", "44100", "-F", raw, SoundFont, midiPath);
        // No dither (-D), so the same score always renders to the same bytes.
        Run("sox", "-D", raw, wavPath, "gain", "-n", "-1");
        File.Delete(raw);
    }

    /// <summary>WAV to MP3, keeping lame's Info header (it states the encoder delay the player removes).</summary>
    public static void EncodeMp3(string wavPath, string mp3Path) => Run("lame", "--quiet", "-b", "96", "--resample", "44.1", wavPath, mp3Path);
}
