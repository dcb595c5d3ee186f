namespace Keyfall.Gameplay;

/// <summary>The marker shown in the lane where a wrong tap landed, as tall as the tile that was due.</summary>
public sealed class MissNote : Component
{
    public SpriteRenderer bg = null!;
    public float baseScaleY = 5016f;
    public float baseHeight = 50.16f;
    public System.Numerics.Vector3 temp;

    public void Show(float height, float x, float y)
    {
        var p = transform.position;
        transform.position = p with { X = x, Y = y };
        temp = transform.localScale;
        temp.Y = height / baseHeight * baseScaleY;
        transform.localScale = temp;
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>The marker has no animation of its own; its blink is the play screen's.</summary>
    public void PlayAnimation()
    {
    }
}
