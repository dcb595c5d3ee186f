namespace Keyfall.Tests.Tools;

/// <summary>Runs the developer tools as the developer does: one process per command.</summary>
internal static class ToolProcess
{
    public static (int Code, string Output, string Errors) Run(params string[] args)
        => ChildProcess.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "keyfall-tools.dll"), .. args]);
}
