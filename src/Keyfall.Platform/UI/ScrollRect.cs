using System.Numerics;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Timing;

namespace Keyfall.Platform.UI;

/// <summary>
/// A scroll view: a finger dragging over it moves its <see cref="content"/> inside its <see cref="viewport"/>,
/// and after the finger lifts the content glides on and slows down (<see cref="inertia"/>). The position is kept
/// inside the content's range. <see cref="contentOffset"/> is how far the content is scrolled, in canvas points:
/// x from its start rightwards, y from its top downwards. <see cref="normalizedPosition"/> gives the same as
/// fractions: x 0 at the start and 1 at the end, y 1 at the top and 0 at the bottom.
/// The mouse wheel scrolls by <see cref="scrollSensitivity"/> points a notch.
/// Every change of position calls <see cref="onValueChanged"/> with the normalized position.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float StopSpeed = 1f;
    private bool dragging;
    private Vector2 previousOffset;

    /// <summary>The moving rectangle, usually anchored at the viewport's top-left.</summary>
    public RectTransform? content { get; set; }

    /// <summary>The visible window; this object's own rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public bool inertia { get; set; } = true;

    /// <summary>Share of the gliding speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Gliding speed in canvas points per second, as offsets grow.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Canvas points one wheel notch scrolls.</summary>
    public float scrollSensitivity { get; set; } = 150f;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void LateUpdate()
    {
        var dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        var offset = contentOffset;
        if (dragging)
        {
            // The speed follows the finger, smoothed, so a flick keeps going at about its last pace.
            var now = (offset - previousOffset) / dt;
            velocity = Vector2.Lerp(velocity, now, MathF.Min(1f, dt * 10f));
        }
        else if (inertia && velocity != Vector2.Zero)
        {
            var v = velocity * MathF.Pow(decelerationRate, dt);
            if (MathF.Abs(v.X) < StopSpeed) v.X = 0f;
            if (MathF.Abs(v.Y) < StopSpeed) v.Y = 0f;
            var wanted = offset + (velocity * dt);
            var range = scrollableSize;
            // A glide that hits an end stops on that axis.
            if (wanted.X <= 0f || wanted.X >= range.X) v.X = 0f;
            if (wanted.Y <= 0f || wanted.Y >= range.Y) v.Y = 0f;
            contentOffset = wanted;
            velocity = v;
        }
        else if (!inertia) velocity = Vector2.Zero;
        previousOffset = contentOffset;
    }

    public RectTransform viewRect => viewport ?? RectTransform.Of(gameObject);

    /// <summary>Size of the content, in canvas points.</summary>
    public Vector2 contentSize
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var r = content.canvasRect;
            return new Vector2(r.width, r.height);
        }
    }

    /// <summary>Size of the visible window, in canvas points.</summary>
    public Vector2 viewportSize
    {
        get
        {
            var r = viewRect.canvasRect;
            return new Vector2(r.width, r.height);
        }
    }

    /// <summary>The largest offset on each axis: how much longer the content is than the window.</summary>
    public Vector2 scrollableSize => Vector2.Max(Vector2.Zero, contentSize - viewportSize);

    /// <summary>How far the content is scrolled (x rightwards from its start, y downwards from its top); kept in range.</summary>
    public Vector2 contentOffset
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var c = content.canvasRect;
            var v = viewRect.canvasRect;
            return new Vector2(v.x - c.x, c.yMax - v.yMax);
        }
        set
        {
            if (content == null) return;
            var range = scrollableSize;
            var target = Vector2.Clamp(value, Vector2.Zero, range);
            var current = contentOffset;
            if (!horizontal) target.X = current.X;
            if (!vertical) target.Y = current.Y;
            if (target == current) return;
            var parentScale = content.parent == null ? Vector2.One : RectTransform.LayoutOf(content.parent).scale;
            var move = target - current;
            var p = content.anchoredPosition;
            content.anchoredPosition = new Vector2(
                p.X - (parentScale.X == 0 ? 0 : move.X / parentScale.X),
                p.Y + (parentScale.Y == 0 ? 0 : move.Y / parentScale.Y));
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>x: 0 at the start, 1 at the end; y: 1 at the top, 0 at the bottom.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            var range = scrollableSize;
            contentOffset = new Vector2(value.X * range.X, (1f - value.Y) * range.Y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            var range = scrollableSize.X;
            return range <= 0f ? 0f : contentOffset.X / range;
        }
        set => contentOffset = new Vector2(value * scrollableSize.X, contentOffset.Y);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            var range = scrollableSize.Y;
            return range <= 0f ? 1f : 1f - (contentOffset.Y / range);
        }
        set => contentOffset = new Vector2(contentOffset.X, (1f - value) * scrollableSize.Y);
    }

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        previousOffset = contentOffset;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        var d = eventData.delta;
        // Content follows the finger: up shows what lies below, left shows what lies to the right.
        contentOffset += new Vector2(horizontal ? -d.X : 0f, vertical ? d.Y : 0f);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <summary>The wheel away from the player shows what lies above; a view that scrolls only sideways takes it as left.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        var step = eventData.scrollDelta.Y * scrollSensitivity;
        velocity = Vector2.Zero;
        if (vertical) contentOffset -= new Vector2(0f, step);
        else if (horizontal) contentOffset -= new Vector2(step, 0f);
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }
}
