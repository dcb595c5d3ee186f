/*
 * Holds the palette, the drawing helpers and the single exit to disk that the picture steps share.
 * Build runs the steps one after another and then reports how many pictures were written. A
 * typical step takes a cleared canvas from Surface, paints on it with Fill, Stroke, Sky, Stars or
 * Glow, and passes it to Save, which counts it. Helpers that return a surface, paint, path or
 * builder leave its disposal to the caller.
 */
using SkiaSharp;

namespace Keyfall.Tools.Content;

/// <summary>
/// Draws every picture the game shows, in one look: a night sky (deep navy to violet) with bright cyan, pink and
/// gold accents behind black tiles. Seeded, so a rebuild gives the same pictures.
/// </summary>
internal sealed partial class ArtBuilder(string repositoryRoot, TextWriter output)
{
    public const int SongPictureCount = 66;
    public const int AvatarCount = 21;

    private static readonly SKColor Navy = new(0x0B, 0x10, 0x30);
    private static readonly SKColor Indigo = new(0x1B, 0x1F, 0x5E);
    private static readonly SKColor Violet = new(0x4B, 0x2A, 0x7B);
    private static readonly SKColor Cyan = new(0x3F, 0xE0, 0xFF);
    private static readonly SKColor Pink = new(0xFF, 0x4F, 0xA3);
    private static readonly SKColor Gold = new(0xFF, 0xC8, 0x45);
    private static readonly SKColor Mint = new(0x5C, 0xF2, 0xB0);
    /// <summary>
    /// Order and length both matter: pictures pick by index or by number modulo the length, so
    /// inserting a colour recolours many of them. Themes reads indexes 0 to 5 directly and needs at
    /// least six entries.
    /// </summary>
    private static readonly SKColor[] Accents = [Cyan, Pink, Gold, Mint, new(0xA8, 0x7B, 0xFF), new(0xFF, 0x8A, 0x5C)];

    private string Images => Path.Combine(repositoryRoot, "Assets", "Resources", "Images");
    /// <summary>
    /// Raised by Save and never reset, so a second Build on the same instance would report the sum
    /// of both runs.
    /// </summary>
    private int written;

    public void Build()
    {
        SongPictures();
        Avatars();
        StageBackgrounds();
        Themes();
        Tiles();
        SettingIcons();
        Icons();
        HomeIcons();
        BattlePictures();
        output.WriteLine($"pictures: {written}");
    }

    /// <summary>
    /// Takes a path below Images without its extension, creates missing folders and overwrites an
    /// existing picture. The surface stays open for the caller to dispose. The count rises only
    /// after the write, so a failed write is not counted.
    /// </summary>
    private void Save(SKSurface surface, string relativePath)
    {
        var path = Path.Combine(Images, relativePath + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        written++;
    }

    private static SKSurface Surface(int width, int height)
    {
        var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        return surface;
    }

    private static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps extend a line by half its width at each end, which matters when a stroke must fit
    /// a canvas or meet another shape.
    /// </summary>
    private static SKPaint Stroke(SKColor color, float width) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    private static void Sky(SKCanvas canvas, int width, int height, SKColor top, SKColor bottom)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [top, bottom], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, 0, width, height, paint);
    }

    private static void Stars(SKCanvas canvas, int width, int height, int count, Random random, float maxRadius)
    {
        for (var i = 0; i < count; i++)
        {
            // Each star takes four values in the order x, y, radius, alpha; reordering them
            // changes every seeded picture. The radius runs from 0.5 up to 0.5 + maxRadius, and
            // alpha from 90 to 254.
            var x = (float)(random.NextDouble() * width);
            var y = (float)(random.NextDouble() * height);
            var r = (float)(0.5 + (random.NextDouble() * maxRadius));
            var alpha = (byte)(90 + random.Next(165));
            using var glow = Fill(SKColors.White.WithAlpha((byte)(alpha / 5)));
            canvas.DrawCircle(x, y, r * 3, glow);
            using var dot = Fill(SKColors.White.WithAlpha(alpha));
            canvas.DrawCircle(x, y, r, dot);
        }
    }

    private static void Glow(SKCanvas canvas, float x, float y, float radius, SKColor color)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius, [color.WithAlpha(150), color.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(x, y, radius, paint);
    }

    private static SKPath StarPath(float cx, float cy, float outer, float inner, int points = 5)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Subtracting a quarter turn puts the first outer point straight up, as y grows
            // downwards. With five points the corners follow every 36 degrees, outer and inner in
            // turn.
            var a = (Math.PI * i / points) - (Math.PI / 2);
            var p = new SKPoint(cx + (float)(r * Math.Cos(a)), cy + (float)(r * Math.Sin(a)));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        return path.Detach();
    }

    /// <summary>The closed outline through <paramref name="points"/>, for crowns, gems and glyphs drawn as straight edges.</summary>
    private static SKPathBuilder Polygon(params ReadOnlySpan<SKPoint> points)
    {
        var path = new SKPathBuilder();
        // At least one point is required, since indexing an empty span throws.
        path.MoveTo(points[0]);
        foreach (var point in points[1..]) path.LineTo(point);
        path.Close();
        return path;
    }

    private static void DrawPath(SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Snapshot();
        canvas.DrawPath(path, paint);
    }

    private static void Note(SKCanvas canvas, float x, float y, float size, SKColor color)
    {
        using var paint = Fill(color);
        canvas.DrawOval(x, y, size * 0.32f, size * 0.24f, paint);
        // The stem ends at 0.24 + 0.08 = 0.32 of the size, flush with the right edge of the head.
        canvas.DrawRect(x + (size * 0.24f), y - size, size * 0.08f, size, paint);
        using var flag = Stroke(color, size * 0.08f);
        canvas.DrawLine(x + (size * 0.28f), y - size, x + (size * 0.6f), y - (size * 0.7f), flag);
    }

    /// <summary>
    /// Blends all four channels, with t = 0 giving a and t = 1 giving b; keep t in that range so
    /// the results fit a byte. The casts cut off fractions: Navy to Cyan at 0.25 gives blue 48 +
    /// 207 * 0.25 = 99.75, stored as 99.
    /// </summary>
    private static SKColor Mix(SKColor a, SKColor b, float t)
        => new((byte)(a.Red + ((b.Red - a.Red) * t)), (byte)(a.Green + ((b.Green - a.Green) * t)), (byte)(a.Blue + ((b.Blue - a.Blue) * t)), (byte)(a.Alpha + ((b.Alpha - a.Alpha) * t)));
}
