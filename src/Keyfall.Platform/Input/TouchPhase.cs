namespace Keyfall.Platform.Input;

/// <summary>The phase of a finger in one frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
