/*
 * Drives the song import through the real home screen: a file is dropped, the panel reports on it,
 * and a song that was accepted lands in the player's own list, from which its row can remove it. A
 * test builds its own HomeWorld and needs a catalogue and an open screen before the drop.
 * StepUntilDone then steps frames until the panel is no longer busy. WriteSong synthesises the
 * audio, so the tempo to expect is known. Outcomes are read from the panel's texts, the static
 * AppDataPresenter and the files in the world's folder.
 */
using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.UI;
using Keyfall.Tools;

namespace Keyfall.Tests.Home;

// Alone: the catalogue is a process-wide static.
[Collection(ProcessStateCollection.Name)]
public sealed class ImportDropTests
{
    /// <summary>
    /// Writes a mono 16-bit WAV of decaying 440 Hz clicks, one every half second, which makes 60 /
    /// 0.5 = 120 beats a minute, the bpm the test expects.
    /// </summary>
    private static string WriteSong(string folder, string name, double seconds)
    {
        const int rate = 8000;
        var samples = new float[(int)(seconds * rate)];
        // Stopping half a second before the end keeps the last click, 1600 samples or 0.2 s long,
        // inside the array: for 20 s the beats run from 0.5 to 19.0.
        for (var beat = 0.5; beat < seconds - 0.5; beat += 0.5)
            for (var i = 0; i < rate / 5; i++)
                samples[(int)(beat * rate) + i] = (float)(0.5 * Math.Exp(-i / (0.04 * rate)) * Math.Sin(2 * Math.PI * 440 * i / rate));
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, WavWriter.Pcm16(samples, 1, rate));
        return path;
    }

    private static string Text(HomeWorld world, string name) => world.Find(name)!.GetComponent<Text>()!.text;

    // Steps frames until the worker has finished and the panel shows its outcome, the frame loop running meanwhile.
    private static int StepUntilDone(HomeWorld world)
    {
        var panel = world.Find("importLayer")!.GetComponent<ImportPanel>()!;
        var frames = 0;
        // The cap turns an import that hangs into a failed assertion, and the sleep gives the
        // worker real time between frames.
        while (panel.IsBusy && frames < 6000)
        {
            world.Host.Step();
            Thread.Sleep(1);
            frames++;
        }
        Assert.False(panel.IsBusy, "the import never finished");
        return frames;
    }

    [Fact]
    public void A_dropped_song_is_analysed_off_the_frame_loop_lands_in_my_songs_and_its_row_removes_it()
    {
        using var world = new HomeWorld();
        world.Catalogue("v1,Song v1,a1,Author v1,,http://127.0.0.1/v1.mp3,1,0,100,100,1,0");
        world.Open();
        Assert.False(world.Host.IsVisible("tvImportStage"));

        world.Host.DropFile(WriteSong(world.Services.Folder, "Mein Lied ♪.wav", 20));
        world.Host.Step();
        Assert.True(world.Host.IsVisible("importPanel"));
        Assert.Contains("Mein Lied ♪.wav", Text(world, "tvImportTitle"), StringComparison.Ordinal);
        // More than one frame had to pass while the panel was busy, so an import that blocked the
        // loop would fail here.
        Assert.True(StepUntilDone(world) > 1, "the frames went on while the song was analysed");

        var song = Assert.Single(AppDataPresenter.mySongs);
        // The name is the file name without its extension, and a price of 0 makes the song
        // playable at once.
        Assert.Equal(("Mein Lied ♪", 0, 120), (song.name, song.price, song.bpm));
        Assert.Equal("Added to My songs", Text(world, "tvImportStage"));
        Assert.True(world.Home.tabMySongs.isOn);
        world.Host.Step(3);
        Assert.True(world.Host.IsVisible($"row:{song.id}/btPlay"));
        Assert.False(world.Host.IsVisible("tvNoFavorite"));

        world.Click($"row:{song.id}/btRemove");
        world.Host.Step(3);
        Assert.Empty(AppDataPresenter.mySongs);
        Assert.False(AppDataPresenter.songList.ContainsKey(song.id));
        // Removal must also delete the audio stored under the song's id, not only the list entry
        // and the row.
        Assert.False(File.Exists(Path.Combine(world.Services.Folder, "Audio", song.id + ".wav")));
        Assert.Null(world.Find($"row:{song.id}/btPlay"));
    }

    [Fact]
    public void A_dropped_file_that_is_no_song_shows_why_naming_it_and_adds_nothing()
    {
        using var world = new HomeWorld();
        world.Catalogue("v1,Song v1,a1,Author v1,,http://127.0.0.1/v1.mp3,1,0,100,100,1,0");
        world.Open();
        var path = Path.Combine(world.Services.Folder, "notes.txt");
        File.WriteAllText(path, "shopping list");

        // As the script runner's "drop" command, a drop goes through the same queue as the window's.
        world.Host.RunScript($"drop \"{path}\"");
        StepUntilDone(world);

        Assert.Equal("Could not import", Text(world, "tvImportTitle"));
        Assert.Equal("notes.txt: not an audio file the game knows (MP3, OGG or WAV)", Text(world, "tvImportStage"));
        Assert.Empty(AppDataPresenter.mySongs);
        // A refused file must not even leave a catalogue of imports behind.
        Assert.False(File.Exists(Path.Combine(world.Services.Folder, SongImporter.CatalogueFileName)));
    }
}
