using System.Diagnostics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Keyfall.Platform.Raylib.Fonts;

/// <summary>
/// The game's two faces, each as plain atlases for small sizes and a signed-distance-field atlas for large ones.
/// Plain atlases take a few milliseconds and are ready before the first frame; the distance fields take most
/// of a second to build, so they are built on worker threads and uploaded by <see cref="Update"/> when done.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Plain atlas sizes in pixels; text larger than the last draws from the distance field.</summary>
    public static readonly int[] PlainSizes = [16, 24, 32, 44];

    /// <summary>Size the distance field is built at; 48 px keeps edges clean up to several hundred pixels.</summary>
    public const int SdfSize = 48;

    public const string RegularFile = "NotoSans-Regular.ttf";
    public const string BoldFile = "NotoSans-Bold.ttf";

    private const int PlainPadding = 2;
    private const int SdfPadding = 1;

    private readonly FaceAtlases[] faces;
    private readonly Stopwatch sdfClock;
    private bool sdfFailed;

    private FontLibrary(FaceAtlases[] faces, double plainMs, Stopwatch sdfClock)
    {
        this.faces = faces;
        PlainLoadMilliseconds = plainMs;
        this.sdfClock = sdfClock;
    }

    /// <summary>Wall time from the start of loading until every plain atlas was uploaded (the builds overlap the window's opening).</summary>
    public double PlainLoadMilliseconds { get; }

    /// <summary>Wall time from the start of loading until both distance fields were uploaded; 0 until then.</summary>
    public double SdfLoadMilliseconds { get; private set; }

    public bool SdfReady => faces[0].sdf.HasValue && faces[1].sdf.HasValue;

    /// <summary>
    /// Reads both faces and starts building their atlases on worker threads; needs no window, so the builds run
    /// while it opens. Throws <see cref="IOException"/> naming a font file that cannot be read.
    /// </summary>
    public static PendingFonts Begin(string folder)
    {
        var clock = Stopwatch.StartNew();
        var files = new[] { Path.Combine(folder, RegularFile), Path.Combine(folder, BoldFile) };
        var data = new byte[files.Length][];
        for (var i = 0; i < files.Length; i++)
        {
            try
            {
                data[i] = File.ReadAllBytes(files[i]);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"Cannot read font '{files[i]}': {ex.Message}", ex);
            }
        }

        var faces = new FaceAtlases[files.Length];
        var plainJobs = new Task<AtlasData>[files.Length * PlainSizes.Length];
        for (var f = 0; f < files.Length; f++)
        {
            var bytes = data[f];
            var file = files[f];
            faces[f] = new FaceAtlases(new Font[PlainSizes.Length])
            {
                pendingSdf = Task.Run(() => AtlasData.Build(bytes, file, SdfSize, FontType.Sdf, SdfPadding)),
            };
            for (var s = 0; s < PlainSizes.Length; s++)
            {
                var size = PlainSizes[s];
                plainJobs[(f * PlainSizes.Length) + s] = Task.Run(() => AtlasData.Build(bytes, file, size, FontType.Default, PlainPadding));
            }
        }

        return new PendingFonts(faces, plainJobs, clock);
    }

    /// <summary>Atlases being built; <see cref="Finish"/> uploads the plain ones once the window is open.</summary>
    internal sealed class PendingFonts
    {
        private readonly FaceAtlases[] faces;
        private readonly Task<AtlasData>[] plainJobs;
        private readonly Stopwatch clock;

        internal PendingFonts(FaceAtlases[] faces, Task<AtlasData>[] plainJobs, Stopwatch clock)
        {
            this.faces = faces;
            this.plainJobs = plainJobs;
            this.clock = clock;
        }

        /// <summary>Waits for the plain atlases and uploads them (main thread, window open); throws <see cref="IOException"/> for a font that is not TrueType.</summary>
        public FontLibrary Finish()
        {
            try
            {
                for (var f = 0; f < faces.Length; f++)
                    for (var s = 0; s < PlainSizes.Length; s++)
                        faces[f].plain[s] = plainJobs[(f * PlainSizes.Length) + s].GetAwaiter().GetResult().Upload();
            }
            catch (InvalidDataException ex)
            {
                throw new IOException(ex.Message, ex);
            }
            return new FontLibrary(faces, clock.Elapsed.TotalMilliseconds, clock);
        }
    }

    /// <summary>Uploads distance fields whose build finished; call on the main thread between frames.</summary>
    public void Update()
    {
        if (SdfReady || sdfFailed) return;
        foreach (var face in faces)
        {
            if (face.sdf.HasValue || face.pendingSdf is not { IsCompleted: true } job) continue;
            face.pendingSdf = null;
            if (job.IsFaulted)
            {
                // Large text keeps drawing from the largest plain atlas.
                Log.Error($"Font distance field failed: {job.Exception?.GetBaseException().Message}");
                sdfFailed = true;
                return;
            }
            face.sdf = job.GetAwaiter().GetResult().Upload();
        }
        if (SdfReady)
        {
            SdfLoadMilliseconds = sdfClock.Elapsed.TotalMilliseconds;
            Log.Info($"Font distance fields ready after {SdfLoadMilliseconds:F0} ms.");
        }
    }

    /// <summary>Blocks until the distance fields are uploaded (scripted runs want the same picture every time).</summary>
    public void WaitForSdf()
    {
        foreach (var face in faces)
            if (face.pendingSdf is IAsyncResult job) job.AsyncWaitHandle.WaitOne();
        Update();
    }

    /// <summary>The atlas that draws this face at this size in window pixels.</summary>
    public Font Choose(FontFace face, float pixelSize, out bool isSdf)
    {
        var atlases = faces[face == FontFace.Bold ? 1 : 0];
        var index = FontAtlasChoice.Choose(PlainSizes, pixelSize, atlases.sdf.HasValue);
        isSdf = index < 0;
        return isSdf ? atlases.sdf!.Value : atlases.plain[index];
    }

    public void Dispose()
    {
        foreach (var face in faces)
        {
            foreach (var font in face.plain)
                if (font.Texture.Id != 0) RL.UnloadFont(font);
            if (face.sdf.HasValue) RL.UnloadFont(face.sdf.Value);
            face.sdf = null;
            // A build still running finishes on its thread; its memory goes with the process.
            face.pendingSdf = null;
        }
    }

    internal sealed class FaceAtlases(Font[] plain)
    {
        public readonly Font[] plain = plain;
        public Font? sdf;
        public Task<AtlasData>? pendingSdf;
    }

    /// <summary>Glyphs rasterised and packed into an atlas image: pure CPU work, safe on a worker thread.</summary>
    internal readonly struct AtlasData(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int size, int padding)
    {
        public static AtlasData Build(byte[] ttf, string file, int size, FontType type, int padding)
        {
            var codepoints = FontCoverage.Codepoints;
            GlyphInfo* glyphs;
            fixed (byte* d = ttf)
            fixed (int* c = codepoints)
                glyphs = RL.LoadFontData(d, ttf.Length, size, c, codepoints.Length, type);
            if (glyphs == null) throw new InvalidDataException($"Font '{file}' is not a readable TrueType font.");
            Rectangle* recs;
            // Skyline packing: some glyphs (stacked Vietnamese marks) are taller than the font size, which
            // row packing would let overlap the next row.
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 1);
            return new AtlasData(glyphs, recs, atlas, size, padding);
        }

        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = FontCoverage.Codepoints.Length,
                GlyphPadding = padding,
                Glyphs = glyphs,
                Recs = recs,
                Texture = RL.LoadTextureFromImage(atlas),
            };
            RL.UnloadImage(atlas);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }
    }
}
