/*
 * Draws the song covers, the player pictures and the tall night-sky backdrops, each built back to
 * front on its own surface and written out by Save. Colours and motifs come from the picture
 * number modulo the length of a list. Covers and backdrops also take values from a generator
 * seeded per picture, so the order of those draws is part of the result. Background hands back an
 * open surface for its caller to save and dispose; Themes uses it as well as StageBackgrounds.
 */
using SkiaSharp;

namespace Keyfall.Tools.Content;

internal sealed partial class ArtBuilder
{
    /// <summary>Song covers "1" to "66": a sky of the song's own hue, a motif that changes with the number, a note.</summary>
    private void SongPictures()
    {
        const int size = 256;
        for (var n = 1; n <= SongPictureCount; n++)
        {
            // A generator per cover keeps each one independent of the others. Stars takes four
            // values for each of its 30 stars before the hill takes one, so a new star count also
            // changes the hill's height.
            var random = new Random(1000 + n);
            using var surface = Surface(size, size);
            var canvas = surface.Canvas;
            var accent = Accents[n % Accents.Length];
            // Integer division moves this index at another pace than accent: n = 1 gives 7 / 3 =
            // 2, Gold beside Pink. The two can meet: n = 5 gives 35 / 3 = 11 and 11 % 6 = 5, so
            // all of that cover's waves share one colour.
            var second = Accents[(n * 7 / 3) % Accents.Length];
            Sky(canvas, size, size, Mix(Navy, accent, 0.25f), Mix(Violet, second, 0.3f));
            Stars(canvas, size, size, 30, random, 1.4f);
            switch (n % 4)
            {
                case 0:
                    // Five rings, from r = 110 down to 22, with alpha falling from 170 to 82; 60 +
                    // r has to stay within 255 for the byte cast.
                    for (var r = 110; r > 20; r -= 22)
                    {
                        using var ring = Stroke(accent.WithAlpha((byte)(60 + r)), 6);
                        canvas.DrawCircle(size / 2f, size / 2f, r, ring);
                    }
                    break;
                case 1:
                    for (var w = 0; w < 4; w++)
                    {
                        using var wave = Stroke(Mix(accent, second, w / 3f).WithAlpha(200), 7);
                        using var path = new SKPathBuilder();
                        var y0 = 70 + (w * 40);
                        path.MoveTo(0, y0);
                        for (var x = 0; x <= size; x += 8) path.LineTo(x, y0 + (float)(18 * Math.Sin((x / 40.0) + n + w)));
                        DrawPath(canvas, path, wave);
                    }
                    break;
                case 2:
                    Glow(canvas, size * 0.7f, size * 0.3f, 110, accent);
                    using (var moon = Fill(SKColors.White.WithAlpha(230))) canvas.DrawCircle(size * 0.7f, size * 0.3f, 34, moon);
                    // The crescent is made by painting over the moon, not by erasing: this disc
                    // sits 14 right and 8 up, in a colour close to the top of the sky.
                    using (var bite = Fill(Mix(Navy, accent, 0.3f))) canvas.DrawCircle(size * 0.7f + 14, size * 0.3f - 8, 30, bite);
                    break;
                default:
                    for (var k = 0; k < 3; k++)
                    {
                        using var star = StarPath(60 + (k * 68), 80 + ((k % 2) * 70), 30 + (k * 6), 13 + (k * 3));
                        using var paint = Fill(Accents[(n + k) % Accents.Length].WithAlpha(220));
                        canvas.DrawPath(star, paint);
                    }
                    break;
            }
            using (var hill = Fill(Navy.WithAlpha(200)))
            {
                using var path = new SKPathBuilder();
                path.MoveTo(0, size);
                path.LineTo(0, size * 0.8f);
                // A quadratic curve goes only halfway to its control point, so a control height of
                // 0.62 to 0.72 puts the middle of the hill at about y = 180 to 193.
                path.QuadTo(size * 0.5f, (float)(size * (0.62 + (0.1 * random.NextDouble()))), size, size * 0.78f);
                path.LineTo(size, size);
                path.Close();
                DrawPath(canvas, path, hill);
            }
            Note(canvas, size * 0.36f, size * 0.78f, 70, SKColors.White.WithAlpha(235));
            Save(surface, "Songs/" + n);
        }
    }

    /// <summary>Player pictures "1" to "21": a round face in the palette with headphones, glasses or a star.</summary>
    private void Avatars()
    {
        const int size = 256;
        for (var n = 1; n <= AvatarCount; n++)
        {
            using var surface = Surface(size, size);
            var canvas = surface.Canvas;
            var accent = Accents[n % Accents.Length];
            // Three places on in a list of six, so the backdrop's accent never equals the one used
            // for the body and headphones.
            var back = Accents[(n + 3) % Accents.Length];
            using (var disc = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(size, size), [Mix(back, Navy, 0.2f), Mix(back, Violet, 0.6f)], SKShaderTileMode.Clamp) })
                canvas.DrawCircle(size / 2f, size / 2f, size / 2f, disc);
            // Skin repeats every 4 numbers, hair every 5 and the accessory every 3, so a
            // combination returns only after 60 pictures, beyond AvatarCount.
            var skin = new[] { new SKColor(0xFF, 0xDB, 0xB8), new SKColor(0xE8, 0xB8, 0x8A), new SKColor(0xB9, 0x7A, 0x50), new SKColor(0x8D, 0x5A, 0x3B) }[n % 4];
            using (var body = Fill(Mix(accent, Navy, 0.35f))) canvas.DrawOval(size / 2f, size * 0.95f, 80, 60, body);
            using (var face = Fill(skin)) canvas.DrawCircle(size / 2f, size * 0.45f, 62, face);
            using (var hair = Fill(new[] { new SKColor(0x2B, 0x1B, 0x10), new SKColor(0x6B, 0x3E, 0x1E), Gold, new SKColor(0x22, 0x22, 0x33), Pink }[n % 5]))
            {
                // Skia measures angles clockwise from three o'clock, so 180 with a sweep of 180
                // fills the upper half of the oval. The hair therefore stops at about y = 102,
                // above the eyes at y = 120.
                canvas.DrawArc(new SKRect(size / 2f - 64, size * 0.45f - 66, size / 2f + 64, size * 0.45f + 40), 180, 180, true, hair);
            }
            using (var eye = Fill(new SKColor(0x1A, 0x1A, 0x2A)))
            {
                canvas.DrawCircle(size / 2f - 22, size * 0.47f, 7, eye);
                canvas.DrawCircle(size / 2f + 22, size * 0.47f, 7, eye);
            }
            using (var smile = Stroke(new SKColor(0x1A, 0x1A, 0x2A), 5))
                canvas.DrawArc(new SKRect(size / 2f - 20, size * 0.5f, size / 2f + 20, size * 0.5f + 26), 20, 140, false, smile);
            switch (n % 3)
            {
                case 0:
                    using (var band = Stroke(accent, 12)) canvas.DrawArc(new SKRect(size / 2f - 72, size * 0.45f - 78, size / 2f + 72, size * 0.45f + 60), 190, 160, false, band);
                    using (var cup = Fill(accent))
                    {
                        // The cups mirror each other, 58 to 84 from the centre line on either
                        // side. A width other than 26 needs a new left offset as well.
                        canvas.DrawRoundRect(size / 2f - 84, size * 0.42f, 26, 44, 10, 10, cup);
                        canvas.DrawRoundRect(size / 2f + 58, size * 0.42f, 26, 44, 10, 10, cup);
                    }
                    break;
                case 1:
                    using (var glasses = Stroke(new SKColor(0x1A, 0x1A, 0x2A), 5))
                    {
                        canvas.DrawCircle(size / 2f - 22, size * 0.47f, 16, glasses);
                        canvas.DrawCircle(size / 2f + 22, size * 0.47f, 16, glasses);
                        canvas.DrawLine(size / 2f - 6, size * 0.47f, size / 2f + 6, size * 0.47f, glasses);
                    }
                    break;
                default:
                    using (var star = StarPath(size / 2f + 50, size * 0.2f, 26, 11))
                    using (var paint = Fill(Gold)) canvas.DrawPath(star, paint);
                    break;
            }
            Save(surface, "Avatars/" + n);
        }
    }

    /// <summary>The board's four stage backgrounds; a new star or crown cross-fades to the next.</summary>
    private void StageBackgrounds()
    {
        SKColor[][] skies =
        [
            [Navy, Indigo],
            [Indigo, Violet],
            [Violet, new SKColor(0x8A, 0x2E, 0x6E)],
        ];
        // The number of rows sets the output, here Stage-0 to Stage-2. Each sky's bottom colour is
        // the top colour of the next one.
        for (var i = 0; i < skies.Length; i++)
        {
            using var background = Background(skies[i][0], skies[i][1], 2000 + i, Accents[i]);
            Save(background, "Backgrounds/Stage-" + i);
        }
    }

    /// <summary>
    /// The seed feeds both the generator and the phase of the hill line, so two seeds differ in
    /// stars and in ridges. The caller owns the returned surface.
    /// </summary>
    private static SKSurface Background(SKColor top, SKColor bottom, int seed, SKColor accent)
    {
        const int width = 720, height = 1280;
        var random = new Random(seed);
        var surface = Surface(width, height);
        var canvas = surface.Canvas;
        Sky(canvas, width, height, top, bottom);
        Glow(canvas, width * 0.75f, height * 0.18f, 260, accent);
        Stars(canvas, width, height, 220, random, 1.8f);
        for (var layer = 0; layer < 2; layer++)
        {
            using var hills = Fill(Mix(Navy, SKColors.Black, 0.3f + (layer * 0.3f)).WithAlpha(230));
            using var path = new SKPathBuilder();
            var baseY = height * (0.82f + (layer * 0.07f));
            path.MoveTo(0, height);
            path.LineTo(0, baseY);
            // The step of 40 divides 720, so the ridge ends exactly on the right edge. The sine
            // moves it up to 40 either way; the random part only raises it, by less than 12.
            for (var x = 0; x <= width; x += 40) path.LineTo(x, baseY - (float)(40 * Math.Sin((x / 130.0) + seed + layer)) - (float)(random.NextDouble() * 12));
            path.LineTo(width, height);
            path.Close();
            DrawPath(canvas, path, hills);
        }
        return surface;
    }
}
