/*
 * Feeds AudioDecoder.Decode whole files as byte arrays, mostly built in memory, and checks the
 * format, rate and samples it returns. Input it cannot use must raise InvalidDataException with a
 * message that says what is wrong.
 */
using System.Buffers.Binary;
using Keyfall.Platform.Audio;
using Keyfall.Tools;

namespace Keyfall.Tests.Tools;

public class AudioDecoderTests
{
    /// <summary>The game's own WAV writer over whole 16-bit samples; <paramref name="claimedBytes"/> overwrites the data length it states.</summary>
    private static byte[] Wav(short[] interleaved, int channels, int rate, int? claimedBytes = null)
    {
        var bytes = WavWriter.Pcm16([.. interleaved.Select(s => s / 32767f)], channels, rate);
        // Byte 40 holds the data chunk's length in a plain 44-byte WAV header.
        if (claimedBytes is int claimed) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), claimed);
        return bytes;
    }

    [Fact]
    public void Stereo_wav_is_mixed_to_mono_at_its_own_rate()
    {
        var audio = AudioDecoder.Decode(Wav([16384, 0, -16384, -16384, 32767, 32767], channels: 2, rate: 8000));

        Assert.Equal(("wav", 8000), (audio.Format, audio.SampleRate));
        // A mono sample is the mean of its pair over 32768: (16384 + 0) / 2 / 32768 = 0.25.
        Assert.Equal([0.25f, -0.5f, 32767 / 32768f], audio.Samples);
    }

    [Fact]
    public void A_shipped_mp3_decodes_to_its_music_without_the_decoder_lead()
    {
        var path = Path.Combine(RepositoryRoot.Find(), "Assets", "Resources", "Audio", "ode_to_joy.mp3");
        var header = AudioHeader.ReadFile(path);

        var audio = AudioDecoder.Decode(File.ReadAllBytes(path));

        Assert.Equal("mp3", audio.Format);
        Assert.InRange(audio.Seconds * 1000, header.DurationMs - 30, header.DurationMs + 60);
    }

    /// <summary>
    /// The cut-short WAV holds 200 bytes of samples but claims 20000. The 8-bit row patches the
    /// bits-per-sample field at byte 34 inside the expression; both branches return the patched
    /// array.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "0 bytes", [], "empty (0 bytes)" },
        { "text", "hello, this is not a song\n"u8.ToArray(), "not an audio file" },
        { "FLAC", [.. "fLaC"u8, 0, 0, 0, 34], "FLAC" },
        { "cut-short WAV", Wav(new short[100], 1, 8000, claimedBytes: 20000), "cut short" },
        { "8-bit WAV", Wav(new short[10], 1, 8000) is var w && (w[34] = 8) == 8 ? w : w, "PCM" },
        { "MP3 tag, no frames", [.. "ID3"u8, 3, 0, 0, 0, 0, 0, 0, .. new byte[500]], "not an audio file" },
        { "cut-short OGG", [.. "OggS"u8, 0, 2, .. new byte[40]], "OGG" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Files_that_are_not_whole_audio_are_refused_with_a_reason(string what, byte[] bytes, string message)
    {
        // Assert.Throws wants exactly this type, so a derived or different exception from a parser
        // fails the case.
        var error = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(bytes));
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{what}: {error.Message}");
    }
}
