using Keyfall.Tools;

namespace Keyfall.Fixtures;

/// <summary>Silent 16-bit mono WAV files of a given length, written by the game's own WAV writer.</summary>
internal static class SilentWav
{
    /// <summary>Writes <paramref name="seconds"/> of silence at a '/'-separated path below <paramref name="baseFolder"/>
    /// and returns its full path. The silent back-end reads only the length, so a long song can take a low rate.</summary>
    public static string Write(string baseFolder, string relativePath, double seconds, int rate = 8000)
    {
        var path = Path.Combine(baseFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, WavWriter.Pcm16(new float[(int)(seconds * rate)], 1, rate));
        return path;
    }
}
