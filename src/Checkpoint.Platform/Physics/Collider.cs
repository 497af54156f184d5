using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>A collider of its object; ray casts hit it while it is enabled on an active object.</summary>
public abstract class Collider : Component
{
    /// <summary>Triggers are skipped by ray casts that ignore triggers.</summary>
    public bool isTrigger;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Axis-aligned world bounds.</summary>
    public abstract Bounds Bounds { get; }
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
}
