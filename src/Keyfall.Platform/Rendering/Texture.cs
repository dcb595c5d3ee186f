namespace Keyfall.Platform.Rendering;

/// <summary>A picture loaded by the graphics back-end; <see cref="Handle"/> is the back-end's own id.</summary>
public sealed class Texture(int handle, int width, int height, string source)
{
    public int Handle { get; } = handle;
    public int width { get; } = width;
    public int height { get; } = height;

    /// <summary>Where it was loaded from, for error messages.</summary>
    public string Source { get; } = source;

    public override string ToString() => $"{Source} ({width}×{height})";
}
