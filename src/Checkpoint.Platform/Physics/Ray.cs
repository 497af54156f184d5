using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>A ray: origin and unit direction (ray casts normalise a direction that is not).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
