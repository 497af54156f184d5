using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// A capsule collider along a local axis (<see cref="direction"/> 0 x, 1 y, 2 z): <see cref="height"/> end to end,
/// caps included. The height scales with the object's scale along that axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius of the capsule.</summary>
    public float radius = 0.5f;
    /// <summary>Height from end to end, the caps included.</summary>
    public float height = 2f;
    /// <summary>The axis it lies along: 0 X, 1 Y, 2 Z.</summary>
    public int direction = 1;

    internal override Vector4 ShapeKey => new(radius, height, direction, 0f);

    internal override void ComputeWorldShape(out WorldShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var rotation = t.Rotation;
        int axis = System.Math.Clamp(direction, 0, 2);
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        var localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        float r = MathF.Abs(radius) * across;
        shape = new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = t.TransformPoint(center),
            Rotation = rotation,
            InverseRotation = Quaternion.Conjugate(rotation),
            Radius = r,
            HalfSegment = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - r),
            Axis = Vector3.Transform(localAxis, rotation),
        };
    }
}
