using Keyfall.Platform.Tweens;

namespace Keyfall.UI;

public static class TweenExtension
{
    /// <summary>
    /// Moves the alpha of a graphic's colour alone, reading the colour at each step so a tint changed meanwhile is
    /// kept; the graphic is the tween's target, so killing by target or destroying the graphic stops it.
    /// </summary>
    public static Tweener<float> DoAlpha(this Graphic target, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweening.ToAlpha(() => target.color, c => target.color = c, endValue, duration).SetTarget(target);
    }
}
