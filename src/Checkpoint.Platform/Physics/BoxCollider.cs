using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>A box collider: <see cref="size"/> in local units about <see cref="Collider.center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Size of the box in the object's own space.</summary>
    public Vector3 size = Vector3.One;

    internal override Vector4 ShapeKey => new(size, 0f);

    internal override void ComputeWorldShape(out WorldShape shape)
    {
        var t = Transform;
        var rotation = t.Rotation;
        shape = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = t.TransformPoint(center),
            Rotation = rotation,
            InverseRotation = Quaternion.Conjugate(rotation),
            Half = Vector3.Abs(size * t.LossyScale) * 0.5f,
        };
    }
}
