using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    /// <summary>Half the size.</summary>
    public Vector3 Extents => Size * 0.5f;
    /// <summary>The lowest corner.</summary>
    public Vector3 Min => Center - Extents;
    /// <summary>The highest corner.</summary>
    public Vector3 Max => Center + Extents;

    /// <summary>True when the point lies inside or on the box.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>One of the eight corners: bit 0 of <paramref name="k"/> takes the high X, bit 1 the high Y, bit 2 the high Z.</summary>
    public Vector3 Corner(int k)
    {
        Vector3 lo = Min, hi = Max;
        return new Vector3((k & 1) != 0 ? hi.X : lo.X, (k & 2) != 0 ? hi.Y : lo.Y, (k & 4) != 0 ? hi.Z : lo.Z);
    }

    /// <summary>The smallest box around this one and <paramref name="other"/>.</summary>
    public Bounds Join(in Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The bounds from the lowest and highest corners.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
}
