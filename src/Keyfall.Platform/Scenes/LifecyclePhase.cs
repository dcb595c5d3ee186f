namespace Keyfall.Platform.Scenes;

/// <summary>The lifecycle callbacks the frame loop delivers, in the order a component meets them.</summary>
public enum LifecyclePhase
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
    OnApplicationPause,
}
