using System.Numerics;

namespace Checkpoint.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Quaternion rotation, string tag = "MainCamera")
    {
        var obj = host.Engine.CreateObject("Main Camera");
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 60;
        return camera;
    }

    [Theory]
    [InlineData(270, 480)]
    [InlineData(0, 0)]
    [InlineData(540, 960)]
    [InlineData(12.5, 901)]
    [InlineData(400, 30)]
    public void A_point_on_the_ray_through_a_pixel_projects_back_onto_that_pixel(float x, float y)
    {
        var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(1, 2, -10), MathUtil.Euler(10, 20, 5));
        var ray = camera.ScreenPointToRay(new Vector2(x, y));

        Assert.Equal(1f, ray.Direction.Length(), 5);
        Assert.Equal(camera.nearClipPlane, camera.WorldToScreenPoint(ray.Origin).Z, 4);
        foreach (float d in new[] { 1f, 7.5f, 40f })
        {
            var screen = camera.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(x, screen.X, 2);
            Assert.Equal(y, screen.Y, 2);
            Assert.True(screen.Z > d * 0.5f);
        }
    }

    [Fact]
    public void Projection_puts_y_up_x_right_and_the_vertical_field_of_view_on_the_screen_height()
    {
        var host = new HeadlessHost();
        host.Engine.Screen.Width = 800;
        host.Engine.Screen.Height = 400;
        var camera = MakeCamera(host, Vector3.Zero, Quaternion.Identity);
        float up = 5 * MathF.Tan(30 * MathUtil.Deg2Rad);

        Assert.Equal((800, 400), (camera.PixelWidth, camera.PixelHeight));
        AssertNear(new Vector3(400, 200, 5), camera.WorldToScreenPoint(new Vector3(0, 0, 5)));
        AssertNear(new Vector3(400, 400, 5), camera.WorldToScreenPoint(new Vector3(0, up, 5)));
        AssertNear(new Vector3(800, 200, 5), camera.WorldToScreenPoint(new Vector3(up * 2, 0, 5)));
        Assert.Equal(-3f, camera.WorldToScreenPoint(new Vector3(0, 0, -3)).Z, 4);
        AssertNear(Vector3.UnitZ, camera.ScreenPointToRay(new Vector2(400, 200)).Direction);

        // the matrices a renderer draws with clip the near plane at -1 and the far plane at +1
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        foreach (var (depth, ndc) in new[] { (camera.nearClipPlane, -1f), (camera.farClipPlane, 1f) })
        {
            var clip = Vector4.Transform(new Vector4(0, 0, depth, 1), viewProjection);
            Assert.Equal(ndc, clip.Z / clip.W, 3);
        }
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_tagged_main_on_an_active_object()
    {
        var host = new HeadlessHost();
        MakeCamera(host, Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        var disabled = MakeCamera(host, Vector3.Zero, Quaternion.Identity);
        disabled.Enabled = false;
        var parent = host.Engine.CreateObject("rig");
        var main = MakeCamera(host, Vector3.Zero, Quaternion.Identity);
        main.Transform.SetParent(parent.Transform);

        Assert.Same(main, host.Engine.MainCamera);
        parent.SetActive(false);
        Assert.Null(host.Engine.MainCamera);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
