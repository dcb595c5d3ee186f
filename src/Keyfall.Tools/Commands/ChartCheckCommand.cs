/*
 * Verifies the content of the song table without writing a file: each song needs a readable chart,
 * and a chart with notes needs audio long enough for it. Create binds the command line to Run,
 * which loads the table, calls Check once per song and turns the number of failing songs into the
 * exit code. Check returns its findings as text instead of throwing for the failures it expects,
 * so one bad song does not end the run. Findings go to the error writer and the closing summary to
 * the output writer.
 */
using System.CommandLine;
using System.Globalization;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Audio;

namespace Keyfall.Tools.Commands;

/// <summary>
/// `chart check [--root DIR]`: every catalogue song's chart keeps the play screen's invariants, and its audio
/// (shipped, or kept in content/songs/ for download) is whole and lasts at least to the end of the last entry.
/// </summary>
internal static class ChartCheckCommand
{
    public static Command Create()
    {
        var root = new Option<string>("--root") { Description = "Repository root (default: the current folder)", DefaultValueFactory = _ => "." };
        var command = new Command("check", "Check every catalogue song's chart and audio") { root };
        command.SetAction(result => Run(Path.GetFullPath(result.GetValue(root)!), Console.Out, Console.Error));
        return command;
    }

    /// <summary>
    /// Returns 1 when the table cannot be loaded or at least one song has a problem, otherwise 0. A
    /// table that fails to load ends the run before the summary line.
    /// </summary>
    public static int Run(string repository, TextWriter output, TextWriter errors)
    {
        var resources = Path.Combine(repository, "Assets", "Resources");
        SongDatabase songs;
        try
        {
            songs = ReadCatalogue(Path.Combine(resources, "Data", "SongData.csv"));
        }
        catch (Exception ex) when (ex is IOException or CatalogueException)
        {
            errors.WriteLine($"chart check: {ex.Message}");
            return 1;
        }
        var failures = 0;
        foreach (var song in songs.GetAll())
        {
            var problems = Check(song.id, resources, repository);
            foreach (var p in problems) errors.WriteLine($"{song.id}: {p}");
            // Counts songs, not problems: a song with three problems prints three lines but adds 1
            // here.
            if (problems.Count > 0) failures++;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{songs.GetAll().Count} songs checked, {failures} failed"));
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// The loader leaves its result in a static property instead of returning it. A null there
    /// becomes an IOException, so Run reports it the same way as a file it cannot read.
    /// </summary>
    private static SongDatabase ReadCatalogue(string path)
    {
        AppDataPresenter.CreateSongDatabase(File.ReadAllText(path));
        return AppDataPresenter.songDataBase ?? throw new IOException($"{path} has no header row");
    }

    private static List<string> Check(string id, string resources, string repository)
    {
        var problems = new List<string>();
        var chartPath = Path.Combine(resources, "Mp3_Json", id + ".json");
        GameSong chart;
        try
        {
            chart = GameSong.FromJson(File.ReadAllText(chartPath));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or System.Text.Json.JsonException)
        {
            problems.Add($"chart {chartPath}: {ex.Message}");
            return problems;
        }
        problems.AddRange(ChartCheck.Problems(chart));
        // Without notes there is no last entry, and notes[^1] below would throw, so the audio is
        // not looked for.
        if (chart.notes.Length == 0) return problems;

        var shipped = Path.Combine(resources, "Audio", id + ".mp3");
        var served = Path.Combine(repository, "content", "songs", id + ".mp3");
        // The shipped copy wins when both exist; the served one is then not examined.
        var audio = File.Exists(shipped) ? shipped : File.Exists(served) ? served : null;
        if (audio == null)
        {
            problems.Add($"no audio at {shipped} or {served}");
            return problems;
        }
        // The end comes from the last array element: with t 61000 and d 500 the audio must last at
        // least 61500 ms, and exactly 61500 passes.
        var last = chart.notes[^1];
        var end = last.t + last.d;
        try
        {
            var header = AudioHeader.ReadFile(audio);
            // Damage does not end the check, so one file can be reported both as not whole and as
            // too short.
            if (header.Damage != null) problems.Add($"audio {audio} is not whole: {header.Damage}");
            var duration = header.DurationMs;
            if (duration < end) problems.Add(string.Create(CultureInfo.InvariantCulture, $"audio lasts {duration:0} ms but the last entry ends at {end:0} ms"));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or AudioLoadException)
        {
            problems.Add($"audio {audio}: {ex.Message}");
        }
        return problems;
    }
}
