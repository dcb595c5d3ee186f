/*
 * Produces the shop's themes and the board's own tiles, together with the two data files that go
 * with the pictures. Themes draws the tile sets, the backgrounds and their previews, calls
 * ShopIcons, then writes the theme table and the asset labels. Tiles draws the board set with the
 * same TileSurface, HoldBodySurface and CapSurface helpers, each of which returns a surface that
 * the caller must save and dispose. Picture names are built from loop indexes while the table
 * comes from ThemeRows, so the two have to be kept in step by hand.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Keyfall.Tools.Content;

internal sealed partial class ArtBuilder
{
    /// <summary>
    /// The members stand in the column order that ThemeTable writes. Tile themes leave bgId empty
    /// and backgrounds leave fillColor empty.
    /// </summary>
    private sealed record ThemeRow(string id, string bgId, string name, string type, int price, string fillColor);

    /// <summary>The shop's tile and background themes; "ShortNote-1" and "BG-1" are the free defaults.</summary>
    private static readonly ThemeRow[] ThemeRows =
    [
        new("ShortNote-1", "", "Midnight", "note", 0, "#3FE0FF"),
        new("ShortNote-2", "", "Rose Quartz", "note", 200, "#FF4FA3"),
        new("ShortNote-3", "", "Golden Hour", "note", 300, "#FFC845"),
        new("ShortNote-4", "", "Aurora", "note", 400, "#5CF2B0"),
        new("ShortNote-5", "", "Nebula", "note", 500, "#A87BFF"),
        new("ShortNote-6", "", "Ember", "note", 600, "#FF8A5C"),
        new("BG-1", "BG-1-Preview", "Night Sky", "background", 0, ""),
        new("BG-2", "BG-2-Preview", "Northern Lights", "background", 250, ""),
        new("BG-3", "BG-3-Preview", "Rose Dusk", "background", 350, ""),
        new("BG-4", "BG-4-Preview", "Desert Stars", "background", 450, ""),
        new("BG-5", "BG-5-Preview", "Deep Space", "background", 550, ""),
        new("BG-6", "BG-6-Preview", "Sunset Bay", "background", 650, ""),
    ];

    /// <summary>
    /// Theme pictures in Images/ThemeResouces/ and the theme table. Each tile theme has a tap tile (its id, also
    /// its shop thumbnail), a hold-tile body (id + "-Long") and a hold-tile cap (id + "-Cap"), all in its accent.
    /// </summary>
    private void Themes()
    {
        // The count must match the "note" rows in ThemeRows and may not exceed the length of
        // Accents. The fillColor values there repeat these accents as hex text, for example
        // Accents[1] is #FF4FA3, so a changed accent has to be changed in both places.
        for (var i = 0; i < 6; i++)
        {
            var accent = Accents[i];
            // Theme 1 keeps a neutral near-black body. The others take a quarter of their accent:
            // Pink (255, 79, 163) gives (63, 19, 40).
            var body = i == 0 ? new SKColor(0x10, 0x10, 0x18) : Mix(SKColors.Black, accent, 0.25f);
            var id = "ThemeResouces/ShortNote-" + (i + 1);
            using (var tile = TileSurface(body, accent)) Save(tile, id);
            // The hold tile's gradient is derived from the tap tile's body, 8% towards white at
            // the top and 35% towards black at the bottom, so both tiles keep one hue. Theme 1 has
            // fixed colours instead, the same as LongNote in Tiles.
            var (top, bottom) = i == 0 ? (new SKColor(0x1C, 0x1C, 0x2C), new SKColor(0x0C, 0x0C, 0x14)) : (Mix(body, SKColors.White, 0.08f), Mix(body, SKColors.Black, 0.35f));
            using (var hold = HoldBodySurface(top, bottom, accent)) Save(hold, id + "-Long");
            using (var cap = CapSurface(accent)) Save(cap, id + "-Cap");
        }
        ShopIcons();
        SKColor[][] skies =
        [
            [Navy, Violet],
            [new SKColor(0x06, 0x20, 0x2A), new SKColor(0x1F, 0x6E, 0x5E)],
            [new SKColor(0x2A, 0x12, 0x3A), new SKColor(0xB4, 0x4A, 0x7E)],
            [new SKColor(0x1A, 0x14, 0x30), new SKColor(0xB0, 0x7A, 0x3A)],
            [new SKColor(0x05, 0x05, 0x12), new SKColor(0x2B, 0x1E, 0x55)],
            [new SKColor(0x24, 0x12, 0x30), new SKColor(0xE0, 0x6A, 0x45)],
        ];
        for (var i = 0; i < skies.Length; i++)
        {
            // Seeds from 3000 keep these star fields apart from the stage backgrounds, which start
            // at 2000. The accent index wraps, so i = 4 gives 6 % 6 = 0, Cyan.
            using var background = Background(skies[i][0], skies[i][1], 3000 + i, Accents[(i + 2) % Accents.Length]);
            Save(background, "ThemeResouces/BG-" + (i + 1));
            using var image = background.Snapshot();
            // 256 by 455 keeps the proportions of the 720 by 1280 background, since 1280 * 256 /
            // 720 is about 455.1. Mipmaps help small stars survive the reduction.
            using var preview = Surface(256, 455);
            preview.Canvas.DrawImage(image, new SKRect(0, 0, 256, 455), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            // This name has to equal the row's bgId, as in "BG-2-Preview", while the full picture
            // above carries the row's id.
            Save(preview, "ThemeResouces/BG-" + (i + 1) + "-Preview");
        }
        var data = Path.Combine(repositoryRoot, "Assets", "Resources", "Data");
        // WriteAllText does not create folders, so this must come first. It also creates the
        // parent Resources folder, which assets.json needs. The folders named in that file are the
        // ones SongPictures and Avatars save to.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "ThemeData.csv"), ThemeTable());
        // The asset catalogue finds song and player pictures by label.
        File.WriteAllText(Path.Combine(repositoryRoot, "Assets", "Resources", "assets.json"),
            "{\n  \"songImage\": \"Images/Songs\",\n  \"avatarImage\": \"Images/Avatars\"\n}\n");
    }

    private static string ThemeTable()
    {
        // Fields are joined without quoting, so no value in ThemeRows may hold a comma, a quote or
        // a line break. Empty fields keep their place: the second row becomes "ShortNote-2,,Rose
        // Quartz,note,200,#FF4FA3".
        var sb = new StringBuilder("id,bg_id,name,type,price,longnote_fill_color\n");
        foreach (var t in ThemeRows)
            sb.Append(t.id).Append(',').Append(t.bgId).Append(',').Append(t.name).Append(',').Append(t.type).Append(',')
              .Append(t.price.ToString(CultureInfo.InvariantCulture)).Append(',').Append(t.fillColor).Append('\n');
        return sb.ToString();
    }

    /// <summary>A tap tile: a rounded dark slab with a thin rim of the accent and a soft sheen.</summary>
    private static SKSurface TileSurface(SKColor body, SKColor rim)
    {
        const int width = 256, height = 384;
        var surface = Surface(width, height);
        var canvas = surface.Canvas;
        // The inset of 6 leaves room for the outer half of the rim, 2.5 wide, so the canvas edge
        // does not cut it.
        var rect = new SKRect(6, 6, width - 6, height - 6);
        using (var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [Mix(body, SKColors.White, 0.08f), body], SKShaderTileMode.Clamp) })
            canvas.DrawRoundRect(rect, 18, 18, paint);
        using (var edge = Stroke(rim.WithAlpha(170), 5)) canvas.DrawRoundRect(rect, 18, 18, edge);
        using (var sheen = Fill(SKColors.White.WithAlpha(22))) canvas.DrawRoundRect(new SKRect(22, 20, width - 22, 70), 12, 12, sheen);
        return surface;
    }

    /// <summary>Board tiles in Images/V2/Note/: tap tile, its pressed shadow, and the hold tile's body, fill, cap and blink.</summary>
    private void Tiles()
    {
        // Same colours as theme 1 in Themes, so this picture matches ShortNote-1; LongNote and
        // LongNote-Head likewise match its "-Long" and "-Cap". Change both places to keep the
        // board's set and the default theme alike.
        using (var tap = TileSurface(new SKColor(0x10, 0x10, 0x18), Cyan)) Save(tap, "V2/Note/ShortNote");
        using (var shadow = Surface(256, 384))
        {
            using var paint = Fill(SKColors.Black.WithAlpha(70));
            // The rectangle and corner radius repeat those in TileSurface, so the overlay covers
            // the tap tile exactly. Blink and Miss below follow the same rule.
            shadow.Canvas.DrawRoundRect(new SKRect(6, 6, 250, 378), 18, 18, paint);
            Save(shadow, "V2/Note/ShortNote-Pressed");
        }
        using (var body = HoldBodySurface(new SKColor(0x1C, 0x1C, 0x2C), new SKColor(0x0C, 0x0C, 0x14), Cyan)) Save(body, "V2/Note/LongNote");
        using (var fill = Surface(256, 1024))
        {
            // The gradient runs from the bottom up, unlike the other tiles: Cyan lies at y = 1024
            // and Pink at the top.
            using var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1024), new SKPoint(0, 0), [Cyan.WithAlpha(230), Pink.WithAlpha(200)], SKShaderTileMode.Clamp) };
            fill.Canvas.DrawRoundRect(new SKRect(6, 6, 250, 1018), 18, 18, paint);
            Save(fill, "V2/Note/LongNote-Fill");
        }
        using (var cap = CapSurface(Cyan)) Save(cap, "V2/Note/LongNote-Head");
        using (var blink = Surface(256, 384))
        {
            using var paint = Fill(SKColors.White.WithAlpha(200));
            blink.Canvas.DrawRoundRect(new SKRect(6, 6, 250, 378), 18, 18, paint);
            Save(blink, "V2/Note/Blink");
        }
        using (var miss = Surface(256, 384))
        {
            using var paint = Fill(new SKColor(0xFF, 0x3B, 0x5C, 220));
            miss.Canvas.DrawRoundRect(new SKRect(6, 6, 250, 378), 18, 18, paint);
            Save(miss, "V2/Note/Miss");
        }
    }

    /// <summary>A hold tile's body: a tall rounded slab in a gradient, a rim and a centre line of the accent.</summary>
    private static SKSurface HoldBodySurface(SKColor top, SKColor bottom, SKColor accent)
    {
        var surface = Surface(256, 1024);
        var canvas = surface.Canvas;
        var rect = new SKRect(6, 6, 250, 1018);
        using (var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1024), [top, bottom], SKShaderTileMode.Clamp) })
            canvas.DrawRoundRect(rect, 18, 18, paint);
        using (var edge = Stroke(accent.WithAlpha(150), 5)) canvas.DrawRoundRect(rect, 18, 18, edge);
        // The line stops short of both ends and is drawn after the slab, whose gradient would
        // otherwise cover it.
        using (var line = Stroke(accent.WithAlpha(90), 6)) canvas.DrawLine(128, 80, 128, 980, line);
        return surface;
    }

    /// <summary>The cap that rises under the finger on a held tile: a glow of the accent round a white dot.</summary>
    private static SKSurface CapSurface(SKColor accent)
    {
        var surface = Surface(128, 128);
        // The radius equals half the canvas, so the glow reaches full transparency just at the
        // edges and shows no square border.
        Glow(surface.Canvas, 64, 64, 64, accent);
        using var dot = Fill(SKColors.White);
        surface.Canvas.DrawCircle(64, 64, 26, dot);
        return surface;
    }

    /// <summary>The theme shop's marks, white so each screen tints them: padlock, thumbnail frame, close cross.</summary>
    private void ShopIcons()
    {
        using (var padlock = Surface(96, 120))
        {
            var canvas = padlock.Canvas;
            using (var shackle = Stroke(SKColors.White, 12)) canvas.DrawArc(new SKRect(22, 8, 74, 64), 180, 180, false, shackle);
            using (var shackleSides = Stroke(SKColors.White, 12))
            {
                // The sides start at y = 36, where the arc's ends lie, and run to y = 56. The body
                // starts at y = 52 and is drawn later, so it hides their round ends.
                canvas.DrawLine(22, 36, 22, 56, shackleSides);
                canvas.DrawLine(74, 36, 74, 56, shackleSides);
            }
            using (var body = Fill(SKColors.White)) canvas.DrawRoundRect(new SKRect(6, 52, 90, 116), 12, 12, body);
            using (var keyhole = Fill(new SKColor(0x12, 0x16, 0x30)))
            {
                canvas.DrawCircle(48, 78, 9, keyhole);
                canvas.DrawRect(44, 80, 8, 20, keyhole);
            }
            Save(padlock, "UI/Lock");
        }
        using (var frame = Surface(200, 280))
        {
            using var edge = Stroke(SKColors.White, 10);
            // Half of the stroke, 5, falls outside this rectangle, which leaves 1 pixel free at
            // the border. The middle stays transparent.
            frame.Canvas.DrawRoundRect(new SKRect(6, 6, 194, 274), 22, 22, edge);
            Save(frame, "UI/ThemeFrame");
        }
        using (var close = Surface(96, 96))
        {
            using var cross = Stroke(SKColors.White, 12);
            close.Canvas.DrawLine(22, 22, 74, 74, cross);
            close.Canvas.DrawLine(74, 22, 22, 74, cross);
            Save(close, "UI/Close");
        }
    }
}
