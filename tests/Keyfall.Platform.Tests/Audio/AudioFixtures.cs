using System.Diagnostics;
using Keyfall.Platform.Audio;

namespace Keyfall.Platform.Tests.Audio;

/// <summary>A resource root and a persistent folder in a temporary directory, with sound files written on demand.</summary>
public sealed class AudioFolder : IDisposable
{
    private readonly TempFolder folder = new("keyfall-audio-");

    public AudioFolder()
    {
        Folders = new AudioFolders(folder["res"], folder["data"]);
        Directory.CreateDirectory(Path.Combine(Folders.ResourceRoot, "Audio"));
        Directory.CreateDirectory(Path.Combine(Folders.PersistentFolder, "Audio"));
    }

    public AudioFolders Folders { get; }

    /// <summary>Path of a file in the resource store's Audio folder.</summary>
    public string Asset(string name) => Path.Combine(Folders.ResourceRoot, "Audio", name);

    public void Dispose() => folder.Dispose();
}

public static class Sounds
{
    /// <summary>16-bit PCM: a quiet 440 Hz tone with full-scale 2 ms clicks at the given frames.</summary>
    public static void WriteWav(string path, int frames, int sampleRate = 44100, int channels = 2, params int[] clicksAt)
    {
        var clickLength = sampleRate / 500;
        using var w = new BinaryWriter(File.Create(path));
        var dataBytes = frames * channels * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (var i = 0; i < frames; i++)
        {
            var s = clicksAt.Length == 0 ? Math.Sin(2 * Math.PI * 440 * i / sampleRate) * 0.05 : 0;
            foreach (var c in clicksAt)
            {
                if (i >= c && i < c + clickLength) s = (i - c) % 20 < 10 ? 0.9 : -0.9;
            }
            for (var ch = 0; ch < channels; ch++) w.Write((short)(s * short.MaxValue));
        }
    }

    public static bool HasLame => ChildProcess.FindOnPath("lame") != null;

    /// <summary>Encodes a WAV with lame; the test is skipped when lame is not installed. Awaited, so a test that
    /// waits for the encoder does not hold a thread-pool thread.</summary>
    public static async Task EncodeMp3(string wav, string mp3, params string[] options)
    {
        var lame = ChildProcess.FindOnPath("lame");
        if (lame == null) Assert.Skip("lame is not installed (Debian package lame): MP3 fixtures cannot be made");
        var start = new ProcessStartInfo(lame) { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("--quiet");
        foreach (var o in options) start.ArgumentList.Add(o);
        start.ArgumentList.Add(wav);
        start.ArgumentList.Add(mp3);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, $"lame failed: {await errors}");
    }
}
