using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.UI;

/// <summary>What a step of the screen-element list does.</summary>
internal enum UIDrawOp : byte
{
    Graphic,
    PushClip,
    PopClip,
}

/// <summary>One step of the screen-element list: a graphic with its placement and group state, or a clip change.</summary>
internal struct UIDrawItem
{
    public UIDrawOp op;
    public Graphic? graphic;

    /// <summary>Canvas rectangle, origin bottom-left, y up.</summary>
    public RectF rect;

    /// <summary>Where touches and drawing are limited to (y up), when <see cref="clipped"/>.</summary>
    public RectF clip;

    public bool clipped;
    public float alpha;
    public bool blocksRaycasts;
}

/// <summary>
/// Lists every active screen element in drawing order: canvases by sorting order (then as found), and inside a
/// canvas parents before children, siblings in order. The last element of the list is the top-most.
/// The lists are reused, so building allocates nothing once they have grown.
/// </summary>
internal sealed class UIWalker
{
    private readonly List<Canvas> canvases = new(8);

    public readonly List<UIDrawItem> items = new(256);

    public void Build(GameRuntime runtime)
    {
        items.Clear();
        canvases.Clear();
        var scenes = runtime.Scenes;
        FindCanvases(scenes.activeScene.RootObjects);
        FindCanvases(scenes.survivors.RootObjects);
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var go = canvas.gameObject;
            var parentLayout = RectTransform.Layout.Screen;
            var alpha = 1f;
            var blocks = true;
            if (!canvas.IsRootCanvas)
            {
                // A canvas drawn on its own still sits in its parents' layout and groups.
                parentLayout = go.parent == null ? RectTransform.Layout.Screen : RectTransform.LayoutOf(go.parent.transform);
                CanvasGroup.Evaluate(go.parent!, out alpha, out blocks);
            }
            Walk(go, parentLayout, alpha, blocks, default, false, true);
        }
    }

    /// <summary>
    /// The index of the top-most graphic above <paramref name="above"/> that takes a touch at this screen point (y up):
    /// a raycast target inside every clipping mask over it, not let through by a canvas group. -1 when none does.
    /// </summary>
    public int HitIndex(Vector2 point, int above = -1)
    {
        for (var i = items.Count - 1; i > above; i--)
        {
            var item = items[i];
            if (item.op != UIDrawOp.Graphic || !item.blocksRaycasts) continue;
            var graphic = item.graphic!;
            if (!graphic.raycastTarget || !item.rect.Contains(point.X, point.Y)) continue;
            if (item.clipped && !item.clip.Contains(point.X, point.Y)) continue;
            if (!graphic.IsRaycastLocationValid(point)) continue;
            return i;
        }
        return -1;
    }

    private void FindCanvases(IReadOnlyList<GameObject> roots)
    {
        for (var i = 0; i < roots.Count; i++) FindCanvases(roots[i]);
    }

    private void FindCanvases(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var canvas = go.GetComponent<Canvas>();
        if (canvas is { enabled: true } && canvas.SortsOnItsOwn) canvases.Add(canvas);
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) FindCanvases(children[i]);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, and the list is short.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private void Walk(GameObject go, RectTransform.Layout parentLayout, float alpha, bool blocks, RectF clip, bool clipped, bool isCanvasRoot)
    {
        if (!go.activeInHierarchy) return;
        var layout = parentLayout;
        var components = go.Components;
        var rt = go.transform as RectTransform;
        Canvas? canvas = null;
        CanvasGroup? group = null;
        RectMask2D? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when c.enabled: canvas = c; break;
                case CanvasGroup g when g.enabled: group = g; break;
                case RectMask2D m when m.enabled: mask = m; break;
            }
        }
        // A canvas met inside another that sorts on its own was listed separately.
        if (!isCanvasRoot && canvas != null && canvas.SortsOnItsOwn) return;
        if (rt != null) layout = isCanvasRoot && canvas!.IsRootCanvas ? RectTransform.Layout.Screen : rt.Place(parentLayout);
        if (group != null)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }
        var rect = layout.ToRect();
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.enabled || graphic.IsDestroyed) continue;
            items.Add(new UIDrawItem
            {
                op = UIDrawOp.Graphic,
                graphic = graphic,
                rect = rect,
                clip = clip,
                clipped = clipped,
                alpha = alpha,
                blocksRaycasts = blocks,
            });
        }
        var children = go.Children;
        if (children.Count == 0) return;
        if (mask != null)
        {
            clip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
            items.Add(new UIDrawItem { op = UIDrawOp.PushClip, clip = clip, clipped = true });
        }
        for (var i = 0; i < children.Count; i++) Walk(children[i], layout, alpha, blocks, clip, clipped, false);
        if (mask != null) items.Add(new UIDrawItem { op = UIDrawOp.PopClip });
    }
}
