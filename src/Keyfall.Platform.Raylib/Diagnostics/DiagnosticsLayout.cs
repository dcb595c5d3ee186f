using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Raylib.Diagnostics;

/// <summary>Where the diagnostics screen puts things, in canvas points; render tests look for them here.</summary>
public static class DiagnosticsLayout
{
    public static readonly Color Background = Color.FromBytes(16, 22, 36);
    public static readonly Color MarkerColor = Color.FromBytes(255, 0, 255);
    public static readonly Color CornerMarkerColor = Color.FromBytes(0, 255, 255);
    public static readonly Color ClipFillColor = Color.FromBytes(230, 40, 40);
    public static readonly Color RingColor = Color.FromBytes(60, 200, 110);
    public static readonly Color OutlineColor = Color.FromBytes(250, 210, 60);
    public static readonly Color TextColor = Color.FromBytes(235, 238, 245);
    public static readonly Color DimTextColor = Color.FromBytes(150, 160, 180);
    public static readonly Color AccentColor = Color.FromBytes(120, 190, 255);

    public const float Margin = 60f;
    public const float TitleSize = 72f;
    public const float BodySize = 40f;
    public const float SmallSize = 30f;
    public const float SampleSize = 44f;
    public const float LineHeight = 56f;

    /// <summary>A filled square in the shapes row.</summary>
    public static readonly RectF Marker = new(60, 390, 180, 180);

    /// <summary>A ring beside the marker: centre and radii.</summary>
    public static readonly System.Numerics.Vector2 RingCenter = new(400, 480);
    public const float RingInner = 55f;
    public const float RingOuter = 85f;

    public static readonly RectF Outline = new(540, 390, 180, 180);

    /// <summary>The clip window: a red fill larger than it shows only inside.</summary>
    public static readonly RectF Clip = new(780, 390, 240, 180);

    /// <summary>Where the script samples are written, one per line.</summary>
    public static readonly RectF Samples = new(60, 640, 960, 6 * LineHeight);

    public static readonly RectF SizeRamp = new(60, 1010, 960, 200);

    public static readonly RectF InputArea = new(60, 1260, 960, 5 * LineHeight);

    /// <summary>Bars of the last frame times; the full height is 1/30 s.</summary>
    public static readonly RectF FrameGraph = new(60, 1540, 960, 220);
    public static readonly Color GraphPanelColor = Color.FromBytes(28, 36, 56);
    public static readonly Color GraphBarColor = Color.FromBytes(80, 170, 240);
    public static readonly Color GraphSlowBarColor = Color.FromBytes(240, 130, 60);

    /// <summary>A square in the bottom-right corner of the canvas, flush with its edges.</summary>
    public static readonly RectF CornerMarker = new(1080 - 100, 1920 - 100, 100, 100);
}
