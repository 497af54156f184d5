/*
 * Checks the vertex, normal and index data that PrimitiveGeometry.For returns. Kinds feeds each
 * PrimitiveMesh value into the theory, so a new kind is tested at once and is held to the
 * unit-sized box of the switch's default arm until it gets an arm of its own. The quad's facing
 * has a separate test.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Rendering;

public class PrimitiveGeometryTests
{
    public static TheoryData<PrimitiveMesh> Kinds => new(Enum.GetValues<PrimitiveMesh>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_triangle_faces_outwards_and_the_shape_keeps_its_documented_size(PrimitiveMesh kind)
    {
        var g = PrimitiveGeometry.For(kind);
        Assert.NotEmpty(g.Indices);
        Assert.Equal(0, g.Indices.Count % 3);
        Assert.True(g.Positions.Count <= ushort.MaxValue);

        for (int i = 0; i < g.Indices.Count; i += 3)
        {
            Vector3 a = g.Positions[g.Indices[i]], b = g.Positions[g.Indices[i + 1]], c = g.Positions[g.Indices[i + 2]];
            // The cross product is perpendicular to the triangle, its side set by the order a, b,
            // c and its length twice the area, so zero means collapsed corners.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 0, $"{kind}: triangle {i / 3} is degenerate");
            // the culling of the renderer relies on this winding; the vertex normals must agree with it
            var normals = g.Normals[g.Indices[i]] + g.Normals[g.Indices[i + 1]] + g.Normals[g.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{kind}: triangle {i / 3} faces inwards");
            // A closed shape around the origin has its outside away from the centre. Plane and
            // quad pass through the origin, where this product would be zero.
            if (kind is not (PrimitiveMesh.Plane or PrimitiveMesh.Quad))
            {
                var centroid = (a + b + c) / 3f;
                Assert.True(Vector3.Dot(face, centroid) > 0, $"{kind}: triangle {i / 3} faces the centre");
            }
        }
        foreach (var n in g.Normals) Assert.Equal(1f, n.Length(), 3);

        var min = g.Positions.Aggregate(Vector3.Min);
        var max = g.Positions.Aggregate(Vector3.Max);
        var (expectMin, expectMax) = kind switch
        {
            PrimitiveMesh.Plane => (new Vector3(-5, 0, -5), new Vector3(5, 0, 5)),
            PrimitiveMesh.Quad => (new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0)),
            PrimitiveMesh.Capsule => (new Vector3(-0.25f, -0.5f, -0.25f), new Vector3(0.25f, 0.5f, 0.25f)),
            _ => (new Vector3(-0.5f), new Vector3(0.5f)),
        };
        Assert.True(Vector3.Distance(expectMin, min) < 1e-3f, $"{kind}: min {min}");
        Assert.True(Vector3.Distance(expectMax, max) < 1e-3f, $"{kind}: max {max}");
    }

    [Fact]
    public void The_quad_faces_back_towards_a_camera_that_looks_forward() =>
        Assert.All(PrimitiveGeometry.For(PrimitiveMesh.Quad).Normals, n => Assert.Equal(-Vector3.UnitZ, n));
}
