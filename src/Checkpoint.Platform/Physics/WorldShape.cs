using System.Numerics;

namespace Checkpoint.Platform;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A collider's shape in world space, ready for ray tests.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Quaternion InverseRotation;

    /// <summary>Box: half extents along the box's own axes.</summary>
    public Vector3 Half;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;

    /// <summary>Capsule: half the length of the core segment (between the centres of the caps).</summary>
    public float HalfSegment;

    /// <summary>Capsule: unit world direction of the core segment.</summary>
    public Vector3 Axis;

    public readonly bool Intersect(in Vector3 origin, in Vector3 dir, float maxDistance, out float t, out Vector3 normal) => Kind switch
    {
        ShapeKind.Box => RayMath.Box(origin, dir, in Center, in Rotation, in InverseRotation, in Half, maxDistance, out t, out normal),
        ShapeKind.Sphere => RayMath.Sphere(origin, dir, Center, Radius, maxDistance, out t, out normal),
        _ => RayMath.Capsule(origin, dir, Center - Axis * HalfSegment, Center + Axis * HalfSegment, Radius, maxDistance, out t, out normal),
    };

    public readonly Bounds GetBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                {
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    var e = new Vector3(
                        MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                        MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                        MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
                    return new Bounds(Center, e * 2f);
                }
            case ShapeKind.Sphere:
                return new Bounds(Center, new Vector3(Radius * 2f));
            default:
                {
                    var e = Vector3.Abs(Axis * HalfSegment) + new Vector3(Radius);
                    return new Bounds(Center, e * 2f);
                }
        }
    }
}
