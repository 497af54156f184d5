using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// A collider of its object. It is in the physics world (ray casts can hit it) while it is enabled on an
/// active, live object that is not destroyed. Its shape follows the object's world position, rotation and
/// lossy scale.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Triggers are skipped by ray casts that ignore triggers.</summary>
    public bool isTrigger;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Axis-aligned world bounds of the shape as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeWorldShape(out var shape);
            return shape.GetBounds();
        }
    }

    /// <summary>Casts a ray against this collider alone (whether or not it is in the world).</summary>
    /// <returns>True with the hit when the ray enters the shape within <paramref name="maxDistance"/>; a ray starting inside misses.</returns>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!RayMath.TryNormalize(ray.Direction, out var dir)) return false;
        ComputeWorldShape(out var shape);
        if (!shape.Intersect(ray.Origin, dir, maxDistance, out float t, out var normal)) return false;
        hit = new RaycastHit(this, t, ray.Origin + dir * t, normal);
        return true;
    }

    /// <summary>The shape in world space from the transform's current pose.</summary>
    internal abstract void ComputeWorldShape(out WorldShape shape);

    /// <summary>The shape settings that, with the transform, decide the world shape (for the world's cache).</summary>
    internal abstract Vector4 ShapeKey { get; }

    /// <inheritdoc/>
    protected override void OnEnable() => Engine.Physics.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Object.Engine?.Physics.Remove(this);
}
