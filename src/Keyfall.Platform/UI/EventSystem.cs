using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Input;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.UI;

/// <summary>
/// Routes each finger to the screen elements, right after input is read and before any <c>Update</c>.
/// A finger going down is tested against the elements from the top-most down: the first active graphic that
/// is a raycast target, contains the point (inside every clipping mask over it) and is not let through by a
/// canvas group takes it. The press goes to the nearest object at or above that element with a press handler;
/// the release goes to the same object, and a click follows when the finger comes up over it and no drag took
/// the finger away. A finger that moves <see cref="pixelDragThreshold"/> points starts a drag on the nearest drag
/// handler (a scroll view), which cancels the press of a different object. The mouse wheel goes to the nearest
/// scroll handler at or above the top-most element under the pointer. The board asks
/// <see cref="IsPointerOverUI"/> to leave alone the fingers the screen elements took.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private const int MaxPointers = 16;
    private readonly GameRuntime runtime;
    private readonly UIWalker walker = new();
    private readonly Pointer[] pointers = new Pointer[MaxPointers];
    private readonly PointerEventData wheel = new();
    private bool walked;

    private EventSystem(GameRuntime runtime)
    {
        this.runtime = runtime;
        for (var i = 0; i < MaxPointers; i++) pointers[i] = new Pointer();
    }

    /// <summary>The event system of a runtime, created on first use.</summary>
    public static EventSystem Get(GameRuntime runtime) => runtime.GetService(static r => new EventSystem(r));

    /// <summary>The current runtime's event system, or null when no screen element asked for one.</summary>
    public static EventSystem? current => GameRuntime.HasCurrent ? GameRuntime.Current.FindService<EventSystem>() : null;

    /// <summary>Runs early in the after-input stage, before the platform systems that follow input.</summary>
    public int Order => -100;

    /// <summary>Canvas points a finger must move before it drags.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>The focused control (a text field being edited), or null.</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.AfterInput) Process(runtime.Input);
    }

    /// <summary>True when this finger went down on a screen element (kept until it is lifted, that frame included).</summary>
    public bool IsPointerOverUI(int fingerId)
    {
        var p = Find(fingerId);
        return p != null && p.overUI;
    }

    /// <summary>The screen element this finger went down on (kept until it is lifted, that frame included), or null.</summary>
    public GameObject? PressedOn(int fingerId) => Find(fingerId) is { overUI: true } p ? p.pressedOn : null;

    /// <summary>The object of the top-most screen element at a screen point (y up) that takes touches, or null.</summary>
    public GameObject? RaycastUI(Vector2 screenPoint)
    {
        walked = false;
        return Raycast(screenPoint);
    }

    /// <summary>Focuses an object: the old one hears it lost the focus, the new one that it got it.</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (currentSelectedGameObject == selected) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = selected;
        if (old != null) Execute<IDeselectHandler>(old, null, static (h, _) => h.OnDeselect());
        if (selected != null) Execute<ISelectHandler>(selected, null, static (h, _) => h.OnSelect());
    }

    private void Process(InputState input)
    {
        walked = false;
        for (var i = 0; i < MaxPointers; i++)
        {
            var p = pointers[i];
            if (p.ended) p.Release();
        }
        for (var i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.phase)
            {
                case TouchPhase.Began: Press(touch); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(touch); break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled: Lift(touch); break;
            }
        }
        if (input.wheelNotches != 0f) Scroll(input.wheelPosition, input.wheelNotches);
        var selected = currentSelectedGameObject;
        if (selected == null) return;
        if (!selected.activeInHierarchy) SetSelectedGameObject(null);
        else Execute<IUpdateSelectedHandler>(selected, null, static (h, _) => h.OnUpdateSelected());
    }

    private void Press(in Touch touch)
    {
        var p = Find(touch.fingerId) ?? Acquire(touch.fingerId);
        if (p == null) return;
        var data = p.data;
        data.Reset(touch.fingerId, touch.position);
        var hit = Raycast(touch.position);
        data.pointerCurrentRaycast = hit;
        p.overUI = hit != null;
        p.pressedOn = hit;
        if (hit == null)
        {
            SetSelectedGameObject(null);
            return;
        }
        if (FindHandler<ISelectHandler>(hit) != currentSelectedGameObject) SetSelectedGameObject(null);
        var press = Execute<IPointerDownHandler>(FindHandler<IPointerDownHandler>(hit), data, static (h, d) => h.OnPointerDown(d!))
            ?? FindHandler<IPointerClickHandler>(hit);
        data.pointerPress = press;
        data.eligibleForClick = true;
        var drag = FindHandler<IDragHandler>(hit);
        data.pointerDrag = drag;
        if (drag != null) Execute<IInitializePotentialDragHandler>(drag, data, static (h, d) => h.OnInitializePotentialDrag(d!));
    }

    private void Scroll(Vector2 at, float notches)
    {
        wheel.Reset(-1, at);
        wheel.scrollDelta = new Vector2(0f, notches);
        var hit = Raycast(at);
        wheel.pointerCurrentRaycast = hit;
        Execute<IScrollHandler>(FindHandler<IScrollHandler>(hit), wheel, static (h, d) => h.OnScroll(d!));
    }

    private void Move(in Touch touch)
    {
        var p = Find(touch.fingerId);
        if (p == null) return;
        var data = p.data;
        data.position = touch.position;
        data.delta = touch.deltaPosition;
        Drag(data);
    }

    private void Drag(PointerEventData data)
    {
        var drag = data.pointerDrag;
        if (drag == null) return;
        if (!data.dragging && Vector2.Distance(data.position, data.pressPosition) >= pixelDragThreshold)
        {
            data.dragging = true;
            Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d!));
            if (data.pointerPress != null && data.pointerPress != drag)
            {
                Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d!));
                data.pointerPress = null;
            }
            if (data.pointerPress == null) data.eligibleForClick = false;
        }
        if (data.dragging && data.delta != Vector2.Zero) Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d!));
    }

    private void Lift(in Touch touch)
    {
        var p = Find(touch.fingerId);
        if (p == null) return;
        var data = p.data;
        data.position = touch.position;
        data.delta = touch.deltaPosition;
        if (touch.phase == TouchPhase.Ended) Drag(data);
        var press = data.pointerPress;
        if (press != null)
        {
            Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d!));
            if (touch.phase == TouchPhase.Ended && data.eligibleForClick)
            {
                var over = Raycast(touch.position);
                data.pointerCurrentRaycast = over;
                if (over != null && FindHandler<IPointerClickHandler>(over) == press)
                    Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d!));
            }
        }
        if (data.dragging && data.pointerDrag != null) Execute<IEndDragHandler>(data.pointerDrag, data, static (h, d) => h.OnEndDrag(d!));
        data.dragging = false;
        data.pointerPress = null;
        p.ended = true;
    }

    private GameObject? Raycast(Vector2 point)
    {
        if (!walked)
        {
            walker.Build(runtime);
            walked = true;
        }
        var hit = walker.HitIndex(point);
        return hit < 0 ? null : walker.items[hit].graphic!.gameObject;
    }

    /// <summary>The object at or above <paramref name="start"/> with an active component of type <typeparamref name="T"/>.</summary>
    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var go = start; go != null; go = go.parent)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].isActiveAndEnabled) return go;
        }
        return null;
    }

    /// <summary>Calls every active handler of <typeparamref name="T"/> on one object; returns the object when one was called.</summary>
    private static GameObject? Execute<T>(GameObject? go, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        if (go == null) return null;
        var handled = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].isActiveAndEnabled) continue;
            handled = true;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                Log.Error($"{components[i].GetType().Name} on '{go.name}' failed handling {typeof(T).Name}: {ex}");
            }
        }
        return handled ? go : null;
    }

    private Pointer? Find(int fingerId)
    {
        for (var i = 0; i < MaxPointers; i++)
            if (pointers[i].inUse && pointers[i].data.pointerId == fingerId) return pointers[i];
        return null;
    }

    private Pointer? Acquire(int fingerId)
    {
        for (var i = 0; i < MaxPointers; i++)
        {
            var p = pointers[i];
            if (p.inUse) continue;
            p.inUse = true;
            p.ended = false;
            p.data.Reset(fingerId, Vector2.Zero);
            return p;
        }
        return null;
    }

    private sealed class Pointer
    {
        public readonly PointerEventData data = new();
        public bool inUse;
        public bool overUI;
        public bool ended;
        public GameObject? pressedOn;

        public void Release()
        {
            inUse = false;
            overUI = false;
            pressedOn = null;
            ended = false;
        }
    }
}
