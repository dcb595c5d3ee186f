using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.Scenes;

/// <summary>
/// Scenes registered by name with a builder. <see cref="LoadScene"/> takes effect at the end of the frame:
/// every object of the current scene is destroyed except those marked with <see cref="DontDestroyOnLoad"/>,
/// then the builder of the new scene runs and its objects join the loop at the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private string? pendingLoad;

    internal SceneManager(GameRuntime runtime)
    {
        this.runtime = runtime;
        activeScene = new Scene("(start)");
        survivors = new Scene("DontDestroyOnLoad");
        sceneForNewObjects = activeScene;
    }

    /// <summary>The scene now running.</summary>
    public Scene activeScene { get; private set; }

    /// <summary>Objects that outlive scene loads.</summary>
    public Scene survivors { get; }

    internal Scene sceneForNewObjects;

    /// <summary>Raised after a new scene was built.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Registers the builder of a scene; it creates the scene's objects.</summary>
    public void Register(string sceneName, Action<Scene> builder) => builders[sceneName] = builder;

    public bool IsRegistered(string sceneName) => builders.ContainsKey(sceneName);

    /// <summary>Asks for a scene to replace the current one at the end of this frame.</summary>
    /// <exception cref="ArgumentException">No scene of that name is registered.</exception>
    public void LoadScene(string sceneName)
    {
        if (!builders.ContainsKey(sceneName))
            throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        pendingLoad = sceneName;
    }

    /// <summary>Moves a root object (and its children) out of the scene so that scene loads keep it.</summary>
    public void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject;
        while (root.parent != null) root = root.parent;
        if (root.scene == survivors) return;
        root.scene.RemoveRoot(root);
        root.MoveToScene(survivors);
        survivors.AddRoot(root);
    }

    internal bool HasPendingLoad => pendingLoad != null;

    /// <summary>Runs a pending load; called by the runtime after the frame's destructions.</summary>
    internal void ApplyPendingLoad()
    {
        if (pendingLoad == null) return;
        var sceneName = pendingLoad;
        pendingLoad = null;
        var old = activeScene;
        foreach (var root in old.RootObjects.ToArray()) root.Destroy();
        runtime.FlushDestroyed();
        var scene = new Scene(sceneName);
        activeScene = scene;
        sceneForNewObjects = scene;
        builders[sceneName](scene);
        sceneLoaded?.Invoke(scene);
    }
}
