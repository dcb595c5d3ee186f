/*
 * Builds the game's content by running the builders one after another against a single repository
 * folder. Songs and sound effects come first and pictures last, and the first failure ends the
 * run, so later builders do not start.
 */
using System.CommandLine;
using Keyfall.Tools.Content;

namespace Keyfall.Tools.Commands;

/// <summary>`content build [--root DIR] [--pictures-only]`: songs, charts, the song table and the sound effects from content-src/.</summary>
internal static class ContentCommands
{
    public static Command Create()
    {
        var content = new Command("content", "Build the game's content from content-src/");
        var root = new Option<string>("--root") { Description = "Repository root (default: the current folder)", DefaultValueFactory = _ => "." };
        var picturesOnly = new Option<bool>("--pictures-only") { Description = "Draw only the pictures (needs none of the Debian audio tools)" };
        var build = new Command("build", "Render songs and sound effects, write charts and the song table") { root, picturesOnly };
        build.SetAction(result =>
        {
            var repository = Path.GetFullPath(result.GetValue(root)!);
            try
            {
                // With --pictures-only the tool check is skipped along with the audio builders, so
                // that mode works where those tools are not installed.
                if (!result.GetValue(picturesOnly))
                {
                    // Runs before either audio builder, so a failed tool check stops the command
                    // before any rendering starts.
                    ExternalTools.RequireAll();
                    new SongBuilder(repository, Console.Out).Build();
                    new SoundEffects(repository, Console.Out).Build();
                }
                new ArtBuilder(repository, Console.Out).Build();
                return 0;
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or IOException)
            {
                // Only the message is printed here; progress from the builders goes to standard
                // output.
                Console.Error.WriteLine($"content build: {ex.Message}");
                return 1;
            }
        });
        content.Subcommands.Add(build);
        return content;
    }
}
