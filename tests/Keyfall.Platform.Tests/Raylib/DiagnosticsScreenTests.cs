using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Input;
using Keyfall.Platform.Raylib.Diagnostics;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Tests.Raylib;

/// <summary>The diagnostics scene stepped headless, its drawing recorded.</summary>
public sealed class DiagnosticsScreenTests
{
    private readonly HeadlessHost host = new();
    private readonly RecordingGraphics graphics = new();

    public DiagnosticsScreenTests()
    {
        SceneRenderer.Get(host.Runtime).Use(graphics);
        DiagnosticsScene.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadScene(DiagnosticsScene.Name);
        host.Step(3);
    }

    [Fact]
    public void UnconnectedAudioShowsAsUnknownAndSpaceDoesNothing()
    {
        host.PressKey(Key.Space);
        host.Step(3);

        Assert.Contains(graphics.Texts, t => t.StartsWith("Audio: unknown · click not connected", StringComparison.Ordinal));
        Assert.Contains("60.0 fps · frame 16.67 ms", graphics.Texts[1]);
    }

    [Fact]
    public void SpacePlaysTheConnectedClickOncePerPressAndTheDeviceStateShows()
    {
        var hooks = DiagnosticsHooks.Of(host.Runtime);
        var clicks = 0;
        hooks.PlayClick = () => clicks++;
        hooks.AudioDevice = new FixedAudioDevice("open, 48000 Hz");

        host.KeyDown(Key.Space);
        host.Step(5);
        host.KeyUp(Key.Space);
        host.PressKey(Key.Space);
        host.Step(4);

        Assert.Equal(2, clicks);
        Assert.Contains(graphics.Texts, t => t == "Audio: open, 48000 Hz · click on Space · played 2");
    }

    [Fact]
    public void PointerAndHeldKeysAreShownAndTheTouchIsMarkedOnTheCanvas()
    {
        host.KeyDown(Key.D);
        host.KeyDown(Key.K);
        host.TouchDown(0, new Vector2(100, 1820));
        host.Step(2);

        Assert.Contains("Keys held: D K", graphics.Texts);
        Assert.Contains(graphics.Texts, t => t.StartsWith("Pointer 100, 1820 (y up) · touches 1 · #0 Stationary", StringComparison.Ordinal));
        // Touches are y up; the marker is drawn y down.
        Assert.Contains(new Vector2(100, 100), graphics.RingCentres);
    }

    [Fact]
    public void TypedCharactersAreShown()
    {
        host.Type("Việt");
        host.Step(2);

        Assert.Contains("Typed: Việt", graphics.Texts);
    }

    private sealed record FixedAudioDevice(string State) : IAudioDeviceInfo;

    /// <summary>Keeps the last frame's texts and ring centres.</summary>
    private sealed class RecordingGraphics : IGraphics
    {
        public List<string> Texts { get; } = new();
        public List<Vector2> RingCentres { get; } = new();

        public Texture LoadTexture(string path) => throw new NotSupportedException();

        public void UnloadTexture(Texture texture) { }

        public Vector2 MeasureText(FontFace face, ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

        public void Clear(Color color)
        {
            Texts.Clear();
            RingCentres.Clear();
        }

        public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint) { }

        public void FillRect(RectF rect, Color color) { }

        public void DrawRectLines(RectF rect, float thickness, Color color) { }

        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => RingCentres.Add(center);

        public void DrawText(FontFace face, ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color) => Texts.Add(text.ToString());

        public void PushClip(RectF rect) { }

        public void PopClip() { }
    }
}
