/*
 * Finds where a ray first enters a box, sphere or capsule, and the surface normal there.
 * WorldShape.Intersect picks the test by its Kind. Box narrows an entry and exit distance through
 * three Slab calls, while Sphere and Capsule share EnterSphere, and Capsule keeps the nearest of
 * its side and cap hits. The quadratics leave out the direction's squared length, so they need a
 * unit direction, such as TryNormalize gives. Read t only after a true result, since Sphere can
 * miss with t already set.
 */
using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Ray tests against the collider shapes. The direction is a unit vector; t is the distance along it.
/// A ray whose origin lies inside a shape does not hit it.
/// </summary>
internal static class RayMath
{
    public static bool TryNormalize(Vector3 v, out Vector3 unit)
    {
        float len2 = v.LengthSquared();
        // NaN needs its own test because it compares false with everything; the threshold rejects
        // lengths below 1e-10.
        if (len2 < 1e-20f || float.IsNaN(len2))
        {
            unit = default;
            return false;
        }
        unit = MathF.Abs(len2 - 1f) < 1e-6f ? v : v / MathF.Sqrt(len2);
        return true;
    }

    public static bool Box(in Vector3 origin, in Vector3 dir, in Vector3 center, in Quaternion rotation, in Quaternion inverse, in Vector3 half,
        float maxDistance, out float t, out Vector3 normal)
    {
        // In the box's own axes the faces become axis-aligned; rotation keeps lengths, so t needs
        // no converting back.
        var o = Vector3.Transform(origin - center, inverse);
        var d = Vector3.Transform(dir, inverse);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        t = 0f;
        normal = default;
        if (!Slab(o.X, d.X, half.X, 0, ref tEnter, ref tExit, ref enterAxis, ref enterSign)) return false;
        if (!Slab(o.Y, d.Y, half.Y, 1, ref tEnter, ref tExit, ref enterAxis, ref enterSign)) return false;
        if (!Slab(o.Z, d.Z, half.Z, 2, ref tEnter, ref tExit, ref enterAxis, ref enterSign)) return false;
        // an origin inside the box (or a ray parallel to every face) has no entry point
        if (enterAxis < 0 || tEnter < 0f || tEnter > tExit || tEnter > maxDistance) return false;
        t = tEnter;
        var n = enterAxis == 0 ? new Vector3(enterSign, 0, 0) : enterAxis == 1 ? new Vector3(0, enterSign, 0) : new Vector3(0, 0, enterSign);
        normal = Vector3.Transform(n, rotation);
        return true;
    }

    private static bool Slab(float o, float d, float half, int axis, ref float tEnter, ref float tExit, ref int enterAxis, ref float enterSign)
    {
        // Parallel to this pair of faces: the ray is between them for its whole length or never,
        // so the distances stay untouched and the division is avoided.
        if (MathF.Abs(d) < 1e-12f) return o >= -half && o <= half;
        float inv = 1f / d;
        float t1 = (-half - o) * inv;
        float t2 = (half - o) * inv;
        float sign = -1f;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            // Travelling towards negative, the ray enters by the positive face: o = 3, d = -1,
            // half = 1 gives 4 and 2, swapped to enter at 2 with normal +1.
            sign = 1f;
        }
        if (t1 > tEnter)
        {
            tEnter = t1;
            enterAxis = axis;
            enterSign = sign;
        }
        if (t2 < tExit) tExit = t2;
        return tEnter <= tExit;
    }

    public static bool Sphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var oc = origin - center;
        float c = oc.LengthSquared() - radius * radius;
        if (c < 0f) return false;
        if (!EnterSphere(oc, dir, c, out t) || t > maxDistance) return false;
        // A zero radius has no outward direction to divide out, so the normal faces back along the
        // ray.
        normal = radius > 0f ? (oc + dir * t) / radius : -dir;
        return true;
    }

    /// <summary>Entry distance into a sphere the origin is outside of (c = |oc|² − r² ≥ 0).</summary>
    private static bool EnterSphere(Vector3 oc, Vector3 dir, float c, out float t)
    {
        float b = Vector3.Dot(oc, dir);
        float h = b * b - c;
        t = 0f;
        if (h < 0f) return false;
        // The smaller root is the entry; it is negative when the sphere lies behind the origin.
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }

    public static bool Capsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float radius, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba < 1e-12f) return Sphere(origin, dir, (a + b) * 0.5f, radius, maxDistance, out t, out normal);

        var oa = origin - a;
        float r2 = radius * radius;
        // Clamping gives the point of the core segment nearest the origin, so one distance check
        // covers side and caps.
        float along = System.Math.Clamp(Vector3.Dot(oa, ba) / baba, 0f, 1f);
        if ((oa - ba * along).LengthSquared() < r2) return false;

        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;

        // the side of the cylinder between the caps
        float bard = Vector3.Dot(ba, dir);
        float baoa = Vector3.Dot(ba, oa);
        float qa = baba - bard * bard;
        // A ray almost parallel to the axis would divide by nearly zero; only the caps are tested
        // then.
        if (qa > 1e-9f * baba)
        {
            float qb = baba * Vector3.Dot(dir, oa) - baoa * bard;
            float qc = baba * oa.LengthSquared() - baoa * baoa - r2 * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                // With a = (0,0,0), b = (0,2,0), radius 1, origin (-3,1,0) and direction +X: qa =
                // 4, qb = -12, qc = 32, h = 16, so tc = 2.
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + tc * bard;
                // y is the position along the axis scaled by baba, so 0 to baba spans a to b;
                // beyond that the infinite cylinder is hit outside the capsule.
                if (tc >= 0f && y >= 0f && y <= baba)
                {
                    best = tc;
                    var p = oa + dir * tc;
                    bestNormal = (p - ba * (y / baba)) / radius;
                }
            }
        }

        // the two caps; the origin is outside both, since it is outside the capsule
        if (EnterSphere(oa, dir, oa.LengthSquared() - r2, out float ta) && ta < best)
        {
            best = ta;
            bestNormal = (oa + dir * ta) / radius;
        }
        var ob = origin - b;
        if (EnterSphere(ob, dir, ob.LengthSquared() - r2, out float tb) && tb < best)
        {
            best = tb;
            bestNormal = (ob + dir * tb) / radius;
        }

        if (best > maxDistance || float.IsInfinity(best)) return false;
        t = best;
        normal = bestNormal;
        return true;
    }
}
