using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Scripting;

/// <summary>
/// The screen elements as a player sees them, found by name: an element is named by the end of its object path
/// (<c>btPlay</c>, <c>row:amazing_grace/btPlay</c>), whole names only. An element is visible when it is active,
/// something of it draws (a graphic of it or of its children, not faded to nothing), part of it lies inside the
/// screen and every clipping mask over it, and no touch-taking element drawn above covers the centre of that part.
/// It is interactable when, besides, its canvas groups allow interaction and, for a control, a tap at that centre
/// reaches it. Every query looks at the screen as it is now; nothing is kept between calls.
/// </summary>
public sealed class ScreenElements
{
    private readonly GameRuntime runtime;
    private readonly UIWalker walker = new();
    private static readonly RectF Screen = new(0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    private readonly List<GameObject> matches = new();

    public ScreenElements(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The first visible element of that name, else the first of that name at all (even inactive), else null.</summary>
    public GameObject? Find(string name)
    {
        Collect(name);
        if (matches.Count == 0) return null;
        walker.Build(runtime);
        foreach (var go in matches)
            if (Inspect(go).visible) return go;
        return matches[0];
    }

    /// <summary>Whether some element of that name is visible.</summary>
    public bool IsVisible(string name) => FindReady(name, needInteractable: false) != null;

    /// <summary>Whether this element is visible.</summary>
    public bool IsVisible(GameObject element)
    {
        walker.Build(runtime);
        return Inspect(element).visible;
    }

    /// <summary>Whether this element is visible and a player can use it.</summary>
    public bool IsInteractable(GameObject element)
    {
        walker.Build(runtime);
        return Inspect(element).interactable;
    }

    /// <summary>The first visible, interactable element of that name, or null.</summary>
    public GameObject? FindInteractable(string name) => FindReady(name, needInteractable: true);

    /// <summary>Where a tap on this element lands (a screen point, y up): the centre of its visible part.</summary>
    /// <exception cref="ElementNotFoundException">The element is not visible.</exception>
    public Vector2 TapPoint(GameObject element)
    {
        walker.Build(runtime);
        var state = Inspect(element);
        if (!state.visible) throw new ElementNotFoundException($"'{PathOf(element)}' cannot be tapped: {state.reason}.");
        return state.tapPoint;
    }

    /// <summary>The first visible, interactable element of that name; throws naming it and the near names when there is none.</summary>
    /// <exception cref="ElementNotFoundException">No element of that name is visible and interactable.</exception>
    public GameObject Require(string name) => FindInteractable(name) ?? throw new ElementNotFoundException(DescribeMissing(name));

    /// <summary>Why no element of that name can be used now, with the elements whose names come close.</summary>
    public string DescribeMissing(string name)
    {
        Collect(name);
        walker.Build(runtime);
        var message = new System.Text.StringBuilder($"No visible, interactable element named '{name}' in scene '{runtime.Scenes.activeScene.name}'.");
        const int shown = 8;
        for (var i = 0; i < matches.Count && i < shown; i++)
            message.Append(" '").Append(PathOf(matches[i])).Append("' is ").Append(Inspect(matches[i]).reason).Append('.');
        if (matches.Count == 0)
        {
            var near = NearNames(name, shown);
            message.Append(near.Count == 0 ? " No element has a name close to it." : $" Near names: {string.Join(", ", near)}.");
        }
        return message.ToString();
    }

    /// <summary>
    /// The active scene and every visible element that draws, top-most last, as one line of JSON:
    /// {"scene", "elements": [{"path", "text", "rect": {"x", "y", "width", "height"}, "interactable"}]};
    /// rectangles are the visible part in top-down canvas points (origin top-left, y down, as scripts write them).
    /// </summary>
    public string Dump()
    {
        walker.Build(runtime);
        using var buffer = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("scene", runtime.Scenes.activeScene.name);
            w.WriteStartArray("elements");
            var seen = new HashSet<GameObject>();
            foreach (var item in walker.items)
            {
                if (item.op != UIDrawOp.Graphic) continue;
                var go = item.graphic!.gameObject;
                if (!seen.Add(go)) continue;
                var state = Inspect(go);
                if (!state.visible) continue;
                w.WriteStartObject();
                w.WriteString("path", PathOf(go));
                if (TextOf(go) is { } text) w.WriteString("text", text);
                else w.WriteNull("text");
                var r = Canvas.ToTopDown(state.area);
                w.WriteStartObject("rect");
                w.WriteNumber("x", MathF.Round(r.x, 1));
                w.WriteNumber("y", MathF.Round(r.y, 1));
                w.WriteNumber("width", MathF.Round(r.width, 1));
                w.WriteNumber("height", MathF.Round(r.height, 1));
                w.WriteEndObject();
                w.WriteBoolean("interactable", state.interactable);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The names from the scene root down to the object, joined by '/'.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var p = go; p != null; p = p.parent) names.Add(p.name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Whether an object path ends with the name, on a whole name: "a/row:x/btPlay" ends with "btPlay" and "row:x/btPlay".</summary>
    public static bool PathEndsWith(ReadOnlySpan<char> path, string name)
        => path.EndsWith(name, StringComparison.Ordinal)
           && (path.Length == name.Length || path[path.Length - name.Length - 1] == '/' || name[0] == '/');

    private GameObject? FindReady(string name, bool needInteractable)
    {
        Collect(name);
        if (matches.Count == 0) return null;
        walker.Build(runtime);
        foreach (var go in matches)
        {
            var state = Inspect(go);
            if (state.visible && (!needInteractable || state.interactable)) return go;
        }
        return null;
    }

    /// <summary>Every object whose path ends with the name, in hierarchy order: the active scene, then the survivors.</summary>
    private void Collect(string name)
    {
        matches.Clear();
        if (string.IsNullOrEmpty(name)) return;
        var scenes = runtime.Scenes;
        CollectAll(scenes.activeScene.RootObjects, -1, name);
        CollectAll(scenes.survivors.RootObjects, -1, name);
    }

    // A waitfor looks every frame, so paths are spelled into one reused buffer rather than as new strings.
    private char[] pathBuffer = new char[256];

    private void Collect(GameObject go, int parentLength, string name)
    {
        if (go.IsDestroyed) return;
        var start = parentLength < 0 ? 0 : parentLength + 1;
        var length = start + go.name.Length;
        if (pathBuffer.Length < length) Array.Resize(ref pathBuffer, Math.Max(length, pathBuffer.Length * 2));
        if (parentLength >= 0) pathBuffer[parentLength] = '/';
        go.name.CopyTo(0, pathBuffer, start, go.name.Length);
        if (PathEndsWith(pathBuffer.AsSpan(0, length), name)) matches.Add(go);
        CollectAll(go.Children, length, name);
    }

    private void CollectAll(IReadOnlyList<GameObject> objects, int parentLength, string name)
    {
        for (var i = 0; i < objects.Count; i++) Collect(objects[i], parentLength, name);
    }

    private List<string> NearNames(string name, int most)
    {
        var leaf = name[(name.LastIndexOf('/') + 1)..];
        var found = new List<string>();
        var scenes = runtime.Scenes;
        foreach (var root in scenes.activeScene.RootObjects) Near(root, leaf, found, most);
        foreach (var root in scenes.survivors.RootObjects) Near(root, leaf, found, most);
        return found;
    }

    private static void Near(GameObject go, string leaf, List<string> found, int most)
    {
        if (found.Count >= most || go.IsDestroyed) return;
        if (go.activeInHierarchy && IsNear(go.name, leaf)) found.Add($"'{PathOf(go)}'");
        foreach (var child in go.Children) Near(child, leaf, found, most);
    }

    /// <summary>Names a typo away: the same but for case, one inside the other, or at most two edits apart.</summary>
    private static bool IsNear(string candidate, string wanted)
    {
        if (candidate.Length == 0) return false;
        if (candidate.Contains(wanted, StringComparison.OrdinalIgnoreCase) || wanted.Contains(candidate, StringComparison.OrdinalIgnoreCase))
            return Math.Min(candidate.Length, wanted.Length) >= 3;
        return EditDistance(candidate.ToLowerInvariant(), wanted.ToLowerInvariant()) <= 2;
    }

    private static int EditDistance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 2) return 3;
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }

    private static string? TextOf(GameObject go)
    {
        foreach (var c in go.Components)
        {
            switch (c)
            {
                case InputField field: return field.text;
                case Text label: return label.text;
            }
        }
        return null;
    }

    /// <summary>What the player sees of one element on the screen the walker just listed.</summary>
    private ElementState Inspect(GameObject go)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return ElementState.Hidden("not active");
        if (go.transform is not RectTransform rt) return ElementState.Hidden("not a screen element");
        var items = walker.items;
        var topIndex = -1;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.op == UIDrawOp.Graphic && IsWithin(item.graphic!.gameObject, go) && Draws(item)) topIndex = i;
        }
        if (topIndex < 0) return ElementState.Hidden("drawn with nothing to see (no graphic, faded out, or off the screen)");

        var area = rt.canvasRect.Intersect(Screen);
        area = ClipOver(go, area);
        if (area.width <= 0f || area.height <= 0f) return ElementState.Hidden("outside the screen or its clipping mask");
        var centre = new Vector2(area.x + (area.width / 2f), area.y + (area.height / 2f));

        // Something that takes touches, drawn above the element and not part of it, hides its centre.
        var above = walker.HitIndex(centre, topIndex);
        if (above >= 0 && items[above].graphic!.gameObject is var cover && !IsWithin(cover, go))
            return ElementState.Hidden($"covered by '{PathOf(cover)}'");

        if (!CanvasGroup.AllowsInteraction(go)) return ElementState.Shown(area, centre, "visible, but a canvas group over it is not interactable");
        foreach (var c in go.Components)
            if (c is Selectable { isActiveAndEnabled: true } control && !control.IsInteractable())
                return ElementState.Shown(area, centre, "visible, but not interactable");
        if (EventSystem.FindHandler<IPointerClickHandler>(go) != go && EventSystem.FindHandler<IPointerDownHandler>(go) != go)
            return ElementState.Ready(area, centre);
        // A control must take the tap itself: a raycast target of its own, and groups that let touches reach it.
        var hit = walker.HitIndex(centre);
        if (hit < 0) return ElementState.Shown(area, centre, "visible, but a tap on it reaches nothing (no raycast target, or its group lets touches through)");
        var taken = items[hit].graphic!.gameObject;
        var pressed = EventSystem.FindHandler<IPointerDownHandler>(taken) ?? EventSystem.FindHandler<IPointerClickHandler>(taken);
        if (pressed != go) return ElementState.Shown(area, centre, $"visible, but a tap on it goes to '{(pressed == null ? PathOf(taken) : PathOf(pressed))}'");
        return ElementState.Ready(area, centre);
    }

    private static bool Draws(in UIDrawItem item)
    {
        var graphic = item.graphic!;
        if (item.alpha * graphic.color.a <= 0f) return false;
        if (graphic is Text { text.Length: 0 }) return false;
        var r = item.rect.Intersect(Screen);
        if (item.clipped) r = r.Intersect(item.clip);
        return r.width > 0f && r.height > 0f;
    }

    /// <summary>The area inside every clipping mask over the object, up to the canvas that draws it.</summary>
    private static RectF ClipOver(GameObject go, RectF area)
    {
        for (var p = go.parent; p != null; p = p.parent)
        {
            if (p.GetComponent<RectMask2D>() is { isActiveAndEnabled: true } && p.transform is RectTransform mask)
                area = area.Intersect(mask.canvasRect);
            if (p.GetComponent<Canvas>() is { enabled: true } canvas && canvas.SortsOnItsOwn) break;
        }
        return area;
    }

    private static bool IsWithin(GameObject go, GameObject ancestor)
    {
        for (var p = go; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    private readonly record struct ElementState(bool visible, bool interactable, RectF area, Vector2 tapPoint, string reason)
    {
        public static ElementState Hidden(string reason) => new(false, false, default, default, reason);

        public static ElementState Shown(RectF area, Vector2 centre, string reason) => new(true, false, area, centre, reason);

        public static ElementState Ready(RectF area, Vector2 centre) => new(true, true, area, centre, "visible and interactable");
    }
}
