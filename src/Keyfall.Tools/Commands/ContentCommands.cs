using System.CommandLine;
using Keyfall.Tools.Content;

namespace Keyfall.Tools.Commands;

/// <summary>`content build [--root DIR]`: songs, charts, the song table, the sound effects and the pictures from content-src/; `content art`: the pictures alone.</summary>
internal static class ContentCommands
{
    public static Command Create()
    {
        var content = new Command("content", "Build the game's content from content-src/");
        var root = new Option<string>("--root") { Description = "Repository root (default: the current folder)", DefaultValueFactory = _ => "." };
        var build = new Command("build", "Render songs and sound effects, write charts and the song table") { root };
        build.SetAction(result =>
        {
            var repository = Path.GetFullPath(result.GetValue(root)!);
            try
            {
                ExternalTools.RequireAll();
                new SongBuilder(repository, Console.Out).Build();
                new SoundEffects(repository, Console.Out).Build();
                new ArtBuilder(repository, Console.Out).Build();
                return 0;
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or IOException)
            {
                Console.Error.WriteLine($"content build: {ex.Message}");
                return 1;
            }
        });
        content.Subcommands.Add(build);

        // Pictures alone need none of the audio tools, so a new icon is drawn without rendering every song again.
        var art = new Command("art", "Draw the game's pictures into Assets/Resources/Images") { root };
        art.SetAction(result =>
        {
            new ArtBuilder(Path.GetFullPath(result.GetValue(root)!), Console.Out).Build();
            return 0;
        });
        content.Subcommands.Add(art);
        return content;
    }
}
