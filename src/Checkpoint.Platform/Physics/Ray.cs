using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>A ray: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>One hit of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point, Vector3 Normal)
{
    public Transform Transform => Collider.Transform;
    public SceneObject Object => Collider.Object;
}
