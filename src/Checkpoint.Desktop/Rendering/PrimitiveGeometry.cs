using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// Vertex data of one primitive mesh. Triangles wind so that cross(b - a, c - a) points out of the surface,
/// the same rule the renderer's cull setting assumes.
/// </summary>
internal sealed class PrimitiveGeometry
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<Vector2> TexCoords => uvs;
    public IReadOnlyList<int> Indices => indices;

    private readonly int segments;
    private readonly int rings;

    private PrimitiveGeometry(bool coarse)
    {
        // the coarse shapes are for the shadow map, whose texels are wider than the fine shapes' facets, and for
        // copies so small on screen that the fine facets fall within a pixel
        segments = coarse ? 12 : 24;
        rings = coarse ? 6 : 12;
    }

    /// <summary>The shape of a <see cref="PrimitiveMesh"/>: each fits a unit cube about the origin, the plane is 10 x 10 facing up, the quad 1 x 1 facing back (-Z).</summary>
    public static PrimitiveGeometry For(PrimitiveMesh kind, bool coarse = false)
    {
        var g = new PrimitiveGeometry(coarse);
        switch (kind)
        {
            case PrimitiveMesh.Cube: g.AddBox(Vector3.One); break;
            case PrimitiveMesh.Sphere: g.AddCapsule(0.5f, 0f); break;
            case PrimitiveMesh.Cylinder: g.AddCylinder(0.5f, 0.5f, 1f); break;
            case PrimitiveMesh.Capsule: g.AddCapsule(0.25f, 0.25f); break;
            case PrimitiveMesh.Cone: g.AddCylinder(0.5f, 0f, 1f); break;
            case PrimitiveMesh.Plane: g.AddQuad(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(0, 0, 10), Vector3.UnitY); break;
            case PrimitiveMesh.Quad: g.AddQuad(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 0), -Vector3.UnitZ); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown primitive mesh");
        }
        return g;
    }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle, flipping it if needed so that it faces along <paramref name="outward"/>.</summary>
    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat rectangle centred at <paramref name="center"/>, spanned by two edge vectors.</summary>
    private void AddQuad(Vector3 center, Vector3 u, Vector3 v, Vector3 normal)
    {
        var o = center - u * 0.5f - v * 0.5f;
        int a = Vertex(o, normal, new Vector2(0, 1));
        int b = Vertex(o + u, normal, new Vector2(1, 1));
        int c = Vertex(o + u + v, normal, new Vector2(1, 0));
        int d = Vertex(o + v, normal, new Vector2(0, 0));
        Triangle(a, b, c, normal);
        Triangle(a, c, d, normal);
    }

    private void AddBox(Vector3 size)
    {
        var h = size * 0.5f;
        AddQuad(new Vector3(h.X, 0, 0), new Vector3(0, 0, size.Z), new Vector3(0, size.Y, 0), Vector3.UnitX);
        AddQuad(new Vector3(-h.X, 0, 0), new Vector3(0, 0, size.Z), new Vector3(0, size.Y, 0), -Vector3.UnitX);
        AddQuad(new Vector3(0, h.Y, 0), new Vector3(size.X, 0, 0), new Vector3(0, 0, size.Z), Vector3.UnitY);
        AddQuad(new Vector3(0, -h.Y, 0), new Vector3(size.X, 0, 0), new Vector3(0, 0, size.Z), -Vector3.UnitY);
        AddQuad(new Vector3(0, 0, h.Z), new Vector3(size.X, 0, 0), new Vector3(0, size.Y, 0), Vector3.UnitZ);
        AddQuad(new Vector3(0, 0, -h.Z), new Vector3(size.X, 0, 0), new Vector3(0, size.Y, 0), -Vector3.UnitZ);
    }

    /// <summary>A sphere (<paramref name="halfStraight"/> 0) or a capsule along Y whose straight part is 2 * halfStraight long.</summary>
    private void AddCapsule(float radius, float halfStraight)
    {
        // rings of the two hemispheres; the equator is duplicated so the straight part can sit between them
        var rows = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            float shift = r <= rings / 2 ? halfStraight : -halfStraight;
            rows.Add(AddRing(ring * radius, y * radius + shift, new Vector3(0, y, 0), ring, (float)r / rings));
            if (r == rings / 2 && halfStraight > 0)
            {
                rows.Add(AddRing(radius, -halfStraight, Vector3.Zero, 1f, (float)r / rings));
            }
        }
        for (int i = 0; i + 1 < rows.Count; i++) StitchRings(rows[i], rows[i + 1]);
    }

    private void AddCylinder(float bottomRadius, float topRadius, float height)
    {
        float h = height * 0.5f;
        // side normals lean by the slope of a cone
        float slope = (bottomRadius - topRadius) / height;
        int bottom = AddRing(bottomRadius, -h, new Vector3(0, slope, 0), 1f, 1f);
        int top = AddRing(MathF.Max(topRadius, 1e-4f), h, new Vector3(0, slope, 0), 1f, 0f);
        StitchRings(top, bottom);
        AddDisc(bottomRadius, -h, -Vector3.UnitY);
        if (topRadius > 0) AddDisc(topRadius, h, Vector3.UnitY);
    }

    /// <summary>A ring of segments + 1 vertices at height <paramref name="y"/>; normals blend the radial direction (scaled) with <paramref name="axial"/>.</summary>
    private int AddRing(float radius, float y, Vector3 axial, float radial, float v)
    {
        int first = positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = dir * radial + axial;
            n = n.LengthSquared() < 1e-8f ? Vector3.UnitY * MathF.Sign(y) : Vector3.Normalize(n);
            Vertex(new Vector3(dir.X * radius, y, dir.Z * radius), n, new Vector2((float)s / segments, v));
        }
        return first;
    }

    private void StitchRings(int upper, int lower)
    {
        for (int s = 0; s < segments; s++)
        {
            int a = upper + s, b = upper + s + 1, c = lower + s, d = lower + s + 1;
            var outward = normals[a] + normals[b] + normals[c] + normals[d];
            // the triangle that collapses at a pole is left out
            if (!Degenerate(a, b, c)) Triangle(a, b, c, outward);
            if (!Degenerate(b, d, c)) Triangle(b, d, c, outward);
        }
    }

    private bool Degenerate(int a, int b, int c) =>
        Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).LengthSquared() < 1e-12f;

    private void AddDisc(float radius, float y, Vector3 normal)
    {
        int center = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            Vertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), normal,
                new Vector2(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
        }
        for (int s = 0; s < segments; s++) Triangle(center, first + s, first + s + 1, normal);
    }
}
