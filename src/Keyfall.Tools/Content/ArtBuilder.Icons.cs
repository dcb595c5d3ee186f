/*
 * Draws the settings icons, the progress and ranking icons, the logo and the app's own icons.
 * SettingIcons runs a table of glyph methods, once for on and once for off, and passes a paint
 * that carries the state. Icons works through the remaining pictures in turn, each on its own
 * surface, painted from back to front and saved before disposal. The diamond has its own method,
 * and the lettering shares one bold typeface.
 */
using SkiaSharp;

namespace Keyfall.Tools.Content;

internal sealed partial class ArtBuilder
{
    /// <summary>
    /// Also used by the battle pictures. Where this folder lacks the bold font, the callers fall
    /// back to the default typeface.
    /// </summary>
    private static readonly string FontFolder = "/usr/share/fonts/truetype/noto/";

    /// <summary>The settings switches' icons in Images/V2/: white glyphs when on, dimmed and struck through when off.</summary>
    private void SettingIcons()
    {
        // The name becomes part of the saved name, as in V2/Icon-Music-On, so renaming an entry
        // renames its two pictures. Four glyphs in two states make eight files.
        foreach (var (name, draw) in new (string, Action<SKCanvas, SKPaint>)[]
        {
            ("Music", DrawMusic), ("Sound", DrawSpeaker), ("Haptic", DrawPhone), ("Effect", DrawSparkle),
        })
        {
            foreach (var on in new[] { true, false })
            {
                using var surface = Surface(128, 128);
                var canvas = surface.Canvas;
                // The glyph methods take their colour and line width from this paint, which is how
                // one drawing serves both states.
                using var paint = Stroke(on ? SKColors.White : SKColors.White.WithAlpha(110), 9);
                draw(canvas, paint);
                if (!on)
                {
                    // Drawn after the glyph and in its own paint, so the strike stays bright
                    // across the dimmed lines.
                    using var strike = Stroke(Pink, 10);
                    canvas.DrawLine(24, 24, 104, 104, strike);
                }
                Save(surface, $"V2/Icon-{name}-{(on ? "On" : "Off")}");
            }
        }
    }

    /// <summary>
    /// The paint passed in is a stroke, so the note heads need a fill of their own; taking its
    /// colour keeps them as dim as the stems.
    /// </summary>
    private static void DrawMusic(SKCanvas c, SKPaint p)
    {
        using var fill = Fill(p.Color);
        c.DrawOval(44, 92, 16, 12, fill);
        c.DrawOval(92, 82, 16, 12, fill);
        c.DrawLine(58, 92, 58, 32, p);
        c.DrawLine(106, 82, 106, 22, p);
        c.DrawLine(58, 32, 106, 22, p);
    }

    private static void DrawSpeaker(SKCanvas c, SKPaint p)
    {
        using var path = Polygon(new(22, 50), new(42, 50), new(66, 28), new(66, 100), new(42, 78), new(22, 78));
        DrawPath(c, path, p);
        // Skia measures angles clockwise from three o'clock, so -50 with a sweep of 100 bulges to
        // the right, evenly about y = 64. Passing false leaves the arc open, with no lines to its
        // centre.
        c.DrawArc(new SKRect(60, 40, 92, 88), -50, 100, false, p);
        c.DrawArc(new SKRect(64, 26, 112, 102), -50, 100, false, p);
    }

    private static void DrawPhone(SKCanvas c, SKPaint p)
    {
        c.DrawRoundRect(new SKRect(42, 18, 86, 110), 10, 10, p);
        // The two side strokes, each 22 pixels from the body, suggest shaking.
        c.DrawLine(20, 44, 20, 84, p);
        c.DrawLine(108, 44, 108, 84, p);
    }

    /// <summary>The diamond of every balance and payout: a cut gem, its crown lit from the top left.</summary>
    private static void Diamond(SKCanvas c)
    {
        // The facet lines below reuse these corners, so moving one means moving the lines that end
        // there. The widest part is at y = 50.
        using var body = Polygon(new(34, 22), new(94, 22), new(118, 50), new(64, 114), new(10, 50));
        // With no positions given the three colours are spread evenly: white at the top left, cyan
        // halfway, blue towards the bottom tip.
        using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(20, 20), new SKPoint(100, 114), [SKColors.White, Cyan, new SKColor(0x1E, 0x8C, 0xD8)], SKShaderTileMode.Clamp) };
        DrawPath(c, body, fill);
        using var facet = Stroke(SKColors.White.WithAlpha(150), 3);
        c.DrawLine(10, 50, 118, 50, facet);
        c.DrawLine(34, 22, 46, 50, facet);
        c.DrawLine(94, 22, 82, 50, facet);
        c.DrawLine(64, 22, 46, 50, facet);
        c.DrawLine(64, 22, 82, 50, facet);
        c.DrawLine(46, 50, 64, 114, facet);
        c.DrawLine(82, 50, 64, 114, facet);
        // Goes on last to cover the ends of the facet lines.
        using var rim = Stroke(SKColors.White.WithAlpha(220), 4);
        DrawPath(c, body, rim);
    }

    private static void DrawSparkle(SKCanvas c, SKPaint p)
    {
        using var star = StarPath(64, 64, 46, 14, 4);
        c.DrawPath(star, p);
        using var small = StarPath(100, 26, 14, 5, 4);
        c.DrawPath(small, p);
    }

    /// <summary>Progress icons, places, the loading hint, the perfect label, the particle, the logo and the app icon.</summary>
    private void Icons()
    {
        // Both states share their outlines, so one picture can replace the other without a shift.
        // The active ones get gold and a glow, the others a faint white fill.
        foreach (var active in new[] { true, false })
        {
            using (var star = Surface(128, 128))
            {
                if (active) Glow(star.Canvas, 64, 66, 64, Gold);
                using var path = StarPath(64, 68, 54, 23);
                using var paint = active ? Fill(Gold) : Fill(SKColors.White.WithAlpha(70));
                star.Canvas.DrawPath(path, paint);
                Save(star, active ? "UI/Star-Active" : "UI/Star-White");
            }
            using (var crown = Surface(128, 128))
            {
                if (active) Glow(crown.Canvas, 64, 70, 64, Pink);
                // Mirrored about x = 64: 16 pairs with 112, 12 with 116 and 40 with 88.
                using var path = Polygon(new(16, 100), new(12, 40), new(40, 64), new(64, 26), new(88, 64), new(116, 40), new(112, 100));
                using var paint = active ? Fill(Gold) : Fill(SKColors.White.WithAlpha(70));
                DrawPath(crown.Canvas, path, paint);
                if (active)
                {
                    using var gem = Fill(Pink);
                    crown.Canvas.DrawCircle(64, 80, 9, gem);
                }
                Save(crown, active ? "UI/Crown-Active" : "UI/Crown-White");
            }
        }

        using (var diamond = Surface(128, 128))
        {
            Diamond(diamond.Canvas);
            Save(diamond, "UI/Diamond");
        }

        using (var check = Surface(128, 128))
        {
            // White, so a screen tints it with its own colour.
            using var tick = Stroke(SKColors.White, 18);
            // Left open on purpose: closing it would stroke a third side and turn the tick into a
            // triangle.
            using var path = new SKPathBuilder();
            path.MoveTo(24, 66);
            path.LineTo(52, 94);
            path.LineTo(104, 34);
            DrawPath(check.Canvas, path, tick);
            Save(check, "UI/Check");
        }

        // Declared at method level because the places, the perfect label and the logo all draw
        // with it.
        using var bold = SKTypeface.FromFile(Path.Combine(FontFolder, "NotoSans-Bold.ttf")) ?? SKTypeface.Default;
        // Indexed by place - 1, so it needs a colour for each place the loop reaches.
        SKColor[] medals = [Gold, new(0xD0, 0xD6, 0xE0), new(0xCD, 0x7F, 0x32), new(0x6A, 0x70, 0x90)];
        for (var place = 1; place <= 4; place++)
        {
            using var surface = Surface(128, 128);
            var canvas = surface.Canvas;
            // Painted before the disc, which hides its lower end: the disc's top is at 72 - 48 =
            // 24, so about 24 pixels of ribbon show at the middle.
            using (var ribbon = Fill(Pink)) canvas.DrawRect(44, 0, 40, 50, ribbon);
            using (var disc = Fill(medals[place - 1])) canvas.DrawCircle(64, 72, 48, disc);
            // Radius 40 on a disc of 48 makes this an inset ring, not an edge.
            using (var rim = Stroke(SKColors.White.WithAlpha(160), 5)) canvas.DrawCircle(64, 72, 40, rim);
            using var font = new SKFont(bold, 56);
            using var text = Fill(Navy);
            // Digits of size 56 are about 40 tall, so baseline 92 centres them on the disc's
            // middle at 72.
            canvas.DrawText(place.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, 92, SKTextAlign.Center, font, text);
            Save(surface, "UI/Place-" + place);
        }

        using (var hint = Surface(512, 512))
        {
            var canvas = hint.Canvas;
            Glow(canvas, 256, 256, 256, Cyan);
            using var band = Stroke(SKColors.White, 30);
            // Starting at 180 and sweeping 180 draws the upper half only. It ends at y = 250, just
            // inside the tops of the cups at 240, so the headband and cups join.
            canvas.DrawArc(new SKRect(116, 110, 396, 390), 180, 180, false, band);
            using var cup = Fill(SKColors.White);
            canvas.DrawRoundRect(new SKRect(96, 240, 170, 380), 30, 30, cup);
            canvas.DrawRoundRect(new SKRect(342, 240, 416, 380), 30, 30, cup);
            Note(canvas, 236, 330, 90, Gold);
            Save(hint, "UI/Loading-Hint");
        }

        using (var perfect = Surface(512, 160))
        {
            using var font = new SKFont(bold, 110);
            // The shadow has to be drawn first, 6 pixels right and down, for the gradient text to
            // cover it.
            using var shadow = Fill(Pink.WithAlpha(180));
            perfect.Canvas.DrawText("Perfect", 262, 126, SKTextAlign.Center, font, shadow);
            // These y values are fixed to suit baseline 120; if the text moves, the gradient has
            // to move with it.
            using var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 30), new SKPoint(0, 130), [SKColors.White, Cyan], SKShaderTileMode.Clamp) };
            perfect.Canvas.DrawText("Perfect", 256, 120, SKTextAlign.Center, font, paint);
            Save(perfect, "UI/Perfect");
        }

        using (var particle = Surface(64, 64))
        {
            // The radius is half the side, so the glow spreads to the edges of the picture.
            Glow(particle.Canvas, 32, 32, 32, SKColors.White);
            Save(particle, "UI/Particle");
        }

        using (var logo = Surface(1024, 320))
        {
            var canvas = logo.Canvas;
            using var font = new SKFont(bold, 220);
            using var glow = Fill(Cyan.WithAlpha(90));
            // A faint cyan copy, 8 pixels right and down of the gold lettering that is drawn over
            // it.
            canvas.DrawText("Keyfall", 520, 232, SKTextAlign.Center, font, glow);
            using var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 60), new SKPoint(0, 240), [SKColors.White, Gold], SKShaderTileMode.Clamp) };
            canvas.DrawText("Keyfall", 512, 224, SKTextAlign.Center, font, paint);
            Save(logo, "UI/Logo");
        }

        using (var icon = Surface(512, 512))
        {
            var canvas = icon.Canvas;
            // A clip affects only later drawing, so it must come before the sky for the corners to
            // be cut round.
            canvas.ClipRoundRect(new SKRoundRect(new SKRect(0, 0, 512, 512), 96, 96), antialias: true);
            Sky(canvas, 512, 512, Navy, Violet);
            // The fixed seed repeats the same random sequence, so rebuilding doesn't move the
            // stars.
            Stars(canvas, 512, 512, 60, new Random(7), 2f);
            for (var lane = 0; lane < 4; lane++)
            {
                using var tile = Fill(new SKColor(0x10, 0x10, 0x18));
                // Odd lanes drop by 140 and each lane by a further 30, giving tops of 60, 230, 120
                // and 290. The lowest tile ends at 440, inside the 512 square.
                var top = 60 + (lane % 2 * 140) + (lane * 30);
                canvas.DrawRoundRect(new SKRect(40 + (lane * 112), top, 136 + (lane * 112), top + 150), 16, 16, tile);
                using var rim = Stroke(Accents[lane].WithAlpha(200), 6);
                canvas.DrawRoundRect(new SKRect(40 + (lane * 112), top, 136 + (lane * 112), top + 150), 16, 16, rim);
            }
            Save(icon, "UI/AppIcon");

            // The reminders' pictures: the icon itself, and a small flat one for the notification's corner.
            using var image = icon.Snapshot();
            using var large = Surface(256, 256);
            // Halves the finished icon, rounded corners included. Mipmaps average the pixels on
            // the way down, which keeps the small stars and rims from breaking up.
            large.Canvas.DrawImage(image, new SKRect(0, 0, 256, 256), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            // Saved by bare name, without the UI/ folder, as is small_icon below.
            Save(large, "app_icon");
        }

        using (var small = Surface(64, 64))
        {
            using var tile = Fill(SKColors.White);
            for (var lane = 0; lane < 4; lane++)
            {
                // The same stagger at small scale: tops of 6, 28, 14 and 36, with the lowest tile
                // ending at 58 of 64. It is redrawn in plain white instead of shrunk from the
                // large icon, whose sky and rims would be lost at this size.
                var top = 6 + (lane % 2 * 18) + (lane * 4);
                small.Canvas.DrawRoundRect(new SKRect(4 + (lane * 14.5f), top, 16 + (lane * 14.5f), top + 22), 3, 3, tile);
            }
            Save(small, "small_icon");
        }
    }
}
