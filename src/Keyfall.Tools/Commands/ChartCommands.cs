/*
 * Builds the chart command, whose subcommands each run one batch job over a list of song ids. The
 * jobs that take names and a working folder share Operation, which supplies their options, error
 * report and exit code, while the check subcommand brings its own options. Each lambda creates its
 * worker object only when its subcommand runs, so building the command tree does no chart work.
 */
using System.CommandLine;

namespace Keyfall.Tools.Commands;

/// <summary>`chart create|convert-old|shrink|add-time|detect-old --names a,b,c [--work DIR]`.</summary>
internal static class ChartCommands
{
    public static Command Create()
    {
        var chart = new Command("chart", "Create, convert and check note charts");
        chart.Subcommands.Add(Operation("create", "Raw note lists (Mp3JsonRaw/) to charts (Assets/Resources/Mp3_Json/)",
            (names, work) => new CreateNote { names = names, workFolder = work }.CreateFiles()));
        chart.Subcommands.Add(Operation("convert-old", "Copy old charts (Mp3JsonOld/) and write the tempo summary (Mp3JsonNew/Total.txt)",
            (names, work) => new AddTimeToJson { names = names, workFolder = work }.DoEverything()));
        chart.Subcommands.Add(Operation("shrink", "Shipped charts in the old layout to the current layout (Mp3_JsonNew2/)",
            (names, work) => new AddTimeToJson { names = names, workFolder = work }.ShortenFloatToSaveFileSize()));
        chart.Subcommands.Add(Operation("add-time", "Shipped charts moved by a 2000 ms lead-in (Mp3JsonNewNew/)",
            (names, work) => new AddTimeToJson { names = names, workFolder = work }.AddTimeToJsonFiles()));
        chart.Subcommands.Add(Operation("detect-old", "List shipped charts that start before 2000 ms (OutPut/)",
            (names, work) => new AddTimeToJson { names = names, workFolder = work }.DetectOldSongsType()));
        chart.Subcommands.Add(ChartCheckCommand.Create());
        return chart;
    }

    /// <summary>
    /// Wraps a job as a subcommand. The job has no result to pass back: returning normally means
    /// exit code 0, and one of the exceptions caught below means 1. The names arrive as the single
    /// comma-separated string the user typed; it is not split here.
    /// </summary>
    private static Command Operation(string name, string description, Action<string, string> run)
    {
        var names = new Option<string>("--names") { Description = "Comma-separated song ids", Required = true };
        var work = new Option<string>("--work") { Description = "Working folder (default: the current one)", DefaultValueFactory = _ => "." };
        var command = new Command(name, description) { names, work };
        command.SetAction(result =>
        {
            try
            {
                run(result.GetValue(names)!, result.GetValue(work)!);
                return 0;
            }
            catch (Exception ex) when (ex is ChartToolException or IOException or UnauthorizedAccessException)
            {
                // The subcommand's name goes into the message, so a failed shrink starts with
                // "chart shrink:".
                Console.Error.WriteLine($"chart {name}: {ex.Message}");
                return 1;
            }
        });
        return command;
    }
}
