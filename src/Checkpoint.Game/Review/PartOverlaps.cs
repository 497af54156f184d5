using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Review;

/// <summary>
/// Finds the parts of a car that pass through one another as it stands now (every lid, door and drawer where it
/// is). A part is one of the car's own pieces: a wheel, a seat, a door, a lid, the fridge; the body's panels
/// each stand alone. Two parts may touch and sink a little into each other, but not deeper than
/// <see cref="Depth"/>; against a body panel, a part may rest in it, but not come out of its far side (a wheel
/// showing through the floor of the trunk). The driver and the contraband are left out: items hide inside parts
/// on purpose.
/// </summary>
public static class PartOverlaps
{
    /// <summary>How deep two parts may sink into each other (metres).</summary>
    public const float Depth = 0.02f;

    /// <summary>How far past a panel's far face a part may reach before it counts as passing through it.</summary>
    public const float Through = 0.005f;

    /// <summary>One line per pair of parts that pass through each other: the two blocks and how far.</summary>
    public static List<string> Find(Car car, SceneBlocks blocks)
    {
        var body = car.mainCar;
        var driver = car.Driver?.Object;
        var pieces = new List<(Block Block, SceneObject Part, bool Panel)>();
        foreach (var b in blocks.Under(car.Object))
        {
            if (driver != null && (b.Object == driver || b.Object.Transform.IsChildOf(driver.Transform))) continue;
            if (InItem(b.Object, car.Object)) continue;
            bool panel = body != null && b.Object.Transform.IsChildOf(body.Transform);
            pieces.Add((b, panel ? b.Object : PartOf(b.Object, car.Object), panel));
        }
        var faults = new List<string>();
        var seen = new HashSet<(SceneObject, SceneObject)>();
        for (int i = 0; i < pieces.Count; i++)
        {
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var (a, pa, panelA) = pieces[i];
                var (b, pb, panelB) = pieces[j];
                if (pa == pb || (panelA && panelB) || !BoxesMeet(a.Bounds, b.Bounds)) continue;
                if (seen.Contains((pa, pb))) continue;
                string? how = panelA ? Crosses(b, a) : panelB ? Crosses(a, b) : Sinks(a, b);
                if (how == null) continue;
                seen.Add((pa, pb));
                faults.Add($"{ShotReview.Name(a.Object)} and {ShotReview.Name(b.Object)}: {how}");
            }
        }
        return faults;
    }

    /// <summary>The piece of the car an object belongs to: the car's child it is under, or below a bare group (doors, seats) the group's child.</summary>
    private static SceneObject PartOf(SceneObject obj, SceneObject car)
    {
        var path = new List<SceneObject>();
        for (var t = obj.Transform; t != null && t.Object != car; t = t.Parent) path.Add(t.Object);
        path.Reverse();
        // a group that draws nothing and holds no parts of its own blocks (doors, seats): its children are the parts
        for (int k = 0; k < path.Count - 1; k++)
        {
            var o = path[k];
            if (o.Components.Count > 0) return o;
            var t = o.Transform;
            bool childrenDraw = false;
            for (int c = 0; c < t.ChildCount; c++) childrenDraw |= t.GetChild(c).Object.GetComponent<MeshRenderer>() != null;
            if (childrenDraw) return o;
        }
        return path.Count > 0 ? path[^1] : obj;
    }

    private static bool InItem(SceneObject obj, SceneObject car)
    {
        for (var t = obj.Transform; t != null && t.Object != car; t = t.Parent)
        {
            if (t.Object.Layer == CarTags.ContrabandLayer || t.Object.Layer == CarTags.DragCopyLayer || t.Object.GetComponent<Animator>() != null) return true;
        }
        return false;
    }

    private static bool BoxesMeet(in Bounds a, in Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;

    /// <summary>How deep two solids sink into each other, when deeper than allowed.</summary>
    private static string? Sinks(Block a, Block b)
    {
        float depth = Penetration(Box.Of(a), Box.Of(b));
        return depth > Depth ? Fmt($"{depth * 100:0} cm into each other") : null;
    }

    /// <summary>Whether a part comes out through both faces of a body panel, across its thinnest side.</summary>
    private static string? Crosses(Block part, Block panel)
    {
        var p = Box.Of(panel);
        var q = Box.Of(part);
        if (Penetration(q, p) <= 0f) return null;
        int thin = p.Half.X <= p.Half.Y && p.Half.X <= p.Half.Z ? 0 : p.Half.Y <= p.Half.Z ? 1 : 2;
        var (lo, hi) = q.Along(p.Axis[thin], p.Center);
        float h = p.Half[thin];
        if (!(lo < -h - Through && hi > h + Through)) return null;
        // and it comes through the panel's face, not past its edge
        for (int k = 0; k < 3; k++)
        {
            if (k == thin) continue;
            var (l, u) = q.Along(p.Axis[k], p.Center);
            if (MathF.Min(u, p.Half[k]) - MathF.Max(l, -p.Half[k]) <= Through) return null;
        }
        return Fmt($"{ShotReview.Name(part.Object)} passes through {ShotReview.Name(panel.Object)} ({(hi - lo - 2 * h) * 100:0} cm beyond its faces)");
    }

    /// <summary>The least distance one box must move to come clear of the other (0 or less: they do not overlap).</summary>
    private static float Penetration(Box a, Box b)
    {
        float least = float.MaxValue;
        var d = b.Center - a.Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        for (int i = 0; i < 3; i++) axes[n++] = a.Axis[i];
        for (int i = 0; i < 3; i++) axes[n++] = b.Axis[i];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(a.Axis[i], b.Axis[j]);
                if (c.LengthSquared() > 1e-6f) axes[n++] = Vector3.Normalize(c);
            }
        }
        for (int k = 0; k < n; k++)
        {
            var axis = axes[k];
            float overlap = a.Radius(axis) + b.Radius(axis) - MathF.Abs(Vector3.Dot(d, axis));
            if (overlap <= 0f) return overlap;
            least = MathF.Min(least, overlap);
        }
        return least;
    }

    private static string Fmt(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>An oriented box: centre, three unit axes and the half size along each.</summary>
    private readonly struct Box
    {
        public readonly Vector3 Center;
        public readonly Vector3[] Axis;
        public readonly Vector3 Half;

        private Box(Vector3 center, Vector3[] axis, Vector3 half)
        {
            Center = center;
            Axis = axis;
            Half = half;
        }

        public static Box Of(Block b)
        {
            var m = b.World;
            var e = PrimitiveBounds.Of(b.Mesh).Extents;
            var x = new Vector3(m.M11, m.M12, m.M13);
            var y = new Vector3(m.M21, m.M22, m.M23);
            var z = new Vector3(m.M31, m.M32, m.M33);
            var center = Vector3.Transform(PrimitiveBounds.Of(b.Mesh).Center, m);
            return new Box(center, [Unit(x), Unit(y), Unit(z)], new Vector3(x.Length() * e.X, y.Length() * e.Y, z.Length() * e.Z));
        }

        private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitX;

        public float Radius(Vector3 axis) =>
            Half.X * MathF.Abs(Vector3.Dot(Axis[0], axis)) + Half.Y * MathF.Abs(Vector3.Dot(Axis[1], axis)) + Half.Z * MathF.Abs(Vector3.Dot(Axis[2], axis));

        /// <summary>The box's reach along a unit axis, measured from a point.</summary>
        public (float Lo, float Hi) Along(Vector3 axis, Vector3 from)
        {
            float c = Vector3.Dot(Center - from, axis);
            float r = Radius(axis);
            return (c - r, c + r);
        }
    }
}
