using System.Numerics;

namespace Keyfall.Platform.Input;

/// <summary>One finger in one frame, in screen points of the 1080 × 1920 canvas (origin bottom-left, y up).</summary>
public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition);
