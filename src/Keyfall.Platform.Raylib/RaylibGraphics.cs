/*
 * Turns drawing calls in canvas points into raylib calls, and owns the textures, clip stack, text
 * shader and fonts they use. BeginFrame stores the letterbox and sets the camera and scissor;
 * drawing follows, and EndFrame undoes both. The camera scales shapes and text, but the scissor
 * ignores it, so clips are kept in window coordinates. Text methods go through ChooseFont, which
 * picks an atlas from the size in window pixels. Everything here talks to the graphics context,
 * except ReadImage, which only decodes a file.
 */
using System.Numerics;
using Keyfall.Platform.Raylib.Fonts;
using Keyfall.Platform.Rendering;
using Raylib_cs;
using Color = Keyfall.Platform.Rendering.Color;
using RL = Raylib_cs.Raylib;
using Texture = Keyfall.Platform.Rendering.Texture;

namespace Keyfall.Platform.Raylib;

/// <summary>
/// Draws canvas points (1080 × 1920, y down) straight into the window through a scaling camera, so the canvas
/// is letterboxed without an off-screen target (which costs half the frame rate under software GL).
/// Text is drawn from the font atlas that suits its size in window pixels, without allocating.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphics, IDisposable
{
    /// <summary>
    /// The ramp follows how fast the distance changes between neighbouring pixels, so edges stay
    /// equally soft at any scale: a change of 0.1 gives a width of 0.075 and a ramp from 0.425 to
    /// 0.575. The 0.001 floor keeps the two smoothstep edges apart where the distance is flat.
    /// </summary>
    private const string SdfFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            // raylib's distance fields put the glyph edge at 0.5; the ramp spans about one screen pixel.
            float distance = texture(texture0, fragTexCoord).a;
            float width = max(fwidth(distance) * 0.75, 0.001);
            float alpha = smoothstep(0.5 - width, 0.5 + width, distance);
            finalColor = vec4(fragColor.rgb, fragColor.a * alpha) * colDiffuse;
        }
        """;

    /// <summary>
    /// Indexed by Texture.Handle - 1. An unloaded entry stays as a default value with Id 0, so the
    /// other handles keep their meaning.
    /// </summary>
    private readonly List<Texture2D> textures = new();
    /// <summary>
    /// Indexes of unloaded entries in the texture list, reused before the list grows.
    /// </summary>
    private readonly Stack<int> freeSlots = new();
    private readonly Utf8TextBuffer utf8 = new();
    private readonly FontLibrary? fonts;
    private readonly Shader sdfShader;
    private readonly bool sdfShaderValid;
    /// <summary>
    /// Open clips in window coordinates, innermost last. Each is already cut to the one below it,
    /// so the top entry alone is the scissor to apply.
    /// </summary>
    private RectF[] clips = new RectF[8];
    private int clipCount;
    private float dpiScale = 1f;
    /// <summary>
    /// While false, the scissor is left alone and Clear draws a rectangle instead of clearing the
    /// buffer.
    /// </summary>
    private bool inFrame;

    /// <summary>
    /// Needs an open window, because it compiles a shader and reads the window size.
    /// </summary>
    internal RaylibGraphics(FontLibrary? fonts)
    {
        this.fonts = fonts;
        sdfShader = RL.LoadShaderFromMemory(null, SdfFragmentShader);
        // raylib hands back its default shader when compiling fails, so a non-zero id alone does
        // not prove success.
        sdfShaderValid = sdfShader.Id != 0 && sdfShader.Id != Rlgl.GetShaderIdDefault();
        if (!sdfShaderValid) Hosting.Log.Error("The distance-field text shader did not compile; large text draws from plain atlases.");
        // Gives text measuring a usable scale before the first BeginFrame.
        Letterbox = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>Where the canvas sits in the window this frame.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>Window pixels per canvas point this frame.</summary>
    public float PixelsPerPoint => Letterbox.scale * dpiScale;

    internal FontLibrary? Fonts => fonts;

    /// <summary>Starts drawing the canvas: scaling camera on, drawing limited to the canvas.</summary>
    internal void BeginFrame(Letterbox letterbox, float dpi)
    {
        Letterbox = letterbox;
        dpiScale = dpi;
        // Drops any clip left open in the previous frame.
        clipCount = 0;
        // Must come before ApplyScissor, which does nothing outside a frame.
        inFrame = true;
        // A canvas point lands at offset + point * scale. In a 1920 × 1080 window the scale is
        // 0.5625 and offsetX 656.25, so canvas x 540 lands at 960, the window's middle.
        RL.BeginMode2D(new Camera2D(new Vector2(letterbox.offsetX, letterbox.offsetY), Vector2.Zero, 0f, letterbox.scale));
        ApplyScissor(letterbox.CanvasInWindow);
    }

    internal void EndFrame()
    {
        inFrame = false;
        RL.EndScissorMode();
        RL.EndMode2D();
    }

    public Texture LoadTexture(string path)
    {
        var image = ReadImage(path);
        Texture2D texture;
        try
        {
            texture = RL.LoadTextureFromImage(image);
        }
        finally
        {
            // The decoded pixels are not needed once the upload was tried, whether or not it
            // worked.
            RL.UnloadImage(image);
        }
        if (texture.Id == 0) throw new IOException($"Cannot load picture '{path}' into video memory.");
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        int slot;
        if (freeSlots.Count > 0)
        {
            slot = freeSlots.Pop();
            textures[slot] = texture;
        }
        else
        {
            slot = textures.Count;
            textures.Add(texture);
        }
        // Handles start at 1, so handle 0 never names a loaded picture.
        return new Texture(slot + 1, texture.Width, texture.Height, path);
    }

    /// <summary>Reads and decodes a picture file (no video memory involved); throws <see cref="IOException"/> naming the file.</summary>
    internal static Image ReadImage(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"Cannot read picture '{path}': {ex.Message}", ex);
        }
        var extension = Path.GetExtension(path);
        // raylib picks its decoder by extension; a file without one is tried as PNG.
        var image = RL.LoadImageFromMemory(extension.Length > 0 ? extension : ".png", data);
        if (image.Data == null)
            throw new IOException($"Cannot read picture '{path}': not an image raylib can decode.");
        return image;
    }

    /// <summary>
    /// Does nothing for an unknown or already unloaded handle. The next LoadTexture may hand out
    /// the same handle again, so the caller must not use this Texture afterwards.
    /// </summary>
    public void UnloadTexture(Texture texture)
    {
        var slot = texture.Handle - 1;
        // The unsigned compare covers both ends: handle 0 gives slot -1, which becomes a huge
        // number and fails the test.
        if ((uint)slot >= (uint)textures.Count || textures[slot].Id == 0) return;
        RL.UnloadTexture(textures[slot]);
        textures[slot] = default;
        freeSlots.Push(slot);
    }

    /// <summary>
    /// Uses the same font choice, line gap and zero letter spacing as DrawText, so the size in
    /// canvas points matches what is drawn. The result depends on the current PixelsPerPoint, since
    /// another scale may select another atlas.
    /// </summary>
    public Vector2 MeasureText(FontFace face, ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0) return new Vector2(0, text.IsEmpty ? 0 : fontSize);
        var font = ChooseFont(face, fontSize, out _);
        var bytes = utf8.Encode(text);
        // Line spacing is global state in raylib, so it is set before each measure or draw.
        RL.SetTextLineSpacing(LineGap(fontSize));
        fixed (byte* p = bytes)
            return RL.MeasureTextEx(font, (sbyte*)p, fontSize, 0f);
    }

    /// <summary>Fills the canvas (within the current clip) with a colour.</summary>
    public void Clear(Color color)
    {
        // A buffer clear overwrites without blending, so a translucent colour needs the rectangle.
        // Outside a frame no canvas scissor is set, and a buffer clear would reach the bars too.
        if (color.a < 1f || !inFrame)
        {
            RL.DrawRectangleRec(new Rectangle(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight), ToRaylib(color));
            return;
        }
        // An opaque clear is a buffer clear limited by the scissor: filling the canvas with a rectangle costs
        // about 0.8 ms of fill rate per frame under software GL. What was batched so far must land first.
        Rlgl.DrawRenderBatchActive();
        RL.ClearBackground(ToRaylib(color));
    }

    /// <summary>
    /// Adding the origin to the position cancels raylib's shift. For a destination at (100, 100)
    /// with origin (20, 10), raylib gets (120, 110): the picture turns about that point, and
    /// unrotated its corner is still at (100, 100). An unknown or unloaded handle draws nothing.
    /// </summary>
    public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint)
    {
        var slot = texture.Handle - 1;
        if ((uint)slot >= (uint)textures.Count) return;
        var native = textures[slot];
        if (native.Id == 0) return;
        // raylib places the rotation origin at the destination's position; ours is the rectangle's corner.
        RL.DrawTexturePro(
            native,
            new Rectangle(source.x, source.y, source.width, source.height),
            new Rectangle(destination.x + origin.X, destination.y + origin.Y, destination.width, destination.height),
            origin,
            rotation,
            ToRaylib(tint));
    }

    public void FillRect(RectF rect, Color color) => RL.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), ToRaylib(color));

    public void DrawRectLines(RectF rect, float thickness, Color color)
        => RL.DrawRectangleLinesEx(new Rectangle(rect.x, rect.y, rect.width, rect.height), thickness, ToRaylib(color));

    /// <summary>
    /// Angles are in degrees: 0 to 90 becomes -90 to 0, the upper right quarter. The segment count
    /// of 0 leaves raylib to choose one that looks smooth.
    /// </summary>
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        // raylib measures angles from +x; ours start at the top.
        RL.DrawRing(center, MathF.Max(0f, innerRadius), outerRadius, startAngle - 90f, endAngle - 90f, 0, ToRaylib(color));
    }

    public void DrawText(FontFace face, ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        if (text.IsEmpty || fontSize <= 0) return;
        // Comes first because isSdf decides both the snapping and the shader below.
        var font = ChooseFont(face, fontSize, out var isSdf);
        var bytes = utf8.Encode(text);
        if (!isSdf) position = SnapToPixel(position);
        RL.SetTextLineSpacing(LineGap(fontSize));
        // Only distance-field glyphs need the shader; a plain atlas already holds coverage in its
        // alpha.
        if (isSdf) RL.BeginShaderMode(sdfShader);
        fixed (byte* p = bytes)
            RL.DrawTextEx(font, (sbyte*)p, position, fontSize, 0f, ToRaylib(color));
        if (isSdf) RL.EndShaderMode();
    }

    /// <summary>
    /// Narrows drawing to the part of this canvas rectangle inside the current clip, or inside the
    /// canvas when none is open. Pair it with PopClip, which brings the outer clip back.
    /// </summary>
    public void PushClip(RectF rect)
    {
        var window = Letterbox.ToWindow(rect);
        var outer = clipCount > 0 ? clips[clipCount - 1] : Letterbox.CanvasInWindow;
        var x0 = MathF.Max(window.x, outer.x);
        var y0 = MathF.Max(window.y, outer.y);
        var x1 = MathF.Min(window.xMax, outer.xMax);
        var y1 = MathF.Min(window.yMax, outer.yMax);
        // Rectangles that do not meet give size 0 instead of a negative one: an outer clip ending
        // at x 100 and a new one starting at 150 leave width 0, so nothing shows.
        var clip = new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        if (clipCount == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipCount++] = clip;
        ApplyScissor(clip);
    }

    public void PopClip()
    {
        // A pop without an open clip is ignored.
        if (clipCount == 0) return;
        clipCount--;
        ApplyScissor(clipCount > 0 ? clips[clipCount - 1] : Letterbox.CanvasInWindow);
    }

    /// <summary>
    /// Also disposes the fonts given to the constructor, so this object is their owner. Call it
    /// while the window is still open, since unloading needs the graphics context.
    /// </summary>
    public void Dispose()
    {
        foreach (var texture in textures)
            if (texture.Id != 0) RL.UnloadTexture(texture);
        textures.Clear();
        if (sdfShaderValid) RL.UnloadShader(sdfShader);
        fonts?.Dispose();
    }

    /// <summary>
    /// Atlases are chosen by size on screen, not in canvas points. At 0.5625 pixels per point, size
    /// 40 is 22.5 pixels and takes the 24 atlas; size 100 is 56.25 pixels, beyond the plain range,
    /// and takes the distance field once it is ready.
    /// </summary>
    private Font ChooseFont(FontFace face, float fontSize, out bool isSdf)
    {
        if (fonts == null)
        {
            isSdf = false;
            return RL.GetFontDefault();
        }
        var font = fonts.Choose(face, fontSize * PixelsPerPoint, out isSdf);
        if (isSdf && !sdfShaderValid)
        {
            isSdf = false;
            // Asking for exactly the largest plain size always finds a plain atlas, so this cannot
            // return the distance field again.
            return fonts.Choose(face, FontLibrary.PlainSizes[^1], out _);
        }
        return font;
    }

    // Plain atlases are sharpest with glyphs on whole window pixels.
    private Vector2 SnapToPixel(Vector2 canvasPoint)
    {
        // Goes from canvas to window pixels, rounds, and goes back, because the camera will apply
        // the scale again. With scale 0.5, offset 10 and dpiScale 1, x 101.5 maps to 60.75, rounds
        // to 61 and returns as 102.
        var box = Letterbox;
        var px = MathF.Round((box.offsetX + (canvasPoint.X * box.scale)) * dpiScale) / dpiScale;
        var py = MathF.Round((box.offsetY + (canvasPoint.Y * box.scale)) * dpiScale) / dpiScale;
        return new Vector2((px - box.offsetX) / box.scale, (py - box.offsetY) / box.scale);
    }

    /// <summary>
    /// A fifth of the font size, rounded because raylib takes a whole number: size 40 gives 8.
    /// </summary>
    private static int LineGap(float fontSize) => (int)MathF.Round(fontSize * 0.2f);

    private void ApplyScissor(RectF window)
    {
        if (!inFrame) return;
        // Rounds the edges and takes the size from them, so clips that share an edge leave no gap
        // or overlap. From x 10.4 to 20.6 gives 10 to 21, width 11, where rounding the width of
        // 10.2 would give 10.
        var x0 = (int)MathF.Round(window.x);
        var y0 = (int)MathF.Round(window.y);
        RL.BeginScissorMode(x0, y0, (int)MathF.Round(window.xMax) - x0, (int)MathF.Round(window.yMax) - y0);
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Clamping after scaling keeps out-of-range channels from wrapping: 1.2 gives 306, which
    /// becomes 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
