/*
 * Checks what SceneRenderer draws in a frame: the order of sprites and canvases, where the camera
 * places sprites, and which ones are left out. Most tests open a CameraStage, add sprites with the
 * Sprite helper, step one frame and read the recorded calls. There a world unit equals a canvas
 * point, with world y counted up and drawn y down, so expected rectangles follow from 1920 - y.
 * The last test instead runs a fuller scene for many frames and counts draw calls with
 * NullGraphics.
 */
using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Tests.Rendering;

public class SceneRendererTests
{
    private static SpriteRenderer Sprite(string name, int order, Vector2 at, GameObject? parent = null)
    {
        var r = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        // At one pixel per unit the 100 by 50 picture covers 100 by 50 world units, and the middle
        // pivot makes the position its centre.
        r.sprite = new Sprite(new Texture(1, 100, 50, name), new RectF(0, 0, 100, 50), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1, name);
        r.sortingOrder = order;
        r.transform.localPosition = new Vector3(at, 0);
        return r;
    }

    [Fact]
    public void The_world_draws_by_sorting_order_then_creation_and_the_canvases_over_it()
    {
        var (host, _, graphics) = CameraStage.Open();
        // The canvases are created in the reverse of their sorting order, so creation order alone
        // cannot give the expected result.
        var overlay = new GameObject("overlay").AddComponent<Canvas>();
        overlay.sortingOrder = 2;
        var hud = new GameObject("hud").AddComponent<Canvas>();
        hud.sortingOrder = 1;
        RectTransform.Of(new GameObject("on overlay", overlay.gameObject)).Stretch();
        overlay.gameObject.Children[0].AddComponent<Text>().text = "overlay";
        RectTransform.Of(new GameObject("on hud", hud.gameObject)).Stretch();
        hud.gameObject.Children[0].AddComponent<Text>().text = "hud";
        var tiles = new GameObject("tiles");
        Sprite("line", 2, new Vector2(100, 100), tiles);
        Sprite("tile b", 1, new Vector2(100, 100), tiles);
        Sprite("background", -5, new Vector2(540, 960));
        Sprite("tile a", 1, new Vector2(100, 100));
        var hidden = Sprite("hidden", 0, new Vector2(100, 100));
        // An inactive object must leave no call at all, though its order of 0 would place it after
        // the background.
        hidden.gameObject.SetActive(false);

        host.Step();

        // "line" is created first but has the highest order among the sprites. The two tiles share
        // order 1, so the one created first goes first, even though only it has a parent. A clear
        // carries no text and is therefore listed by its kind.
        Assert.Equal(
            ["clear", "background", "tile b", "tile a", "line", "hud", "overlay"],
            graphics.calls.Select(c => c.kind == "clear" ? "clear" : c.text));
    }

    [Fact]
    public void Sprites_are_placed_by_the_camera_with_y_down_and_mirrored_by_flips()
    {
        var (host, _, graphics) = CameraStage.Open();
        var tile = Sprite("tile", 0, new Vector2(200, 300));
        tile.transform.localScale = new Vector3(2, 1, 1);
        var flipped = Sprite("flipped", 1, new Vector2(200, 1800));
        flipped.flipX = true;
        flipped.size = new Vector2(50, 400); // a hold tile drawn taller than its picture
        // With a height of 50 this sprite ends at y -475, wholly below the view, so it must not
        // add a third call.
        Sprite("off screen", 2, new Vector2(200, -500));

        host.Step();

        var drawn = graphics.Of("texture").ToList();
        Assert.Equal(2, drawn.Count);
        // The doubled width of 200 around x 200 starts at 100, and the height of 50 around 1620
        // starts at 1595.
        Assert.Equal(new RectF(100, 1595, 200, 50), drawn[0].rect); // 300 up from the bottom is 1620 down from the top
        Assert.Equal(new RectF(0, 0, 100, 50), drawn[0].source);
        // The set size replaces the picture's own. The centre is 1920 - 1800 = 120 down, so the
        // top is 120 - 200 = -80; a sprite partly out of view is still drawn.
        Assert.Equal(new RectF(175, -80, 50, 400), drawn[1].rect);
        // Mirroring shows as a negative source width, while the destination stays positive.
        Assert.Equal(-100f, drawn[1].source.width);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-10f, true)]
    [InlineData(-11f, false)]
    public void A_sprite_behind_the_camera_is_not_drawn(float depth, bool drawn)
    {
        var (host, _, graphics) = CameraStage.Open();
        var tile = Sprite("tile", 0, new Vector2(540, 960));
        // The camera stands at z -10 and looks towards higher z. A sprite level with it is still
        // drawn, and one at -11 is behind it.
        tile.transform.localPosition = tile.transform.localPosition with { Z = depth };

        host.Step();

        Assert.Equal(drawn, graphics.Of("texture").Any());
    }

    [Fact]
    public void A_sprites_bounds_are_its_world_box()
    {
        _ = new HeadlessHost();
        var tile = Sprite("tile", 0, new Vector2(10, 20));
        tile.transform.localScale = new Vector3(0.5f, 2, 1);

        // The scale acts on the size alone: 100 * 0.5 = 50 wide and 50 * 2 = 100 high, around an
        // unchanged centre.
        Assert.Equal(new Bounds(new Vector2(10, 20), new Vector2(50, 100)), tile.bounds);
    }

    /// <summary>Counts up a label every frame, as a running score does.</summary>
    private sealed class Score : Component
    {
        public Text label = null!;
        private long value;

        /// <summary>
        /// The sum grows before it is shown, so the label gets a different number in every frame.
        /// </summary>
        protected internal override void Update() => label.SetNumber(value += 7);
    }

    /// <summary>Every sprite, label and fill is drawn every frame, and the effect keeps its particle limit (what such a frame allocates is measured by the platform-frame benchmark).</summary>
    [Fact]
    public void A_frame_of_64_sprites_12_labels_and_a_particle_effect_draws_all_of_them()
    {
        var host = new HeadlessHost();
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographicSize = 100;
        var graphics = new NullGraphics();
        SceneRenderer.Get(host.Runtime).Use(graphics);
        var texture = new Texture(1, 64, 128, "tile");
        // The longer name is needed because the Sprite method of this class hides the type here.
        var picture = Platform.Rendering.Sprite.Create(texture);
        for (var i = 0; i < 64; i++)
        {
            var tile = new GameObject($"tile {i}").AddComponent<SpriteRenderer>();
            tile.sprite = picture;
            // Orders cycle through 0, 1 and 2, so creation order and drawing order differ and the
            // sprites really need sorting.
            tile.sortingOrder = i % 3;
            tile.transform.localPosition = new Vector3((i % 4 * 28) - 42, i * 5 - 100, 0);
        }
        var canvas = new GameObject("hud").AddComponent<Canvas>();
        for (var i = 0; i < 12; i++)
        {
            var label = new GameObject($"label {i}", canvas.gameObject).AddComponent<Text>();
            label.rectTransform.sizeDelta = new Vector2(600, 80);
            label.text = $"Score {i}";
            label.horizontalOverflow = HorizontalWrapMode.Wrap;
            label.alignment = TextAnchor.MiddleCenter;
            var back = new GameObject($"back {i}", label.gameObject).AddComponent<Image>();
            back.type = ImageType.Filled;
            back.fillAmount = 0.5f;
        }
        // The label is set in the initialiser, so it is in place before the component's first
        // Update. This is the label made first, whose "Score 0" is then overwritten.
        canvas.gameObject.AddComponent(new Score { label = canvas.gameObject.Children[0].GetComponent<Text>()! });
        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.maxParticles = 50;
        // Half a second of warm-up at this rate offers about 100 particles, twice the limit, so
        // the effect is held at its cap.
        sparks.rateOverTime = 200;
        sparks.Play();
        host.Step(30); // warm up: lists grow, labels lay out, particles fill up
        // Drops the warm-up's calls, so the total below covers the 300 measured frames alone.
        graphics.ResetCounts();
        var sceneFrames = 300;

        host.Step(sceneFrames);

        // Sprites, labels and fills make 88 calls a frame, or 26,400 in all. This is a lower bound
        // because the particles add calls of their own.
        Assert.True(graphics.DrawCalls >= sceneFrames * (64 + 12 + 12), $"{graphics.DrawCalls} draw calls");
        Assert.Equal(50, sparks.particleCount);
    }
}
