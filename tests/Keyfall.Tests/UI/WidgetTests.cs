/*
 * Checks small screen widgets on a headless host: a text label, a frame rate display, the board
 * camera and a button. The label and frame rate tests give the scene renderer a RecordingGraphics
 * and read back what was drawn or how often text was measured. The camera and button tests touch
 * state that belongs to the process, so they run in the shared collection and reset that state
 * before and after each case.
 */
using System.Numerics;
using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;
using Keyfall.Services;
using Keyfall.Tests.Services;
using Keyfall.Tools;
using Keyfall.UI;

namespace Keyfall.Tests.UI;

public sealed class TextPlusTests
{
    private readonly HeadlessHost host = new();
    private readonly RecordingGraphics graphics = new();
    private readonly TextPlus label;

    public TextPlusTests()
    {
        SceneRenderer.Get(host.Runtime).Use(graphics);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        // The label is made as a child of the canvas, and the constructor then steps once, so each
        // test begins with a label that has already started.
        label = new GameObject("label", canvas.gameObject).AddComponent<TextPlus>();
        host.Step();
    }

    /// <summary>
    /// Clears the recorded drawing, runs one frame and returns the last text drawn in it, or an
    /// empty string if there was none. The count of measures runs on across calls, so tests compare
    /// it before and after.
    /// </summary>
    private string Drawn()
    {
        graphics.Forget();
        host.Step();
        var texts = graphics.Texts();
        return texts.Count == 0 ? "" : texts[^1];
    }

    [Fact]
    public void With_all_caps_a_lower_case_text_shows_and_reads_in_capitals()
    {
        label.allCaps = true;
        label.text = "loading đường";

        Assert.Equal("LOADING ĐƯỜNG", label.text);
        Assert.Equal("LOADING ĐƯỜNG", Drawn());
        // The stored value keeps the case in which it was written; only the shown and returned
        // text is in capitals.
        Assert.Equal("loading đường", label.m_TextValue);
    }

    [Fact]
    public void Writing_the_same_text_again_lays_it_out_once()
    {
        label.text = "Score";
        Drawn();
        var afterFirst = graphics.measures;
        label.text = "Score";
        Drawn();

        Assert.Equal(1, afterFirst);
        Assert.Equal(afterFirst, graphics.measures);
    }

    [Fact]
    public void Switching_caps_marks_a_redraw_but_the_shown_text_keeps_its_case_until_the_next_write()
    {
        label.text = "play";
        Drawn();
        var before = graphics.measures;

        label.allCaps = true;
        // Setting allCaps costs one new layout, but the shown text is converted only when a
        // different text is written.
        Assert.Equal("play", Drawn());
        Assert.Equal(before + 1, graphics.measures);

        label.text = "play"; // the stored text is unchanged, so nothing happens
        Assert.Equal("play", Drawn());
        label.text = "again";
        Assert.Equal("AGAIN", Drawn());
    }

    [Fact]
    public void Clearing_the_text_clears_it_once_and_an_empty_label_stays_as_it_is()
    {
        label.text = "x";
        Drawn();
        // Null is taken as an empty text and reads back as one.
        label.text = null!;
        Assert.Equal("", label.text);
        Assert.Equal("", Drawn());
        var measures = graphics.measures;
        label.text = "";
        Drawn();
        Assert.Equal(measures, graphics.measures);
    }
}

public sealed class FpsTests
{
    [Fact]
    public void The_average_is_taken_over_each_second_and_drawn_at_the_top_left_in_28_points()
    {
        // Frame times exact in binary, so a second of them adds up to exactly 1.
        var host = new HeadlessHost(1.0 / 32);
        var graphics = new RecordingGraphics();
        SceneRenderer.Get(host.Runtime).Use(graphics);
        var fps = new GameObject("fps").AddComponent<Fps>();

        host.Step(32);
        // After 32 steps no average has been taken yet, so the field still has its starting value.
        Assert.Equal(0, fps.avgFps);
        host.Step(1); // the first frame at one second takes the average
        Assert.Equal(32, fps.avgFps);
        // The frame count starts again for the next second, so a later average is not mixed with
        // earlier frames.
        Assert.Equal(0, fps.count);

        // Frames twice as long must halve the figure once the next full second has passed.
        host.FrameSeconds = 1.0 / 16;
        host.Step(17);
        Assert.Equal(16, fps.avgFps);
        var last = graphics.Of("text").Last();
        Assert.Equal(("Avg Fps: 16", new Vector2(30, 30), 28f), (last.text, last.at, last.size));

        // Only the component is destroyed and the object stays. One step lets that take effect,
        // the record is cleared, and the next frame must draw no text.
        Component.Destroy(fps);
        host.Step();
        graphics.Forget();
        host.Step();
        Assert.Empty(graphics.Texts());
    }
}

// Alone: the screen's size, the board camera's ratio and the sound setting belong to the whole process.
[Collection(ProcessStateCollection.Name)]
public sealed class ScreenStateWidgetTests : IDisposable
{
    public ScreenStateWidgetTests() => ProcessState.ResetForTests();

    public void Dispose() => ProcessState.ResetForTests();

    /// <summary>
    /// The ratio is the screen's height over width measured against 1920 / 1080. For 1080 by 2340
    /// that is 2.1667 / 1.7778 = 1.21875, so a size of 8 becomes 9.75; on the wider 1440 by 1920 it
    /// shrinks to 6.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1.21875f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1440, 1920, 0.75f)]
    public void The_board_camera_keeps_its_width_and_grows_its_height_on_a_narrower_screen(int width, int height, float ratio)
    {
        var host = new HeadlessHost();
        // The size is set before the step in which the camera component works out its ratio.
        Screen.UseSize(width, height);
        var cameraObject = new GameObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 8f;
        cameraObject.AddComponent(new UIOrthoCamera { mCam = camera });
        host.Step();

        Assert.Equal(ratio, UIOrthoCamera.orthoRatio, 1e-5f);
        Assert.Equal(8f * ratio, camera.orthographicSize, 1e-4f);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void A_tap_plays_the_click_sound_then_clicks_only_with_the_sound_setting_on_and_the_button_interactable(
        bool playSound, bool interactable, bool reacts)
    {
        using var audio = new AudioFixture();
        SilentWav.Write(audio.ResourceRoot, "Audio/Sfx/click.wav", 0.2);
        // The app-wide setting is on in each case, so the button's own m_PlaySound and
        // interactable make the difference.
        AppSettings.canPlaySound = true;
        var sounds = new GameObject("sounds").AddComponent<SoundManager>();
        // Comes after the wav has been written, since the clips are loaded from the fixture's
        // resource folder.
        sounds.LoadClips();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var go = new GameObject("play", canvas.gameObject);
        go.AddComponent<Image>();
        var button = go.AddComponent(new ButtonPlus { m_PlaySound = playSound, interactable = interactable });
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        audio.Host.Step();

        audio.Host.Tap(new Vector2(540, 960));
        audio.Host.Step(2);

        Assert.Equal(reacts ? 1 : 0, clicks);
        // The whole list is compared, so a tap that reacts starts exactly one voice and any other
        // starts none.
        Assert.Equal(reacts ? ["Audio/Sfx/click"] : Array.Empty<string>(), audio.Audio.Voices.Select(v => v.Clip));
    }
}
