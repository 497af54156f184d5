using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Rendering;

/// <summary>
/// Which still receivers may share a layer of the worked-out shadows: their outlines in the light's view, kept two
/// texels apart, so that a filtered read at one's edge never takes in the other's texels.
/// </summary>
[Collection("ClassWide")]
public class StaticShadowsTests
{
    // world units to the light's clip space so that one unit is one texel of the map, the map's middle at the origin
    private static readonly Matrix4x4 OneTexelAUnit = Matrix4x4.CreateScale(2f / ShadowMap.Size);

    private static Vector2[] Outline(Vector3 center, Vector3 size, float turnDegrees = 0f)
    {
        var hull = new Vector2[8];
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(turnDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center);
        int n = StaticShadows.TexelHull(PrimitiveBounds.Of(PrimitiveMesh.Cube), world * OneTexelAUnit, hull);
        return hull[..n];
    }

    [Fact]
    public void A_boxs_outline_is_its_square_in_texels_wound_one_way()
    {
        var hull = Outline(Vector3.Zero, new Vector3(10, 20, 5));
        Assert.Equal(4, hull.Length);
        Assert.Equal(
            [new Vector2(1019, 1014), new Vector2(1029, 1014), new Vector2(1029, 1034), new Vector2(1019, 1034)],
            hull.Select(p => new Vector2(MathF.Round(p.X), MathF.Round(p.Y))));
    }

    public static TheoryData<string, Vector3, Vector3, float, bool> Pairs => new()
    {
        // a second box beside the first (10 texels wide at x = 0), its near edge at the gap given
        { "three texels apart", new Vector3(11, 0, 0), new Vector3(6, 10, 5), 0f, false },
        { "one texel apart: a filtered read would reach it", new Vector3(9, 0, 0), new Vector3(6, 10, 5), 0f, true },
        { "overlapping", new Vector3(4, 2, 0), new Vector3(6, 10, 5), 0f, true },
        { "on top of it, seen from the light", new Vector3(0, 0, -3), new Vector3(2, 2, 2), 0f, true },
        // two long strips side by side, turned: their rectangles overlap, their outlines keep apart
        { "parallel turned strips", new Vector3(8, -8, 0), new Vector3(200, 4, 1), 45f, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Receivers_share_a_layer_only_when_their_outlines_keep_two_texels_apart(string what, Vector3 center, Vector3 size, float turn, bool meet)
    {
        var first = Outline(Vector3.Zero, turn == 0f ? new Vector3(10, 10, 5) : new Vector3(200, 4, 1), turn);
        var second = Outline(center, size, turn);
        Assert.True(StaticShadows.HullsMeet(first, second, 2f) == meet, what);
        Assert.True(StaticShadows.HullsMeet(second, first, 2f) == meet, what);
    }
}
