using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Rendering;

public class ShadowBoxTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Views => new()
    {
        // eye, forward, light: a view along the road at noon, one down into a car under a low evening sun, one up at a sky light
        { new Vector3(0, 1.6f, -6), new Vector3(0, -0.1f, 1), new Vector3(0.4f, -1f, 0.6f) },
        { new Vector3(2.5f, 1.2f, 0.3f), new Vector3(-1, -0.6f, 0.1f), new Vector3(-0.9f, -0.3f, 0.2f) },
        { new Vector3(-3, 0.5f, 4), new Vector3(0.2f, 0.9f, -0.3f), new Vector3(0, -1f, 0) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_light_box_holds_the_view_out_to_the_shadow_distance_with_room_for_casters_towards_the_light(Vector3 eye, Vector3 forward, Vector3 light)
    {
        const float fov = 60f, aspect = 540f / 960f, near = 0.1f;
        var (box, texel, depth) = ShadowMap.FitBox(eye, forward, fov, aspect, near, 500f, light);

        // every corner of the view's slice, near plane to the shadow distance, lies inside the box
        var f = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var up = Vector3.Cross(f, right);
        float tan = MathF.Tan(fov * MathUtil.Deg2Rad / 2);
        foreach (float d in new[] { near, ShadowMap.Distance })
        {
            foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            {
                var corner = eye + f * d + right * (sx * tan * aspect * d) + up * (sy * tan * d);
                var c = Vector4.Transform(new Vector4(corner, 1), box);
                Assert.True(MathF.Abs(c.X) <= 1.0001f && MathF.Abs(c.Y) <= 1.0001f && MathF.Abs(c.Z) <= 1.0001f, $"corner {corner} falls at {c}");
            }
        }
        // depth runs along the light: a point farther along it is deeper; a caster 30 units up the light's path still fits
        var mid = eye + f * 5;
        float z0 = Vector4.Transform(new Vector4(mid, 1), box).Z;
        float z1 = Vector4.Transform(new Vector4(mid + Vector3.Normalize(light), 1), box).Z;
        Assert.True(z1 > z0, "depth grows along the light");
        Assert.InRange(Vector4.Transform(new Vector4(mid - Vector3.Normalize(light) * 30, 1), box).Z, -1f, 1f);
        // a texel is the box's width over the map's
        Assert.InRange(texel, 0.01f, 0.06f);
        Assert.True(depth > 2 * ShadowMap.Distance);
    }

    [Fact]
    public void As_the_camera_glides_the_box_keeps_its_texel_size_and_moves_in_whole_texels()
    {
        var light = new Vector3(0.3f, -1f, 0.5f);
        var first = ShadowMap.FitBox(new Vector3(0, 1.5f, 0), Vector3.UnitZ, 60, 0.5625f, 0.1f, 500, light);
        for (int i = 1; i < 50; i++)
        {
            var moved = ShadowMap.FitBox(new Vector3(i * 0.0137f, 1.5f, i * 0.021f), Vector3.UnitZ, 60, 0.5625f, 0.1f, 500, light);
            Assert.Equal(first.Texel, moved.Texel);
            // a fixed world point lands on the map at the same fraction of a texel every time
            var p = Vector4.Transform(new Vector4(1.234f, 0, 5.678f, 1), moved.LightViewProjection);
            var q = Vector4.Transform(new Vector4(1.234f, 0, 5.678f, 1), first.LightViewProjection);
            float texelsApart = (p.X - q.X) * 0.5f * ShadowMap.Size;
            Assert.True(MathF.Abs(texelsApart - MathF.Round(texelsApart)) < 0.02f, $"moved by {texelsApart} texels");
        }
    }
}

public class ShadowAreaTests
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    private static readonly Vector3 AreaCenter = new(0, 1, 0);
    private const float AreaRadius = 26f;

    private static (Matrix4x4 Box, float Texel, float Depth, bool Fixed) Fit(Vector3 eye, Vector3 forward) =>
        ShadowMap.FitBox(eye, forward, 60f, 540f / 960f, 0.3f, 500f, Light, AreaCenter, AreaRadius);

    [Fact]
    public void Views_from_the_checkpoint_share_one_box_that_holds_each_of_them()
    {
        var first = Fit(new Vector3(-0.4f, 1.2f, 0.1f), new Vector3(0, -0.3f, 1));
        Assert.True(first.Fixed);
        foreach (var (eye, forward) in new[]
        {
            (new Vector3(0.4f, 1.2f, 0.2f), new Vector3(1, -0.2f, 0.3f)),
            (new Vector3(-2.5f, 1.6f, 3.4f), new Vector3(-0.5f, -0.6f, -1)),
            (new Vector3(0, 4, -12), new Vector3(0, -0.2f, 1)),
            (new Vector3(0.2f, 1f, 0.1f), new Vector3(0, 0.5f, 1)),
        })
        {
            var box = Fit(eye, forward);
            Assert.True(box.Fixed, $"{eye} looking {forward} follows the camera");
            Assert.Equal(first.Box, box.Box);
            // the view's slice out to the shadow distance lies in the box
            var tip = eye + Vector3.Normalize(forward) * ShadowMap.Distance;
            var c = Vector4.Transform(new Vector4(tip, 1), box.Box);
            Assert.True(MathF.Abs(c.X) <= 1 && MathF.Abs(c.Y) <= 1 && MathF.Abs(c.Z) <= 1, $"{tip} falls at {c}");
        }
        Assert.Equal(2 * AreaRadius / ShadowMap.Size, first.Texel, 5);
    }

    [Fact]
    public void A_view_reaching_out_of_the_area_gets_a_box_that_follows_it_at_the_same_texel_size()
    {
        // down the road from where the cars come, far out of the checkpoint
        var away = Fit(new Vector3(0, 1.2f, -44), new Vector3(0, -0.1f, 1));
        var inside = Fit(new Vector3(0, 1.2f, 0), new Vector3(0, -0.1f, 1));
        Assert.False(away.Fixed);
        Assert.Equal(inside.Texel, away.Texel, 5);
        var c = Vector4.Transform(new Vector4(0, 0, -30, 1), away.Box);
        Assert.True(MathF.Abs(c.X) <= 1 && MathF.Abs(c.Y) <= 1, $"the road ahead falls at {c}");
        // with no area the box follows every view, as wide as the view's slice needs
        var none = ShadowMap.FitBox(new Vector3(0, 1.2f, 0), new Vector3(0, -0.1f, 1), 60f, 540f / 960f, 0.3f, 500f, Light, default, 0f);
        Assert.False(none.Fixed);
    }
}
