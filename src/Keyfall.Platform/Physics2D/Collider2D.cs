using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Physics2D;

/// <summary>
/// A 2D shape in world units that point and area queries find and trigger areas report. It takes part while it
/// is enabled and its object is active. A trigger collider reports the colliders that begin and end overlapping it.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Whether this collider is a trigger area.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The world box the collider covers.</summary>
    public abstract Bounds bounds { get; }

    internal int id;

    protected internal override void OnEnable() => PhysicsWorld2D.Get(runtime).Add(this);

    protected internal override void OnDisable() => runtime.FindService<PhysicsWorld2D>()?.Remove(this);

    /// <summary>True when a world point lies inside or on the edge of the collider.</summary>
    public bool OverlapPoint(System.Numerics.Vector2 point) => bounds.Contains(point);
}

/// <summary>Receives the trigger reports of the colliders on its object.</summary>
public interface ITriggerHandler2D
{
    /// <summary>A collider began overlapping a trigger collider of this object (or, on the other side, a trigger area began overlapping this object's collider).</summary>
    void OnTriggerEnter2D(Collider2D other);

    /// <summary>The overlap ended, or one of the two colliders was switched off.</summary>
    void OnTriggerExit2D(Collider2D other);
}
