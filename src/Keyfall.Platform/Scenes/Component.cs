namespace Keyfall.Platform.Scenes;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. Lifecycle, in order:
/// <see cref="Awake"/> when added; <see cref="OnEnable"/> when it becomes active;
/// <see cref="Start"/> before its first <see cref="Update"/> (the frame after it was added if added mid-frame);
/// <see cref="Update"/> every frame; <see cref="LateUpdate"/> after every component's update;
/// <see cref="OnDisable"/> when deactivated; <see cref="OnDestroy"/> at the end of the frame it was destroyed in.
/// <see cref="OnApplicationPause"/> when the window loses or regains focus.
/// </summary>
public abstract class Component
{
    private bool enabledSelf = true;

    /// <summary>The object this component belongs to.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    /// <summary>The transform of the owning object.</summary>
    public Transform transform => gameObject.transform;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal bool destroyRequested;
    internal long joinFrame;
    private List<IDisposable>? disposeOnDestroy;

    /// <summary>Whether this component is switched on; an off component gets no updates.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            gameObject?.RefreshEnabledState();
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledSelf && gameObject is { activeInHierarchy: true } && !destroyRequested;

    /// <summary>True once the component was destroyed or asked to be.</summary>
    public bool IsDestroyed => destroyed || destroyRequested;

    /// <summary>The runtime that owns this component's scene.</summary>
    public Hosting.GameRuntime runtime => gameObject.runtime;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Another component on the same object.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Starts a timed sequence owned by this component; it ends when the component is destroyed.</summary>
    public Timing.Coroutine StartCoroutine(System.Collections.IEnumerator routine, string? name = null)
        => runtime.Coroutines.Start(this, routine, name);

    /// <summary>Stops one timed sequence of this component.</summary>
    public void StopCoroutine(Timing.Coroutine? coroutine)
    {
        if (coroutine != null) runtime.Coroutines.Stop(coroutine);
    }

    /// <summary>Stops every timed sequence of this component started with <paramref name="name"/>.</summary>
    public void StopCoroutine(string name) => runtime.Coroutines.Stop(this, name);

    /// <summary>Stops every timed sequence of this component.</summary>
    public void StopAllCoroutines() => runtime.Coroutines.StopAll(this);

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component component) => component.gameObject.RemoveComponent(component);

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject gameObject) => gameObject.Destroy();

    /// <summary>Disposes <paramref name="disposable"/> when this component is destroyed (at once if it already was).</summary>
    internal void DisposeOnDestroy(IDisposable disposable)
    {
        if (destroyed)
        {
            disposable.Dispose();
            return;
        }
        (disposeOnDestroy ??= new List<IDisposable>()).Add(disposable);
    }

    /// <summary>Ends what was tied to this component's lifetime; run right after <see cref="OnDestroy"/>.</summary>
    internal void DisposeOwned()
    {
        if (disposeOnDestroy == null) return;
        var owned = disposeOnDestroy;
        disposeOnDestroy = null;
        foreach (var d in owned)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                Hosting.Log.Error($"Disposing a subscription of {this} failed: {ex}");
            }
        }
    }

    public override string ToString() => $"{GetType().Name} on '{gameObject?.name}'";
}
