using Keyfall.Platform.Rendering;

namespace Keyfall.UI;

/// <summary>The one set of colours every screen is drawn in: the play screen's night sky with cyan and gold accents.</summary>
internal static class Palette
{
    public static readonly Color Night = Color.FromBytes(10, 12, 30);
    public static readonly Color Panel = Color.FromBytes(18, 22, 48, 235);
    public static readonly Color Accent = Color.FromBytes(77, 208, 225);
    public static readonly Color Gold = Color.FromBytes(255, 200, 70);
    public static readonly Color Soft = Color.FromBytes(190, 200, 230);
    public static readonly Color Locked = Color.FromBytes(120, 124, 150);
    public static readonly Color Danger = Color.FromBytes(236, 72, 96);
}
