/*
 * Checks which clip, source and volume SoundManager uses for an effect, by reading the voices that
 * the fixture's audio records instead of listening to sound. xUnit builds a new instance for each
 * test case, so the constructor gives a test its own silent WAV files, sound manager and stepped
 * frame, and Dispose releases the fixture. Time moves only through fixture.Host.Step, where 60
 * frames make one second. The voice list keeps voices that have already ended, so tests can read
 * it as a history of what was started, in order.
 */
using Keyfall.Data;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Scenes;
using Keyfall.Services;

namespace Keyfall.Tests.Services;

// Alone: the settings and the sound manager are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private static readonly string[] ClipNames =
        ["tab", "click", "soundReward", "continueSound", "confetti", "resultBackground", "failBattlePlay", "openGamePlay", "crow", "sound321", "soundStart", "dead"];

    private readonly AudioFixture fixture = new();
    private readonly SoundManager sounds;

    public SoundManagerTests()
    {
        // The files must exist before LoadClips runs below. The reward clip lasts 2 s so that the
        // money test can step to its middle; the others last 0.5 s.
        foreach (var name in ClipNames)
            SilentWav.Write(fixture.ResourceRoot, $"Audio/Sfx/{name}.wav", name == "soundReward" ? 2.0 : 0.5);
        // The switch is static and one test below ends with it off, so it is turned on here before
        // the next test plays anything.
        AppSettings.canPlaySound = true;
        sounds = new GameObject("sounds").AddComponent<SoundManager>();
        sounds.LoadClips();
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Names other than "short" and "long" fall through to the crow source, so a misspelt name in a
    /// data row would select that one.
    /// </summary>
    private AudioSource Source(string name) => name switch
    {
        "short" => sounds.audioShort,
        "long" => sounds.audioLong,
        _ => sounds.audioCrow,
    };

    /// <summary>
    /// Looks the operation up by name, so it must be public, take no arguments and have no
    /// overloads. The rows use nameof, which turns a renamed method into a compile error.
    /// </summary>
    private void Play(string operation) => typeof(SoundManager).GetMethod(operation)!.Invoke(sounds, null);

    public static TheoryData<string, string, string, float> Plays => new()
    {
        { nameof(SoundManager.PlaySwitchTab), "short", "tab", 0.65f },
        { nameof(SoundManager.PlayClick), "short", "click", 0.5f },
        { nameof(SoundManager.PlayMoney), "long", "soundReward", 1f },
        { nameof(SoundManager.PlayContinue), "short", "continueSound", 1f },
        { nameof(SoundManager.PlayConfetti), "short", "confetti", 0.6f },
        { nameof(SoundManager.PlayResultBackGround), "short", "resultBackground", 1f },
        { nameof(SoundManager.PlayFailBattle), "short", "failBattlePlay", 1f },
        { nameof(SoundManager.PlayOpenGamePlay), "short", "openGamePlay", 1f },
        { nameof(SoundManager.PlayCrow), "crow", "crow", 0.7f },
        { nameof(SoundManager.PlaySound321), "short", "sound321", 1f },
        { nameof(SoundManager.PlaySoundStart), "short", "soundStart", 1f },
        { nameof(SoundManager.PlaySoundDead), "short", "dead", 0.45f },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Each_effect_plays_its_clip_once_on_its_source_at_its_volume(string operation, string source, string clip, float scale)
    {
        Play(operation);

        var voice = Assert.Single(fixture.Audio.Voices);
        Assert.Equal($"Audio/Sfx/{clip}", voice.Clip);
        Assert.Equal(scale, voice.Volume, 1e-6f);
        Assert.False(voice.Loop);
        // Compares all three sources, so an effect that also started on a second source would fail
        // here.
        Assert.All(new[] { "short", "long", "crow" }, s => Assert.Equal(s == source, Source(s).isPlaying));
    }

    /// <summary>
    /// Taken from the first column of Plays, so a row added there is tested with the switch off as
    /// well.
    /// </summary>
    public static TheoryData<string> Operations => new(Plays.Select(row => row.Data.Item1));

    [Theory]
    [MemberData(nameof(Operations))]
    public void With_the_sound_switch_off_an_effect_is_dropped(string operation)
    {
        AppSettings.canPlaySound = false;

        Play(operation);
        // The switch goes back on before the frame is stepped; otherwise an effect held back for
        // later could stay hidden by the switch itself.
        AppSettings.canPlaySound = true;
        fixture.Host.Step(); // nothing was queued for later

        Assert.Empty(fixture.Audio.Voices);
    }

    [Fact]
    public void Short_effects_overlap_but_the_money_waits_until_its_clip_ended()
    {
        sounds.PlayClick();
        sounds.PlayClick();
        sounds.PlayMoney();
        fixture.Host.Step(60); // 1 s of the 2 s reward clip
        sounds.PlayMoney();
        // 60 + 61 = 121 frames is just past the 2 s clip, so the third call is heard while the
        // second, at 1 s, was dropped.
        fixture.Host.Step(61);
        sounds.PlayMoney();

        // Skips the ten characters of "Audio/Sfx/" to leave the bare clip name.
        Assert.Equal(["click", "click", "soundReward", "soundReward"], fixture.Audio.Voices.Select(v => v.Clip[10..]));
    }

    [Fact]
    public void StopPlayContinue_cuts_whatever_the_short_source_plays_even_with_the_switch_off()
    {
        sounds.PlayContinue();
        sounds.PlayConfetti();
        sounds.PlayMoney();
        AppSettings.canPlaySound = false;

        // Confetti shares the short source with the continue sound, so it is cut too, while the
        // money on the long source goes on.
        sounds.StopPlayContinue();

        Assert.False(sounds.audioShort.isPlaying);
        Assert.True(sounds.audioLong.isPlaying);
    }

    [Fact]
    public void StopPlayCrow_fades_the_crown_out_over_a_second_and_the_next_crown_is_at_full_volume()
    {
        sounds.PlayCrow();
        var first = fixture.Audio.Voices[0].Id;
        SilentWav.Write(fixture.ResourceRoot, "Audio/Sfx/crow.wav", 5.0);
        sounds.crow = fixture.Audio.LoadClip("Audio/Sfx/crow"); // long enough to outlast the fade
        sounds.PlayCrow();
        var second = fixture.Audio.Voices[1].Id;

        sounds.StopPlayCrow();
        fixture.Host.Step(30);
        Assert.InRange(sounds.audioCrow.volume, 0.4f, 0.6f);
        // The audible level is the source's volume times the scale given at play time: halfway
        // through the fade, about 0.5 × 0.7 = 0.35.
        Assert.Equal(sounds.audioCrow.volume * 0.7f, fixture.Audio.VoiceVolume(second), 1e-5f);
        // 61 frames in total, one more than the fade's second, so the volume has reached exactly
        // zero.
        fixture.Host.Step(31);
        Assert.Equal(0f, sounds.audioCrow.volume);

        sounds.PlayCrow();
        var third = fixture.Audio.Voices[2];
        Assert.Equal(1f, sounds.audioCrow.volume);
        Assert.Equal(0.7f, third.Volume, 1e-6f);
        Assert.NotEqual(first, third.Id);
    }

    [Fact]
    public void A_crown_played_during_the_fade_keeps_full_volume()
    {
        SilentWav.Write(fixture.ResourceRoot, "Audio/Sfx/crow.wav", 5.0);
        sounds.crow = fixture.Audio.LoadClip("Audio/Sfx/crow");
        sounds.PlayCrow();
        sounds.StopPlayCrow();
        fixture.Host.Step(20);

        sounds.PlayCrow();
        // 20 + 60 frames go past the point where the fade would have ended, so a fade still
        // running would have pulled the volume down by now.
        fixture.Host.Step(60);

        Assert.Equal(1f, sounds.audioCrow.volume);
    }

    [Fact]
    public void StopPlayCrow_with_no_crown_sounding_changes_nothing()
    {
        sounds.StopPlayCrow();
        fixture.Host.Step(30);

        Assert.Equal(1f, sounds.audioCrow.volume);
    }

    [Fact]
    public void A_missing_clip_leaves_only_its_effect_silent()
    {
        File.Delete(Path.Combine(fixture.ResourceRoot, "Audio/Sfx/dead.wav"));
        // The constructor already loaded this clip, so loading must run again for the deleted file
        // to be noticed.
        sounds.LoadClips();

        sounds.PlaySoundDead();
        sounds.PlaySoundStart();

        Assert.Null(sounds.dead);
        Assert.Equal(["Audio/Sfx/soundStart"], fixture.Audio.Voices.Select(v => v.Clip));
    }

    [Fact]
    public void The_manager_publishes_itself_until_destroyed()
    {
        Assert.Same(sounds, SoundManager.INSTANCE);

        Component.Destroy(sounds.gameObject);
        fixture.Host.Step();

        // Assert.Null looks at the reference itself, so a destroyed manager still held in the
        // static would fail.
        Assert.Null(SoundManager.INSTANCE);
    }
}
