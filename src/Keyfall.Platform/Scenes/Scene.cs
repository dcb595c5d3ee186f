namespace Keyfall.Platform.Scenes;

/// <summary>A named set of root objects; loading another scene destroys it, except objects marked to survive.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name) => this.name = name;

    public string name { get; }

    /// <summary>Root objects in order of creation.</summary>
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject gameObject) => roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => roots.Remove(gameObject);

    /// <summary>The first root object with this name, or null.</summary>
    public GameObject? Find(string objectName)
    {
        foreach (var root in roots)
            if (root.name == objectName && !root.IsDestroyed) return root;
        return null;
    }

    public override string ToString() => name;
}
