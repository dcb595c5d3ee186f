/*
 * Turns the bytes of a song file into mono float samples at the file's own rate, without
 * resampling. Decode asks Sniff for the kind of file and hands the whole array to the matching
 * decoder. MP3 and OGG share ReadAll, which pulls interleaved samples from the library's reader
 * and averages the channels, while WAV chunks are walked and converted here. A song's length is
 * checked before its samples are decoded, and ReadAll checks again as it goes, because a header
 * can announce less than the stream holds.
 */
using System.Buffers.Binary;
using Keyfall.Platform.Audio;

namespace Keyfall.Tools;

/// <summary>A decoded song: mono samples and their rate, what kind of file it was, and its music's start offset.</summary>
public sealed record DecodedAudio(float[] Samples, int SampleRate, string Format)
{
    /// <summary>
    /// The cast keeps the fraction: 66150 samples at 44100 Hz last 1.5 s, where integer division
    /// would give 1.
    /// </summary>
    public double Seconds => (double)Samples.Length / SampleRate;
}

/// <summary>
/// Decodes MP3 (NLayer), OGG Vorbis (NVorbis) and PCM WAV to mono samples, told apart by their bytes, not their
/// names. Errors are <see cref="InvalidDataException"/> with a message a player can read.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Longer songs are refused before they are decoded whole.</summary>
    public const double MaximumSeconds = 15 * 60;

    /// <summary>The kind of audio a file's first bytes announce: "mp3", "ogg", "wav", "flac", or null.</summary>
    public static string? Sniff(ReadOnlySpan<byte> head)
    {
        // RIFF is a container for other content too, so the form type at byte 8 must also match.
        // Bytes 4 to 7 hold a size and are ignored.
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8)) return "wav";
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8)) return "ogg";
        // Recognised only so that Decode can tell the player to convert the file instead of
        // calling it unknown.
        if (head.Length >= 4 && head[..4].SequenceEqual("fLaC"u8)) return "flac";
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8)) return "mp3";
        // An MP3 without a tag starts with a frame header, whose first eleven bits are set: FF FB
        // passes because FB & E0 is E0. This is the loosest test, so it comes after the
        // signatures.
        if (head.Length >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0) return "mp3";
        return null;
    }

    public static DecodedAudio Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) throw new InvalidDataException("the file is empty (0 bytes)");
        switch (Sniff(bytes))
        {
            case "mp3":
                return DecodeMp3(bytes);
            case "ogg":
                return DecodeOgg(bytes);
            case "wav":
                return DecodeWav(bytes);
            case "flac":
                throw new InvalidDataException("FLAC cannot be played by the game; convert it to MP3, OGG or WAV first");
            default:
                throw new InvalidDataException("not an audio file the game knows (MP3, OGG or WAV)");
        }
    }

    /// <summary>
    /// The header is read first because it supplies the damage report, the duration and the encoder
    /// delay, all needed before or after NLayer's own pass over the same bytes.
    /// </summary>
    private static DecodedAudio DecodeMp3(byte[] bytes)
    {
        AudioHeader header;
        try
        {
            header = AudioHeader.Read(bytes, "the file");
        }
        catch (AudioLoadException)
        {
            // The loader's exception is replaced so that callers see the same exception type as
            // for other unreadable songs.
            throw new InvalidDataException("not an audio file the game knows (no MP3 frames)");
        }
        if (header.Damage != null) throw new InvalidDataException($"the MP3 is not whole: {header.Damage}");
        if (header.DurationMs / 1000 > MaximumSeconds) throw TooLong(header.DurationMs / 1000);
        using var file = new NLayer.MpegFile(new MemoryStream(bytes, writable: false));
        var mono = ReadAll(file.SampleRate, file.Channels, buffer => file.ReadSamples(buffer, 0, buffer.Length));
        // The game's clock starts at the music's first sample. NLayer drops the Info frame and its own delay but
        // keeps the encoder's (measured: a note at 0 sounds 576 + its attack frames in).
        var lead = Math.Min(mono.Length, header.EncoderDelay);
        // The lead is capped at the sample count, so a file shorter than its encoder delay gives
        // an empty array instead of a range error.
        return new DecodedAudio(mono[lead..], file.SampleRate, "mp3");
    }

    private static DecodedAudio DecodeOgg(byte[] bytes)
    {
        // The filter below rewraps what the reader throws on bad data. InvalidDataException is not
        // in its list, so the messages of TooLong and ReadAll reach the player unchanged.
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            if (reader.TotalTime.TotalSeconds > MaximumSeconds) throw TooLong(reader.TotalTime.TotalSeconds);
            var mono = ReadAll(reader.SampleRate, reader.Channels, buffer => reader.ReadSamples(buffer, 0, buffer.Length));
            return new DecodedAudio(mono, reader.SampleRate, "ogg");
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or EndOfStreamException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"the OGG file cannot be decoded ({ex.Message})", ex);
        }
    }

    private static DecodedAudio DecodeWav(byte[] bytes)
    {
        int rate = 0, channels = 0, bits = 0, format = 0;
        // Skips "RIFF", the size and "WAVE"; Sniff has already made sure these twelve bytes exist.
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4, 4));
            var body = pos + 8;
            // The format fields stay zero until this chunk is read, so a data chunk that comes
            // first is refused by the rate test below.
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= bytes.Length)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14, 2));
                if (format == 0xFFFE && size >= 40) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 32, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The rate test also catches a rate above int.MaxValue, which the cast has turned
                // negative.
                if (rate < 8000 || channels < 1 || !(format == 1 && bits is 16 or 24 || format == 3 && bits == 32))
                    throw new InvalidDataException("the WAV file is not 16- or 24-bit PCM or 32-bit float audio");
                if (size > bytes.Length - body) throw new InvalidDataException($"the WAV file is cut short: its data announces {size} bytes but {bytes.Length - body} are there");
                var width = bits / 8;
                // A frame is one sample from each channel. Division drops an incomplete last
                // frame: 10 bytes of 16-bit stereo, at 4 bytes a frame, give 2 frames.
                var frames = (int)(size / (uint)(width * channels));
                if ((double)frames / rate > MaximumSeconds) throw TooLong((double)frames / rate);
                var mono = new float[frames];
                for (var f = 0; f < frames; f++)
                {
                    double sum = 0;
                    for (var c = 0; c < channels; c++) sum += WavSample(bytes.AsSpan(body + (f * channels + c) * width, width), format);
                    mono[f] = (float)(sum / channels);
                }
                return new DecodedAudio(mono, rate, "wav");
            }
            // Chunks are padded to an even length that their size leaves out, so a chunk of 5
            // bytes moves the position on by 6.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException("the WAV file holds no audio data");
    }

    /// <summary>
    /// Integer samples are scaled to -1 up to just below 1; floats pass through unclamped. The
    /// three bytes of a 24-bit sample go into the top of an int, so that the arithmetic shift back
    /// carries the sign: FF FF FF becomes -1, not 16777215.
    /// </summary>
    private static double WavSample(ReadOnlySpan<byte> b, int format) => format == 3
        ? BinaryPrimitives.ReadSingleLittleEndian(b)
        : b.Length == 2 ? BinaryPrimitives.ReadInt16LittleEndian(b) / 32768.0
        : ((b[0] << 8 | b[1] << 16 | b[2] << 24) >> 8) / 8388608.0;

    // Reads interleaved samples to the end and mixes them to mono.
    private static float[] ReadAll(int rate, int channels, Func<float[], int> read)
    {
        if (rate < 8000 || channels < 1) throw new InvalidDataException("the file announces no usable sample rate or channels");
        // A multiple of the channel count, so a full buffer ends on a frame boundary.
        var buffer = new float[4096 * channels];
        var mono = new List<float>(rate * 200);
        // One second of tolerance over the maximum: at 44100 Hz the limit is 39,734,100 mono
        // samples. It is tested after each buffer, which bounds the memory a stream of understated
        // length can take.
        var limit = (long)(rate * (MaximumSeconds + 1));
        int count;
        while ((count = read(buffer)) > 0)
        {
            for (var i = 0; i + channels <= count; i += channels)
            {
                float sum = 0;
                for (var c = 0; c < channels; c++) sum += buffer[i + c];
                mono.Add(sum / channels);
            }
            if (mono.Count > limit) throw TooLong((double)mono.Count / rate);
        }
        return mono.ToArray();
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so the call sites read as throw statements.
    /// 1200 seconds are reported as 20 minutes.
    /// </summary>
    private static InvalidDataException TooLong(double seconds) =>
        new($"the song lasts {seconds / 60:0} minutes; songs of up to {MaximumSeconds / 60:0} minutes can be imported");
}
