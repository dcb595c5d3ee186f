using System.Numerics;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.UI;

/// <summary>One finger's pointer as the event system follows it, handed to every handler it calls.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }

    /// <summary>Where the finger is, in screen points (origin bottom-left, y up).</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The element under the finger when it last was tested (the top-most that takes touches), or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press, or null.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that takes this finger's drag, or null.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>For a wheel event: notches turned, y positive away from the player.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>False once a drag took the finger away from the pressed object: no click follows.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset(int fingerId, Vector2 at)
    {
        pointerId = fingerId;
        position = at;
        pressPosition = at;
        delta = Vector2.Zero;
        pointerCurrentRaycast = null;
        pointerPress = null;
        pointerDrag = null;
        dragging = false;
        eligibleForClick = false;
        used = false;
    }

    internal void ClearUse() => used = false;
}

/// <summary>Marks components that receive pointer or selection events.</summary>
public interface IEventSystemHandler;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press and release on the same object, with no drag taking the finger away in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Called when a finger goes down over an object that could be dragged, before any movement.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect();
}

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect();
}

/// <summary>Called every frame on the selected object, after the pointers were handled.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected();
}

/// <summary>Hears the mouse wheel turned over it (the top-most element there that takes touches, or a parent of it).</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
