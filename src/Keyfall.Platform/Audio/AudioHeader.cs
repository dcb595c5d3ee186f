using System.Buffers.Binary;

namespace Keyfall.Platform.Audio;

/// <summary>
/// What an MP3 or WAV file's headers say: sample rate, channels, length, and for MP3 the encoder delay and
/// padding of the LAME tag. Read without decoding, so a silent player keeps the same durations as a real one.
/// </summary>
public sealed class AudioHeader
{
    /// <summary>The delay every MP3 layer III decoder adds on top of the encoder's (the filter bank's 528 + 1).</summary>
    public const int Mp3DecoderDelay = 529;

    /// <summary>The encoder delay assumed when a file carries no LAME tag (what LAME itself writes).</summary>
    public const int DefaultMp3EncoderDelay = 576;

    private AudioHeader(string format, int sampleRate, int channels, long streamFrames, int encoderDelay, int padding, int infoFrameSamples, string? damage = null)
    {
        Damage = damage;
        Format = format;
        SampleRate = sampleRate;
        Channels = channels;
        StreamFrames = streamFrames;
        EncoderDelay = encoderDelay;
        Padding = padding;
        InfoFrameSamples = infoFrameSamples;
    }

    /// <summary>"mp3" or "wav".</summary>
    public string Format { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>PCM frames the audio frames decode to (an MP3's Info frame not counted).</summary>
    public long StreamFrames { get; }

    /// <summary>Frames of silence the encoder put before the music (0 for WAV).</summary>
    public int EncoderDelay { get; }

    /// <summary>Frames of silence the encoder put after the music (0 for WAV or an MP3 without a LAME tag).</summary>
    public int Padding { get; }

    /// <summary>Samples of the MP3 Info/Xing frame, which decoders that keep it output as silence (0 when absent).</summary>
    public int InfoFrameSamples { get; }

    /// <summary>
    /// Why the file is not whole audio, or null when it is: it ends before what its own headers announce (a
    /// download cut short), or much of it is not audio frames (another file with a few frame-like bytes). Such a
    /// file may still open; a cache keeps only whole ones.
    /// </summary>
    public string? Damage { get; }

    /// <summary>Frames of the music itself.</summary>
    public long MusicFrames => Math.Max(0, StreamFrames - EncoderDelay - Padding);

    public double DurationMs => MusicFrames * 1000.0 / SampleRate;

    /// <summary>
    /// Frames a decoder that strips nothing (raylib's dr_mp3) outputs before the music's first sample:
    /// the Info frame, the encoder delay and the decoder delay.
    /// </summary>
    public int DecoderLeadFrames => Format == "mp3" ? InfoFrameSamples + EncoderDelay + Mp3DecoderDelay : 0;

    /// <summary><see cref="DecoderLeadFrames"/> in milliseconds.</summary>
    public double DecoderLeadMs => DecoderLeadFrames * 1000.0 / SampleRate;

    /// <summary>Reads a file's headers; throws <see cref="AudioLoadException"/> naming it when it is not MP3 or WAV
    /// audio.</summary>
    public static AudioHeader ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AudioLoadException(path, ex is FileNotFoundException or DirectoryNotFoundException ? "file not found" : ex.Message, ex);
        }
        return Read(bytes, path);
    }

    /// <summary>Reads headers from a whole file's bytes; <paramref name="name"/> is used in errors.</summary>
    public static AudioHeader Read(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
            return ReadWav(data, name);
        return ReadMp3(data, name) ?? throw new AudioLoadException(name, "not MP3 or WAV audio");
    }

    private static AudioHeader ReadWav(ReadOnlySpan<byte> data, string name)
    {
        int sampleRate = 0, channels = 0, blockAlign = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= data.Length)
            {
                var format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                if (format is not (1 or 3 or 0xFFFE)) throw new AudioLoadException(name, $"WAV encoding {format} is not PCM");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (sampleRate <= 0 || channels <= 0 || blockAlign <= 0) throw new AudioLoadException(name, "WAV data before a valid format chunk");
                var available = Math.Min(size, (uint)(data.Length - body));
                var damage = available < size ? $"its data chunk announces {size} bytes but {available} are there" : null;
                return new AudioHeader("wav", sampleRate, channels, available / blockAlign, 0, 0, 0, damage);
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new AudioLoadException(name, "WAV file without audio data");
    }

    /// <summary>Share of an MP3's bytes (tags aside) that must be frames for the file to count as whole audio.</summary>
    private const double WholeFrameShare = 0.9;

    private static AudioHeader? ReadMp3(ReadOnlySpan<byte> data, string name)
    {
        var pos = SkipId3v2(data);
        var audioStart = pos;
        var end = data.Length;
        if (end >= 128 && data.Slice(end - 128, 3).SequenceEqual("TAG"u8)) end -= 128;
        data = data[..end];

        var first = FindSync(data, pos);
        if (first < 0) return null;
        var header = FrameHeader.Parse(data[first..]);
        pos = first;

        // The first frame may be the Xing/Info frame: it carries the frame count and the LAME tag, and no music.
        int encoderDelay = DefaultMp3EncoderDelay, padding = 0, infoSamples = 0;
        long? taggedFrames = null;
        var tag = FindInfoTag(data.Slice(first, header.Length), header);
        if (tag >= 0)
        {
            infoSamples = header.SamplesPerFrame;
            var t = data.Slice(first + tag, header.Length - tag);
            var flags = BinaryPrimitives.ReadUInt32BigEndian(t.Slice(4, 4));
            var offset = 8;
            if ((flags & 1) != 0 && t.Length >= offset + 4) { taggedFrames = BinaryPrimitives.ReadUInt32BigEndian(t.Slice(offset, 4)); offset += 4; }
            if ((flags & 2) != 0) offset += 4;
            if ((flags & 4) != 0) offset += 100;
            if ((flags & 8) != 0) offset += 4;
            // The LAME extension: a 9-byte encoder string, then the delay and padding as two 12-bit fields at +21.
            if (t.Length >= offset + 24 && (t.Slice(offset, 4).SequenceEqual("LAME"u8) || t.Slice(offset, 4).SequenceEqual("Lavc"u8) || t.Slice(offset, 4).SequenceEqual("Lavf"u8)))
            {
                var d = t.Slice(offset + 21, 3);
                encoderDelay = (d[0] << 4) | (d[1] >> 4);
                padding = ((d[1] & 0x0F) << 8) | d[2];
            }
            pos = first + header.Length;
        }

        long frames = 0, frameBytes = pos - first;
        var lastFrameCut = false;
        while (pos + 4 <= data.Length)
        {
            if (!FrameHeader.TryParse(data[pos..], out var h) || h.SampleRate != header.SampleRate || h.Layer != header.Layer)
            {
                var next = FindSync(data, pos + 1);
                if (next < 0) break;
                pos = next;
                continue;
            }
            if (pos + h.Length > data.Length)
            {
                lastFrameCut = true;
                break;
            }
            frames++;
            frameBytes += h.Length;
            pos += h.Length;
        }
        var streamFrames = (taggedFrames ?? frames) * header.SamplesPerFrame;
        if (streamFrames == 0) throw new AudioLoadException(name, "MP3 without audio frames");
        string? damage = null;
        if (taggedFrames is { } announced && frames < announced) damage = $"its tag announces {announced} frames but {frames} are there";
        else if (lastFrameCut) damage = "it ends inside its last frame";
        else if (frameBytes < WholeFrameShare * (data.Length - audioStart))
            damage = $"only {frameBytes} of its {data.Length - audioStart} bytes are MPEG audio frames";
        return new AudioHeader("mp3", header.SampleRate, header.Channels, streamFrames, encoderDelay, padding, infoSamples, damage);
    }

    private static int SkipId3v2(ReadOnlySpan<byte> data)
    {
        if (data.Length < 10 || !data[..3].SequenceEqual("ID3"u8)) return 0;
        var size = (data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F);
        var footer = (data[5] & 0x10) != 0 ? 10 : 0;
        return Math.Min(data.Length, 10 + size + footer);
    }

    /// <summary>The first offset where a frame header is followed by another of the same stream (or the end), so a
    /// stray 0xFF in other data is not taken for audio.</summary>
    private static int FindSync(ReadOnlySpan<byte> data, int from)
    {
        for (var i = from; i + 4 <= data.Length; i++)
        {
            if (data[i] != 0xFF || !FrameHeader.TryParse(data[i..], out var h)) continue;
            var next = i + h.Length;
            if (next == data.Length) return i;
            if (next + 4 <= data.Length && FrameHeader.TryParse(data[next..], out var h2) && h2.SampleRate == h.SampleRate && h2.Layer == h.Layer)
                return i;
        }
        return -1;
    }

    private static int FindInfoTag(ReadOnlySpan<byte> frame, FrameHeader header)
    {
        // The tag sits right after the side information; its size depends on version and channels.
        var side = header.Version == 1 ? (header.Channels == 1 ? 17 : 32) : (header.Channels == 1 ? 9 : 17);
        var at = 4 + (header.Protected ? 2 : 0) + side;
        if (at + 8 <= frame.Length && IsTagId(frame.Slice(at, 4))) return at;
        return -1;
    }

    private static bool IsTagId(ReadOnlySpan<byte> id) => id.SequenceEqual("Xing"u8) || id.SequenceEqual("Info"u8);

    private readonly struct FrameHeader
    {
        private static readonly int[] BitratesV1L1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
        private static readonly int[] BitratesV1L2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
        private static readonly int[] BitratesV1L3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
        private static readonly int[] BitratesV2L1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
        private static readonly int[] BitratesV2L23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
        private static readonly int[] SampleRatesV1 = [44100, 48000, 32000];

        /// <summary>1 for MPEG-1, 2 for MPEG-2, 25 for MPEG-2.5.</summary>
        public int Version { get; init; }
        public int Layer { get; init; }
        public int SampleRate { get; init; }
        public int Channels { get; init; }
        public int Length { get; init; }
        public int SamplesPerFrame { get; init; }
        public bool Protected { get; init; }

        public static FrameHeader Parse(ReadOnlySpan<byte> b) => TryParse(b, out var h) ? h : throw new InvalidDataException();

        public static bool TryParse(ReadOnlySpan<byte> b, out FrameHeader header)
        {
            header = default;
            if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0) return false;
            var versionBits = (b[1] >> 3) & 3;
            var layerBits = (b[1] >> 1) & 3;
            var bitrateIndex = b[2] >> 4;
            var rateIndex = (b[2] >> 2) & 3;
            if (versionBits == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
            var version = versionBits switch { 3 => 1, 2 => 2, _ => 25 };
            var layer = 4 - layerBits;
            var rate = SampleRatesV1[rateIndex] / (version == 1 ? 1 : version == 2 ? 2 : 4);
            var kbps = (version, layer) switch
            {
                (1, 1) => BitratesV1L1[bitrateIndex],
                (1, 2) => BitratesV1L2[bitrateIndex],
                (1, _) => BitratesV1L3[bitrateIndex],
                (_, 1) => BitratesV2L1[bitrateIndex],
                _ => BitratesV2L23[bitrateIndex],
            };
            var pad = (b[2] >> 1) & 1;
            var samples = layer == 1 ? 384 : layer == 2 || version == 1 ? 1152 : 576;
            var length = layer == 1
                ? (12 * kbps * 1000 / rate + pad) * 4
                : samples / 8 * kbps * 1000 / rate + pad;
            header = new FrameHeader
            {
                Version = version,
                Layer = layer,
                SampleRate = rate,
                Channels = (b[3] >> 6) == 3 ? 1 : 2,
                Length = length,
                SamplesPerFrame = samples,
                Protected = (b[1] & 1) == 0,
            };
            return length > 4;
        }
    }
}
