using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// The solid each primitive mesh draws, in mesh space: where a ray first meets its surface and whether a point
/// lies inside it. The cube, sphere and cylinder are exact; the capsule and cone are taken as their boxes, and the
/// flat plane and quad as their squares.
/// </summary>
public static class PrimitiveShape
{
    /// <summary>
    /// Where the ray <paramref name="origin"/> + t <paramref name="direction"/> (mesh space, any length) first meets
    /// the surface from outside, as t ≥ 0, or null when it misses; a ray starting inside meets nothing.
    /// </summary>
    public static float? Hit(PrimitiveMesh mesh, Vector3 origin, Vector3 direction)
    {
        switch (mesh)
        {
            case PrimitiveMesh.Sphere:
                return Sphere(origin, direction);
            case PrimitiveMesh.Cylinder:
                return Cylinder(origin, direction);
            case PrimitiveMesh.Plane:
                return Flat(origin.Y, direction.Y, origin.X + direction.X * Crossing(origin.Y, direction.Y), origin.Z + direction.Z * Crossing(origin.Y, direction.Y), 5f);
            case PrimitiveMesh.Quad:
                return Flat(origin.Z, direction.Z, origin.X + direction.X * Crossing(origin.Z, direction.Z), origin.Y + direction.Y * Crossing(origin.Z, direction.Z), 0.5f);
            default:
                var b = PrimitiveBounds.Of(mesh);
                return Box(origin, direction, b.Extents);
        }
    }

    /// <summary>True when the mesh-space point lies inside the solid (on its surface counts).</summary>
    public static bool Contains(PrimitiveMesh mesh, Vector3 p)
    {
        switch (mesh)
        {
            case PrimitiveMesh.Sphere:
                return p.LengthSquared() <= 0.25f;
            case PrimitiveMesh.Cylinder:
                return MathF.Abs(p.Y) <= 0.5f && p.X * p.X + p.Z * p.Z <= 0.25f;
            case PrimitiveMesh.Plane:
            case PrimitiveMesh.Quad:
                return false;
            default:
                var e = PrimitiveBounds.Of(mesh).Extents;
                return MathF.Abs(p.X) <= e.X && MathF.Abs(p.Y) <= e.Y && MathF.Abs(p.Z) <= e.Z;
        }
    }

    private static float Crossing(float o, float d) => MathF.Abs(d) < 1e-12f ? float.NaN : -o / d;

    private static float? Flat(float o, float d, float a, float b, float half)
    {
        float t = Crossing(o, d);
        if (float.IsNaN(t) || t < 0f || MathF.Abs(a) > half || MathF.Abs(b) > half) return null;
        return t;
    }

    private static float? Box(Vector3 o, Vector3 d, Vector3 half)
    {
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = o[axis], v = d[axis], h = half[axis];
            if (MathF.Abs(v) < 1e-12f)
            {
                if (p < -h || p > h) return null;
                continue;
            }
            float t1 = (-h - p) / v, t2 = (h - p) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return null;
        }
        return enter >= 0f ? enter : null;
    }

    private static float? Sphere(Vector3 o, Vector3 d)
    {
        float a = d.LengthSquared();
        if (a < 1e-20f) return null;
        float b = Vector3.Dot(o, d);
        float c = o.LengthSquared() - 0.25f;
        if (c < 0f) return null;
        float disc = b * b - a * c;
        if (disc < 0f) return null;
        float t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f ? t : null;
    }

    private static float? Cylinder(Vector3 o, Vector3 d)
    {
        if (Contains(PrimitiveMesh.Cylinder, o)) return null;
        float? best = null;
        // the round side
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-20f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - 0.25f;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f && MathF.Abs(o.Y + d.Y * t) <= 0.5f) best = t;
            }
        }
        // the two ends
        if (MathF.Abs(d.Y) > 1e-12f)
        {
            foreach (float cap in stackalloc[] { -0.5f, 0.5f })
            {
                float t = (cap - o.Y) / d.Y;
                if (t < 0f || (best is float bt && t >= bt)) continue;
                float x = o.X + d.X * t, z = o.Z + d.Z * t;
                if (x * x + z * z <= 0.25f) best = t;
            }
        }
        return best;
    }
}
