using System.Numerics;

namespace Checkpoint.Platform.Tests.Rendering;

public class PrimitiveShapeTests
{
    public static TheoryData<PrimitiveMesh, Vector3, Vector3, float?> Rays => new()
    {
        // straight at each solid from 2 units away: the cube's face at 0.5, the sphere's and cylinder's side at 0.5
        { PrimitiveMesh.Cube, new(0, 0, -2), Vector3.UnitZ, 1.5f },
        { PrimitiveMesh.Sphere, new(0, 0, -2), Vector3.UnitZ, 1.5f },
        { PrimitiveMesh.Cylinder, new(0, 0, -2), Vector3.UnitZ, 1.5f },
        // down onto the cylinder's end
        { PrimitiveMesh.Cylinder, new(0.2f, 2, 0), -Vector3.UnitY, 1.5f },
        // past the sphere's round side and over the cylinder's end, where the cube's corner would still be met
        { PrimitiveMesh.Cube, new(0.45f, 0.45f, -2), Vector3.UnitZ, 1.5f },
        { PrimitiveMesh.Sphere, new(0.45f, 0.45f, -2), Vector3.UnitZ, null },
        { PrimitiveMesh.Cylinder, new(0.45f, 0, -2), Vector3.UnitZ, 2f - MathF.Sqrt(0.25f - 0.45f * 0.45f) },
        { PrimitiveMesh.Cylinder, new(0.2f, 0.55f, -2), Vector3.UnitZ, null },
        // from inside nothing is met; pointing away nothing is met
        { PrimitiveMesh.Cube, Vector3.Zero, Vector3.UnitZ, null },
        { PrimitiveMesh.Cylinder, new(0, 0, -2), -Vector3.UnitZ, null },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_meets_the_solid_a_primitive_draws_where_its_surface_is(PrimitiveMesh mesh, Vector3 from, Vector3 direction, float? expected)
    {
        var hit = PrimitiveShape.Hit(mesh, from, direction);

        if (expected is not float t) Assert.Null(hit);
        else Assert.Equal(t, hit!.Value, 4);
        if (hit is float at) Assert.True(PrimitiveShape.Contains(mesh, from + direction * (at + 1e-3f)), "just past the hit the ray is inside");
    }
}
