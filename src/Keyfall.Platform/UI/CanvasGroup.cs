using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.UI;

/// <summary>
/// Shared settings of an element and everything under it: <see cref="alpha"/> multiplies the opacity,
/// <see cref="blocksRaycasts"/> false lets touches pass through to what lies below, <see cref="interactable"/>
/// false makes buttons, toggles and fields ignore touches (they still take them, so nothing below reacts).
/// Nested groups combine: alphas multiply, the flags must all be true, unless a group ignores its parents.
/// Alpha alone never stops touches.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alphaValue = 1f;

    /// <summary>Opacity from 0 to 1.</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Math.Clamp(value, 0f, 1f);
    }

    public bool blocksRaycasts { get; set; } = true;

    public bool interactable { get; set; } = true;

    /// <summary>Starts afresh here instead of combining with the groups above.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether the groups over an object (itself included) allow interaction.</summary>
    public static bool AllowsInteraction(GameObject gameObject)
    {
        for (var go = gameObject; go != null; go = go.parent)
        {
            if (go.GetComponent<CanvasGroup>() is not { isActiveAndEnabled: true } group) continue;
            if (!group.interactable) return false;
            if (group.ignoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>The combined alpha and raycast flag of the groups over an object (itself included).</summary>
    internal static void Evaluate(GameObject gameObject, out float alpha, out bool blocksRaycasts)
    {
        alpha = 1f;
        blocksRaycasts = true;
        for (var go = gameObject; go != null; go = go.parent)
        {
            if (go.GetComponent<CanvasGroup>() is not { isActiveAndEnabled: true } group) continue;
            alpha *= group.alpha;
            blocksRaycasts &= group.blocksRaycasts;
            if (group.ignoreParentGroups) return;
        }
    }
}
