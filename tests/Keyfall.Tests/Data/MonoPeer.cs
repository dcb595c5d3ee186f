using System.Text;

namespace Keyfall.Tests.Data;

/// <summary>
/// A BinaryFormatter program built with Mono's compiler as "Assembly-CSharp.exe" (see Peer/ListPeer.cs),
/// compiled once per test run. Tests skip with the reason when Mono is not installed.
/// </summary>
public sealed class MonoPeer : IDisposable
{
    private readonly TempFolder folder = new("keyfall-peer-");
    private readonly string? program;
    private readonly string? otherProgram;

    public MonoPeer()
    {
        if (ChildProcess.FindOnPath("mcs") is not { } mcs || ChildProcess.FindOnPath("mono") is null)
        {
            SkipReason = "Mono is not installed (Debian packages mono-runtime and mono-mcs); the BinaryFormatter peer cannot run.";
            return;
        }
        program = Build(mcs, "Assembly-CSharp.exe");
        // The same peer under another name: its classes then live in library "OtherGame".
        otherProgram = Build(mcs, "OtherGame.exe");
    }

    private string Build(string mcs, string name)
    {
        var exe = folder[name];
        var source = Path.Combine(AppContext.BaseDirectory, "Data", "Peer", "ListPeer.cs");
        var (code, output, errors) = ChildProcess.Run(mcs, ["-out:" + exe, source], folder.Path);
        if (code != 0)
        {
            throw new InvalidOperationException("mcs could not build the peer: " + output + errors);
        }
        return exe;
    }

    public string? SkipReason { get; }

    public string Folder => folder.Path;

    public void SkipIfAbsent() => Assert.SkipWhen(SkipReason is not null, SkipReason ?? "");

    /// <summary>Mono writes a list file: kind "song", "theme" or "fav"; lines of tab-separated fields.</summary>
    public void Write(string kind, string path, int capacity, IEnumerable<string> lines, bool otherLibrary = false)
    {
        var input = Path.Combine(folder.Path, Guid.NewGuid() + ".in");
        File.WriteAllText(input, string.Join('\n', lines), new UTF8Encoding(false));
        Mono(otherLibrary ? otherProgram! : program!, "write", kind, path, capacity.ToString(System.Globalization.CultureInfo.InvariantCulture), input);
    }

    /// <summary>Mono reads a list file: its capacity, size and change counter, and one line per element.</summary>
    public (int Capacity, int Size, int Version, string[] Lines) Read(string kind, string path)
    {
        var output = Path.Combine(folder.Path, Guid.NewGuid() + ".out");
        Mono(program!, "read", kind, path, output);
        var lines = File.ReadAllText(output, Encoding.UTF8).Split('\n');
        var head = lines[0].Split(' ').Select(int.Parse).ToArray();
        return (head[0], head[1], head[2], lines[1..^1]);
    }

    public void Dispose() => folder.Dispose();

    private void Mono(string exe, params string[] args)
    {
        var (code, output, errors) = ChildProcess.Run("mono", [exe, .. args], folder.Path);
        if (code != 0)
        {
            throw new InvalidOperationException($"mono {string.Join(' ', args)} failed: {output}{errors}");
        }
    }
}
