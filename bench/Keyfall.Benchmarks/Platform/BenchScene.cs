using System.Collections;
using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Physics2D;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Timing;
using Keyfall.Platform.Tweens;
using Keyfall.Platform.UI;

namespace Keyfall.Benchmarks.Platform;

/// <summary>
/// The platform's reference frame: 64 sprites with box colliders, 12 labels whose numbers change every frame,
/// 8 running tweens, 4 timed sequences, a particle effect and the point and area queries a board judges its
/// touches with, with a board camera and one canvas.
/// </summary>
internal static class BenchScene
{
    public const int Sprites = 64;
    public const int Labels = 12;
    public const int Tweens = 8;
    public const int Sequences = 4;

    public static void Build(GameRuntime runtime, Texture texture)
    {
        runtime.MakeCurrent();
        var cameraObject = new GameObject("camera");
        cameraObject.AddComponent<Camera>().orthographicSize = 96;
        var sprite = Sprite.Create(texture, "tile");
        var sprites = new List<SpriteRenderer>();
        for (var i = 0; i < Sprites; i++)
        {
            var go = new GameObject("tile " + i);
            go.transform.localPosition = new Vector3(-45 + (i % 8 * 13), -80 + (i / 8 * 20), 0);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.sprite = sprite;
            renderer.size = new Vector2(12, 18);
            renderer.sortingOrder = i % 3;
            sprites.Add(renderer);
            go.AddComponent<BoxCollider2D>().size = new Vector2(12, 18);
        }
        cameraObject.AddComponent<TouchProbe>();
        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.maxParticles = 50;
        sparks.rateOverTime = 200;
        sparks.Play();

        var canvasObject = new GameObject("canvas");
        canvasObject.AddComponent<Canvas>();
        RectTransform.Of(canvasObject).Stretch();
        var counter = canvasObject.AddComponent<Counter>();
        for (var i = 0; i < Labels; i++)
        {
            var go = new GameObject("label " + i, canvasObject);
            var rect = RectTransform.Of(go);
            rect.sizeDelta = new Vector2(400, 60);
            rect.anchoredPosition = new Vector2(-300 + (i % 2 * 600), 800 - (i / 2 * 120));
            var text = go.AddComponent<Text>();
            text.fontSize = 40;
            counter.labels.Add(text);
        }

        for (var i = 0; i < Tweens; i++)
        {
            var target = sprites[i].transform;
            target.DoScale(new Vector3(1.5f, 1.5f, 1), 0.5f + (i * 0.1f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).Play();
        }
        for (var i = 0; i < Sequences; i++) counter.StartCoroutine(counter.Blink(sprites[Sprites - 1 - i], 0.25f + (i * 0.1f)));
    }

    /// <summary>Asks what lies under sixteen touches each frame, by point and by a zero-width area as the board does.</summary>
    private sealed class TouchProbe : Component
    {
        private readonly Collider2D?[] hits = new Collider2D?[4];
        private int frame;

        protected internal override void Update()
        {
            frame++;
            for (var i = 0; i < 16; i++)
            {
                var at = new Vector2(-45 + ((frame + i) % 104), -80 + (i * 10));
                Physics2D.OverlapPointNonAlloc(at, hits);
                Physics2D.OverlapArea(at, at - new Vector2(0, 0.001f));
            }
        }
    }

    /// <summary>Writes a new number into every label each frame, as a score does, and blinks a few sprites.</summary>
    private sealed class Counter : Component
    {
        public readonly List<Text> labels = new();
        private long value;

        protected internal override void Update()
        {
            value++;
            for (var i = 0; i < labels.Count; i++) labels[i].SetNumber(value + i);
        }

        public IEnumerator Blink(SpriteRenderer renderer, float seconds)
        {
            // One wait reused for every pass: waits hold no progress, so the loop allocates nothing.
            var wait = new WaitForSeconds(seconds);
            while (true)
            {
                renderer.enabled = !renderer.enabled;
                yield return wait;
            }
        }
    }
}
