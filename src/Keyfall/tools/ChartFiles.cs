namespace Keyfall.Tools;

/// <summary>File helpers shared by the chart tools; paths are relative to the tool's working folder.</summary>
internal static class ChartFiles
{
    /// <summary>Deletes an existing file, creates the folder when missing, then writes the text.</summary>
    public static void SaveFile(string path, string json)
    {
        DeleteFile(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(path, json);
    }

    public static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    public static string Read(string path, string songId)
    {
        if (!File.Exists(path)) throw new ChartToolException(songId, $"missing input file '{path}'");
        return File.ReadAllText(path);
    }

    /// <summary>The ids of a comma-separated list; a trailing comma gives a last empty id, as the list says.</summary>
    public static string[] SplitNames(string names) => names.Split(',');
}

/// <summary>A chart tool stopped at one song; the message names it.</summary>
public sealed class ChartToolException(string songId, string reason, Exception? inner = null)
    : Exception($"song '{songId}': {reason}", inner)
{
    public string SongId { get; } = songId;
}
