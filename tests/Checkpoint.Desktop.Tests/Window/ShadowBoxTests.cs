using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Window;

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
