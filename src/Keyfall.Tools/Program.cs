using System.CommandLine;
using Keyfall.Tools.Commands;

var root = new RootCommand("Keyfall developer tools");
root.Subcommands.Add(ChartCommands.Create());
root.Subcommands.Add(ContentCommands.Create());
root.Subcommands.Add(ServeCommand.Create());
return root.Parse(args).Invoke();
