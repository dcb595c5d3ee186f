using System.Numerics;

namespace Keyfall.Platform.Scenes;

/// <summary>Position, rotation (degrees about z) and scale of an object, relative to its parent.</summary>
public class Transform
{
    internal Transform(GameObject owner) => gameObject = owner;

    /// <summary>The object this transform places.</summary>
    public GameObject gameObject { get; }

    public Vector3 localPosition;
    public Vector3 localScale = Vector3.One;
    public float localRotation;

    /// <summary>The parent's transform, or null at the root.</summary>
    public Transform? parent => gameObject.parent?.transform;

    /// <summary>World position: parents' offsets and scales applied. Rotation is not applied to children's offsets.</summary>
    public Vector3 position
    {
        get
        {
            var p = parent;
            return p == null ? localPosition : p.position + (localPosition * p.lossyScale);
        }
        set
        {
            var p = parent;
            if (p == null) { localPosition = value; return; }
            var s = p.lossyScale;
            localPosition = new Vector3(
                s.X == 0 ? 0 : (value.X - p.position.X) / s.X,
                s.Y == 0 ? 0 : (value.Y - p.position.Y) / s.Y,
                s.Z == 0 ? 0 : (value.Z - p.position.Z) / s.Z);
        }
    }

    /// <summary>Scale in the world: this scale times every parent's.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var p = parent;
            return p == null ? localScale : localScale * p.lossyScale;
        }
    }

    public void SetParent(Transform? newParent) => gameObject.SetParent(newParent?.gameObject);
}
