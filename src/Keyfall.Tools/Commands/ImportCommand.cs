/*
 * Turns one audio file into a playable song by handing it to SongImporter, and reports the
 * outcome. Progress and errors go to the error writer and the resulting song to the output writer,
 * so a script can read standard output as pure JSON.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Keyfall.Platform.Storage;

namespace Keyfall.Tools.Commands;

/// <summary>
/// <c>import FILE [--data-dir DIR] [--name TEXT] [--author TEXT]</c>: makes a free song of an audio file in the
/// game's persistent folder, showing the stages on standard error, then prints the song as JSON.
/// </summary>
internal static class ImportCommand
{
    internal static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "An MP3, OGG or WAV file." };
        var dataDir = new Option<string?>("--data-dir") { Description = "The game's persistent data folder (default: the game's own)." };
        var name = new Option<string?>("--name") { Description = "The song's title (default: its tag, else the file name)." };
        var author = new Option<string?>("--author") { Description = "The song's author (default: its tag)." };
        var command = new Command("import", "Import an audio file as a free song with a chart made from its beats and onsets.") { file, dataDir, name, author };
        command.SetAction(result => Run(result.GetRequiredValue(file), result.GetValue(dataDir), result.GetValue(name), result.GetValue(author), Console.Out, Console.Error));
        return command;
    }

    internal static int Run(string file, string? dataDir, string? name, string? author, TextWriter output, TextWriter errors)
    {
        // A given folder is made absolute against the current directory; without one the
        // platform's default persistent folder is used.
        var folder = dataDir != null ? Path.GetFullPath(dataDir) : PersistentFolder.DefaultPath();
        try
        {
            // The importer calls back with a stage and a share from 0 to 1; a share of 0.5 prints
            // ten marks, ten dots and " 50%". Name and author may be null when their options are
            // absent.
            var song = new SongImporter(folder).Import(file, name, author,
                (stage, share) => errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"import: [{Bar(share)}] {share * 100,3:0}% {stage}")));
            output.WriteLine(JsonSerializer.Serialize(new { id = song.Id, title = song.Title, author = song.Author, bpm = song.Bpm, tiles = song.Tiles, audio = song.AudioFile }, ToolJson.Options));
            return 0;
        }
        catch (SongImportException ex)
        {
            errors.WriteLine($"import: {ex.Message}");
            return 1;
        }
    }

    /// <summary>
    /// A bar 20 characters wide. The cast drops the fraction, so 0.99 gives 19 marks and only a
    /// full 1 fills the bar. A share of -0.05 or less would make the count negative and throw.
    /// </summary>
    private static string Bar(double share) => new string('#', (int)(share * 20)).PadRight(20, '.');
}
