using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.UI;

/// <summary>Clips the drawing of its object's children to its rectangle, and touches outside it do not reach them.</summary>
public sealed class RectMask2D : Component
{
    protected internal override void Awake() => RectTransform.Of(gameObject);
}
