/*
 * Collects the subcommand each command class creates under one root, then runs the one the
 * arguments name and returns its result as the exit code.
 */
using System.CommandLine;
using Keyfall.Tools.Commands;

var root = new RootCommand("Keyfall developer tools: charts, content, the song server, saves and catalogues");
root.Subcommands.Add(ChartCommands.Create());
root.Subcommands.Add(ContentCommands.Create());
root.Subcommands.Add(ServeCommand.Create());
root.Subcommands.Add(SaveCommands.Create());
root.Subcommands.Add(CatalogueCommands.Create());
root.Subcommands.Add(RemindersCommand.Create());
root.Subcommands.Add(ImportCommand.Create());
return root.Parse(args).Invoke();
