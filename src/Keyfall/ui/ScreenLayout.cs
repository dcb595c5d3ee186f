using System.Numerics;
using Keyfall.Platform.Storage;
using Keyfall.Rewards;

namespace Keyfall.UI;

/// <summary>
/// What screen builders place elements with: rectangles in canvas points, y down from the parent's top-left
/// corner, as a layout is drawn on paper. Every screen builds its boxes, pictures, labels, buttons and board
/// effects through these, so they look and behave alike everywhere.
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

    /// <summary>The whole canvas, for layers, dims and overlays.</summary>
    public static readonly RectF FullScreen = new(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>The height of the coloured edge along the top of every card and panel.</summary>
    public const float EdgeHeight = 8f;

    /// <summary>A card or panel: a filled rectangle with a coloured edge (named <paramref name="edgeName"/>) along its top.</summary>
    public static Image EdgedPanel(string name, GameObject parent, RectF rect, Color fill, Color edge, string edgeName = "CardEdge")
    {
        var panel = Box(name, parent, rect, fill);
        Box(edgeName, panel.gameObject, new RectF(0, 0, rect.width, EdgeHeight), edge);
        return panel;
    }

    /// <summary>A label, centred unless <paramref name="alignment"/> says otherwise.</summary>
    public static Text Label(string name, GameObject parent, RectF rect, string content, float size, FontFace face, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Node(name, parent, rect).AddComponent<Text>();
        label.text = content;
        label.fontSize = size;
        label.fontStyle = face;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A <see cref="Label"/> showing the string-table entry <paramref name="key"/>, re-labelled when the language changes.</summary>
    public static Text LocalizedLabel(string name, GameObject parent, RectF rect, string key, float size, FontFace face, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Label(name, parent, rect, "", size, face, color, alignment);
        label.gameObject.AddComponent(new LocalizedText { key = key, label = label });
        return label;
    }

    /// <summary>A filled button with a centred bold caption (its label is named after the button + "Text").</summary>
    public static ButtonPlus TextButton(string name, GameObject parent, RectF rect, string caption, Color fill, Color textColor, Action onClick, float captionSize = 52)
    {
        var image = Box(name, parent, rect, fill);
        Label(name + "Text", image.gameObject, new RectF(0, 0, rect.width, rect.height), caption, captionSize, FontFace.Bold, textColor);
        return Clickable(image, onClick);
    }

    /// <summary>Makes <paramref name="graphic"/> a button: it takes touches and calls <paramref name="onClick"/> when tapped.</summary>
    public static ButtonPlus Clickable(Image graphic, Action onClick)
    {
        graphic.raycastTarget = true;
        var button = graphic.gameObject.AddComponent(new ButtonPlus { targetGraphic = graphic });
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A <see cref="TextButton"/> whose caption is the string-table entry <paramref name="key"/>, in the selected language.</summary>
    public static ButtonPlus LocalizedButton(string name, GameObject parent, RectF rect, string key, Color fill, Color textColor, Action onClick, float captionSize = 52)
    {
        var button = TextButton(name, parent, rect, "", fill, textColor, onClick, captionSize);
        var caption = button.gameObject.FindChild(name + "Text")!;
        caption.AddComponent(new LocalizedText { key = key, label = caption.GetComponent<Text>()! });
        return button;
    }

    /// <summary>A picture from the resource store (null where it is missing: the element then shows nothing).</summary>
    public static Sprite? Picture(string path) => ResourceStore.TryLoadSprite(path);

    /// <summary>A picture in its own proportions, untinted, that lets touches through.</summary>
    public static Image Sprited(string name, GameObject parent, RectF rect, string picture)
    {
        var image = Box(name, parent, rect, Color.white);
        image.sprite = Picture(picture);
        image.preserveAspect = true;
        return image;
    }

    /// <summary>
    /// A particle effect on its own object at <paramref name="at"/> (under the scene's root without a parent), with
    /// the soft round particle unless it brings its own texture.
    /// </summary>
    public static ParticleSystem Effect(string name, GameObject? parent, Vector3 at, ParticleSystem effect)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        effect.texture ??= Picture("Images/UI/Particle")?.texture;
        return go.AddComponent(effect);
    }

    /// <summary>An <see cref="Effect"/> that rides with its camera, so it stays in its place on the screen.</summary>
    public static ParticleSystem CameraEffect(string name, GameObject camera, Vector3 at, ParticleSystem effect)
    {
        effect.simulateInLocalSpace = true;
        return Effect(name, camera, at, effect);
    }

    /// <summary>A round shape: a filled disc, or a ring when <paramref name="innerRatio"/> is above 0.</summary>
    public static Image Disc(string name, GameObject parent, RectF rect, Color color, float innerRatio = 0f)
    {
        var disc = Box(name, parent, rect, color);
        disc.type = ImageType.Filled;
        disc.fillMethod = FillMethod.Radial360;
        disc.radialInnerRatio = innerRatio;
        return disc;
    }

    /// <summary>A ring whose share shown grows clockwise from the top, for countdowns and charges.</summary>
    public static Image ProgressRing(string name, GameObject parent, RectF rect, Color color, float innerRatio)
    {
        var ring = Disc(name, parent, rect, color, innerRatio);
        ring.fillOrigin = 2;
        return ring;
    }

    /// <summary>A round badge with a tick in it, for what is chosen or done.</summary>
    public static Image CheckMark(string name, GameObject parent, RectF rect, Color disc, Color tick)
    {
        var badge = Disc(name, parent, rect, disc);
        var mark = Box("Tick", badge.gameObject, new RectF(rect.width * 0.15f, rect.height * 0.15f, rect.width * 0.7f, rect.height * 0.7f), tick);
        mark.sprite = Picture("Images/UI/Check");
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
