namespace Keyfall.Platform.Testing;

/// <summary>A fresh folder under the system's temporary folder for one test or benchmark, removed with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "keyfall-test-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    /// <summary>Writes a file at a '/'-separated path inside the folder, creating its folders; returns its full path.</summary>
    public string Write(string relative, ReadOnlySpan<byte> bytes)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes.ToArray());
        return full;
    }

    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The full path of a '/'-separated path inside the folder.</summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try
        {
            // Tests make files read-only or folders unwritable on purpose; give them back before removing.
            foreach (var entry in new DirectoryInfo(Path).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
                if (entry is FileInfo { IsReadOnly: true } file) file.IsReadOnly = false;
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder a test left locked stays behind in the temporary folder; the test's outcome stands.
        }
    }
}
