using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>One hit of a ray cast: the collider, the distance along the ray, the world point and the outward surface normal.</summary>
public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point, Vector3 Normal)
{
    /// <summary>The hit collider's transform.</summary>
    public Transform Transform => Collider.Transform;
    /// <summary>The hit collider's object.</summary>
    public SceneObject Object => Collider.Object;
}
