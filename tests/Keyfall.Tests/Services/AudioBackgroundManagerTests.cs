/*
 * Drives the background music manager frame by frame on a silent back-end and checks which files
 * it loads, how it fades and whether the player runs. The constructor resets process state through
 * the fixture, then sets the catalogue and the music switch before it adds the component. The
 * tests step the host and read the recorded loads and track volumes. Frame counts carry the
 * timing: sixty frames make a second, loading waits half a second after SetMusic, and a fade moves
 * the volume by 0.01 a frame.
 */
using Keyfall.Data;
using Keyfall.Platform.Scenes;
using Keyfall.Services;

namespace Keyfall.Tests.Services;

// Alone: the settings, the catalogue and the music manager are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class AudioBackgroundManagerTests : IDisposable
{
    /// <summary>
    /// Column order for the rows the constructor adds; both rows give twelve values in this order,
    /// with instrument left empty.
    /// </summary>
    private const string SongHeader = "id,name,author_id,author_name,instrument,song_url,type,price,game_speed,bpm,game_version,is_new";

    private readonly AudioFixture fixture = new();
    private readonly AudioBackgroundManager music;

    public AudioBackgroundManagerTests()
    {
        AppDataPresenter.CreateSongDatabase(SongHeader + "\nfirst,First,a1,A,,http://127.0.0.1/first.mp3,1,0,100,120,1,0\nsecond,Second,a2,B,,http://127.0.0.1/second.mp3,1,0,100,120,1,0\n");
        // Just the first song gets a shipped file here, ten seconds long; a test that needs
        // another song writes it itself.
        SilentWav.Write(fixture.ResourceRoot, "Audio/first.mp3", 10);
        AppSettings.canPlayMusic = true;
        music = new GameObject("music").AddComponent<AudioBackgroundManager>();
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// This is the recorder's own list, not a copy, so clearing it leaves later assertions with the
    /// volumes set from then on.
    /// </summary>
    private List<float> Volumes => fixture.Audio.TrackVolumes;

    /// <summary>Loads the music and lets the fade-in run to its end.</summary>
    private void PlayingAtHalfVolume()
    {
        music.SetMusic();
        // Thirty frames cover the wait, and sixty leave room for the fifty steps of 0.01 up to
        // 0.5.
        fixture.Host.Step(30 + 60);
        Assert.Equal(0.5f, Volumes[^1], 1e-4f);
    }

    [Fact]
    public void On_a_fresh_install_the_first_song_loops_after_half_a_second_and_fades_in_a_hundredth_per_frame()
    {
        music.SetMusic();
        // One frame short of half a second, so no file may have been asked for yet.
        fixture.Host.Step(29);
        Assert.Empty(fixture.Audio.Loads);

        fixture.Host.Step(2);
        Assert.Equal(["Assets:first.mp3"], fixture.Audio.Loads);
        Assert.True(music.IsPlaying());
        Assert.True(fixture.Silent.IsPlaying(music.musicId));
        // The cap of 100 frames ends the loop if the fade stalls, so the assertions fail instead
        // of the test hanging.
        var frames = 0;
        while (Volumes.Count < 200 && (Volumes.Count == 0 || Volumes[^1] < 0.5f - 1e-4f) && frames++ < 100) fixture.Host.Step();

        Assert.InRange(Volumes.Count, 50, 52);
        Assert.Equal(0.01f, Volumes[0], 1e-6f);
        // Pairs each volume with the next one: no step may go down or rise by more than 0.01, give
        // or take rounding.
        Assert.All(Volumes.Zip(Volumes.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, -1e-6f, 0.01f + 1e-6f));
        fixture.Host.Step(10);
        Assert.Equal(0.5f, Volumes[^1], 1e-4f);
        Assert.Equal(0.5f, fixture.Silent.GetVolume(music.musicId), 1e-4f);

        // Looping: ten seconds of music still plays after fifteen.
        fixture.Host.Step(15 * 60);
        Assert.True(fixture.Silent.IsPlaying(music.musicId));
    }

    /// <summary>
    /// The expected loads are attempts, failed ones included, because the recorder notes a file
    /// before it passes the call on. So the downloaded song shows a miss in Assets and then its
    /// persistent copy, while the lost song, which has no download, goes from Assets straight to
    /// the first song.
    /// </summary>
    [Theory]
    [InlineData("second", "second", "", "Assets:second.mp3")]
    [InlineData("downloaded", "", "downloaded", "Assets:downloaded.mp3,PersistentData:Audio/downloaded.mp3")]
    [InlineData("lost", "", "", "Assets:lost.mp3,Assets:first.mp3")]
    [InlineData("../escape", "", "", "Assets:../escape.mp3,Assets:first.mp3")] // a file outside the music folder is refused
    public void The_music_of_the_last_song_falls_back_to_its_download_then_to_the_first_song(
        string lastSong, string shipped, string downloaded, string expectedLoads)
    {
        fixture.Prefs.SetString("bg_music_id", lastSong);
        // Lies one folder above Audio, so ../escape names a file that exists and the fallback
        // cannot be put down to a missing one.
        SilentWav.Write(fixture.ResourceRoot, "escape.mp3", 5);
        if (shipped.Length > 0) SilentWav.Write(fixture.ResourceRoot, $"Audio/{shipped}.mp3", 5);
        if (downloaded.Length > 0) SilentWav.Write(fixture.PersistentRoot, $"Audio/{downloaded}.mp3", 5);

        music.SetMusic();
        fixture.Host.Step(32);

        Assert.Equal(expectedLoads.Split(','), fixture.Audio.Loads);
        Assert.True(fixture.Silent.IsPlaying(music.musicId));
    }

    [Fact]
    public void With_the_music_switch_off_the_music_loads_paused_until_switched_on()
    {
        AppSettings.canPlayMusic = false;
        music.SetMusic();
        fixture.Host.Step(90);

        // While the switch is off, Play must neither start the player nor set a volume, hence the
        // empty list below.
        music.Play(0);
        fixture.Host.Step(10);
        Assert.False(music.IsPlaying());
        Assert.False(fixture.Silent.IsPlaying(music.musicId));
        Assert.Empty(Volumes);

        AppSettings.canPlayMusic = true;
        music.Play(0);
        fixture.Host.Step(60);
        Assert.True(fixture.Silent.IsPlaying(music.musicId));
        Assert.Equal(0.5f, Volumes[^1], 1e-4f);
    }

    [Fact]
    public void Stop_fades_out_then_pauses_the_music_at_its_start()
    {
        PlayingAtHalfVolume();
        Volumes.Clear();

        music.Stop();
        // The fade from 0.5 takes fifty steps, so the player still runs after 49 frames; three
        // more finish the fade and let the pause happen.
        fixture.Host.Step(49);
        Assert.True(fixture.Silent.IsPlaying(music.musicId)); // still fading
        fixture.Host.Step(3);

        Assert.False(music.IsPlaying());
        Assert.False(fixture.Silent.IsPlaying(music.musicId));
        Assert.Equal(0, fixture.Silent.GetPositionMs(music.musicId));
        Assert.InRange(Volumes.Count, 50, 51);
        Assert.True(Volumes[^1] <= 1e-4f);
    }

    [Fact]
    public void Music_switched_off_and_on_within_half_a_second_climbs_back_from_where_the_fade_stood()
    {
        PlayingAtHalfVolume();
        var positionBefore = fixture.Silent.GetPositionMs(music.musicId);
        Volumes.Clear();

        music.Stop();
        // Twenty frames of fade bring 0.5 down to about 0.3, and the range below allows two frames
        // either way.
        fixture.Host.Step(20);
        music.Play(0);
        fixture.Host.Step(60);

        var lowest = Volumes.Min();
        Assert.InRange(lowest, 0.28f, 0.32f);
        Assert.Equal(0.5f, Volumes[^1], 1e-4f);
        Assert.True(fixture.Silent.IsPlaying(music.musicId));
        Assert.True(fixture.Silent.GetPositionMs(music.musicId) > positionBefore, "the song was restarted");
    }

    [Fact]
    public void Coming_back_home_releases_the_old_music_and_loads_the_song_played_last()
    {
        PlayingAtHalfVolume();
        // Kept because musicId changes with the new load; asking for the duration of this released
        // id must then throw.
        var first = music.musicId;
        music.Stop();
        fixture.Host.Step(60);
        // Written to the persistent folder alone, so the shipped location is tried and missed
        // first.
        SilentWav.Write(fixture.PersistentRoot, "Audio/second.mp3", 5);
        fixture.Prefs.SetString("bg_music_id", "second");

        music.SetMusic();
        fixture.Host.Step(32);

        Assert.Throws<InvalidOperationException>(() => fixture.Silent.GetDurationMs(first));
        Assert.Equal(["Assets:first.mp3", "Assets:second.mp3", "PersistentData:Audio/second.mp3"], fixture.Audio.Loads);
        Assert.True(fixture.Silent.IsPlaying(music.musicId));
    }

    [Fact]
    public void Play_and_Stop_before_any_music_is_loaded_touch_no_player()
    {
        music.Play(0);
        fixture.Host.Step(60);
        music.Stop();
        fixture.Host.Step(60);

        Assert.Empty(fixture.Audio.Loads);
        Assert.Empty(Volumes);
        Assert.Same(music, AudioBackgroundManager.Instance);
    }
}
