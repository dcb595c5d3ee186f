/*
 * Checks the files in the repository itself rather than made-up samples: the song catalogue, its
 * charts and audio, the pictures and the sound effects. Paths are built from the repository root,
 * and the CSV files are loaded through AppDataPresenter, whose databases are static, so each test
 * that needs one creates it first. A failure here usually means that content was added or changed
 * without its matching files.
 */
using System.Text.Json;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Tools.Commands;
using Keyfall.Tools.Content;

namespace Keyfall.Tests.Tools;

/// <summary>What ships in the resource store: every name the screens ask for exists, and the songs are fair to play.</summary>
// Alone: the catalogue databases are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public class ShippedContentTests
{
    private static readonly string Root = RepositoryRoot.Find();
    private static readonly string Resources = Path.Combine(Root, "Assets", "Resources");

    /// <summary>
    /// Builds the static song database anew from the shipped CSV on each call, so a caller does not
    /// depend on what an earlier test left there.
    /// </summary>
    private static List<SongEntity> Songs()
    {
        AppDataPresenter.CreateSongDatabase(File.ReadAllText(Path.Combine(Resources, "Data", "SongData.csv")));
        return AppDataPresenter.songDataBase!.GetAll().ToList();
    }

    [Fact]
    public void Every_catalogue_chart_keeps_the_invariants_and_its_audio_lasts_to_the_end()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The error text serves as the assertion message, so a failing run shows which problems
        // the command reported.
        Assert.True(ChartCheckCommand.Run(Root, output, errors) == 0, errors.ToString());
    }

    [Fact]
    public void The_catalogue_mixes_the_song_kinds_prices_and_speeds()
    {
        var songs = Songs();
        Assert.True(songs.Count >= 24);
        Assert.True(songs.Count(s => s.type == 1) >= 10);
        Assert.True(songs.Count(s => s.type == 2) >= 8);
        Assert.True(songs.Count(s => s.type == 3) >= 6);
        Assert.True(songs.Count(s => s.isNew == 1) >= 6);
        // Take follows the order of the database, so the first three songs of type 1 have to be
        // the free ones; moving a priced song up the catalogue can break this.
        Assert.All(songs.Where(s => s.type == 1).Take(3), s => Assert.Equal(0, s.price));
        // The pattern binds as one range: a price is either 0 or from 30 to 200, so 10 would fail.
        Assert.All(songs, s => Assert.True(s.price == 0 || s.price is >= 30 and <= 200, $"{s.id} costs {s.price}"));
        Assert.All(songs, s => Assert.InRange(s.gameSpeed, 1f, 1.7f));
        // Some songs are left out of the resource store on purpose of the check below: three to
        // five have no mp3 there, and each of those needs a local song URL and a file under
        // content/songs.
        var notShipped = songs.Where(s => !File.Exists(Path.Combine(Resources, "Audio", s.id + ".mp3"))).ToList();
        Assert.InRange(notShipped.Count, 3, 5);
        Assert.All(notShipped, s =>
        {
            Assert.Equal($"http://127.0.0.1:8750/songs/{s.id}.mp3", s.songUrl);
            Assert.True(File.Exists(Path.Combine(Root, "content", "songs", s.id + ".mp3")), $"{s.id} is neither shipped nor served");
        });
    }

    [Fact]
    public void Charts_are_playable_no_two_entries_closer_than_120_ms_and_holds_among_taps()
    {
        foreach (var song in Songs())
        {
            var chart = GameSong.FromJson(File.ReadAllText(Path.Combine(Resources, "Mp3_Json", song.id + ".json")));
            // Length of one beat in milliseconds, for example 500 at 120 bpm; it is the border
            // between a tap and a hold.
            var beat = 60000f / song.bpm;
            // Starts at 1 because each entry is compared with the one before it. Entries out of
            // time order give a negative gap and fail as well.
            for (var i = 1; i < chart.notes.Length; i++)
                Assert.True(chart.notes[i].t - chart.notes[i - 1].t >= Charter.MinimumGapMs, $"{song.id} entry {i}");
            // Each chart needs at least one entry of a beat or less and at least one longer than a
            // beat.
            Assert.Contains(chart.notes, n => n.d <= beat);
            Assert.Contains(chart.notes, n => n.d > beat);
        }
    }

    [Fact]
    public void Every_picture_the_screens_name_exists()
    {
        // Names are gathered relative to the resource folder and without extension; .png is added
        // only when the files are looked up.
        var expected = new List<string>();
        // Pictures are numbered from 1 up to and including the count, so raising the count in
        // ArtBuilder calls for a new file here.
        for (var n = 1; n <= ArtBuilder.SongPictureCount; n++) expected.Add("Images/Songs/" + n);
        for (var n = 1; n <= ArtBuilder.AvatarCount; n++) expected.Add("Images/Avatars/" + n);
        foreach (var name in new[] { "Music", "Sound", "Haptic", "Effect" })
            expected.AddRange([$"Images/V2/Icon-{name}-On", $"Images/V2/Icon-{name}-Off"]);
        expected.AddRange(["Images/V2/Note/LongNote", "Images/V2/Note/ShortNote", "Images/UI/Star-Active", "Images/UI/Crown-Active", "Images/UI/Loading-Hint", "Images/UI/AppIcon"]);
        expected.AddRange(["Images/UI/Lock", "Images/UI/ThemeFrame", "Images/UI/Close", "Images/UI/Video", "Images/Backgrounds/Stage-0", "Images/Backgrounds/Stage-1", "Images/Backgrounds/Stage-2"]);
        AppDataPresenter.CreateThemeDatabase(File.ReadAllText(Path.Combine(Resources, "Data", "ThemeData.csv")));
        foreach (var theme in AppDataPresenter.themeDataBase!.GetAll())
        {
            expected.Add("Images/ThemeResouces/" + theme.id);
            // An empty bgId means that the theme names no background picture, so none is expected.
            if (theme.bgId.Length > 0) expected.Add("Images/ThemeResouces/" + theme.bgId);
            // Every shipped tile theme dresses the board's tiles too.
            if (theme.type == "note") expected.AddRange(["Images/ThemeResouces/" + theme.id + "-Long", "Images/ThemeResouces/" + theme.id + "-Cap"]);
        }
        Assert.DoesNotContain(expected, p => !File.Exists(Path.Combine(Resources, p + ".png")));
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, "assets.json")));
        // The manifest has to name the same folders as the prefixes used for the expected pictures
        // above, or the two would drift apart.
        Assert.Equal("Images/Songs", manifest.RootElement.GetProperty("songImage").GetString());
        Assert.Equal("Images/Avatars", manifest.RootElement.GetProperty("avatarImage").GetString());
    }

    [Fact]
    public void Every_sound_effect_exists()
        => Assert.DoesNotContain(SoundEffects.Names, n => !File.Exists(Path.Combine(Resources, "Audio", "Sfx", n + ".wav")));
}
