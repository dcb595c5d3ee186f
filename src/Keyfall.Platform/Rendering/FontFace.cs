namespace Keyfall.Platform.Rendering;

/// <summary>The faces of the game's font.</summary>
public enum FontFace
{
    Regular,
    Bold,
}
