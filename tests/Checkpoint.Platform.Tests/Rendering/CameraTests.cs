/*
 * Checks how a camera maps between world and screen, and which camera the engine reports as its
 * main one. The projection tests build a live camera with MakeCamera and compare points and rays
 * that can be worked out by hand. The main camera tests change tags, enabled flags, active states
 * and the tree, then ask the engine again. They ask once before the change as well, because an
 * answer stored too early is the failure they are looking for. Every test makes its own
 * HeadlessHost, so nothing carries over from one to the next.
 */
using System.Numerics;

namespace Checkpoint.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The object goes straight into the engine as a root, so the camera counts as a candidate for
    /// main camera as soon as this returns, unless the tag says otherwise. The field of view is
    /// fixed at 60 degrees because the projection test works with its half, 30 degrees.
    /// </summary>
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

    /// <summary>
    /// Goes from pixel to ray and back to pixel. The camera is moved and turned on all three axes,
    /// so a mistake in the order of rotation and translation would show, which it would not with a
    /// camera at the origin.
    /// </summary>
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

        // A unit direction makes GetPoint(d) lie exactly d units along the ray. The ray starts on
        // the near plane, not at the camera's position, so the depth of its origin equals
        // nearClipPlane.
        Assert.Equal(1f, ray.Direction.Length(), 5);
        Assert.Equal(camera.nearClipPlane, camera.WorldToScreenPoint(ray.Origin).Z, 4);
        foreach (float d in new[] { 1f, 7.5f, 40f })
        {
            var screen = camera.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(x, screen.X, 2);
            Assert.Equal(y, screen.Y, 2);
            // Z is the depth along the view axis, not the distance along the ray, so it grows more
            // slowly than d towards the screen's edges. Half of d is a loose lower bound that
            // still rules out points behind the camera.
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
        // Half the height of the view at depth 5: 5 * tan(30°) is about 2.89. The screen is twice
        // as wide as high, so half the width there is up * 2, about 5.77, and those two points
        // land exactly on the top edge (y 400) and the right edge (x 800).
        float up = 5 * MathF.Tan(30 * MathUtil.Deg2Rad);

        Assert.Equal((800, 400), (camera.PixelWidth, camera.PixelHeight));
        AssertNear(new Vector3(400, 200, 5), camera.WorldToScreenPoint(new Vector3(0, 0, 5)));
        AssertNear(new Vector3(400, 400, 5), camera.WorldToScreenPoint(new Vector3(0, up, 5)));
        AssertNear(new Vector3(800, 200, 5), camera.WorldToScreenPoint(new Vector3(up * 2, 0, 5)));
        // Depth keeps its sign, so a caller can tell a point behind the camera by its negative Z.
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

    /// <summary>
    /// The untagged and the disabled camera come earlier in the tree, so each must be passed over
    /// to reach the third. Switching off only the parent then leaves no candidate, which shows that
    /// the active state of the ancestors counts as well as the object's own.
    /// </summary>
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

    // a scene whose main camera is A (under a rig), with B, a second main camera, later in the tree;
    // each change is made after the main camera was asked for once, so a kept answer that went stale shows
    private sealed class TwoCameras
    {
        public readonly HeadlessHost Host = new();
        public readonly SceneObject First, Rig;
        public readonly Camera A, B;

        /// <summary>
        /// The order matters: the tree reads first, rig with A below it, then B. "first" exists so
        /// that cases can hang a camera under it and so place it ahead of A.
        /// </summary>
        public TwoCameras()
        {
            First = Host.Engine.CreateObject("first");
            Rig = Host.Engine.CreateObject("rig");
            A = MakeCamera(Host, Vector3.Zero, Quaternion.Identity);
            A.Object.Name = "A";
            A.Transform.SetParent(Rig.Transform);
            B = MakeCamera(Host, Vector3.Zero, Quaternion.Identity);
            B.Object.Name = "B";
        }

        /// <summary>
        /// The new camera starts as a root behind B, so it cannot win over A until the caller moves
        /// it under First.
        /// </summary>
        public Camera NewCamera(string name, string tag = "MainCamera")
        {
            var c = MakeCamera(Host, Vector3.Zero, Quaternion.Identity, tag);
            c.Object.Name = name;
            return c;
        }
    }

    /// <summary>
    /// Each row holds the change, which must match a case label in the test's switch exactly, and
    /// the name of the camera expected afterwards, or null for none.
    /// </summary>
    public static TheoryData<string, string?> CameraChanges => new()
    {
        { "A untagged", "B" },
        { "A deactivated", "B" },
        { "A's rig deactivated", "B" },
        { "A disabled", "B" },
        { "A's camera destroyed", "B" },
        { "A's object destroyed", "B" },
        { "A's object destroyed, frame over", "B" },
        { "A moved under an inactive object", "B" },
        { "A deactivated and activated again", "A" },
        { "B moved under the first root", "B" },
        { "B moved under the rig before A", "B" },
        { "camera added to a tagged object before A", "C" },
        { "object tagged main before A", "C" },
        { "new camera parented before A", "C" },
        { "both untagged", null },
        { "both disabled, then B enabled", "B" },
    };

    [Theory]
    [MemberData(nameof(CameraChanges))]
    public void Main_camera_kept_between_calls_follows_every_change_of_the_tree(string change, string? expected)
    {
        var s = new TwoCameras();
        var engine = s.Host.Engine;
        // This first question is what gives the engine an answer to keep. Without it, each case
        // would be looked up afresh and a stale answer could not show.
        Assert.Same(s.A, engine.MainCamera);
        switch (change)
        {
            case "A untagged": s.A.Object.Tag = "Untagged"; break;
            case "A deactivated": s.A.Object.SetActive(false); break;
            case "A's rig deactivated": s.Rig.SetActive(false); break;
            case "A disabled": s.A.Enabled = false; break;
            case "A's camera destroyed": engine.Destroy(s.A); break;
            // No frame runs here, so a destroyed object has to stop counting at once. The next
            // case asks again after the frame has ended.
            case "A's object destroyed": engine.Destroy(s.A.Object); break;
            case "A's object destroyed, frame over":
                engine.Destroy(s.A.Object);
                s.Host.Frame();
                break;
            case "A moved under an inactive object":
                var hidden = engine.CreateObject("hidden");
                hidden.SetActive(false);
                s.A.Transform.SetParent(hidden.Transform);
                break;
            case "A deactivated and activated again":
                s.A.Object.SetActive(false);
                // Asking in between makes B the kept answer, so the activation that follows has to
                // bring the engine back to A.
                Assert.Same(s.B, engine.MainCamera);
                s.A.Object.SetActive(true);
                break;
            case "B moved under the first root": s.B.Transform.SetParent(s.First.Transform); break;
            case "B moved under the rig before A":
                s.B.Transform.SetParent(s.Rig.Transform);
                // A is already a child of the rig, so B has to be put at index 0 to come before
                // it.
                s.B.Transform.SetSiblingIndex(0);
                break;
            case "camera added to a tagged object before A":
                // Made with new, the object is outside the engine until SetParent attaches it. It
                // has the tag but no camera yet, so A is still the answer, and adding the
                // component alone must change that.
                var tagged = new SceneObject("C") { Tag = "MainCamera" };
                tagged.Transform.SetParent(s.First.Transform);
                Assert.Same(s.A, engine.MainCamera);
                tagged.AddComponent<Camera>();
                break;
            case "object tagged main before A":
                var untagged = s.NewCamera("C", tag: "Untagged");
                untagged.Transform.SetParent(s.First.Transform);
                Assert.Same(s.A, engine.MainCamera);
                untagged.Object.Tag = "MainCamera";
                break;
            case "new camera parented before A":
                // Here the camera is complete before it joins the tree, so the change of parent is
                // the only thing the engine can notice.
                var detached = new SceneObject("C") { Tag = "MainCamera" };
                detached.AddComponent<Camera>();
                detached.Transform.SetParent(s.First.Transform);
                break;
            case "both untagged":
                s.A.Object.Tag = "Untagged";
                Assert.Same(s.B, engine.MainCamera);
                s.B.Object.Tag = "Untagged";
                break;
            case "both disabled, then B enabled":
                s.A.Enabled = false;
                s.B.Enabled = false;
                // "No main camera" is an answer that could be kept too, and enabling B must
                // replace it.
                Assert.Null(engine.MainCamera);
                s.B.Enabled = true;
                break;
            // Makes a row without a matching case fail instead of passing with nothing changed.
            default: throw new ArgumentException(change);
        }
        Assert.Equal(expected, engine.MainCamera?.Object.Name);
    }

    [Fact]
    public void Main_camera_of_a_new_scene_replaces_the_old_one()
    {
        var host = new HeadlessHost(scenes: new CameraScenes());
        host.LoadScene(0);
        Assert.Equal("one", host.Engine.MainCamera?.Object.Name);
        // The load only takes effect in the next frame, hence the Frame call before asking again.
        host.Engine.Scenes.LoadScene(1);
        host.Frame();
        Assert.Equal("two", host.Engine.MainCamera?.Object.Name);
    }

    private sealed class CameraScenes : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = ["one", "two"];

        public IReadOnlyList<SceneObject> Load(int buildIndex)
        {
            var obj = new SceneObject(BuildList[buildIndex]) { Tag = "MainCamera" };
            obj.AddComponent<Camera>();
            return [obj];
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
