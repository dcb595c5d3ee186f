using Keyfall.Platform.Input;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Timing;

namespace Keyfall.Platform.Hosting;

/// <summary>
/// One game process's frame loop: clock, scenes, components, timed sequences, input and the platform systems.
/// Frame order: clock, main-thread queue, input, UI events, <c>Start</c>/<c>Update</c>, timed sequences,
/// <c>LateUpdate</c>, tweens, drawing, end-of-frame sequences, destructions, scene load.
/// A component's exception is logged with the component and scene, and the others keep running.
/// </summary>
public sealed class GameRuntime
{
    // The flow's runtime follows Task.Run and awaits, so a worker started by one host's frame uses that host's stores.
    private static readonly AsyncLocal<GameRuntime?> FlowCurrent = new();
    [ThreadStatic]
    private static GameRuntime? threadCurrent;
    private static GameRuntime? processCurrent;

    private readonly List<Component> components = new(256);
    private readonly List<Component> joining = new(64);
    private readonly List<Component> destroyedComponents = new(32);
    private readonly List<GameObject> destroyedObjects = new(32);
    private readonly List<IFrameSystem> systems = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly MainThreadSynchronizationContext syncContext;
    private bool inFrame;

    public GameRuntime()
    {
        Clock = new GameClock();
        Coroutines = new CoroutineScheduler(this);
        MainThread = new MainThreadQueue();
        InputQueue = new InputQueue();
        Input = new InputState();
        mainThreadId = Environment.CurrentManagedThreadId;
        syncContext = new MainThreadSynchronizationContext(MainThread, mainThreadId);
        Scenes = new SceneManager(this);
        Stores = PlatformStores.Process.StartFrom();
        MakeCurrent();
    }

    /// <summary>The runtime of this flow of work (its thread, or the frame that started the task), or else the one created last.</summary>
    public static GameRuntime Current => CurrentOrNull ?? throw new InvalidOperationException("No game runtime exists yet.");

    public static bool HasCurrent => CurrentOrNull != null;

    internal static GameRuntime? CurrentOrNull => FlowCurrent.Value ?? threadCurrent ?? processCurrent;

    /// <summary>This runtime's preference store, folders, resources and overrides.</summary>
    public PlatformStores Stores { get; }

    public GameClock Clock { get; }
    public SceneManager Scenes { get; }
    public CoroutineScheduler Coroutines { get; }
    public MainThreadQueue MainThread { get; }

    /// <summary>Where the window's poller and scripts push raw input.</summary>
    public InputQueue InputQueue { get; }

    /// <summary>This frame's touches and keys.</summary>
    public InputState Input { get; }

    private readonly int mainThreadId;

    /// <summary>True on the thread that runs the frame loop.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Makes this runtime the one that static accessors (<c>Time</c>, <c>Input</c>, the stores) read on this thread and flow.</summary>
    public void MakeCurrent()
    {
        FlowCurrent.Value = this;
        threadCurrent = this;
        processCurrent = this;
    }

    /// <summary>Leaves no runtime current, so the next one made starts from the process's stores (tests).</summary>
    internal static void ForgetCurrent()
    {
        FlowCurrent.Value = null;
        threadCurrent = null;
        processCurrent = null;
    }

    /// <summary>The service of type <typeparamref name="T"/> of this runtime, created on first use.</summary>
    public T GetService<T>(Func<GameRuntime, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var created = create(this);
        services[typeof(T)] = created;
        if (created is IFrameSystem system) AddSystem(system);
        return created;
    }

    /// <summary>The service of type <typeparamref name="T"/>, or null when none was created.</summary>
    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a system run at every frame stage.</summary>
    public void AddSystem(IFrameSystem system)
    {
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Raised when the application is paused or resumed.</summary>
    public event Action<bool>? applicationPaused;

    /// <summary>Runs one frame of the given real duration in seconds.</summary>
    public void RunFrame(double frameSeconds)
    {
        if (inFrame) throw new InvalidOperationException("RunFrame is not reentrant.");
        inFrame = true;
        MakeCurrent();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        try
        {
            Clock.Advance(frameSeconds);
            MainThread.Drain();
            Input.BeginFrame(InputQueue.TakeAll());
            RunSystems(FrameStage.AfterInput);
            JoinNewComponents();
            RunStarts();
            RunPhase(LifecyclePhase.Update);
            Coroutines.Advance();
            RunSystems(FrameStage.AfterUpdate);
            RunPhase(LifecyclePhase.LateUpdate);
            RunSystems(FrameStage.AfterLateUpdate);
            RunSystems(FrameStage.Draw);
            Coroutines.AdvanceEndOfFrame();
            FlushDestroyed();
            Scenes.ApplyPendingLoad();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            inFrame = false;
        }
    }

    /// <summary>Pauses or resumes the application: scaled time stops, held fingers are cancelled, components hear it.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (Clock.paused == paused) return;
        Clock.paused = paused;
        if (paused) Input.CancelAll();
        var prev = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        try
        {
            JoinNewComponents();
            foreach (var c in components)
            {
                if (c.destroyed || c.destroyRequested) continue;
                InvokePause(c, paused);
            }
            applicationPaused?.Invoke(paused);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(prev);
        }
    }

    internal void Register(Component component) => joining.Add(component);

    private void JoinNewComponents()
    {
        if (joining.Count == 0) return;
        components.AddRange(joining);
        joining.Clear();
    }

    private void RunStarts()
    {
        // New components added by a Start join the next frame.
        var n = components.Count;
        for (var i = 0; i < n; i++)
        {
            var c = components[i];
            if (c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            Invoke(c, LifecyclePhase.Start);
        }
    }

    private void RunPhase(LifecyclePhase phase)
    {
        var n = components.Count;
        for (var i = 0; i < n; i++)
        {
            var c = components[i];
            if (!c.started || !c.isActiveAndEnabled) continue;
            Invoke(c, phase);
        }
    }

    private void RunSystems(FrameStage stage)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            try
            {
                systems[i].Run(stage);
            }
            catch (Exception ex)
            {
                Log.Error($"{systems[i].GetType().Name} failed at {stage}: {ex}");
            }
        }
    }

    internal void Invoke(Component c, LifecyclePhase phase)
    {
        try
        {
            switch (phase)
            {
                case LifecyclePhase.Awake: c.Awake(); break;
                case LifecyclePhase.OnEnable: c.OnEnable(); break;
                case LifecyclePhase.Start: c.Start(); break;
                case LifecyclePhase.Update: c.Update(); break;
                case LifecyclePhase.LateUpdate: c.LateUpdate(); break;
                case LifecyclePhase.OnDisable: c.OnDisable(); break;
                case LifecyclePhase.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            LogComponentFailure(c, phase.ToString(), ex);
        }
    }

    private void InvokePause(Component c, bool paused)
    {
        try
        {
            c.OnApplicationPause(paused);
        }
        catch (Exception ex)
        {
            LogComponentFailure(c, nameof(Component.OnApplicationPause), ex);
        }
    }

    private static void LogComponentFailure(Component c, string phase, Exception ex)
        => Log.Error($"{c.GetType().Name} on '{c.gameObject?.name}' in scene '{c.gameObject?.scene.name}' failed in {phase}: {ex}");

    internal void QueueDestroy(GameObject gameObject) => destroyedObjects.Add(gameObject);

    internal void QueueDestroy(Component component) => destroyedComponents.Add(component);

    /// <summary>Carries out the destructions asked for this frame: <c>OnDisable</c>, then <c>OnDestroy</c>.</summary>
    internal void FlushDestroyed()
    {
        while (destroyedComponents.Count > 0 || destroyedObjects.Count > 0)
        {
            if (destroyedComponents.Count > 0)
            {
                var batch = destroyedComponents.ToArray();
                destroyedComponents.Clear();
                foreach (var c in batch) DestroyComponentNow(c);
            }
            if (destroyedObjects.Count > 0)
            {
                var batch = destroyedObjects.ToArray();
                destroyedObjects.Clear();
                foreach (var go in batch)
                {
                    if (go.parent is { IsDestroyed: true }) continue; // its parent's pass takes it
                    DestroyObjectNow(go);
                }
            }
        }
        components.RemoveAll(static c => c.destroyed);
        joining.RemoveAll(static c => c.destroyed);
    }

    private void DestroyObjectNow(GameObject go)
    {
        go.MarkInactiveForDestroy();
        foreach (var child in go.Children.ToArray()) DestroyObjectNow(child);
        foreach (var c in go.Components.ToArray()) DestroyComponentNow(c);
        go.DetachFromParent();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        Coroutines.StopAll(c);
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Invoke(c, LifecyclePhase.OnDisable);
        }
        c.destroyed = true;
        Invoke(c, LifecyclePhase.OnDestroy);
        c.DisposeOwned();
        c.gameObject.DetachDestroyedComponent(c);
    }
}
