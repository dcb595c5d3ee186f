namespace Keyfall.Platform.Storage;

/// <summary>No resource exists at a path of the resource store.</summary>
public sealed class ResourceNotFoundException : FileNotFoundException
{
    public ResourceNotFoundException(string resourcePath, string root, string kind)
        : base($"No {kind} resource '{resourcePath}' under '{root}'.", resourcePath)
    {
        ResourcePath = resourcePath;
    }

    /// <summary>The path asked for, relative to the resource root and without extension.</summary>
    public string ResourcePath { get; }
}
