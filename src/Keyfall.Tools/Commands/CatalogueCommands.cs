using System.CommandLine;
using System.Text.Json;
using Keyfall.Data;

namespace Keyfall.Tools.Commands;

/// <summary>
/// <c>catalogue check PATH.csv</c> parses a song or theme table, told apart by its header, and prints
/// its entities as a JSON array, or the error that stops the load with exit code 1.
/// </summary>
internal static class CatalogueCommands
{
    internal static Command Create()
    {
        var path = new Argument<FileInfo>("PATH.csv") { Description = "A song or theme catalogue table." };
        var check = new Command("check", "Parse a catalogue table and print its entities as JSON.") { path };
        check.SetAction(result => Check(result.GetRequiredValue(path).FullName, Console.Out, Console.Error));
        return new Command("catalogue", "Check the catalogue tables.") { check };
    }

    internal static int Check(string path, TextWriter output, TextWriter errors)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot read {path}: {error.Message}");
            return 1;
        }
        try
        {
            switch (KindOf(text))
            {
                case "song":
                    AppDataPresenter.CreateSongDatabase(text);
                    output.WriteLine(JsonSerializer.Serialize(AppDataPresenter.songDataBase?.GetAll() ?? [], ToolJson.Options));
                    return 0;
                case "theme":
                    AppDataPresenter.CreateThemeDatabase(text);
                    output.WriteLine(JsonSerializer.Serialize(AppDataPresenter.themeDataBase?.GetAll() ?? [], ToolJson.Options));
                    return 0;
                default:
                    errors.WriteLine($"{path}: the header is neither a song table's nor a theme table's.");
                    return 1;
            }
        }
        catch (CatalogueException error)
        {
            errors.WriteLine($"{path}: {error.Message}");
            return 1;
        }
    }

    private static readonly string[] SongOnlyColumns = SongDatabase.ColumnNames.Except(ThemeDatabase.ColumnNames).ToArray();
    private static readonly string[] ThemeOnlyColumns = ThemeDatabase.ColumnNames.Except(SongDatabase.ColumnNames).ToArray();

    // A column only one table has tells them apart; a header that then misses another column fails with that column named.
    private static string? KindOf(string text)
    {
        // Only the first line matters here; a broken quote later is reported by the table's own load.
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        string[] header = [];
        try
        {
            CsvLineReader.Read(end < 0 ? text : text[..end], (row, fields) =>
            {
                if (row == 0)
                {
                    header = [.. fields];
                }
            });
        }
        catch (CsvFormatException)
        {
            return null;
        }
        return SongOnlyColumns.Any(header.Contains) ? "song"
            : ThemeOnlyColumns.Any(header.Contains) ? "theme"
            : null;
    }
}
