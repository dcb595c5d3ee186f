/*
 * Draws the battle screens' pictures with Skia and saves them under Battle/. BattlePictures makes
 * a fresh surface for each one, paints from back to front and saves it before the surface is
 * disposed. The win and lose pictures share ResultPicture, and the lettering goes through
 * GradientText. One bold typeface is loaded up front and passed to both.
 */
using SkiaSharp;

namespace Keyfall.Tools.Content;

internal sealed partial class ArtBuilder
{
    /// <summary>The race's countdown, start and victory pictures, the eliminated mark, and the result screen's pictures and labels.</summary>
    private void BattlePictures()
    {
        // FromFile gives null when the font can't be loaded; the default typeface then stands in,
        // and the lettering changes shape without an error.
        using var bold = SKTypeface.FromFile(Path.Combine(FontFolder, "NotoSans-Bold.ttf")) ?? SKTypeface.Default;
        string[] counts = ["3", "2", "1"];
        foreach (var count in counts)
        {
            using var surface = Surface(384, 384);
            var canvas = surface.Canvas;
            Glow(canvas, 192, 192, 190, Cyan);
            using (var ring = Stroke(SKColors.White.WithAlpha(200), 14)) canvas.DrawCircle(192, 192, 150, ring);
            // 270 is the baseline, not the middle: digits rise about 0.7 of the 240 size, which
            // puts them near the ring's centre at 192.
            GradientText(canvas, bold, count, 192, 270, 240, SKColors.White, Cyan);
            Save(surface, "Battle/Count-" + count);
        }

        using (var go = Surface(640, 320))
        {
            Glow(go.Canvas, 320, 160, 300, Gold);
            GradientText(go.Canvas, bold, "GO!", 320, 235, 220, SKColors.White, Gold);
            Save(go, "Battle/Count-Go");
        }

        using (var victory = Surface(960, 320))
        {
            var canvas = victory.Canvas;
            Glow(canvas, 480, 160, 420, Gold);
            using (var band = Fill(Pink.WithAlpha(220))) canvas.DrawRoundRect(new SKRect(40, 90, 920, 250), 40, 40, band);
            using (var rim = Stroke(Gold, 8)) canvas.DrawRoundRect(new SKRect(40, 90, 920, 250), 40, 40, rim);
            // The stars sit 370 either side of the centre at 480, and are drawn after the band so
            // that they lie on top of it.
            using (var star = StarPath(110, 170, 52, 22)) using (var paint = Fill(Gold)) canvas.DrawPath(star, paint);
            using (var star = StarPath(850, 170, 52, 22)) using (var paint = Fill(Gold)) canvas.DrawPath(star, paint);
            GradientText(canvas, bold, "VICTORY", 480, 214, 130, SKColors.White, Gold);
            Save(victory, "Battle/Victory");
        }

        using (var mark = Surface(128, 128))
        {
            var canvas = mark.Canvas;
            // The dark disc goes down first to keep the cross readable over whatever the mark
            // covers.
            using (var disc = Fill(new SKColor(0x10, 0x10, 0x18, 200))) canvas.DrawCircle(64, 64, 60, disc);
            using var cross = Stroke(Pink, 16);
            canvas.DrawLine(34, 34, 94, 94, cross);
            canvas.DrawLine(94, 34, 34, 94, cross);
            Save(mark, "Battle/Eliminated");
        }

        ResultPicture(bold, "Battle/Result-Win", "WIN", Gold, true);
        ResultPicture(bold, "Battle/Result-Lose", "LOSE", new SKColor(0x8A, 0x90, 0xB0), false);

        foreach (var (name, color) in new[] { ("Victory", Mint), ("Defeat", Pink) })
        {
            using var label = Surface(256, 80);
            // A radius of 36 is half the plate's height of 72, which makes the ends full half
            // circles. Only the plate is drawn, with no wording, and the name goes into the file
            // name alone.
            using (var fill = Fill(color.WithAlpha(230))) label.Canvas.DrawRoundRect(new SKRect(4, 4, 252, 76), 36, 36, fill);
            using (var rim = Stroke(SKColors.White.WithAlpha(120), 4)) label.Canvas.DrawRoundRect(new SKRect(4, 4, 252, 76), 36, 36, rim);
            Save(label, "Battle/Label-" + name);
        }
    }

    /// <summary>
    /// Win puts a crown above the word and lose a cloud; both keep to the top of the picture, clear
    /// of lettering that stands on baseline 350.
    /// </summary>
    private void ResultPicture(SKTypeface face, string path, string word, SKColor color, bool win)
    {
        using var surface = Surface(720, 420);
        var canvas = surface.Canvas;
        Glow(canvas, 360, 210, 340, color);
        if (win)
        {
            using var crown = Polygon(new(250, 150), new(240, 40), new(300, 95), new(360, 20), new(420, 95), new(480, 40), new(470, 150));
            using var paint = Fill(Gold);
            DrawPath(canvas, crown, paint);
        }
        else
        {
            // The circles are painted one by one with a see-through colour, so the cloud is denser
            // where they overlap: alpha 170 over 170 comes to about 227.
            using var cloud = Fill(color.WithAlpha(170));
            canvas.DrawCircle(310, 100, 50, cloud);
            canvas.DrawCircle(380, 85, 62, cloud);
            canvas.DrawCircle(440, 110, 44, cloud);
        }
        GradientText(canvas, face, word, 360, 350, 190, SKColors.White, color);
        Save(surface, path);
    }

    /// <summary>
    /// Draws centred text twice, first a navy shadow 6 pixels right and down, then the gradient
    /// over it. The gradient runs from baseline minus size to the baseline in canvas coordinates,
    /// so it moves with the text: VICTORY at 214 and size 130 blends from y 84 to 214. Clamp
    /// carries the end colours on beyond that.
    /// </summary>
    private static void GradientText(SKCanvas canvas, SKTypeface face, string text, float x, float baseline, float size, SKColor top, SKColor bottom)
    {
        using var font = new SKFont(face, size);
        using (var shadow = Fill(Navy.WithAlpha(200))) canvas.DrawText(text, x + 6, baseline + 6, SKTextAlign.Center, font, shadow);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseline - size), new SKPoint(0, baseline), [top, bottom], SKShaderTileMode.Clamp),
        };
        canvas.DrawText(text, x, baseline, SKTextAlign.Center, font, paint);
    }
}
