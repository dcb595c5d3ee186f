namespace Keyfall.UI;

/// <summary>The colours every screen shares, taken from the play screen, so all screens look like one game.</summary>
internal static class Palette
{
    /// <summary>The night-blue backdrop of the board; also the text colour on bright buttons.</summary>
    public static readonly Color Night = Color.FromBytes(10, 12, 30);

    /// <summary>Cards and panels over the board.</summary>
    public static readonly Color Panel = Color.FromBytes(18, 22, 48, 235);

    /// <summary>A dialog's card: the panel colour, opaque, so nothing under it shows through.</summary>
    public static readonly Color Card = Color.FromBytes(18, 22, 48);

    /// <summary>The main action and highlights.</summary>
    public static readonly Color Accent = Color.FromBytes(77, 208, 225);

    /// <summary>Diamonds, scores and rewards.</summary>
    public static readonly Color Gold = Color.FromBytes(255, 200, 70);

    /// <summary>Secondary text.</summary>
    public static readonly Color Soft = Color.FromBytes(190, 200, 230);

    /// <summary>Whatever cannot be used yet.</summary>
    public static readonly Color Locked = Color.FromBytes(120, 124, 150);

    /// <summary>A battle's opponents, beside the player's accent.</summary>
    public static readonly Color Rival = Color.FromBytes(255, 79, 163);

    /// <summary>Errors and warnings.</summary>
    public static readonly Color Danger = Color.FromBytes(236, 72, 96);

    /// <summary>The quiet second button beside a main one.</summary>
    public static readonly Color Quiet = new(1f, 1f, 1f, 0.14f);
}
