using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Tests.UI;

/// <summary>A headless runtime with one canvas, and short ways to place elements on it.</summary>
internal sealed class UiFixture
{
    public readonly HeadlessHost host = new();
    public readonly Canvas canvas;

    public UiFixture(int sortingOrder = 0)
    {
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
    }

    public GameRuntime runtime => host.Runtime;

    public EventSystem events => EventSystem.Get(runtime);

    /// <summary>An object under <paramref name="parent"/> (the canvas by default) whose rectangle is the given screen box, y up.</summary>
    public GameObject Box(string name, float x, float y, float width, float height, GameObject? parent = null)
    {
        var go = new GameObject(name, parent ?? canvas.gameObject);
        var rt = RectTransform.Of(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(width, height);
        var parentRect = (parent ?? canvas.gameObject).transform is RectTransform p ? p.canvasRect : default;
        rt.anchoredPosition = new Vector2(x - parentRect.x, y - parentRect.y);
        return go;
    }

    /// <summary>A button with an image, which records its clicks under its name.</summary>
    public Button Button(string name, float x, float y, float width, float height, List<string> clicks, GameObject? parent = null)
    {
        var go = Box(name, x, y, width, height, parent);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>A list view with an image over content of the given size, their top edges together, laid out by one frame.</summary>
    public ScrollRect ScrollList(float x, float y, float width, float height, float contentWidth, float contentHeight)
    {
        var view = Box("view", x, y, width, height);
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = RectTransform.Of(Box("content", x, y + height - contentHeight, contentWidth, contentHeight, view));
        host.Step();
        return scroll;
    }

    /// <summary>Presses and releases one finger at a point, running the frames that deliver both.</summary>
    public void Tap(float x, float y, int finger = 0)
    {
        host.Tap(new Vector2(x, y), finger);
        host.Step(2);
    }

    public static Texture FakeTexture(int width = 64, int height = 64, string name = "pic") => new(1, width, height, name);
}
