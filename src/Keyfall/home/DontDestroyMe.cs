namespace Keyfall.Home;

/// <summary>Keeps its object (with its whole tree) alive through every later screen change.</summary>
public sealed class DontDestroyMe : Component
{
    protected override void Awake() => runtime.Scenes.DontDestroyOnLoad(gameObject);
}
