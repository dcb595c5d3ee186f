using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Timing;

namespace Keyfall.UI;

/// <summary>A debug overlay: the frame rate averaged over each second, drawn over everything at the top left.</summary>
public sealed class Fps : Component
{
    public const float FONT_SIZE = 28f;
    public static readonly RectF LabelRect = new(30f, 30f, 100f, 50f);

    public int avgFps;
    public int count;
    public float totalFps;
    public float time;
    public Color guiStyle = Color.white;

    // "Avg Fps: " and up to eleven digits, written in place so drawing allocates nothing.
    private readonly char[] label = new char[24];
    private int labelLength;
    private int shownFps = -1;

    protected override void OnEnable() => FpsOverlay.Of(runtime).Add(this);

    protected override void OnDisable() => FpsOverlay.Of(runtime).Remove(this);

    protected override void Update()
    {
        if (time < 1f)
        {
            // Real frame time: a paused clock must not turn into an infinite rate.
            var frame = Time.unscaledDeltaTime;
            time += frame;
            count++;
            if (frame > 0f) totalFps += 1f / frame;
        }
        else
        {
            avgFps = count > 0 ? (int)(totalFps / count) : 0;
            count = 0;
            totalFps = 0f;
            time = 0f;
        }
    }

    /// <summary>The text the overlay shows now.</summary>
    public ReadOnlySpan<char> Label
    {
        get
        {
            if (shownFps != avgFps)
            {
                shownFps = avgFps;
                "Avg Fps: ".CopyTo(label);
                avgFps.TryFormat(label.AsSpan(9), out var written, default, System.Globalization.CultureInfo.InvariantCulture);
                labelLength = 9 + written;
            }
            return label.AsSpan(0, labelLength);
        }
    }

    internal void Draw(IGraphics graphics) => graphics.DrawText(FontFace.Regular, Label, new Vector2(LabelRect.x, LabelRect.y), FONT_SIZE, guiStyle);
}

/// <summary>Draws every enabled <see cref="Fps"/> of a runtime after the scene, as an immediate-mode overlay.</summary>
internal sealed class FpsOverlay : IFrameSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Fps> overlays = new(1);

    private FpsOverlay(GameRuntime runtime) => this.runtime = runtime;

    public static FpsOverlay Of(GameRuntime runtime) => runtime.GetService(static rt => new FpsOverlay(rt));

    /// <summary>After the scene renderer, so the label is on top.</summary>
    public int Order => 1001;

    public void Add(Fps fps) => overlays.Add(fps);

    public void Remove(Fps fps) => overlays.Remove(fps);

    public void Run(FrameStage stage)
    {
        if (stage != FrameStage.Draw || overlays.Count == 0) return;
        var graphics = SceneRenderer.GraphicsOf(runtime);
        for (var i = 0; i < overlays.Count; i++) overlays[i].Draw(graphics);
    }
}
