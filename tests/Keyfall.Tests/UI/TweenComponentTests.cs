/*
 * Drives the tween components frame by frame on a headless host and reads the properties of the
 * game object after a known time. Add or a Kind puts a tween on an object, the first step lets it
 * build its tween, and Run advances the host by whole frames. Because a tween starts to move only
 * on the step after it is built, many checks allow for one extra frame. The constructor sets the
 * process-wide tween settings, which keep finished tweens alive and let only sequences play by
 * themselves.
 */
using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Tweens;
using Keyfall.Platform.UI;
using Keyfall.UI;

namespace Keyfall.Tests.UI;

public sealed class TweenComponentTests
{
    // 1/16 s is exact in binary, so frame times add up to whole seconds without drift.
    private const double Frame = 1.0 / 16;
    private readonly HeadlessHost host = new(Frame);

    public TweenComponentTests()
    {
        // The process-wide tween settings of the start-up screen.
        Tweening.Configure(useSafeMode: true, autoKill: false, autoPlay: AutoPlay.AutoPlaySequences);
    }

    /// <summary>
    /// Times are best given as multiples of 1/16 s, such as 0.4375 for 7 frames; others are rounded
    /// to the nearest frame.
    /// </summary>
    private void Run(double seconds) => host.Step((int)Math.Round(seconds / Frame));

    /// <summary>
    /// The settings are applied before AddComponent, so they are in place when the component starts
    /// and builds its tween from them.
    /// </summary>
    private static T Add<T>(GameObject go, float duration, Action<T>? set = null) where T : BaseTween, new()
    {
        var tween = new T { animateDuration = duration };
        set?.Invoke(tween);
        return go.AddComponent(tween);
    }

    [Fact]
    public void A_yoyo_scale_grows_for_half_its_duration_shrinks_back_then_rests_its_interval_before_starting_again()
    {
        var go = new GameObject("icon");
        Add<ScaleTween>(go, 1f, t =>
        {
            t.scaleSizeX = 2f;
            t.scaleSizeY = 3f;
            t.loopType = LoopType.Yoyo;
            t.loop = true;
            t.loopInterval = 2f;
        });
        host.Step(); // Start builds the tween; the sequence plays from this frame on

        var seen = new List<(double at, float x, float y)>();
        // Records 72 frames, or 4.5 s, which covers one full cycle of 1 s movement and 2 s rest
        // and half of the next. The first entry is taken after the building step, when the tween
        // has not moved yet, so a recorded time is one frame ahead of the tween's own; hence the
        // added Frame below.
        for (var frame = 1; frame <= 4 * 16 + 8; frame++)
        {
            seen.Add((frame * Frame, go.transform.localScale.X, go.transform.localScale.Y));
            host.Step();
        }

        // Single throws unless exactly one frame matches, so asking for a time that falls between
        // frames fails instead of giving a neighbour's value.
        float XAt(double t) => seen.Single(s => Math.Abs(s.at - t) < 1e-9).x;
        float YAt(double t) => seen.Single(s => Math.Abs(s.at - t) < 1e-9).y;
        Assert.Equal(1.5f, XAt(0.25 + Frame), 1e-4f);
        Assert.Equal(2f, XAt(0.5 + Frame), 1e-4f);
        Assert.Equal(3f, YAt(0.5 + Frame), 1e-4f);
        Assert.Equal(1.5f, XAt(0.75 + Frame), 1e-4f);
        Assert.Equal(1f, XAt(1.0 + Frame), 1e-4f);
        // The two-second rest.
        Assert.All(seen.Where(s => s.at > 1.0 + Frame && s.at <= 3.0 + Frame), s => Assert.Equal(1f, s.x, 1e-4f));
        // And again.
        Assert.Equal(1.5f, XAt(3.25 + Frame), 1e-4f);
        // The cycle is 3 s long, so 3.5 s is the same point as 0.5 s in the first pass, the peak.
        Assert.Equal(2f, XAt(3.5 + Frame), 1e-4f);
    }

    [Fact]
    public void A_tween_without_auto_play_or_loop_stays_still_until_played_and_then_runs_one_pass()
    {
        var go = new GameObject("panel");
        var scale = Add<ScaleTween>(go, 1f, t =>
        {
            t.scaleSizeX = 3f;
            t.scaleSizeY = 3f;
            t.autoPlay = false;
        });
        Run(2);
        Assert.Equal(Vector3.One, go.transform.localScale);
        // The tween is built even without auto play; it merely waits for Play.
        Assert.NotNull(scale.tween);

        scale.Play();
        Run(0.5);
        // Halfway from 1 to 3 in linear motion.
        Assert.Equal(2f, go.transform.localScale.X, 1e-4f);
        Run(2);
        Assert.Equal(new Vector3(3f, 3f, 1f), go.transform.localScale);
        Assert.True(scale.tween!.IsComplete());
        Assert.True(scale.tween.IsActive(), "finished tweens stay alive under the start-up settings");
    }

    [Fact]
    public void Destroying_the_object_stops_its_tween_where_it_is_without_jumping_to_the_end()
    {
        var go = new GameObject("label");
        var scale = Add<ScaleTween>(go, 1f, t => t.scaleSizeX = t.scaleSizeY = 5f);
        host.Step();
        Run(0.25);
        var midway = go.transform.localScale;
        // A quarter of the way from 1 to 5 is 2; the range only makes sure that the tween is
        // caught in motion.
        Assert.InRange(midway.X, 1.5f, 2.5f);

        Component.Destroy(go);
        host.Step();
        Run(2);

        Assert.Equal(midway, go.transform.localScale);
        // Finished tweens stay alive under these settings, so it is the destruction that ends both
        // the tween and its sequence.
        Assert.False(scale.tween!.IsActive());
        Assert.False(scale.sequence!.IsActive());
    }

    [Fact]
    public void The_start_delay_holds_the_tween_back_and_restart_plays_it_from_its_start_again()
    {
        var go = new GameObject("title");
        var move = Add<PositionTween>(go, 1f, t =>
        {
            t.startDelay = 1f;
            t.moveX = true;
            t.targetX = 100f;
        });
        Run(1);
        // During the delay the tween does not exist yet, so code that reads the field this early
        // has to expect null.
        Assert.Null(move.tween);
        Assert.Equal(0f, go.transform.localPosition.X);

        Run(1.5);
        Assert.Equal(100f, go.transform.localPosition.X);

        // Restart does not wait for the start delay again: half a second later the label is
        // already halfway, at 50.
        move.Restart();
        Run(0.5);
        Assert.Equal(50f, go.transform.localPosition.X, 1e-3f);
        move.Pause();
        Run(1);
        Assert.Equal(50f, go.transform.localPosition.X, 1e-3f);
        // Toggle resumes the paused tween from 50, and the remaining half second fits into the
        // second that is run.
        move.Toggle();
        Run(1);
        Assert.Equal(100f, go.transform.localPosition.X);
    }

    /// <summary>
    /// One case of the theory: add puts the tween on the object, read packs the property into a
    /// vector with unused parts at zero, and half and end are the values expected after 0.5 s and
    /// once the 1 s tween is over.
    /// </summary>
    public sealed record Kind(string name, Func<GameObject, BaseTween> add, Func<GameObject, Vector4> read, Vector4 half, Vector4 end)
    {
        /// <summary>
        /// Gives the test runner a short case name in place of the record's full text with its
        /// delegates.
        /// </summary>
        public override string ToString() => name;
    }

    public static TheoryData<Kind> Kinds => new()
    {
        new Kind(
            "colour",
            go =>
            {
                // No start colour is set, so the tween runs from the image's own white: halfway,
                // red is (1 + 0) / 2 = 0.5 and green (1 + 0.5) / 2 = 0.75.
                var image = go.AddComponent<Image>();
                return go.AddComponent(new ColorTween { animateDuration = 1f, targetGraphic = image, targetColor = new Color(0f, 0.5f, 1f, 0f) });
            },
            go => Rgba(go.GetComponent<Image>()!.color),
            new Vector4(0.5f, 0.75f, 1f, 0.5f),
            new Vector4(0f, 0.5f, 1f, 0f)),
        new Kind(
            "position on x only, y and z kept",
            go =>
            {
                go.transform.localPosition = new Vector3(10f, 20f, 7f);
                // targetY is given an absurd value while moveY stays off, so a tween that wrongly
                // used it would show at once.
                return go.AddComponent(new PositionTween { animateDuration = 1f, moveX = true, targetX = 30f, targetY = 999f });
            },
            go => new Vector4(go.transform.localPosition, 0f),
            new Vector4(20f, 20f, 7f, 0f),
            new Vector4(30f, 20f, 7f, 0f)),
        new Kind(
            "position on y only",
            go => go.AddComponent(new PositionTween { animateDuration = 1f, moveY = true, targetX = 999f, targetY = -40f }),
            go => new Vector4(go.transform.localPosition, 0f),
            new Vector4(0f, -20f, 0f, 0f),
            new Vector4(0f, -40f, 0f, 0f)),
        new Kind(
            "rotation beyond a full turn",
            go =>
            {
                // The angle is added to the current rotation and is not wrapped at 360: 30 + 450 =
                // 480 at the end and 30 + 225 = 255 halfway.
                go.transform.localRotation = 30f;
                return go.AddComponent(new RotateTween { animateDuration = 1f, angel = 450f });
            },
            go => new Vector4(go.transform.localRotation, 0f, 0f, 0f),
            new Vector4(255f, 0f, 0f, 0f),
            new Vector4(480f, 0f, 0f, 0f)),
        new Kind(
            "scale, z set to 1",
            go =>
            {
                // There is no setting for z; it moves to 1 along with the others, so from 4 it
                // passes 2.5 halfway.
                go.transform.localScale = new Vector3(1f, 1f, 4f);
                return go.AddComponent(new ScaleTween { animateDuration = 1f, scaleSizeX = 0f, scaleSizeY = 2f });
            },
            go => new Vector4(go.transform.localScale, 0f),
            new Vector4(0.5f, 1.5f, 2.5f, 0f),
            new Vector4(0f, 2f, 1f, 0f)),
        new Kind(
            "canvas group fade",
            go =>
            {
                go.AddComponent<CanvasGroup>();
                return go.AddComponent(new TweenCanvasGroupFade { animateDuration = 1f, endAlpha = 0f });
            },
            go => new Vector4(go.GetComponent<CanvasGroup>()!.alpha, 0f, 0f, 0f),
            new Vector4(0.5f, 0f, 0f, 0f),
            new Vector4(0f, 0f, 0f, 0f)),
        new Kind(
            "image fade keeps the tint",
            go =>
            {
                // The alpha starts at 0.2, so halfway to 1 it is 0.6, while red, green and blue
                // must not move.
                go.AddComponent<Image>().color = new Color(1f, 0f, 0.5f, 0.2f);
                return go.AddComponent(new TweenFade { animateDuration = 1f, endAlpha = 1f });
            },
            go => Rgba(go.GetComponent<Image>()!.color),
            new Vector4(1f, 0f, 0.5f, 0.6f),
            new Vector4(1f, 0f, 0.5f, 1f)),
    };

    private static Vector4 Rgba(Color c) => new(c.r, c.g, c.b, c.a);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_moves_its_property_from_the_current_value_to_its_setting(Kind kind)
    {
        var go = new GameObject(kind.name);
        kind.add(go);
        host.Step(); // built at Start; moves from the next step
        Run(0.5);
        AssertClose(kind.half, kind.read(go));
        // Runs half a second past the end, which also shows that the value stays put once the
        // tween is done.
        Run(1);
        AssertClose(kind.end, kind.read(go));
    }

    [Fact]
    public void DoAlpha_keeps_a_colour_change_made_while_it_runs_and_targets_the_graphic()
    {
        var image = new GameObject("dot").AddComponent<Image>();
        image.color = new Color(1f, 1f, 1f, 0f);
        var fade = image.DoAlpha(1f, 1f).SetEase(Ease.Linear);
        // Has to be started by hand, because the settings auto-play sequences only and this is a
        // single tween.
        fade.Play();
        Run(0.5);
        // Changes the tint midway and keeps the current alpha. The fade must therefore write only
        // the alpha each frame; if it wrote back a whole stored colour, the blue would be lost.
        image.color = new Color(0f, 0f, 1f, image.color.a);
        Run(0.5);

        AssertClose(new Vector4(0f, 0f, 1f, 1f), Rgba(image.color));
        Assert.Same(image, fade.target);
    }

    [Fact]
    public void A_sparkle_waits_its_delay_then_grows_and_turns_forever()
    {
        var go = new GameObject("sparkle");
        go.AddComponent(new SparkleScale { sparkles = go.transform, scaleTo = 2f, animTime = 1f, delayTime = 0.5f });
        Run(0.4375); // the tweens are made and advanced from the first frame on
        Assert.Equal(Vector3.One, go.transform.localScale);

        Run(1); // 0.9375 s into the first pass
        Assert.Equal(1.9375f, go.transform.localScale.X, 1e-4f);
        Assert.Equal(0.0625f, go.transform.localScale.Z, 1e-4f);
        // The turn follows the cube of the elapsed share, about 148 of 180 degrees here, while the
        // scale runs linearly.
        Assert.Equal(180f * MathF.Pow(0.9375f, 3), go.transform.localRotation, 1e-2f);

        Run(0.5); // the second pass starts over from the start values
        // 1.9375 s have passed in all; less the 0.5 s delay and one full pass of 1 s, 0.4375 s
        // remain. The delay thus comes once and not before each pass.
        Assert.Equal(1.4375f, go.transform.localScale.X, 1e-4f);
    }

    /// <summary>
    /// Measures the distance over all four parts together, so the unused ones have to match as
    /// well.
    /// </summary>
    private static void AssertClose(Vector4 expected, Vector4 actual)
        => Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
