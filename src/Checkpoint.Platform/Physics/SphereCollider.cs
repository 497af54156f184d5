using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius of the sphere.</summary>
    public float radius = 0.5f;

    internal override Vector4 ShapeKey => new(radius, 0f, 0f, 0f);

    internal override void ComputeWorldShape(out WorldShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        shape = new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = t.TransformPoint(center),
            Rotation = Quaternion.Identity,
            InverseRotation = Quaternion.Identity,
            Radius = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
        };
    }
}
