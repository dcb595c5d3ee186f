/*
 * Shows live timings, device state, drawing samples and input on one developer page. Update
 * records the frame time, the last key, clicks and typed characters; Draw only reads those and
 * paints the page from top to bottom at the places set in DiagnosticsLayout. The text lines that
 * change share one line builder, so each has to be drawn before the next one clears it. Awake must
 * run first, as it fetches the hooks that both Update and Draw use.
 */
using System.Numerics;
using Keyfall.Platform.Input;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Timing;
using static Keyfall.Platform.Raylib.Diagnostics.DiagnosticsLayout;

namespace Keyfall.Platform.Raylib.Diagnostics;

/// <summary>
/// The developer screen: frame rate and frame time, what the host measured, the audio device's state, a text
/// sample in every script the fonts carry, the pointer and keys, and a click on Space. Painted straight through
/// <see cref="IGraphics"/> and allocation-free once running.
/// </summary>
public sealed class DiagnosticsScreen : DirectDrawComponent
{
    /// <summary>
    /// Sets both the averaging span and the number of graph bars: 120 frames are 2 s at 60 fps, and
    /// the 960-point graph gives each bar 8 points.
    /// </summary>
    private const int FrameWindow = 120;
    private const int TypedKept = 32;

    /// <summary>One sample per script the fonts carry; the last is typed decomposed and must draw composed.</summary>
    public static readonly (string label, string sample)[] Samples =
    [
        ("Latin", "The quick brown fox jumps over the lazy dog 0123456789"),
        ("Latin Extended", "Ærøskøbing · Łódź · Dvořák · Şişli · Ğ ŉ ſ ǆ ȘȚ"),
        ("Tiếng Việt", "Chào thế giới! Đường phố Hà Nội ẩm ướt"),
        ("Ελληνικά", "Γειά σου κόσμε! Ξεσκεπάζω την ψυχοφθόρα"),
        ("Кириллица", "Привет, мир! Съешь же ещё этих булок"),
        ("Composed", "Vie\u0323\u0302t Nam, cafe\u0301, n\u0303, A\u030A"),
    ];

    /// <summary>
    /// Read once and kept, since asking the enum each frame would allocate. The name arrays are
    /// indexed by the enum's numeric value, which holds only while the values count up from 0
    /// without gaps or duplicates.
    /// </summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly string[] KeyNames = Enum.GetNames<Key>();
    private static readonly string[] PhaseNames = Enum.GetNames<TouchPhase>();

    private readonly double[] frameTimes = new double[FrameWindow];
    private readonly LineBuilder line = new();
    private readonly char[] typed = new char[TypedKept];
    private int typedCount;
    /// <summary>
    /// The slot written next. Once the ring is full, this is also the oldest frame time.
    /// </summary>
    private int frameIndex;
    private int frameSamples;
    private int clicks;
    private Key lastKey;
    private HostStatus? host;
    private DiagnosticsHooks hooks = null!;

    protected override void Awake()
    {
        hooks = DiagnosticsHooks.Of(runtime);
    }

    protected override void Update()
    {
        frameTimes[frameIndex] = Time.unscaledDeltaTime;
        frameIndex = (frameIndex + 1) % FrameWindow;
        // Stops at 120, so during the first frames the average and the graph cover only slots that
        // have been written.
        if (frameSamples < FrameWindow) frameSamples++;

        var input = runtime.Input;
        // When several keys go down in one frame, the last in enum order is kept, whatever order
        // they were pressed in.
        foreach (var key in AllKeys)
            if (key != Key.None && input.GetKeyDown(key)) lastKey = key;
        if (input.GetKeyDown(Key.Space) && hooks.PlayClick != null)
        {
            clicks++;
            hooks.PlayClick();
        }
        if (input.HasTypedText) RememberTyped();
    }

    public override void Draw(IGraphics g)
    {
        g.Clear(Background);
        g.DrawText(FontFace.Bold, "Keyfall diagnostics", new Vector2(Margin, 50), TitleSize, TextColor);
        DrawTimings(g, 150);
        DrawShapes(g);
        DrawSamples(g);
        DrawSizeRamp(g);
        DrawInput(g);
        DrawFrameGraph(g);
        g.DrawText(FontFace.Regular, "Esc = back key · F11 = fullscreen · Space = click", new Vector2(Margin, 1920 - 80), SmallSize, DimTextColor);
        g.FillRect(CornerMarker, CornerMarkerColor);
    }

    private void DrawTimings(IGraphics g, float y)
    {
        // The lookup is repeated each frame while it finds nothing, so a status registered later
        // still appears; until then the window line reads as headless.
        host ??= runtime.FindService<HostStatus>();
        double sum = 0, worst = 0;
        for (var i = 0; i < frameSamples; i++)
        {
            sum += frameTimes[i];
            worst = Math.Max(worst, frameTimes[i]);
        }
        // The rate is frames over total time, not a mean of per-frame rates: 120 frames in 2 s
        // show 60.0 fps and 16.67 ms. The checks avoid dividing by zero before the first Update.
        line.Clear().Append(sum > 0 ? frameSamples / sum : 0, 1).Append(" fps · frame ").Append(frameSamples > 0 ? sum * 1000 / frameSamples : 0, 2)
            .Append(" ms (worst ").Append(worst * 1000, 1).Append(" ms)");
        if (host != null) line.Append(" · work ").Append(host.WorkMilliseconds, 2).Append(" ms");
        g.DrawText(FontFace.Regular, line.Span, new Vector2(Margin, y), BodySize, TextColor);

        line.Clear();
        if (host != null)
        {
            line.Append("Window ").Append(host.WindowWidth).Append('×').Append(host.WindowHeight).Append(" · ").Append(host.CanvasScale, 2).Append(" px/pt · cap ")
                .Append(host.TargetFps).Append(" fps").Append(host.Fullscreen ? " · fullscreen" : "").Append(host.Focused ? "" : " · unfocused")
                .Append(" · fonts ").Append(host.FontLoadMilliseconds, 0).Append(" ms");
            // A load time of zero is read as the large font still being built.
            if (host.SdfFontLoadMilliseconds > 0) line.Append(", large ").Append(host.SdfFontLoadMilliseconds, 0).Append(" ms");
            else line.Append(", large building");
        }
        else line.Append("No window (headless)");
        g.DrawText(FontFace.Regular, line.Span, new Vector2(Margin, y + LineHeight), SmallSize, DimTextColor);

        line.Clear().Append("Audio: ").Append(hooks.AudioDevice?.State ?? "unknown");
        line.Append(" · click ").Append(hooks.PlayClick != null ? "on Space" : "not connected");
        if (clicks > 0) line.Append(" · played ").Append(clicks);
        g.DrawText(FontFace.Regular, line.Span, new Vector2(Margin, y + (2 * LineHeight) - 6), SmallSize, DimTextColor);
        if (runtime.Clock.paused) g.DrawText(FontFace.Bold, "PAUSED", new Vector2(1080 - Margin - 160, 70), BodySize, OutlineColor);
    }

    private static void DrawShapes(IGraphics g)
    {
        g.FillRect(Marker, MarkerColor);
        g.FillRing(RingCenter, RingInner, RingOuter, 0, 360, RingColor);
        // An inner radius of 0 makes this a filled quarter disc of radius 43, which leaves a
        // 12-point gap inside the ring.
        g.FillRing(RingCenter, 0, RingInner - 12, 0, 90, OutlineColor);
        g.DrawRectLines(Outline, 10, OutlineColor);
        // The fill reaches 200 points past the window on each side, so red outside it means
        // clipping failed. The pop must match this push, or everything drawn later would be
        // clipped too.
        g.PushClip(Clip);
        g.FillRect(new RectF(Clip.x - 200, Clip.y - 200, Clip.width + 400, Clip.height + 400), ClipFillColor);
        g.DrawText(FontFace.Bold, "clipped text", new Vector2(Clip.x + 20, Clip.y + 60), 64, TextColor);
        g.PopClip();
    }

    private void DrawSamples(IGraphics g)
    {
        // The class name is needed because the plain name means the sample texts here, not the
        // layout rectangle. Six lines of 56 points fill that rectangle exactly; a seventh would
        // end at 1032, past the start of the size ramp at 1010.
        var y = DiagnosticsLayout.Samples.y;
        foreach (var (label, sample) in Samples)
        {
            g.DrawText(FontFace.Bold, label, new Vector2(Margin, y + 8), SmallSize, AccentColor);
            g.DrawText(FontFace.Regular, sample, new Vector2(Margin + 250, y), SampleSize * 0.8f, TextColor);
            y += LineHeight;
        }
    }

    private static void DrawSizeRamp(IGraphics g)
    {
        var x = SizeRamp.x;
        ReadOnlySpan<float> sizes = [24, 36, 56, 96, 160];
        foreach (var size in sizes)
        {
            // Taking the size off the bottom edge makes the samples end level: size 24 starts at
            // 1186 and size 160 at 1050, both ending at 1210.
            g.DrawText(FontFace.Bold, "Ẫж", new Vector2(x, SizeRamp.yMax - size), size, TextColor);
            x += g.MeasureText(FontFace.Bold, "Ẫж", size).X + 30;
        }
        g.DrawText(FontFace.Regular, "sizes 24–160", new Vector2(x + 10, SizeRamp.yMax - 40), SmallSize, DimTextColor);
    }

    private void DrawInput(IGraphics g)
    {
        var input = runtime.Input;
        var y = InputArea.y;
        var pointer = input.pointerPosition;
        line.Clear().Append("Pointer ").Append(pointer.X, 0).Append(", ").Append(pointer.Y, 0).Append(" (y up) · touches ").Append(input.touchCount);
        for (var i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            line.Append(" · #").Append(touch.fingerId).Append(' ').Append(PhaseNames[(int)touch.phase]);
            // Input counts y upwards and the canvas downwards, so a touch at y 1900 is ringed at
            // 20, near the top.
            var canvas = new Vector2(touch.position.X, 1920 - touch.position.Y);
            g.FillRing(canvas, 30, 42, 0, 360, AccentColor);
        }
        g.DrawText(FontFace.Regular, line.Span, new Vector2(Margin, y), BodySize, TextColor);

        line.Clear().Append("Keys held:");
        var any = false;
        foreach (var key in AllKeys)
        {
            if (key == Key.None || !input.GetKey(key)) continue;
            line.Append(' ').Append(KeyNames[(int)key]);
            any = true;
        }
        if (!any) line.Append(" none");
        g.DrawText(FontFace.Regular, line.Span, new Vector2(Margin, y + LineHeight), BodySize, TextColor);

        line.Clear().Append("Last key: ").Append(lastKey == Key.None ? "none" : KeyNames[(int)lastKey]);
        g.DrawText(FontFace.Regular, line.Span, new Vector2(Margin, y + (2 * LineHeight)), BodySize, TextColor);

        // Passing the filled part as a span avoids building a string each frame.
        line.Clear().Append("Typed: ").Append(typed.AsSpan(0, typedCount));
        g.DrawText(FontFace.Regular, line.Span, new Vector2(Margin, y + (3 * LineHeight)), BodySize, TextColor);
    }

    private void DrawFrameGraph(IGraphics g)
    {
        const double fullScale = 1.0 / 30.0;
        var graph = FrameGraph;
        g.FillRect(graph, GraphPanelColor);
        var barWidth = graph.width / FrameWindow;
        // Adding the window size keeps the index from going negative. With a full ring and the
        // next write at 7, bar 0 reads slot 7, the oldest, and bar 119 reads slot 6, the newest.
        for (var i = 0; i < frameSamples; i++)
        {
            // Oldest on the left.
            var seconds = frameTimes[(frameIndex - frameSamples + i + FrameWindow) % FrameWindow];
            // A 60 Hz frame fills half the panel, 110 of 220 points; anything from 33.3 ms up is
            // cut off at full height.
            var height = (float)(Math.Min(seconds / fullScale, 1.0) * graph.height);
            // The slow colour starts above 25 ms, one and a half frames at 60 Hz.
            var color = seconds > 1.5 / 60.0 ? GraphSlowBarColor : GraphBarColor;
            g.FillRect(new RectF(graph.x + (i * barWidth), graph.yMax - height, barWidth - 1, height), color);
        }
        // Uses the same scale as the bars, which puts the line at 1650; starting one point higher
        // centres its two-point thickness there.
        var sixtyHz = graph.yMax - (float)(1.0 / 60.0 / fullScale * graph.height);
        g.FillRect(new RectF(graph.x, sixtyHz - 1, graph.width, 2), DimTextColor);
        g.DrawText(FontFace.Regular, "frame times · line = 16.7 ms", new Vector2(graph.x + 12, graph.y + 8), SmallSize * 0.8f, DimTextColor);
    }

    private void RememberTyped()
    {
        // Keeps the last few characters; reading TypedText allocates, but only in frames where something was typed.
        foreach (var ch in runtime.Input.TypedText)
        {
            // When 32 characters are held, the other 31 move left over the oldest, so the buffer
            // stays in typing order and can be drawn as one span.
            if (typedCount == TypedKept)
            {
                Array.Copy(typed, 1, typed, 0, TypedKept - 1);
                typedCount--;
            }
            typed[typedCount++] = ch;
        }
    }
}
