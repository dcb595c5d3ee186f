/*
 * Checks DownloadManager against a loopback HTTP server, from the request to the file on disk.
 * Each test serves a reply, starts DownloadToLocal as a coroutine on the manager, and steps the
 * headless host until it ends, while callbacks collect progress, errors and the number of
 * completions. The main rule is that a download either replaces the target with a whole song and
 * reports done once, or reports one error and leaves the old file untouched. Further tests cover a
 * full disk, a folder that cannot be created, and a manager destroyed during a request.
 */
using System.Globalization;
using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Localization;
using Keyfall.Platform.Scenes;
using Keyfall.Tools;

namespace Keyfall.Tests.Data;

// Alone: the string tables and the download manager are one for the process.
[Collection(ProcessStateCollection.Name)]
public sealed class DownloadManagerTests : IDisposable
{
    /// <summary>
    /// The two texts differ so that a test can tell a full disk from every other failure. They are
    /// written into the string table below and reach the error callback from there.
    /// </summary>
    private const string FailureText = "The song could not be downloaded";
    private const string NoSpaceText = "Not enough space for the song";

    private readonly TempFolder folder = new("keyfall-dl-");
    private readonly LoopbackHttpServer server = new();
    private readonly HeadlessHost host;
    private readonly DownloadManager manager;

    private readonly List<float> progress = new();
    private readonly List<string> errors = new();
    private int done;

    public DownloadManagerTests()
    {
        ProcessState.ResetForTests();
        host = new HeadlessHost();
        var tables = Directory.CreateDirectory(folder["tables"]).FullName;
        File.WriteAllText(Path.Combine(tables, "strings.en.json"), $$"""{"err_fail_to_download_song":"{{FailureText}}","err_no_space_for_song":"{{NoSpaceText}}"}""");
        // The table file must exist before the settings that read its folder are put to use.
        LocalizationSettings.Use(new LocalizationSettings(tables, CultureInfo.InvariantCulture));
        manager = new GameObject("downloads").AddComponent<DownloadManager>();
        // Runs one frame so that the manager has gone through its start-up before a test uses it.
        host.Step();
    }

    public void Dispose()
    {
        // The folder goes last, after the server has closed and the reset has dropped the
        // components that may still use files in it.
        server.Dispose();
        ProcessState.ResetForTests();
        folder.Dispose();
    }

    private static byte[] Bytes(int count, byte seed)
    {
        var bytes = new byte[count];
        // A fixed seed gives the same noise on every run, so a failure can be repeated.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A WAV song of this many seconds (8 kHz mono, 16 kB a second).</summary>
    private byte[] Song(double seconds)
    {
        SilentWav.Write(folder.Path, "song.wav", seconds);
        return File.ReadAllBytes(folder["song.wav"]);
    }

    /// <summary>A real MP3 of the catalogue's downloadable songs (LAME, with its Info tag).</summary>
    private static byte[] ServedMp3() =>
        File.ReadAllBytes(Path.Combine(RepositoryRoot.Find(), "content", "songs", "gymnopedie.mp3"));

    /// <summary>
    /// The callbacks write to the fields of this test instance, so two downloads in one test add up
    /// in the same lists and counter.
    /// </summary>
    private Platform.Timing.Coroutine Download(string url, string path)
        => manager.StartCoroutine(manager.DownloadToLocal(url, path, progress.Add, () => done++, errors.Add));

    // Frames are bounded in number; the short sleep gives the request's threads time between frames.
    private void RunUntilDone(Platform.Timing.Coroutine download)
    {
        // Each frame sleeps at least a millisecond, so a stuck download fails after some 20
        // seconds or more instead of hanging the run.
        for (var frame = 0; frame < 20_000 && !download.IsDone; frame++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(download.IsDone, "the download did not end within 20000 frames");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no Content-Length: the body ends with the connection
    public void A_download_creates_the_folder_saves_the_bytes_and_reports_progress_then_done(bool announceLength)
    {
        var body = ServedMp3();
        var url = server.Serve("/songs/7.mp3", HttpReply.Ok(body) with { AnnounceLength = announceLength });
        // Neither Audio nor deeper exists yet, so the download has to create both levels.
        var path = folder["Audio/deeper/7.mp3"];

        var download = Download(url, path);
        Assert.Equal([0f], progress); // the first check comes at once, before any frame
        RunUntilDone(download);

        Assert.Equal(body, File.ReadAllBytes(path));
        Assert.Equal(1, done);
        Assert.Empty(errors);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        // Equal to its own sorted copy, so progress never goes backwards.
        Assert.Equal(progress.Order(), progress);
        // The song is the only file in the folder, so no temporary file stays behind.
        Assert.Equal(["7.mp3"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_second_download_to_the_same_path_replaces_the_file()
    {
        var path = folder["Audio/7.mp3"];
        // The first song is longer than the second, about 48 kB against 32 kB, so bytes left over
        // from the old file would show in the comparison.
        var first = Song(3);
        var second = Song(2);

        RunUntilDone(Download(server.Serve("/a", HttpReply.Ok(first)), path));
        RunUntilDone(Download(server.Serve("/b", HttpReply.Ok(second)), path));

        Assert.Equal(second, File.ReadAllBytes(path));
        Assert.Equal(2, done);
    }

    /// <summary>
    /// These names select the reply in the switch below. The last one has no arm of its own and
    /// falls to the default, as would a misspelled name, so a new failure needs its own arm there.
    /// </summary>
    public static TheoryData<string> Failures => new()
    {
        "status 404", "status 500", "cut short", "refused", "time-out", "not http",
        // Answers a server gives with status 200 that are no song.
        "an HTML login page", "an empty body", "status 204", "random bytes", "one second of frame-like bytes",
        "an MP3 cut short with no length stated", "a WAV cut short with no length stated", "half a second of audio",
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_request_or_an_answer_that_is_no_whole_song_reports_the_error_and_leaves_the_old_file_alone(string failure)
    {
        var path = folder["Audio/7.mp3"];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // An existing file is in place so that the test can see whether a failed download touches
        // it.
        File.WriteAllText(path, "the old song");
        // Short enough that the stalled reply times out quickly.
        manager.requestTimeout = TimeSpan.FromMilliseconds(300);
        var mp3 = ServedMp3();
        // The truncated replies come in two kinds. With a stated length, 30,000 bytes of a song of
        // about 80,000 fall short of the announcement. Without one, the connection simply closes
        // and the request looks complete, so only the content can show that the song is cut off.
        // The half-second song is whole audio but still refused, as too short.
        var url = failure switch
        {
            "status 404" => server.Serve("/x", new HttpReply(404, "gone"u8.ToArray())),
            "status 500" => server.Serve("/x", new HttpReply(500, "broken"u8.ToArray())),
            "cut short" => server.Serve("/x", HttpReply.Ok(Song(5)) with { SendBytes = 30_000 }),
            "refused" => RefusedUrl(),
            "time-out" => server.Serve("/x", HttpReply.Ok([]) with { Stall = true }),
            "not http" => "ftp://127.0.0.1/7.mp3",
            "an HTML login page" => server.Serve("/x", HttpReply.Ok("<!doctype html><html><body><form>Sign in to the Wi-Fi</form></body></html>"u8.ToArray())),
            "an empty body" => server.Serve("/x", HttpReply.Ok([])),
            "status 204" => server.Serve("/x", new HttpReply(204, [])),
            "random bytes" => server.Serve("/x", HttpReply.Ok(Bytes(300_000, 9))),
            // Two MPEG frame headers in a row, then noise: the headers parse, the file is not audio.
            "one second of frame-like bytes" => server.Serve("/x", HttpReply.Ok([.. mp3.AsSpan(0, 4096), .. Bytes(200_000, 10)])),
            // The 385,044-of-1,155,134 case: the connection closed early and nothing says how long the body was.
            "an MP3 cut short with no length stated" => server.Serve("/x", HttpReply.Ok(mp3) with { AnnounceLength = false, SendBytes = mp3.Length / 3 }),
            "a WAV cut short with no length stated" => server.Serve("/x", HttpReply.Ok(Song(5)) with { AnnounceLength = false, SendBytes = 40_000 }),
            _ => server.Serve("/x", HttpReply.Ok(Song(0.5))),
        };

        RunUntilDone(Download(url, path));

        // Every cause gives the same single message, already taken from the string table.
        Assert.Equal([FailureText], errors);
        Assert.Equal(0, done);
        Assert.Equal("the old song", File.ReadAllText(path));
        // Just the old song is left, so a failed download clears away its temporary file.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_full_disk_while_saving_reports_its_own_message_and_keeps_the_old_file()
    {
        var path = folder["Audio/7.mp3"];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "the old song");
        // The kernel's always-full device stands for a disk that fills up while the answer arrives.
        manager.createTempFile = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);

        RunUntilDone(Download(server.Serve("/a", HttpReply.Ok(Song(3))), path));

        // The failed write must be recognised as lack of space, not reported with the general
        // failure text.
        Assert.Equal([NoSpaceText], errors);
        Assert.Equal(0, done);
        Assert.Equal("the old song", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_reports_the_error_so_the_overlay_can_offer_a_retry()
    {
        // A plain file takes the name of the folder, so creating the folder fails.
        var blocker = folder["Audio"];
        File.WriteAllText(blocker, "a file where the folder should be");

        var download = Download(server.Serve("/a", HttpReply.Ok(Song(3))), Path.Combine(blocker, "7.mp3"));
        RunUntilDone(download);

        Assert.Equal(0, done);
        // The exception must not escape from the coroutine: it becomes one error callback, and the
        // file in the way is left as it was.
        Assert.Equal([FailureText], errors);
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void Destroying_the_manager_releases_a_running_request_and_no_callback_follows()
    {
        // The component made in the constructor has registered itself as the one instance; the
        // null check further down expects it to clear that again.
        Assert.Same(manager, DownloadManager.INSTANCE);
        var download = Download(server.Serve("/slow", HttpReply.Ok([]) with { Stall = true }), folder["7.mp3"]);
        // Waits until the request has reached the server. Destroying the manager earlier would
        // leave no running request to release.
        for (var i = 0; i < 2000 && server.RequestsReceived == 0; i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(1, server.RequestsReceived);

        Component.Destroy(manager.gameObject);
        // The frame after Destroy lets the removal take effect.
        host.Step();
        // No frames are stepped here: the server must see the client leave as a result of the
        // destruction alone, and only its own threads need time for that.
        for (var i = 0; i < 2000 && server.ClientsGaveUp == 0; i++) Thread.Sleep(1);

        Assert.Equal(1, server.ClientsGaveUp);
        // The coroutine counts as ended although neither the done nor the error callback ran.
        Assert.True(download.IsDone);
        Assert.Null(DownloadManager.INSTANCE);
        Assert.Empty(errors);
        Assert.Equal(0, done);
    }

    [Fact]
    public void DeleteFile_removes_a_file_and_ignores_a_missing_one()
    {
        var path = folder["7.mp3"];
        File.WriteAllText(path, "x");

        manager.DeleteFile(path);
        // The second call finds no file and must not throw.
        manager.DeleteFile(path);

        Assert.False(File.Exists(path));
    }

    private static string RefusedUrl()
    {
        // A port that was just free and has no listener.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. Once the listener stops, a connection to that
        // port is refused, which gives a failure before any HTTP answer.
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/7.mp3";
    }
}
