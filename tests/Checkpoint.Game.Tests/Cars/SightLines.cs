using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

/// <summary>Straight sight lines against the primitive blocks a car is drawn with.</summary>
internal static class SightLines
{
    /// <summary>Where the line from <paramref name="from"/> to <paramref name="to"/> first meets the box (<paramref name="to"/> inside it).</summary>
    public static Vector3 EntryPoint(Vector3 from, Vector3 to, Vector3 min, Vector3 max)
    {
        var d = to - from;
        float t0 = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = from[axis], v = d[axis];
            if (MathF.Abs(v) < 1e-9f) continue;
            float ta = (min[axis] - p) / v, tb = (max[axis] - p) / v;
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
        }
        return from + d * t0;
    }

    /// <summary>True when the segment passes through the unit cube that <paramref name="world"/> places (a block's mesh box).</summary>
    public static bool SegmentCrossesUnitCube(Matrix4x4 world, Vector3 from, Vector3 to) => SegmentHit(world, from, to) != null;

    /// <summary>How far along the segment (0..1) it enters the placed unit cube, or null when it misses it.</summary>
    public static float? SegmentHit(Matrix4x4 world, Vector3 from, Vector3 to)
    {
        if (!Matrix4x4.Invert(world, out var inv)) return null;
        var a = Vector3.Transform(from, inv);
        var d = Vector3.Transform(to, inv) - a;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = a[axis], v = d[axis];
            if (MathF.Abs(v) < 1e-9f)
            {
                if (p < -0.5f || p > 0.5f) return null;
                continue;
            }
            float ta = (-0.5f - p) / v, tb = (0.5f - p) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return null;
        }
        return t0;
    }

    /// <summary>The world box around the blocks of an object and everything under it.</summary>
    public static Bounds BoundsOf(SceneObject obj)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(true))
        {
            var m = r.LocalToWorldMatrix;
            for (int c = 0; c < 8; c++)
            {
                var corner = Vector3.Transform(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), m);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        return new Bounds((min + max) / 2, max - min);
    }
}
