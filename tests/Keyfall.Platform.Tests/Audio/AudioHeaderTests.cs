/*
 * Checks what AudioHeader reads from WAV and MP3 files: rate, channels, music length, encoder
 * delay, and the frames a decoder emits before the music. Each test writes its fixture into a
 * temporary AudioFolder through Sounds, encodes it with lame where an MP3 is needed, then parses
 * it. The lead is checked against fixed sums and also against raylib's own decoder, by finding a
 * click in the decoded samples. Damaged files must still parse and name their damage, while files
 * that are not audio must throw. Tests that encode are skipped when lame is missing.
 */
using Keyfall.Platform.Audio;
using RL = Raylib_cs.Raylib;

namespace Keyfall.Platform.Tests.Audio;

public class AudioHeaderTests
{
    /// <summary>
    /// The second row gives a fractional length: 12345 frames at 48000 Hz are 257.1875 ms, so a
    /// duration rounded to whole milliseconds would fail.
    /// </summary>
    [Theory]
    [InlineData(44100, 2, 44100)]
    [InlineData(48000, 1, 12345)]
    public void A_wav_header_gives_rate_channels_and_exact_duration(int rate, int channels, int frames)
    {
        using var folder = new AudioFolder();
        var path = folder.Asset("a.wav");
        Sounds.WriteWav(path, frames, rate, channels);
        var header = AudioHeader.ReadFile(path);
        Assert.Equal((rate, channels, frames), (header.SampleRate, header.Channels, header.MusicFrames));
        Assert.Equal(frames * 1000.0 / rate, header.DurationMs, 6);
        Assert.Equal(0, header.DecoderLeadFrames);
    }

    /// <summary>
    /// Each lead is a sum: the tag frame, which is decoded like any other frame, then the encoder
    /// delay of 576, then the 529 samples of decoder delay. A tag frame holds 1152 samples at 44100
    /// Hz and 576 at 22050 Hz. With "-t" lame writes no tag, so that term drops out: 2257 becomes
    /// 1105.
    /// </summary>
    public static TheoryData<string[], int, int, int, int> Encodings => new()
    {
        // lame options, input rate, input channels, expected encoder delay, expected lead frames in raylib
        { [], 44100, 2, 576, 1152 + 576 + 529 },
        { ["-t"], 44100, 2, 576, 576 + 529 },
        { ["-b", "96", "--resample", "44.1"], 44100, 2, 576, 1152 + 576 + 529 },
        { ["-V", "4"], 44100, 2, 576, 1152 + 576 + 529 },
        { ["-m", "m", "-b", "64"], 22050, 1, 576, 576 + 576 + 529 },
        // MPEG-2 frames of 32 kbit/s are too small for a LAME tag: the default delay is assumed.
        { ["-m", "m", "-b", "32"], 22050, 1, 576, 576 + 529 },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public async Task An_mp3_header_gives_the_music_length_and_the_encoder_delay(string[] options, int rate, int channels, int delay, int lead)
    {
        using var folder = new AudioFolder();
        var wav = folder.Asset("in.wav");
        var mp3 = folder.Asset("out.mp3");
        const double seconds = 1.5;
        var frames = (int)(rate * seconds);
        Sounds.WriteWav(wav, frames, rate, channels);
        await Sounds.EncodeMp3(wav, mp3, options);

        var header = AudioHeader.ReadFile(mp3);

        Assert.Null(header.Damage);
        Assert.Equal(rate, header.SampleRate);
        Assert.Equal(delay, header.EncoderDelay);
        Assert.Equal(lead, header.DecoderLeadFrames);
        // Only a tag records how much padding the encoder added at the end, so only then can the
        // length be exact, such as 66150 frames for 1.5 s at 44100 Hz.
        if (header.InfoFrameSamples > 0)
        {
            Assert.Equal(frames, header.MusicFrames);
        }
        else
        {
            // Without a LAME tag the padding is unknown: the length may run up to two frames long.
            Assert.InRange(header.MusicFrames, frames, frames + 2 * 1152);
        }
    }

    /// <summary>
    /// The click goes in at frame 11025 and must come out later by the lead. With a lead of 2257
    /// the accepted onset runs from frame 13218 to 13290.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-t")]
    public async Task The_lead_matches_where_raylibs_decoder_puts_the_first_sample(string option)
    {
        string[] options = option.Length == 0 ? [] : [option];
        using var folder = new AudioFolder();
        var wav = folder.Asset("click.wav");
        var mp3 = folder.Asset("click.mp3");
        const int clickAt = 11025;
        // Passing a click position turns the 440 Hz tone off, so everything before the click is
        // silence and the first loud frame can only be the click.
        Sounds.WriteWav(wav, 44100, 44100, 2, clickAt);
        await Sounds.EncodeMp3(wav, mp3, options);
        var header = AudioHeader.ReadFile(mp3);

        // Decoding needs no audio device.
        var onset = FirstLoudFrame(mp3);

        // MP3's pre-echo may start a click a few samples early.
        Assert.InRange(onset - clickAt, header.DecoderLeadFrames - 64, header.DecoderLeadFrames + 8);
    }

    [Theory]
    [InlineData("tagged mp3 cut to a third", "tag announces")]
    [InlineData("untagged mp3 cut inside a frame", "ends inside its last frame")]
    [InlineData("mp3 followed by as much junk", "are MPEG audio frames")]
    [InlineData("wav cut in half", "data chunk announces")]
    public async Task A_file_cut_short_or_mostly_not_audio_names_its_damage(string kind, string damage)
    {
        using var folder = new AudioFolder();
        var wav = folder.Asset("in.wav");
        Sounds.WriteWav(wav, 44100 * 2);
        var path = wav;
        if (kind.Contains("mp3", StringComparison.Ordinal))
        {
            path = folder.Asset("out.mp3");
            // Without a tag there is no announced length to compare with, so the cut must be
            // noticed from the last frame itself.
            await Sounds.EncodeMp3(wav, path, kind.StartsWith("untagged", StringComparison.Ordinal) ? ["-t"] : []);
        }
        var whole = File.ReadAllBytes(path);
        // The junk bytes are all below 200, so none is 0xFF and no MPEG frame sync can appear in
        // them by chance. The halved WAV keeps its header at the front, which still announces the
        // full data size.
        byte[] damaged = kind switch
        {
            "tagged mp3 cut to a third" => whole[..(whole.Length / 3)],
            // 128 kbit/s frames at 44.1 kHz are 417 or 418 bytes: 200 bytes into one is inside it.
            "untagged mp3 cut inside a frame" => whole[..(whole.Length - 200)],
            "mp3 followed by as much junk" => [.. whole, .. Enumerable.Range(0, whole.Length).Select(i => (byte)(i * 31 % 200))],
            _ => whole[..(whole.Length / 2)],
        };
        // The whole file must read as undamaged first, so that the damage reported below can only
        // come from the change made to it.
        Assert.Null(AudioHeader.Read(whole, kind).Damage);

        var header = AudioHeader.Read(damaged, kind);

        Assert.Contains(damage, header.Damage ?? "(none)");
    }

    /// <summary>
    /// The RIFF row has a valid container start but no format or data chunk, so recognising the
    /// first twelve bytes is not enough to accept a file.
    /// </summary>
    [Theory]
    [InlineData("text.mp3", "plain text, not audio at all")]
    [InlineData("empty.mp3", "")]
    [InlineData("riff.wav", "RIFF\0\0\0\0WAVEjunk")]
    public void A_file_that_is_not_audio_is_a_clear_error_naming_it(string name, string content)
    {
        using var folder = new AudioFolder();
        var path = folder.Asset(name);
        File.WriteAllText(path, content);
        var error = Assert.Throws<AudioLoadException>(() => AudioHeader.ReadFile(path));
        Assert.Contains(name, error.Message);
    }

    /// <summary>
    /// Returns a frame index, not a sample index, or -1 when nothing is loud. A -1 puts the
    /// caller's difference at -11026, far outside its range, so a silent decode fails the test.
    /// </summary>
    private static unsafe int FirstLoudFrame(string path)
    {
        var wave = RL.LoadWave(path);
        try
        {
            Assert.True(RL.IsWaveValid(wave), "raylib could not decode the fixture");
            var samples = RL.LoadWaveSamples(wave);
            try
            {
                var channels = (int)wave.Channels;
                for (var i = 0; i < (int)wave.SampleCount; i++)
                {
                    // Samples are interleaved, so this steps by the channel count and looks at the
                    // first channel only. The limit of 0.3 lies well below the click's 0.9 and
                    // leaves room for small coding noise.
                    if (Math.Abs(samples[i * channels]) > 0.3f) return i;
                }
                return -1;
            }
            finally
            {
                // raylib allocates both the samples and the wave in native memory, which the
                // garbage collector does not free. The nested finally blocks release them even
                // when the assertion throws.
                RL.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            RL.UnloadWave(wave);
        }
    }
}
