using Keyfall.Tools;

namespace Keyfall.Benchmarks.Audio;

/// <summary>The audio benchmarks' songs: one channel of 16-bit samples written to both channels by the game's WAV writer.</summary>
internal static class StereoWav
{
    public static void Write(string path, short[] mono, int rate)
    {
        var interleaved = new float[mono.Length * 2];
        // Whole 16-bit steps survive the writer's scaling unchanged.
        for (var i = 0; i < mono.Length; i++) interleaved[2 * i] = interleaved[(2 * i) + 1] = mono[i] / 32767f;
        File.WriteAllBytes(path, WavWriter.Pcm16(interleaved, 2, rate));
    }
}
