/*
 * Checks how the play screen prepares a song, from chart and audio to the ready state, and how
 * each failure reaches the error panel. Each test adds a song to a FlowWorld, damages or serves
 * its files, opens the screen and pumps frames until PRE_START or the error panel appears. Songs
 * that are not shipped come from a local HTTP server whose request count shows whether the cache
 * was used or a download repeated. After a failure the state stays LOADING, and Reload runs the
 * preparation again.
 */
using Keyfall.Platform.Storage;
using PrefKey = Constant.PrefKey;
using State = Keyfall.Gameplay.GamePlayManager.GameState;

namespace Keyfall.Tests.Gameplay.Flow;

// Alone: the play screen status and the song to play are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class FlowLoadingTests
{
    /// <summary>
    /// The second value replaces the chart file's text, and null deletes the file. The 4000.5 row
    /// lies just past the 4000 ms that the board turns into tiles at the start.
    /// </summary>
    public static TheoryData<string, string?> BrokenCharts => new()
    {
        { "no entries", "{\"b\":120,\"notes\":[]}" },
        { "notes missing", "{\"b\":120}" },
        { "first entry after 4000 ms", "{\"notes\":[{\"t\":4000.5,\"d\":0},{\"t\":5000,\"d\":0}]}" },
        { "entries out of order", "{\"notes\":[{\"t\":900,\"d\":0},{\"t\":500,\"d\":0}]}" },
        { "unreadable text", "{\"notes\":[{\"t\":1000,\"d\":0}" },
        { "notes as an object", "{\"notes\":{\"t\":1000,\"d\":0}}" },
        { "time as text", "{\"notes\":[{\"t\":\"1000\",\"d\":0}]}" },
        { "no chart at all", null },
    };

    [Theory]
    [MemberData(nameof(BrokenCharts))]
    public void A_chart_the_board_cannot_play_is_refused_on_the_error_panel(string name, string? chart)
    {
        using var world = new FlowWorld();
        // The song is added with a playable chart and spoiled before the screen opens, so the
        // chart alone can cause the refusal.
        var song = world.AddSong("broken", [(1000, 0)]);
        var path = Path.Combine(world.ResourceRoot, "Mp3_Json", "broken.json");
        if (chart == null) File.Delete(path);
        else world.Play.WriteChart("broken", chart);
        world.Open(song);
        world.Host.Step(30);
        var manager = world.Manager;

        Assert.True(manager.errorPanel!.activeSelf, name);
        Assert.Equal(Keyfall.Rewards.Localization.Get("err_fail_to_parse_song"), manager.textMessage!.text);
        Assert.True(manager.btnRetry!.activeSelf && manager.btnHomeLeft!.activeSelf);
        Assert.Equal(State.LOADING, FlowWorld.State);
        // A refused chart must not be reported as a started song.
        Assert.DoesNotContain(world.EventNames(), e => e.StartsWith("Song_Start_", StringComparison.Ordinal));

        // Retry reruns the whole preparation: a fixed chart now plays.
        world.Play.WriteChart("broken", "{\"notes\":[{\"t\":1000,\"d\":0}]}");
        manager.Reload();
        world.Pump(() => FlowWorld.State == State.PRE_START, 120);
        // The error panel leaves with the overlay.
        world.Pump(() => !manager.errorPanel.activeInHierarchy, 30);
    }

    [Fact]
    public void A_song_not_shipped_is_downloaded_once_with_its_progress_and_then_opens_from_the_cache()
    {
        using var server = new LoopbackHttpServer();
        using var world = new FlowWorld();
        var song = world.AddSong("flow_remote", [(1000, 0), (1500, 0)], shipped: false);
        // The served bytes are a short silent WAV, although the address and the cached file both
        // end in mp3.
        SilentWav.Write(world.ResourceRoot, "served.wav", 5);
        song.songUrl = server.Serve("/flow_remote.mp3", HttpReply.Ok(File.ReadAllBytes(Path.Combine(world.ResourceRoot, "served.wav"))));

        world.Open(song);
        world.Pump(() => FlowWorld.State == State.PRE_START, 600);
        var manager = world.Manager;
        Assert.Equal(1, server.RequestsReceived);
        Assert.Equal("100 %", manager.textProgress!.text);
        Assert.False(manager.loadFromAsset);
        Assert.True(File.Exists(Path.Combine(world.Services.Folder, "Audio", "flow_remote.mp3")));
        // The default of -1 tells a missing entry from a stored 0.
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKey.BG_MUSIC_PATH, -1));
        // The audio was opened from the saved copy in the persistent folder, not from the shipped
        // resources.
        Assert.Contains("PersistentData:Audio/flow_remote.mp3", world.Audio.Loads);

        // The next load of the screen finds the copy: no request and no progress display.
        world.Open(song);
        world.Pump(() => FlowWorld.State == State.PRE_START, 600);
        Assert.Equal(1, server.RequestsReceived);
        Assert.False(world.Manager.textProgress!.gameObject.activeSelf);
        // The label still has its starting text, so no progress was ever written to it on this
        // load.
        Assert.Equal("0 %", world.Manager.textProgress.text);
    }

    [Fact]
    public void A_cached_copy_that_will_not_open_is_deleted_logged_and_downloaded_again_once()
    {
        using var server = new LoopbackHttpServer();
        using var world = new FlowWorld();
        using var log = Platform.Hosting.Log.Capture();
        var song = world.AddSong("flow_stale", [(1000, 0)], shipped: false);
        SilentWav.Write(world.ResourceRoot, "served.wav", 5);
        song.songUrl = server.Serve("/flow_stale.mp3", HttpReply.Ok(File.ReadAllBytes(Path.Combine(world.ResourceRoot, "served.wav"))));
        // What an earlier build kept from a captive portal: a page saved under the song's name.
        var cached = Path.Combine(world.Services.Folder, "Audio", "flow_stale.mp3");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        File.WriteAllText(cached, "<html>Sign in to the Wi-Fi</html>");

        world.Open(song);
        world.Pump(() => FlowWorld.State == State.PRE_START, 600);

        // Exactly one request: the bad copy is replaced once, without a loop of downloads.
        Assert.Equal(1, server.RequestsReceived);
        // RIFF is how a WAV file begins, so the saved page has been overwritten by the served
        // audio under the same name.
        Assert.StartsWith("RIFF", File.ReadAllText(cached), StringComparison.Ordinal);
        Assert.Single(log.Lines, l => l.Contains("flow_stale", StringComparison.Ordinal) && l.Contains("downloaded again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shipped_song_whose_audio_will_not_decode_gets_its_own_message_and_log_line()
    {
        using var world = new FlowWorld();
        using var log = Platform.Hosting.Log.Capture();
        var song = world.AddSong("flow_damaged", [(1000, 0)]);
        // The file is present but holds 50,000 zero bytes, so finding it succeeds and only the
        // decoding fails.
        File.WriteAllBytes(Path.Combine(world.ResourceRoot, "Audio", "flow_damaged.mp3"), new byte[50_000]);

        world.Open(song);
        var manager = world.Manager;
        world.Pump(() => manager.errorPanel!.activeSelf, 600);

        Assert.Equal(Keyfall.Rewards.Localization.Get("err_song_audio_damaged"), manager.textMessage!.text);
        // Guards against both keys giving the same text, in which case the assert above would
        // prove nothing.
        Assert.NotEqual(Keyfall.Rewards.Localization.Get("err_fail_to_download_song"), manager.textMessage.text);
        Assert.Single(log.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains("shipped audio", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_disk_while_saving_a_download_reaches_the_error_panel_with_retry_and_home()
    {
        using var server = new LoopbackHttpServer();
        using var world = new FlowWorld();
        var song = world.AddSong("flow_full", [(1000, 0)], shipped: false);
        SilentWav.Write(world.ResourceRoot, "served.wav", 5);
        song.songUrl = server.Serve("/flow_full.mp3", HttpReply.Ok(File.ReadAllBytes(Path.Combine(world.ResourceRoot, "served.wav"))));

        world.Open(song);
        // On Linux, every write to /dev/full fails with "no space left on device". A buffer size
        // of 1 turns off FileStream's buffering, so the error comes from the write itself and not
        // from a later flush. The hook must be in place before frames are pumped and the download
        // makes its temporary file.
        Keyfall.Data.DownloadManager.INSTANCE!.createTempFile = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
        var manager = world.Manager;
        world.Pump(() => manager.errorPanel!.activeSelf, 600);

        Assert.Equal(Keyfall.Rewards.Localization.Get("err_no_space_for_song"), manager.textMessage!.text);
        Assert.True(manager.btnRetry!.activeSelf && manager.btnHomeLeft!.activeSelf);
        Assert.False(manager.isDownloading);
        // Nothing may be left under the final name, or the next load would take it for a cached
        // copy.
        Assert.False(File.Exists(Path.Combine(world.Services.Folder, "Audio", "flow_full.mp3")));
    }

    [Fact]
    public void A_failed_download_offers_retry_which_shows_the_progress_again_and_clears_the_error()
    {
        using var server = new LoopbackHttpServer();
        using var world = new FlowWorld();
        var song = world.AddSong("flow_missing", [(1000, 0)], shipped: false);
        // A 404 with an empty body fails the download on every try, so the retry below fails as
        // well.
        song.songUrl = server.Serve("/flow_missing.mp3", new HttpReply(404, []));

        world.Open(song);
        var manager = world.Manager;
        world.Pump(() => manager.errorPanel!.activeSelf, 600);
        Assert.Equal(Keyfall.Rewards.Localization.Get("err_fail_to_download_song"), manager.textMessage!.text);
        Assert.False(manager.loadingProgress!.activeSelf);
        Assert.False(manager.isDownloading);

        manager.Reload();
        // No frame has run since Reload, so it must reset the panel, the message and the progress
        // display itself.
        Assert.True(manager.loadingProgress.activeSelf);
        Assert.True(manager.textProgress!.gameObject.activeSelf);
        Assert.Equal("", manager.textMessage.text);
        Assert.False(manager.errorPanel!.activeSelf);
        // A second retry while the download still runs is refused.
        manager.Reload();
        world.Pump(() => manager.errorPanel.activeSelf, 600);
        // One request from opening the screen and one from the first retry; the refused retry adds
        // none.
        Assert.Equal(2, server.RequestsReceived);
        Assert.Equal(State.LOADING, FlowWorld.State);
    }

    /// <summary>
    /// The percentage is cut, not rounded: 0.999 shows 99 %, so 100 % appears only when the
    /// download is complete.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99 %")]
    [InlineData(0.45f, "45 %")]
    [InlineData(1f, "100 %")]
    public void Download_progress_shows_whole_percent_one_frame_later(float progress, string shown)
    {
        using var world = new FlowWorld();
        // A shipped song needs no download, so nothing but the call below writes to the label.
        world.OpenReady(world.AddSong("flow_percent", [(1000, 0)]));
        var label = world.Manager.textProgress!;
        world.Manager.UpdateDownloadProgress(progress);
        Assert.NotEqual(shown, label.text);
        world.Host.Step();
        Assert.Equal(shown, label.text);
    }
}
