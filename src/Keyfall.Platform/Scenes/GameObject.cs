using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.Scenes;

/// <summary>
/// A node of a scene: a name, an active flag, a parent and children, a <see cref="Transform"/> and components.
/// Objects are created in the runtime's active scene (or the one being built) and join the frame loop at the next frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(4);
    private readonly List<GameObject> children = new();
    private bool activeSelfFlag = true;
    private bool activeInHierarchyCached = true;

    /// <summary>Creates an object in the current runtime's active scene, optionally under a parent.</summary>
    public GameObject(string name, GameObject? parent = null)
        : this(name, parent, parent?.runtime ?? GameRuntime.Current)
    {
    }

    internal GameObject(string name, GameObject? parent, GameRuntime runtime)
    {
        this.name = name;
        this.runtime = runtime;
        transform = CreateTransform();
        scene = parent?.scene ?? runtime.Scenes.sceneForNewObjects;
        if (parent != null) SetParent(parent);
        else scene.AddRoot(this);
        activeInHierarchyCached = ComputeActiveInHierarchy();
    }

    /// <summary>Creates a transform for this object; a screen element gets a rect transform instead.</summary>
    private Transform CreateTransform() => new(this);

    public string name { get; set; }

    /// <summary>The runtime whose frame loop drives this object.</summary>
    public GameRuntime runtime { get; }

    /// <summary>The scene this object lives in.</summary>
    public Scene scene { get; internal set; }

    /// <summary>Position, rotation and scale; replaced by a rect transform for screen elements.</summary>
    public Transform transform { get; private set; }

    public GameObject? parent { get; private set; }

    /// <summary>Children in order of attachment.</summary>
    public IReadOnlyList<GameObject> Children => children;

    /// <summary>The components in order of addition.</summary>
    public IReadOnlyList<Component> Components => components;

    public bool activeSelf => activeSelfFlag;

    /// <summary>True when this object and all its parents are active and it is not destroyed.</summary>
    public bool activeInHierarchy => activeInHierarchyCached;

    public bool IsDestroyed { get; private set; }

    /// <summary>Replaces the plain transform; used once, right after creation, by screen elements.</summary>
    public void UseTransform(Transform replacement)
    {
        if (replacement.gameObject != this) throw new ArgumentException("The transform belongs to another object.");
        var old = transform;
        replacement.localPosition = old.localPosition;
        replacement.localScale = old.localScale;
        replacement.localRotation = old.localRotation;
        transform = replacement;
    }

    /// <summary>Adds a component: <c>Awake</c> runs now, then <c>OnEnable</c> if the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component created by the caller.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        if (component.gameObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.gameObject = this;
        components.Add(component);
        runtime.Register(component);
        runtime.Invoke(component, LifecyclePhase.Awake);
        component.awoken = true;
        if (component.isActiveAndEnabled && !component.destroyRequested)
        {
            component.enabledCalled = true;
            runtime.Invoke(component, LifecyclePhase.OnEnable);
        }
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or any descendant.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        foreach (var child in children) child.GetComponentsInChildren(results);
    }

    /// <summary>The child with this name, or null.</summary>
    public GameObject? FindChild(string childName)
    {
        foreach (var child in children)
            if (child.name == childName) return child;
        return null;
    }

    /// <summary>Switches the object on or off; components get <c>OnEnable</c>/<c>OnDisable</c> as their state changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        RefreshActiveState();
    }

    /// <summary>Moves the object under a new parent (null: to the scene root).</summary>
    public void SetParent(GameObject? newParent)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");
        if (parent != null) parent.children.Remove(this);
        else scene.RemoveRoot(this);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            MoveToScene(newParent.scene);
        }
        else scene.AddRoot(this);
        RefreshActiveState();
    }

    /// <summary>Destroys this object and its children at the end of the frame; they get no more calls from now on.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        foreach (var c in components) c.destroyRequested = true;
        foreach (var child in children) child.Destroy();
        runtime.QueueDestroy(this);
    }

    internal void RemoveComponent(Component component)
    {
        if (component.destroyRequested) return;
        component.destroyRequested = true;
        runtime.QueueDestroy(component);
    }

    internal void DetachDestroyedComponent(Component component) => components.Remove(component);

    internal void DetachFromParent()
    {
        if (parent != null) parent.children.Remove(this);
        else scene.RemoveRoot(this);
        parent = null;
    }

    internal void MoveToScene(Scene target)
    {
        scene = target;
        foreach (var child in children) child.MoveToScene(target);
    }

    internal void RefreshEnabledState()
    {
        foreach (var c in components) UpdateComponentEnabled(c);
    }

    private void RefreshActiveState()
    {
        var now = ComputeActiveInHierarchy();
        if (now == activeInHierarchyCached) return;
        activeInHierarchyCached = now;
        foreach (var c in components) UpdateComponentEnabled(c);
        foreach (var child in children) child.RefreshActiveState();
    }

    private void UpdateComponentEnabled(Component c)
    {
        if (!c.awoken || c.destroyed) return;
        var shouldBeEnabled = c.isActiveAndEnabled;
        if (shouldBeEnabled == c.enabledCalled) return;
        c.enabledCalled = shouldBeEnabled;
        runtime.Invoke(c, shouldBeEnabled ? LifecyclePhase.OnEnable : LifecyclePhase.OnDisable);
    }

    private bool ComputeActiveInHierarchy() => activeSelfFlag && !IsDestroyed && (parent == null || parent.activeInHierarchy);

    internal void MarkInactiveForDestroy()
    {
        activeInHierarchyCached = false;
        foreach (var c in components)
        {
            if (c.enabledCalled && !c.destroyed)
            {
                c.enabledCalled = false;
                runtime.Invoke(c, LifecyclePhase.OnDisable);
            }
        }
    }

    public override string ToString() => name;
}
