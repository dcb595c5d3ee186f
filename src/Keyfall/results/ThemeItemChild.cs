using System.Numerics;
using Keyfall.Platform.Tweens;

namespace Keyfall.Results;

/// <summary>The frame around a theme row's thumbnail: white and at rest, or cyan and popped out when selected.</summary>
public sealed class ThemeItemChild : Component
{
    public static readonly Color colorUnSelected = Color.white;
    public static readonly Color colorSelected = new(0.2901961f, 0.8862746f, 0.9686275f, 1f);

    public Image border = null!;
    public float selectedScale = 1.2f;
    public float durationSecond = 0.1f;

    public void OnSelected()
    {
        StopTweens();
        Tweening.To(() => border.color, c => border.color = c, colorSelected, durationSecond).SetTarget(border).Play();
        transform.DoScale(new Vector3(selectedScale, selectedScale, 1f), durationSecond).SetEase(Ease.InOutBack).Play();
    }

    public void OnUnSelected()
    {
        StopTweens();
        Tweening.To(() => border.color, c => border.color = c, colorUnSelected, durationSecond).SetTarget(border).Play();
        transform.DoScale(Vector3.One, durationSecond).Play();
    }

    /// <summary>Sets the look at once, as a row does when it is bound to a theme.</summary>
    public void SetSelected(bool isSelected)
    {
        StopTweens();
        border.color = isSelected ? colorSelected : colorUnSelected;
        transform.localScale = isSelected ? new Vector3(selectedScale, selectedScale, 1f) : Vector3.One;
    }

    /// <summary>True while the frame is popped out (or on its way there).</summary>
    public bool IsHighlighted => transform.localScale.X > 1f;

    // A recycled row may still be animating for the theme it showed before.
    private void StopTweens()
    {
        Tweening.Kill(border);
        Tweening.Kill(transform);
    }
}
