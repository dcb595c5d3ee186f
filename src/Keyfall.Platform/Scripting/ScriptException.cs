namespace Keyfall.Platform.Scripting;

/// <summary>A script line that cannot run: an unknown command or a bad argument, named by its source and line.</summary>
public sealed class ScriptException(string source, int line, string problem)
    : Exception($"{source}:{line}: {problem}")
{
    public string ScriptName { get; } = source;

    public int Line { get; } = line;
}
