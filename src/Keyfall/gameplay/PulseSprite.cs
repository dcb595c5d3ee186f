using Keyfall.Platform.Timing;

namespace Keyfall.Gameplay;

/// <summary>Makes a board sprite breathe (its alpha between <see cref="minAlpha"/> and its own) while it is shown.</summary>
public sealed class PulseSprite : Component
{
    /// <summary>Radians per second of the pulse.</summary>
    public float speed = 6f;
    public float minAlpha = 0.3f;

    private SpriteRenderer? sprite;
    private float fullAlpha;
    private float phase;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        fullAlpha = sprite?.color.a ?? 1f;
    }

    protected override void OnEnable() => phase = 0f;

    protected override void Update()
    {
        if (sprite == null) return;
        phase += Time.deltaTime * speed;
        var share = 0.5f + (0.5f * MathF.Cos(phase));
        sprite.color = sprite.color.WithAlpha(minAlpha + ((fullAlpha - minAlpha) * share));
    }
}
