using System.Numerics;

namespace Keyfall.Gameplay;

/// <summary>
/// A tap tile: black until touched (or its note theme's picture, untinted), then a faint shadow that stays until it
/// scrolls away.
/// </summary>
public sealed class ShortNote : BaseNote
{
    public static Color PRESSED_COLOR = new(0f, 0f, 0f, 0.15f);
    public static Color UNPRESSED_COLOR = new(0f, 0f, 0f, 1f);


    /// <summary>The tint of an untouched tile: black over the default picture, white over a theme's own.</summary>
    public Color unpressedColor = UNPRESSED_COLOR;

    public override void OnTouchDown(Vector2 position) => bg.color = PRESSED_COLOR;

    public override void OnTouchUp()
    {
    }

    public override void OnSetup(float unitsPerMs) => bg.color = unpressedColor;

    public override int Score() => 1;

    public override float Height() => bg.bounds.min.Y;

    /// <summary>Puts on a tile look; a tile already on the board keeps its touched shadow.</summary>
    public void Wear(TileLook look)
    {
        if (look.tap != null) UpdateSprite(look.tap);
        unpressedColor = look.tapColor;
        if (!touched) bg.color = unpressedColor;
    }
}
