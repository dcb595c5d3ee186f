namespace Keyfall.Platform.Testing;

/// <summary>The source tree a test or benchmark was built from, for fixtures that read the shipped content.</summary>
public static class RepositoryRoot
{
    /// <summary>The nearest folder above the running binaries that holds Keyfall.sln.</summary>
    /// <exception cref="DirectoryNotFoundException">The binaries do not sit inside the source tree.</exception>
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Keyfall.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"No Keyfall.sln above '{AppContext.BaseDirectory}'.");
    }

    /// <summary>A '/'-separated path inside the source tree.</summary>
    public static string Path(string relative) => System.IO.Path.Combine(Find(), relative);
}
