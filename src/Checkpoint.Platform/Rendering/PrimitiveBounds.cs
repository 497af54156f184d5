using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>The boxes the primitive meshes fit in, in mesh space, and boxes carried through a transform.</summary>
public static class PrimitiveBounds
{
    /// <summary>The mesh-space box of a primitive: the unit cube, but flat for the plane and the quad and slim for the capsule.</summary>
    public static Bounds Of(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Plane => new Bounds(Vector3.Zero, new Vector3(10f, 0f, 10f)),
        PrimitiveMesh.Quad => new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)),
        PrimitiveMesh.Capsule => new Bounds(Vector3.Zero, new Vector3(0.5f, 1f, 0.5f)),
        _ => new Bounds(Vector3.Zero, Vector3.One),
    };

    /// <summary>The world-axis box around a box carried by <paramref name="m"/> (row vectors; scale, turn and move).</summary>
    public static Bounds Transform(in Bounds local, in Matrix4x4 m)
    {
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // each world axis takes the absolute reach of the three turned and scaled local axes
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }
}
