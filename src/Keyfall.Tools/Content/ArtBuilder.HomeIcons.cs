/*
 * Draws the home screen's icons as vector shapes and saves them under UI/. HomeIcons gives each
 * icon its own surface and lays out the coordinates by hand for that surface's size, so resizing
 * one means reworking its numbers. Later shapes cover earlier ones. HeartPath supplies the outline
 * shared by both hearts.
 */
using SkiaSharp;

namespace Keyfall.Tools.Content;

internal sealed partial class ArtBuilder
{
    /// <summary>The home screen's icons in Images/UI/: hearts, search, settings, clear, video and the song placeholder.</summary>
    private void HomeIcons()
    {
        foreach (var filled in new[] { true, false })
        {
            using var surface = Surface(128, 128);
            // Both states use the same path, so the heart keeps its place when one picture
            // replaces the other.
            using var heart = HeartPath();
            if (filled)
            {
                Glow(surface.Canvas, 64, 64, 60, Pink.WithAlpha(140));
                using var paint = Fill(Pink);
                DrawPath(surface.Canvas, heart, paint);
            }
            else
            {
                using var paint = Stroke(SKColors.White.WithAlpha(200), 8);
                DrawPath(surface.Canvas, heart, paint);
            }
            Save(surface, filled ? "UI/Heart-On" : "UI/Heart-Off");
        }

        using (var surface = Surface(128, 128))
        {
            using var paint = Stroke(SKColors.White, 11);
            surface.Canvas.DrawCircle(54, 54, 30, paint);
            // The handle starts on the lens rim: at 45 degrees a radius of 30 reaches about 75
            // from the centre at 54.
            surface.Canvas.DrawLine(76, 76, 106, 106, paint);
            Save(surface, "UI/Search");
        }

        using (var surface = Surface(128, 128))
        {
            var canvas = surface.Canvas;
            using var tooth = Fill(SKColors.White);
            for (var i = 0; i < 8; i++)
            {
                // Save and Restore undo the turn after each tooth. Without them the angles would
                // add up, and the third tooth would land at 135 degrees instead of 90.
                canvas.Save();
                canvas.RotateDegrees(i * 45f, 64, 64);
                canvas.DrawRoundRect(new SKRect(54, 10, 74, 36), 5, 5, tooth);
                canvas.Restore();
            }
            using var ring = Stroke(SKColors.White, 16);
            // A 16 wide stroke on radius 30 covers 22 to 38. The teeth reach in to 28, so they
            // join the ring while the hole stays open.
            canvas.DrawCircle(64, 64, 30, ring);
            Save(surface, "UI/Settings");
        }

        using (var surface = Surface(128, 128))
        {
            using var disc = Fill(SKColors.White.WithAlpha(60));
            surface.Canvas.DrawCircle(64, 64, 56, disc);
            using var cross = Stroke(SKColors.White, 11);
            surface.Canvas.DrawLine(42, 42, 86, 86, cross);
            surface.Canvas.DrawLine(86, 42, 42, 86, cross);
            Save(surface, "UI/Clear");
        }

        using (var surface = Surface(128, 128))
        {
            var canvas = surface.Canvas;
            using var body = Fill(SKColors.White);
            canvas.DrawRoundRect(new SKRect(12, 32, 90, 96), 12, 12, body);
            // Starts 4 pixels right of the body, leaving a gap that sets the lens apart.
            using var lens = Polygon(new(94, 56), new(118, 40), new(118, 88), new(94, 72));
            DrawPath(canvas, lens, body);
            using var play = Polygon(new(40, 46), new(66, 64), new(40, 82));
            using var mark = Fill(Pink);
            DrawPath(canvas, play, mark);
            Save(surface, "UI/Video");
        }

        using (var surface = Surface(256, 256))
        {
            var canvas = surface.Canvas;
            Sky(canvas, 256, 256, Indigo, Violet);
            Note(canvas, 128, 150, 130, SKColors.White.WithAlpha(150));
            Save(surface, "UI/Song-Placeholder");
        }
    }

    /// <summary>
    /// Starts at the bottom tip and runs up the left side and down the right. The control points
    /// mirror about x = 64 (20 and 108, 10 and 118), so a change on one side needs its twin. The
    /// caller disposes the builder.
    /// </summary>
    private static SKPathBuilder HeartPath()
    {
        var path = new SKPathBuilder();
        path.MoveTo(64, 108);
        path.CubicTo(20, 78, 10, 56, 16, 40);
        path.CubicTo(24, 18, 54, 16, 64, 40);
        path.CubicTo(74, 16, 104, 18, 112, 40);
        path.CubicTo(118, 56, 108, 78, 64, 108);
        path.Close();
        return path;
    }
}
