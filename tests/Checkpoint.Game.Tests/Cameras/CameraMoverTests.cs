/*
 * Runs a camera rig in a headless host and compares its pose with the expected one after a known
 * number of frames. A test gets its host and rig from MakeRig, places targets with Spot, gives the
 * rig an order and then advances the host, because glides and watches move the rig frame by frame.
 * Sixty frames make up the one second of a glide, so 30 frames mean halfway, and counts such as 61
 * leave a frame to spare. Orders that end in true take effect without a glide.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cameras;

public class CameraMoverTests
{
    private static readonly Quaternion Quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    /// <summary>
    /// The home transform is handed over before the rig's object joins the engine, so the rig knows
    /// it from the start: the forced placement test reads it back as the target before any frame
    /// has run.
    /// </summary>
    private static (HeadlessHost Host, CameraMover Rig) MakeRig(Vector3 at, Transform? home = null)
    {
        var host = new HeadlessHost(seed: 1);
        var obj = new SceneObject("rig");
        obj.Transform.Position = at;
        var rig = new CameraMover { cameraPosition = home };
        obj.AddComponent(rig);
        host.Engine.Add(obj);
        return (host, rig);
    }

    private static SceneObject Spot(HeadlessHost host, string name, Vector3 at, Quaternion? rot = null)
    {
        var o = host.Engine.CreateObject(name);
        o.Transform.SetPositionAndRotation(at, rot ?? Quaternion.Identity);
        return o;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the two rotations in degrees, so the tolerance is a visible turn
    /// and not a difference of quaternion components.
    /// </summary>
    private static void AssertRot(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(MathUtil.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual} ({MathUtil.Angle(expected, actual)} deg off)");

    [Fact]
    public void Glide_follows_an_arc_about_the_origin_and_ends_after_one_second()
    {
        var (host, rig) = MakeRig(new Vector3(10, 0, 0));
        var spot = Spot(host, "spot", new Vector3(0, 0, 20), Quarter);
        rig.SetCamPosition(spot.Transform, false);

        var checks = new (int Frames, Vector3 Pos, float YawDeg)[]
        {
            // halfway: direction turned by 45 degrees, length halfway between 10 and 20
            (30, new Vector3(15 * MathF.Sqrt(0.5f), 0, 15 * MathF.Sqrt(0.5f)), 45f),
            (60, new Vector3(0, 0, 20), 90f),
            (90, new Vector3(0, 0, 20), 90f),
        };
        int done = 0;
        foreach (var (frames, pos, yaw) in checks)
        {
            // The table holds frame totals, so just the difference is run: 30, 30 and 30. The last
            // 30 come after the glide has ended and must leave the pose as it is.
            host.Frames(frames - done);
            done = frames;
            AssertNear(pos, rig.Transform.Position);
            AssertRot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad), rig.Transform.Rotation);
        }
        Assert.False(rig.isMoving);
        Assert.Equal(new Vector3(0, 0, 20), rig.GetTargetPos());
    }

    [Fact]
    public void Forced_placement_cancels_the_glide_and_keeps_the_stored_target()
    {
        var home = new SceneObject("home");
        home.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quarter);
        var (host, rig) = MakeRig(new Vector3(5, 0, 0), home.Transform);
        // MakeRig creates the host, but home has to exist before that call, so it is added here by
        // hand and not made through Spot.
        host.Engine.Add(home);
        Assert.Equal(new Vector3(1, 2, 3), rig.GetTargetPos());

        var far = Spot(host, "far", new Vector3(0, 0, 8));
        rig.SetCamPosition(far.Transform, false);
        host.Frames(20);
        // After 20 of 60 frames the glide is a third of the way along. The 30 frames that follow
        // would show it if the old glide still pulled the rig.
        rig.SetCamPosition(new Vector3(4, 4, 4), Quarter, true);
        host.Frames(30);

        Assert.Equal(new Vector3(4, 4, 4), rig.Transform.Position);
        AssertRot(Quarter, rig.Transform.Rotation);
        // The getters still return far's pose, (0, 0, 8) unrotated: a forced pose moves the rig
        // without becoming its stored target.
        Assert.Equal(new Vector3(0, 0, 8), rig.GetTargetPos());
        Assert.Equal(Quaternion.Identity, rig.GetTargetRot());
        Assert.False(rig.isMoving);

        rig.ResetPosition(false);
        host.Frames(61);
        AssertNear(new Vector3(1, 2, 3), rig.Transform.Position);
    }

    [Fact]
    public void Target_without_a_viewpoint_changes_nothing_and_the_viewpoint_child_is_framed()
    {
        var (host, rig) = MakeRig(new Vector3(0, 0, 10));
        var place = Spot(host, "place", new Vector3(10, 0, 0));
        var view = place.CreateChild("view");
        // One unit above a parent at (10, 0, 0) gives the world position (10, 1, 0) expected
        // below.
        view.Transform.LocalPosition = new Vector3(0, 1, 0);
        var bare = Spot(host, "bare", new Vector3(-10, 0, 0));

        rig.SetTargetPosition(place.Transform, false);
        host.Frames(30);
        // Both calls arrive halfway through the glide to view. Neither a place with no child nor
        // null, even with the immediate flag, may stop or redirect it, so the remaining 31 frames
        // finish it.
        rig.SetTargetPosition(bare.Transform, false);
        rig.SetTargetPosition(null, true);
        host.Frames(31);

        AssertNear(new Vector3(10, 1, 0), rig.Transform.Position);
        Assert.Equal(new Vector3(10, 1, 0), rig.GetTargetPos());
    }

    [Fact]
    public void LookAt_turns_in_place_over_one_second()
    {
        var (host, rig) = MakeRig(new Vector3(0, 0, 0));
        var target = Spot(host, "target", new Vector3(5, 0, 0));
        rig.LookAt(target, false);

        host.Frames(30);
        // The rig starts out facing +Z and the target lies on +X, a quarter turn, so half the time
        // gives 45 degrees.
        AssertRot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), rig.Transform.Rotation);
        host.Frames(31);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
        AssertNear(Vector3.UnitX, rig.Transform.Forward);

        // No frame runs between this call and the check: the immediate form turns the rig within
        // the call.
        rig.LookAt(Spot(host, "behind", new Vector3(0, 0, -5)), true);
        AssertNear(-Vector3.UnitZ, rig.Transform.Forward);
    }

    [Fact]
    public void Glide_to_the_current_pose_ends_at_once_and_a_second_glide_starts_where_the_first_left()
    {
        var (host, rig) = MakeRig(new Vector3(0, 0, 10));
        rig.SetCamPosition(new Vector3(0, 0, 10), Quaternion.Identity, false);
        host.Frame();
        Assert.False(rig.isMoving);

        rig.SetCamPosition(new Vector3(0, 0, 20), Quaternion.Identity, false);
        host.Frames(30);
        // Read from the rig and not computed, so that the start of the second glide can be
        // compared exactly. It is about 15, which puts the middle of the second glide near (15 +
        // 30) / 2 = 22.5.
        var middle = rig.Transform.Position;
        rig.SetCamPosition(new Vector3(0, 0, 30), Quaternion.Identity, false);
        Assert.Equal(middle, rig.startPosition);
        host.Frames(30);
        AssertNear(new Vector3(0, 0, (middle.Z + 30) / 2), rig.Transform.Position);
        Assert.True(rig.isMoving);
        host.Frames(31);
        AssertNear(new Vector3(0, 0, 30), rig.Transform.Position);
    }

    [Fact]
    public void Upright_watch_turns_only_about_the_vertical_axis()
    {
        var (host, rig) = MakeRig(Vector3.Zero);
        // The height of 4 must drop out: the flat direction (3, 0, 3) normalises to the forward
        // vector checked below, with no tilt or roll in the rotation.
        var bird = Spot(host, "bird", new Vector3(3, 4, 3));
        rig.WatchObject(bird, true, true);
        host.Frames(2);

        var r = rig.Transform.Rotation;
        Assert.Equal(0f, r.X, 5);
        Assert.Equal(0f, r.Z, 5);
        AssertNear(Vector3.UnitY, rig.Transform.Up);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), rig.Transform.Forward);

        bird.Transform.Position = new Vector3(-2, 7, 0);
        host.Frame();
        AssertNear(-Vector3.UnitX, rig.Transform.Forward);
    }

    [Fact]
    public void Smooth_watch_turns_for_a_second_then_keeps_facing_a_moving_object()
    {
        var (host, rig) = MakeRig(Vector3.Zero);
        var car = Spot(host, "car", new Vector3(0, 0, -10));
        car.Transform.Position = new Vector3(10, 0, 0);
        rig.WatchObject(car, false, false);

        host.Frames(30);
        AssertRot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), rig.Transform.Rotation, 1f);
        host.Frames(32);
        // After 62 frames the one-second turn is over and the rig tracks directly, so a single
        // frame is enough to face the new position.
        car.Transform.Position = new Vector3(0, 10, 10);
        host.Frame();
        AssertNear(Vector3.Normalize(new Vector3(0, 1, 1)), rig.Transform.Forward);

        rig.StopWatchObject();
        // The car moves after the watch was stopped, so the old direction must survive the next
        // three frames.
        car.Transform.Position = new Vector3(-10, 0, 0);
        host.Frames(3);
        AssertNear(Vector3.Normalize(new Vector3(0, 1, 1)), rig.Transform.Forward);
        Assert.Null(rig.watchObject);
    }
}
