/*
 * Runs the diagnostics scene in a headless host and checks the texts and rings it draws. The
 * constructor attaches the recorder, registers and loads the scene, and steps it, so a test begins
 * with the scene already running. A test then feeds input through the host, steps again and reads
 * back just the last recorded frame. xUnit builds a new instance for each test, so neither the
 * host nor the recording carries over.
 */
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

    /// <summary>The texts of the frame drawn last.</summary>
    private List<string> Texts => graphics.LastFrame().Where(c => c.kind == "text").Select(c => c.text).ToList();

    /// <summary>The ring centres of the frame drawn last.</summary>
    private List<Vector2> RingCentres => graphics.LastFrame().Where(c => c.kind == "ring").Select(c => c.at).ToList();

    public DiagnosticsScreenTests()
    {
        SceneRenderer.Get(host.Runtime).Use(graphics);
        DiagnosticsScene.Register(host.Runtime.Scenes);
        // The scene is loaded by name, so Register has to come first.
        host.Runtime.Scenes.LoadScene(DiagnosticsScene.Name);
        host.Step(3);
    }

    [Fact]
    public void UnconnectedAudioShowsAsUnknownAndSpaceDoesNothing()
    {
        host.PressKey(Key.Space);
        host.Step(3);

        Assert.Contains(Texts, t => t.StartsWith("Audio: unknown · click not connected", StringComparison.Ordinal));
        // One frame at 60 per second lasts 1/60 s, which is 16.67 ms. The index ties the check to
        // drawing order: the frame rate has to be the second text of the frame.
        Assert.Contains("60.0 fps · frame 16.67 ms", Texts[1]);
    }

    [Fact]
    public void SpacePlaysTheConnectedClickOncePerPressAndTheDeviceStateShows()
    {
        var hooks = DiagnosticsHooks.Of(host.Runtime);
        var clicks = 0;
        hooks.PlayClick = () => clicks++;
        hooks.AudioDevice = new FixedAudioDevice("open, 48000 Hz");

        // Holding the key over five frames must count as one click, and the release and new press
        // as the second. A total of 2 therefore rules out both repeats while held and a lost
        // second press.
        host.KeyDown(Key.Space);
        host.Step(5);
        host.KeyUp(Key.Space);
        host.PressKey(Key.Space);
        host.Step(4);

        Assert.Equal(2, clicks);
        Assert.Contains(Texts, t => t == "Audio: open, 48000 Hz · click on Space · played 2");
    }

    [Fact]
    public void PointerAndHeldKeysAreShownAndTheTouchIsMarkedOnTheCanvas()
    {
        host.KeyDown(Key.D);
        host.KeyDown(Key.K);
        host.TouchDown(0, new Vector2(100, 1820));
        // One frame is not enough: the touch has to be seen again without moving before its phase
        // reads Stationary.
        host.Step(2);

        Assert.Contains("Keys held: D K", Texts);
        Assert.Contains(Texts, t => t.StartsWith("Pointer 100, 1820 (y up) · touches 1 · #0 Stationary", StringComparison.Ordinal));
        // Touches are y up; the marker is drawn y down.
        Assert.Contains(new Vector2(100, 100), RingCentres);
    }

    [Fact]
    public void TypedCharactersAreShown()
    {
        host.Type("Việt");
        host.Step(2);

        Assert.Contains("Typed: Việt", Texts);
    }

    private sealed record FixedAudioDevice(string State) : IAudioDeviceInfo;
}
