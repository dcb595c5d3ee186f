using System.Numerics;
using Keyfall.Platform.Raylib.Diagnostics;
using Keyfall.Platform.Rendering;

namespace Keyfall.Benchmarks.Draw;

/// <summary>
/// The measured scene, and the positions both loops draw: 64 moving textured quads and 12 labels on a
/// background. Drawn here straight through <see cref="IGraphics"/>; sprite and label components can take
/// this place once they exist.
/// </summary>
internal static class DrawBenchLayout
{
    public const int SpriteCount = 64;
    public const int LabelCount = 12;
    public const float SpriteSize = 110f;
    public const float LabelSize = 48f;
    public static readonly Color Background = Color.FromBytes(20, 24, 40);

    public static readonly string[] Labels =
    [
        "Score 123456", "Combo x42", "Perfect!", "Great", "Tiếng Việt", "Привет",
        "Γειά σου", "Crowns 3/3", "Speed x1.25", "Lane D F J K", "Best 999999", "Ready?",
    ];

    /// <summary>The corner of sprite <paramref name="index"/> in frame <paramref name="frame"/>, in canvas points.</summary>
    public static Vector2 SpritePosition(int index, int frame)
    {
        var column = index % 8;
        var row = index / 8;
        var fall = (frame * 6 + (row * 240)) % 1920;
        return new Vector2(20 + (column * 132), fall - 120);
    }

    public static Vector2 LabelPosition(int index) => new(40 + ((index % 2) * 520), 120 + ((index / 2) * 280));
}

internal sealed class DrawBenchScene : DirectDrawComponent
{
    public Texture tile = null!;
    private int frame;

    protected internal override void Update() => frame++;

    public override void Draw(IGraphics graphics)
    {
        graphics.Clear(DrawBenchLayout.Background);
        var source = new RectF(0, 0, tile.width, tile.height);
        for (var i = 0; i < DrawBenchLayout.SpriteCount; i++)
        {
            var at = DrawBenchLayout.SpritePosition(i, frame);
            graphics.DrawTexture(tile, source, new RectF(at.X, at.Y, DrawBenchLayout.SpriteSize, DrawBenchLayout.SpriteSize), Vector2.Zero, 0, Color.white);
        }
        for (var i = 0; i < DrawBenchLayout.LabelCount; i++)
            graphics.DrawText(FontFace.Regular, DrawBenchLayout.Labels[i], DrawBenchLayout.LabelPosition(i), DrawBenchLayout.LabelSize, Color.white);
    }
}
