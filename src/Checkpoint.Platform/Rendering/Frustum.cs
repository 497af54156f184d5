using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// The six planes of a view volume, taken from a view-projection matrix in this engine's convention (row
/// vectors, OpenGL clip space: a point is inside when -w &lt;= x, y, z &lt;= w). Each plane keeps the inside
/// on its positive side. Used to leave out what a camera (or the light's shadow box) cannot see.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    /// <summary>The frustum of a view-projection matrix.</summary>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // clip = (x, y, z, 1) * M: each clip coordinate is a dot product with a column of M
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = cw + cx;
        right = cw - cx;
        bottom = cw + cy;
        top = cw - cy;
        near = cw + cz;
        far = cw - cz;
    }

    /// <summary>False only when the box lies wholly on the outer side of one of the planes; a box that may show is kept.</summary>
    public bool Intersects(in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        return Inside(left, c, e) && Inside(right, c, e) && Inside(bottom, c, e)
            && Inside(top, c, e) && Inside(near, c, e) && Inside(far, c, e);
    }

    /// <summary>
    /// False only when the box, moved anywhere along <paramref name="sweep"/> (from where it is to where the
    /// whole offset takes it), stays wholly on the outer side of one of the planes: what a shadow along the
    /// sweep could reach is kept.
    /// </summary>
    public bool IntersectsSwept(in Bounds box, Vector3 sweep)
    {
        var c = box.Center;
        var e = box.Extents;
        var d = c + sweep;
        // the swept box is the hull of its two ends: it is outside a plane exactly when both ends are
        return (Inside(left, c, e) || Inside(left, d, e)) && (Inside(right, c, e) || Inside(right, d, e))
            && (Inside(bottom, c, e) || Inside(bottom, d, e)) && (Inside(top, c, e) || Inside(top, d, e))
            && (Inside(near, c, e) || Inside(near, d, e)) && (Inside(far, c, e) || Inside(far, d, e));
    }

    private static bool Inside(Vector4 plane, Vector3 center, Vector3 extents)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        // the box corner farthest along the plane's normal decides
        float reach = Vector3.Dot(Vector3.Abs(n), extents);
        return Vector3.Dot(n, center) + plane.W + reach >= 0f;
    }
}
