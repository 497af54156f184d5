/*
 * Drives ShadowCasters through simulated frames and checks which redraws it asks for. Stage holds
 * one engine, render list and caster tracker for a whole test, because the tracker judges a frame
 * against those before it. A frame is always Collect, then Update, then a look at the flags and
 * lists, then Taken. Stage.Frame does all four; the tests spell the steps out where they need to
 * look at the tracker before Taken.
 */
using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Window;

/// <summary>
/// What the shadow map must draw again, frame by frame: nothing while only the camera moves, the part where a
/// moving caster was and is when it moves, the still casters' own map only when one of them moves or goes.
/// </summary>
[Collection("ClassWide")]
public class ShadowCastersTests
{
    private sealed class Stage
    {
        public readonly HeadlessHost Host = new();
        public readonly RenderList List = new();
        public readonly ShadowCasters Casters = new();
        public readonly SceneObject Camera;

        public Stage()
        {
            Camera = Host.Engine.CreateObject("Main Camera");
            Camera.Tag = "MainCamera";
            Camera.AddComponent<Camera>();
        }

        /// <summary>
        /// The position is set after the parent, so it is relative to the parent when there is one.
        /// </summary>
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
            RenderQueries.Collect(Host.Engine, Host.Engine.MainCamera, List, cull: true);
            Casters.Update(List.Opaque, List.OpaqueBounds, List.CulledOpaque, List.CulledOpaqueBounds);
            // Read before Taken, which marks the changes as drawn: with nothing new, the next
            // frame reports no redraw.
            bool redraw = Casters.StillLost || Casters.HasDirty;
            Casters.Taken();
            return redraw;
        }

        public void Settle()
        {
            // The <= makes this one frame more than the threshold: one to see a caster for the
            // first time, the others for it to stand.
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
            // Frame runs first, so it is called on each pass, but its result is not checked on
            // pass 0, when the car has yet to move. Each later pass sees the step made at the end
            // of the one before; 20 steps bring the car from z -20 to 0.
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
            // The yaw grows to about 4.45 radians, some 255 degrees, so casters can leave the view
            // and come back. The culled lists go to Update as well, so that being out of view does
            // not count as a change.
            stage.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.05f, 0.1f, 0);
            Assert.False(stage.Frame(), $"frame {i}: the camera alone moved");
        }

        // Taken before the move, since the area to redraw must cover the place the car leaves as
        // well as the one it reaches, from x 0 to x 2.
        var before = car.WorldBounds;
        car.Transform.Position += new Vector3(2, 0, 0);
        RenderQueries.Collect(stage.Host.Engine, stage.Host.Engine.MainCamera, stage.List, cull: true);
        stage.Casters.Update(stage.List.Opaque, stage.List.OpaqueBounds, stage.List.CulledOpaque, stage.List.CulledOpaqueBounds);
        Assert.True(stage.Casters.HasDirty);
        Assert.False(stage.Casters.StillLost);
        var dirty = stage.Casters.Dirty;
        foreach (var corner in new[] { before.Min, before.Max, car.WorldBounds.Min, car.WorldBounds.Max })
        {
            // A corner is inside when it can neither lower the minimum nor raise the maximum on
            // any axis. With both extreme corners of a box inside, the whole box is.
            Assert.True(Vector3.Min(corner, dirty.Min) == dirty.Min && Vector3.Max(corner, dirty.Max) == dirty.Max, $"{corner} outside {dirty}");
        }
        Assert.False(dirty.Contains(booth.Transform.Position), "the booth lies far from the car's move");
        stage.Casters.Taken();
        Assert.False(stage.Frame());
    }

    /// <summary>
    /// Each name must match a case of the switch below; one without a case would change nothing and
    /// fail at the StillLost check.
    /// </summary>
    public static TheoryData<string> StillChanges => new() { "moved", "parent moved", "hidden", "destroyed", "disabled", "cut open" };

    [Theory]
    [MemberData(nameof(StillChanges))]
    public void A_still_caster_that_moves_or_goes_redraws_the_still_map_once_and_moves_with_the_moving_ones_after(string change)
    {
        var stage = new Stage();
        var gate = stage.Host.Engine.CreateObject("Gate");
        var arm = stage.Add("Arm", new Vector3(0, 1, 0), parent: gate);
        var seat = stage.Host.Engine.CreateObject("Seat").AddComponent<SkinnedMeshRenderer>();
        // The seat starts at weight 100 and settles as a still caster like the arm; only the "cut
        // open" case changes it.
        seat.SetBlendShapeWeight(0, 100f);
        stage.Settle();
        var target = change == "cut open" ? (MeshRenderer)seat : arm;
        Assert.Contains(target, stage.Casters.Still);

        switch (change)
        {
            case "moved": arm.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0, 0.5f); break;
            // Only the gate moves. The arm's local position stays the same, so the change has to
            // be noticed in world space.
            case "parent moved": gate.Transform.Position = new Vector3(0, 0, 1); break;
            case "hidden": arm.Object.SetActive(false); break;
            case "destroyed": stage.Host.Engine.Destroy(arm.Object); break;
            case "disabled": arm.Enabled = false; break;
            case "cut open": seat.SetBlendShapeWeight(0, 40f); break;
        }
        RenderQueries.Collect(stage.Host.Engine, stage.Host.Engine.MainCamera, stage.List, cull: true);
        stage.Casters.Update(stage.List.Opaque, stage.List.OpaqueBounds, stage.List.CulledOpaque, stage.List.CulledOpaqueBounds);
        Assert.True(stage.Casters.StillLost, change);
        Assert.DoesNotContain(target, stage.Casters.Still);
        stage.Casters.Taken();
        stage.Settle();
        // A second full settling time does not bring the target back: once moved or cut it stays
        // out of the still casters, and when hidden, disabled or destroyed it is no longer drawn
        // at all.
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
        // Stops at the frame in which the pills join; twice the threshold bounds the wait if they
        // never do.
        for (int i = 0; i < 2 * ShadowCasters.StillFramesBeforeStill && joinedAt < 0; i++)
        {
            RenderQueries.Collect(stage.Host.Engine, stage.Host.Engine.MainCamera, stage.List, cull: true);
            stage.Casters.Update(stage.List.Opaque, stage.List.OpaqueBounds, stage.List.CulledOpaque, stage.List.CulledOpaqueBounds);
            // Holds on the joining frame too: the pills are already in the map in use, so changing
            // lists asks for no redraw.
            Assert.False(stage.Casters.StillLost || stage.Casters.HasDirty);
            if (stage.Casters.Joined.Contains(pills)) joinedAt = i;
            stage.Casters.Taken();
        }
        // The Frame call above was the pills' first, so index 0 here is their second frame, and
        // the range allows a join from frame N to N + 2 for a threshold of N.
        Assert.InRange(joinedAt, ShadowCasters.StillFramesBeforeStill - 2, ShadowCasters.StillFramesBeforeStill);
        Assert.Contains(pills, stage.Casters.Still);
    }
}
