using System.Numerics;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Storage;
using Keyfall.Platform.UI;

namespace Keyfall.UI;

/// <summary>
/// What screen builders place elements with: rectangles in canvas points, y down from the parent's top-left
/// corner, as a layout is drawn on paper.
/// </summary>
internal static class ScreenLayout
{
    public static GameObject Node(string name, GameObject parent, RectF rect)
    {
        var go = new GameObject(name, parent);
        Place(go, rect);
        return go;
    }

    /// <summary>A plain coloured rectangle that lets touches through.</summary>
    public static Image Box(string name, GameObject parent, RectF rect, Color color)
    {
        var image = Node(name, parent, rect).AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A centred label.</summary>
    public static Text Label(string name, GameObject parent, RectF rect, string content, float size, FontFace face, Color color)
    {
        var label = Node(name, parent, rect).AddComponent<Text>();
        label.text = content;
        label.fontSize = size;
        label.fontStyle = face;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        return label;
    }

    /// <summary>A filled button with a centred bold caption (its label is named after the button + "Text").</summary>
    public static ButtonPlus TextButton(string name, GameObject parent, RectF rect, string caption, Color fill, Color textColor, Action onClick, float captionSize = 52)
    {
        var image = Box(name, parent, rect, fill);
        image.raycastTarget = true;
        Label(name + "Text", image.gameObject, new RectF(0, 0, rect.width, rect.height), caption, captionSize, FontFace.Bold, textColor);
        var button = image.gameObject.AddComponent(new ButtonPlus { targetGraphic = image });
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round badge with a tick in it, for what is chosen or done.</summary>
    public static Image CheckMark(string name, GameObject parent, RectF rect, Color disc, Color tick)
    {
        var badge = Box(name, parent, rect, disc);
        badge.type = ImageType.Filled;
        badge.fillMethod = FillMethod.Radial360;
        var mark = Box("Tick", badge.gameObject, new RectF(rect.width * 0.15f, rect.height * 0.15f, rect.width * 0.7f, rect.height * 0.7f), tick);
        mark.sprite = ResourceStore.TryLoadSprite("Images/UI/Check");
        mark.preserveAspect = true;
        return badge;
    }

    /// <summary>Places an element by its y-down rectangle from its parent's top-left corner, pivot in its centre.</summary>
    public static void Place(GameObject go, RectF rect)
    {
        var rt = RectTransform.Of(go);
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(rect.width, rect.height);
        rt.anchoredPosition = new Vector2(rect.x + (rect.width / 2), -(rect.y + (rect.height / 2)));
    }
}
