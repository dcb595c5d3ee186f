using System.Numerics;
using Keyfall.Platform.Tweens;

namespace Keyfall.UI;

/// <summary>Tweens a graphic's colour to <see cref="targetColor"/>.</summary>
public sealed class ColorTween : BaseTween
{
    public Graphic? targetGraphic;
    public Color targetColor;

    protected override Tween CreateTween()
    {
        var graphic = targetGraphic ?? throw new InvalidOperationException($"{this} has no target graphic.");
        return Tweening.To(() => graphic.color, c => graphic.color = c, targetColor, animateDuration).SetTarget(graphic);
    }
}

/// <summary>Moves the object's local position on the chosen axes; the other axis stays, z is the object's world z.</summary>
public sealed class PositionTween : BaseTween
{
    public bool moveX;
    public bool moveY;
    public float targetX;
    public float targetY;

    protected override Tween CreateTween()
    {
        var local = transform.localPosition;
        var end = new Vector3(moveX ? targetX : local.X, moveY ? targetY : local.Y, transform.position.Z);
        return transform.DoLocalMove(end, animateDuration);
    }
}

/// <summary>Turns the object by <see cref="angel"/> degrees about z from where it stands, beyond a full turn if asked.</summary>
public sealed class RotateTween : BaseTween
{
    public float angel;

    protected override Tween CreateTween()
        => transform.DoRotate(transform.localRotation + angel, animateDuration, RotateMode.FastBeyond360);
}

/// <summary>Scales the object to (<see cref="scaleSizeX"/>, <see cref="scaleSizeY"/>, 1).</summary>
public sealed class ScaleTween : BaseTween
{
    public float scaleSizeX;
    public float scaleSizeY;

    protected override Tween CreateTween() => transform.DoScale(new Vector3(scaleSizeX, scaleSizeY, 1f), animateDuration);
}

/// <summary>Fades the object's canvas group to <see cref="endAlpha"/>.</summary>
public sealed class TweenCanvasGroupFade : BaseTween
{
    public float endAlpha;

    protected override Tween CreateTween()
    {
        var group = GetComponent<CanvasGroup>() ?? throw new InvalidOperationException($"{this} needs a canvas group on its object.");
        return Tweening.To(() => group.alpha, a => group.alpha = a, endAlpha, animateDuration).SetTarget(group);
    }
}

/// <summary>Fades the object's image to <see cref="endAlpha"/>.</summary>
public sealed class TweenFade : BaseTween
{
    public float endAlpha;

    protected override Tween CreateTween()
    {
        var image = GetComponent<Image>() ?? throw new InvalidOperationException($"{this} needs an image on its object.");
        return image.DoAlpha(endAlpha, animateDuration);
    }
}
