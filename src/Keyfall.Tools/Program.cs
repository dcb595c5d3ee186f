using System.CommandLine;
using Keyfall.Tools;

var root = new RootCommand("Keyfall developer tools: save inspection and catalogue checks.");
root.Add(SaveCommands.Create());
root.Add(CatalogueCommands.Create());
return root.Parse(args).Invoke();
