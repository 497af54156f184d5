/*
 * Tests the bookkeeping that decides when shadows are redrawn. Stage runs a small headless scene;
 * each frame collects the renderers, hands them to ShadowCasters.Update and ends with Taken, which
 * marks the changes as drawn. Between Update and Taken a test can read StillLost, HasDirty,
 * DirtyPoses and Joined. A caster starts among the moving ones and joins the still ones after
 * enough quiet frames, unless it has been seen to move. Tests therefore settle the stage, change
 * one thing and look at the next frame.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Rendering;

/// <summary>
/// What the shadow map must draw again, frame by frame: nothing while only the camera moves, the part where a
/// moving caster was and is when it moves far enough to show, the still casters' own map only when one of them
/// moves or goes.
/// </summary>
public class ShadowCastersTests
{
    private sealed class Stage
    {
        public readonly HeadlessHost Host = new();
        public readonly RenderList List = new();
        public readonly ShadowCasters Casters = new();
        public readonly SceneObject Camera;

        /// <summary>A texel of the week scenes' map: 2048 over 56 units.</summary>
        public const float Texel = 56f / 2048f;

        public Stage()
        {
            Camera = Host.Engine.CreateObject("Main Camera");
            Camera.Tag = "MainCamera";
            Camera.AddComponent<Camera>();
        }

        public MeshRenderer Add(string name, Vector3 position, PrimitiveMesh mesh = PrimitiveMesh.Cube, SceneObject? parent = null)
        {
            var o = Host.Engine.CreateObject(name);
            if (parent != null) o.Transform.SetParent(parent.Transform, false);
            o.Transform.LocalPosition = position;
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            return r;
        }

        /// <summary>One frame of the renderer's bookkeeping; true when the map in use must be drawn again (in part or whole).</summary>
        public bool Frame()
        {
            Update();
            // The flags are read after Update and before Taken, while they still describe this
            // frame.
            bool redraw = Casters.StillLost || Casters.HasDirty;
            Casters.Taken();
            return redraw;
        }

        /// <summary>The bookkeeping of a frame, left for the test to look at before the map takes it.</summary>
        public void Update()
        {
            // Culled renderers are passed on as well: a caster out of view can throw its shadow
            // into it, and a turning camera must not look like casters coming and going.
            RenderQueries.Collect(Host.Engine, Host.Engine.MainCamera, List, cull: true);
            Casters.Update(List.Opaque, List.CulledOpaque, Texel);
        }

        public void Settle()
        {
            for (int i = 0; i <= ShadowCasters.StillFramesBeforeStill; i++) Frame();
        }
    }

    [Fact]
    public void Only_the_camera_moving_draws_nothing_again_and_a_moved_caster_draws_where_it_was_and_is()
    {
        var stage = new Stage();
        var booth = stage.Add("Booth", new Vector3(3, 1, 0));
        var car = stage.Add("Car", new Vector3(0, 0.5f, -20));
        stage.Add("Road", Vector3.Zero, PrimitiveMesh.Plane);
        // the car drives in
        for (int i = 0; i < 20; i++)
        {
            // The first frame may go either way; from then on the car moves 1 unit a frame, about
            // 37 texels, and each frame must redraw.
            Assert.True(stage.Frame() || i == 0);
            car.Transform.Position += new Vector3(0, 0, 1);
        }
        stage.Settle();
        Assert.Equal([booth], stage.Casters.Still);
        // a car that drove stays with the moving casters, however long it stands; floors cast nothing
        Assert.Equal([car], stage.Casters.Moving);

        for (int i = 0; i < 90; i++)
        {
            stage.Camera.Transform.Position = new Vector3(MathF.Sin(i * 0.1f) * 4, 1.5f, i * 0.05f);
            stage.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.05f, 0.1f, 0);
            Assert.False(stage.Frame(), $"frame {i}: the camera alone moved");
        }

        var before = car.WorldBounds;
        car.Transform.Position += new Vector3(2, 0, 0);
        stage.Update();
        Assert.True(stage.Casters.HasDirty);
        Assert.False(stage.Casters.StillLost);
        // Both poses are listed, old first: the old place must be drawn over to clear the shadow
        // left there, the new one to add it.
        Assert.Equal([before, car.WorldBounds], stage.Casters.DirtyPoses.Select(p => p.WorldBounds));
        stage.Casters.Taken();
        Assert.False(stage.Frame());
    }

    public static TheoryData<string> StillChanges => new() { "moved", "parent moved", "hidden", "destroyed", "disabled", "cut open" };

    [Theory]
    [MemberData(nameof(StillChanges))]
    public void A_still_caster_that_moves_or_goes_redraws_the_still_map_once_and_moves_with_the_moving_ones_after(string change)
    {
        var stage = new Stage();
        // The gate has no renderer. Moving it leaves the arm's local position as it was, so the
        // change shows in the arm's world pose alone.
        var gate = stage.Host.Engine.CreateObject("Gate");
        var arm = stage.Add("Arm", new Vector3(0, 1, 0), parent: gate);
        var seat = stage.Host.Engine.CreateObject("Seat").AddComponent<SkinnedMeshRenderer>();
        seat.SetBlendShapeWeight(0, 100f);
        stage.Settle();
        var target = change == "cut open" ? (MeshRenderer)seat : arm;
        Assert.Contains(target, stage.Casters.Still);

        switch (change)
        {
            case "moved": arm.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0, 0.5f); break;
            case "parent moved": gate.Transform.Position = new Vector3(0, 0, 1); break;
            case "hidden": arm.Object.SetActive(false); break;
            case "destroyed": stage.Host.Engine.Destroy(arm.Object); break;
            case "disabled": arm.Enabled = false; break;
            case "cut open": seat.SetBlendShapeWeight(0, 40f); break;
        }
        stage.Update();
        // A still caster that changes is taken out of Still in the same frame, and StillLost asks
        // for the still map to be drawn without it.
        Assert.True(stage.Casters.StillLost, change);
        Assert.DoesNotContain(target, stage.Casters.Still);
        stage.Casters.Taken();
        // A second settling does not bring it back: a caster that moved or changed stays among the
        // moving ones, and one hidden, disabled or destroyed is no longer there to join.
        stage.Settle();
        Assert.DoesNotContain(target, stage.Casters.Still);
    }

    [Fact]
    public void What_shows_and_stands_still_joins_the_still_casters_without_redrawing_them()
    {
        var stage = new Stage();
        stage.Add("Booth", new Vector3(3, 1, 0));
        stage.Settle();
        var pills = stage.Add("Pills", new Vector3(0, 1, 0));
        Assert.True(stage.Frame(), "a new caster is drawn into the map in use at once");
        int joinedAt = -1;
        for (int i = 0; i < 2 * ShadowCasters.StillFramesBeforeStill && joinedAt < 0; i++)
        {
            stage.Update();
            Assert.False(stage.Casters.StillLost || stage.Casters.HasDirty);
            if (stage.Casters.Joined.Contains(pills)) joinedAt = i;
            stage.Casters.Taken();
        }
        // The frame above was the pills' first, so i = 0 is their second, and joining at
        // StillFramesBeforeStill - 2 means on frame number StillFramesBeforeStill.
        Assert.InRange(joinedAt, ShadowCasters.StillFramesBeforeStill - 2, ShadowCasters.StillFramesBeforeStill);
        Assert.Contains(pills, stage.Casters.Still);
    }

    /// <summary>A car that drove up and stands: every part of it is a moving caster from then on.</summary>
    private static (Stage Stage, SceneObject Car, MeshRenderer Body) ParkedCar()
    {
        var stage = new Stage();
        var car = stage.Host.Engine.CreateObject("Car");
        var body = stage.Add("Body", new Vector3(0, 0.5f, 0), parent: car);
        car.Transform.Position = new Vector3(0, 0, -5);
        // This frame must run between the two positions. It lets the casters see the 5-unit move;
        // without it the car would first be seen at rest and its body would join the still ones.
        stage.Frame();
        car.Transform.Position = Vector3.Zero;
        stage.Settle();
        Assert.Equal([body], stage.Casters.Moving);
        return (stage, car, body);
    }

    /// <summary>Ways to nudge the car in steps, each moving its body's farthest corner 0.15 of a texel further.</summary>
    public static TheoryData<string> Nudges => new() { "slid", "raised", "turned" };

    private static void Nudge(SceneObject car, string how, int steps)
    {
        // The offset is counted from the parked pose, not from the last call: step 4 is 0.6 of a
        // texel, about 0.016 units.
        float d = 0.15f * Stage.Texel * steps;
        switch (how)
        {
            case "slid": car.Transform.Position = new Vector3(d, 0, 0); break;
            case "raised": car.Transform.Position = new Vector3(0, d, 0); break;
            // the body's unit cube turns about its own upright axis: a corner lies 0.707 from it
            case "turned": car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, d / MathF.Sqrt(0.5f)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Nudges))]
    public void A_moving_caster_is_drawn_again_once_it_has_gone_half_a_texel_from_where_the_map_has_it_however_slowly(string how)
    {
        var (stage, car, body) = ParkedCar();
        var held = stage.Casters.MovingPoses[0];
        // Each round is four steps: 0.15, 0.30 and 0.45 of a texel leave the map alone, 0.60
        // passes the half. No single step reaches half, so a comparison with the last frame would
        // miss a slow drift for good. The redrawn pose is the next round's start.
        for (int round = 0; round < 3; round++)
        {
            for (int step = 1; step <= 3; step++)
            {
                Nudge(car, how, 4 * round + step);
                Assert.False(stage.Frame(), $"{how}: {0.15f * step:0.00} texel from the map's pose, round {round}");
                // the map keeps its pose, not last frame's
                Assert.Equal(held, stage.Casters.MovingPoses[0]);
            }
            Nudge(car, how, 4 * round + 4);
            stage.Update();
            Assert.True(stage.Casters.HasDirty, $"{how}: 0.6 texel from the map's pose, round {round}");
            Assert.Equal([held, CasterPose.Of(body)], stage.Casters.DirtyPoses);
            Assert.Equal(CasterPose.Of(body), stage.Casters.MovingPoses[0]);
            held = stage.Casters.MovingPoses[0];
            stage.Casters.Taken();
        }
    }

    /// <summary>
    /// 0.3 of a texel is under the half that forces a redraw, yet the small offset must not last:
    /// after RestFrames frames of standing the true pose is taken, and then there is nothing left
    /// to correct.
    /// </summary>
    [Fact]
    public void A_caster_that_comes_to_rest_a_hair_off_is_taken_where_it_stands_once()
    {
        var (stage, car, body) = ParkedCar();
        car.Transform.Position = new Vector3(0.3f * Stage.Texel, 0, 0);
        Assert.False(stage.Frame());
        for (int i = 1; i < ShadowCasters.RestFrames; i++) Assert.False(stage.Frame(), $"standing {i} frames");
        stage.Update();
        Assert.True(stage.Casters.HasDirty);
        Assert.Equal(CasterPose.Of(body), stage.Casters.MovingPoses[0]);
        stage.Casters.Taken();
        for (int i = 0; i < 2 * ShadowCasters.RestFrames; i++) Assert.False(stage.Frame(), $"standing {i} frames after");
    }

    public static TheoryData<string> ShapeChanges => new() { "mesh", "cut open by a hair", "hidden", "disabled", "destroyed", "shown" };

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_moving_caster_that_changes_shape_shows_or_goes_is_drawn_again_however_small_the_change(string change)
    {
        var stage = new Stage();
        var car = stage.Host.Engine.CreateObject("Car");
        var panel = stage.Add("Panel", new Vector3(1, 0.5f, 0), parent: car);
        var seatObject = stage.Host.Engine.CreateObject("Seat");
        seatObject.Transform.SetParent(car.Transform, false);
        var seat = seatObject.AddComponent<SkinnedMeshRenderer>();
        seat.SetBlendShapeWeight(0, 100f);
        // Hidden before the car moves, so the panel is not among the casters until the change
        // shows it as a new one.
        if (change == "shown") panel.Object.SetActive(false);
        car.Transform.Position = new Vector3(0, 0, -5);
        // As with the parked car, this frame records the position from which the move is seen,
        // which keeps the car's parts among the moving casters.
        stage.Frame();
        car.Transform.Position = Vector3.Zero;
        stage.Settle();

        switch (change)
        {
            // Cube and sphere fill the same unit box, so the bounds stay equal and the mesh itself
            // must be compared.
            case "mesh": panel.mesh = PrimitiveMesh.Sphere; break;
            // A change of 0.1 in weight redraws: the half-texel allowance is for movement, not for
            // shape.
            case "cut open by a hair": seat.SetBlendShapeWeight(0, 99.9f); break;
            case "hidden": panel.Object.SetActive(false); break;
            case "disabled": panel.Enabled = false; break;
            case "destroyed": stage.Host.Engine.Destroy(panel.Object); break;
            case "shown": panel.Object.SetActive(true); break;
        }
        Assert.True(stage.Frame(), change);
        Assert.False(stage.Frame(), $"{change}, a frame on");
    }
}
