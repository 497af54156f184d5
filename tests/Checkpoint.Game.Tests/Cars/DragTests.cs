/*
 * Checks how a drag copy follows the pointer and what a release does with it. OnOffer builds a car
 * with one hidden item and runs frames until the car offers a copy, Begin presses on the copy and
 * starts the drag, and DragTo moves on along the screen line to the item and may let go. The
 * screen share of that line is squared to place the copy in the world, while its size and turn
 * follow the share itself. A release near the item destroys the item, lowers the compartment's
 * count and makes the copy the car's LastContraband; a release too early sends the copy back to
 * its spot under the camera.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

/// <summary>Dragging the drag copy with the pointer, through the engine's pointer routing.</summary>
public class DragTests
{
    /// <summary>
    /// What one test passes between its steps; OnOffer fills every field, so the null! values last
    /// only until it returns.
    /// </summary>
    private sealed class Setup
    {
        public CarRig Rig = null!;
        public SceneObject Item = null!;
        public SceneObject Copy = null!;
        public ContrabandDrag Drag = null!;
        /// <summary>
        /// Screen points of the copy and the item, taken once in OnOffer, so they hold only while
        /// the camera and both objects stay where they were.
        /// </summary>
        public Vector2 From, To;
    }

    /// <summary>A compartment item off to the right of the camera, revealed, with its drag copy on offer.</summary>
    private static Setup OnOffer()
    {
        var s = new Setup();
        // The setup callback stores the item in s while the rig is being built, because the code
        // below needs it after Create returns.
        s.Rig = CarRig.Create((root, car) =>
        {
            var lid = CarRig.Part(root, "compartment", "Interior");
            lid.Transform.LocalPosition = new Vector3(0.6f, 0.5f, 0f);
            s.Item = CarRig.Item(lid, "kb_test", "CompKB");
            s.Item.AddComponent(new BoxCollider { size = new Vector3(0.2f) });
            // Turned by 40 degrees so that the copy has a rotation to take over on its way, which
            // the half-way test measures.
            s.Item.Transform.LocalRotation = MathUtil.Euler(0f, 40f, 0f);
            car.insideContraband = [s.Item];
            car.compartment = lid;
            // The template bears the item's name, kb_test; the hint loop picks the copy by that
            // match.
            car.contrabandKinds = [HelpHandTests.DragTemplate("kb_test")];
        }, help: true);
        var car = s.Rig.Car;
        car.GenerateContraband(car.insideContraband, 1f);
        var hand = s.Rig.Engine.CreateObject("hand");
        hand.SetActive(false);
        car.HelpHand = hand;
        car.Counters.CheckIn = true;
        car.ActiveObject = s.Item.Transform.Parent!.Object;
        // With both limits at 0 the spring's target already equals the upper limit, the state in
        // which a lid counts as open. The loop therefore reveals the item at once and no test has
        // to open the lid first.
        s.Item.Transform.Parent.Object.AddComponent(new HingeJoint
        {
            limits = new JointLimits { min = 0f, max = 0f },
            spring = new JointSpring { targetPosition = 0f },
        });
        // The hint loop makes the copy during these frames; read earlier, CurrentContraband would
        // not hold it yet.
        s.Rig.Frames(8);
        s.Copy = car.CurrentContraband!;
        s.Drag = s.Copy.GetComponent<ContrabandDrag>()!;
        var cam = s.Rig.Camera;
        var a = cam.WorldToScreenPoint(s.Copy.Transform.Position);
        var b = cam.WorldToScreenPoint(s.Item.Transform.Position);
        s.From = new Vector2(a.X, a.Y);
        s.To = new Vector2(b.X, b.Y);
        return s;
    }

    /// <summary>Presses on the copy and starts the drag with a small move towards the item; returns where the drag began.</summary>
    private static Vector2 Begin(Setup s)
    {
        // A press alone starts no drag, so the pointer also moves 6 pixels. The direction is
        // towards the item, since a move away from it counts as no progress.
        var script = s.Rig.Engine.Input.Script.Press(s.From).MoveTo(s.From + Vector2.Normalize(s.To - s.From) * 6f, 1);
        s.Rig.RunUntil(() => script.IsIdle);
        Assert.True(s.Drag.isDrag);
        return s.Drag.StartPoint;
    }

    /// <summary>Moves on to the share of the way from the drag's start to the item (screen), then lets go.</summary>
    private static void DragTo(Setup s, float share, bool release = true)
    {
        // The share is measured from the drag's own start point, not from s.From, so that 0.5 here
        // gives a DragPercent of 0.5.
        var start = Begin(s);
        var script = s.Rig.Engine.Input.Script.MoveTo(Vector2.Lerp(start, s.To, share), 4);
        if (release) script.Release();
        s.Rig.RunUntil(() => script.IsIdle);
        s.Rig.Frames(2);
    }

    /// <summary>
    /// The copy covers the square of the share: 0.81 gives 0.656 and leaves more than a third of
    /// the way, 0.82 gives 0.672 and leaves less. At 1.4 the pointer has gone past the item, and
    /// the release still drops the copy.
    /// </summary>
    [Theory]
    // share of the screen way at release; the copy covers its square in world space, so it drops past sqrt(2/3)
    [InlineData(0.5f, false)]
    [InlineData(0.81f, false)]
    [InlineData(0.82f, true)]
    [InlineData(1.0f, true)]
    [InlineData(1.4f, true)]
    public void A_release_within_a_third_of_the_way_drops_the_copy_and_counts_the_item_out(float share, bool drops)
    {
        var s = OnOffer();
        var car = s.Rig.Car;
        var home = s.Copy.Transform.Position;
        var place = s.Item.Transform.Parent;
        var spot = s.Item.Transform.Position;
        var audio = new RecordingAudio();
        // Registered after the setup and before the drag, so the recording starts with the drag's
        // own sounds.
        s.Rig.Engine.Services.Register<IAudio>(audio);

        DragTo(s, share);

        // the item out is the "found" sound; a copy that jumps back snaps
        Assert.Equal([drops ? "item_found" : "snap_back"], audio.Played.Select(e => e.Sound).Where(n => n is "item_found" or "snap_back"));
        Assert.Equal(drops, s.Item.IsDestroyed);
        Assert.Equal(drops ? 0 : 1, car.Counters.CompartmentContrabandCount);
        Assert.False(s.Drag.isDrag);
        if (drops)
        {
            // After a drop the copy has changed roles: it is no longer the one on offer, it leaves
            // the DragKB layer for KB, and it hangs below the item's old parent instead of the
            // camera.
            Assert.Same(s.Copy, car.LastContraband);
            Assert.Null(car.CurrentContraband);
            Assert.Equal(Layers.NameToLayer("KB"), s.Copy.Layer);
            Assert.Same(place, s.Copy.Transform.Parent);
            Assert.True(Vector3.Distance(s.Copy.Transform.Position, spot) < 1e-4f);
        }
        else
        {
            Assert.Same(s.Copy, car.CurrentContraband);
            // World positions can be compared here because the camera has not moved since home was
            // read.
            Assert.True(Vector3.Distance(home, s.Copy.Transform.Position) < 1e-4f);
        }
    }

    [Fact]
    public void A_good_drop_bursts_where_the_item_was_and_pops_the_copy_while_the_count_moves_at_the_drop()
    {
        var s = OnOffer();
        var car = s.Rig.Car;
        var spot = s.Item.Transform.Position;
        // on the item's place the copy takes the item's size
        float itemScale = s.Item.Transform.LocalScale.X;
        // DragTo is not used because it runs two more frames after the release, and the count must
        // be checked as soon as the drop is done.
        Begin(s);
        var script = s.Rig.Engine.Input.Script.MoveTo(s.To, 4).Release();
        s.Rig.RunUntil(() => script.IsIdle);

        // counted out in the frame of the drop, as without the answer
        Assert.Equal(0, car.Counters.CompartmentContrabandCount);
        Assert.True(s.Item.IsDestroyed);
        var burst = s.Rig.Engine.FindFirst<TakeOutBurst>();
        Assert.NotNull(burst);
        Assert.True(Vector3.Distance(spot, burst!.Transform.Position) < 1e-4f);
        var sparks = burst.GetComponent<ParticleEffect>()!;

        float biggest = 0f;
        int mostSparks = 0;
        for (int i = 0; i < 40; i++)
        {
            s.Rig.Frames(1);
            biggest = MathF.Max(biggest, s.Copy.Transform.LocalScale.X);
            // The burst's object is switched off when it has finished, so sparks are counted only
            // while it is active.
            if (burst.Object.ActiveInHierarchy) mostSparks = Math.Max(mostSparks, sparks.ParticleCount);
        }
        Assert.True(mostSparks >= 10, $"only {mostSparks} sparks");
        // The pop is judged relative to the item's own scale: at its peak the copy must be between
        // 15 and 35 percent larger.
        Assert.InRange(biggest / itemScale, 1.15f, 1.35f);
        // the pop is short: back to the item's size, the sparks spent and gone
        Assert.Equal(itemScale, s.Copy.Transform.LocalScale.X, 4);
        Assert.False(burst.Object.ActiveInHierarchy);
        Assert.Equal(0, car.Counters.CompartmentContrabandCount);
    }

    [Fact]
    public void A_drag_half_across_the_screen_moves_the_copy_one_quarter_and_turns_and_grows_it_by_half()
    {
        var s = OnOffer();
        var start = s.Copy.Transform.Position;
        var startRot = s.Copy.Transform.Rotation;
        // The button stays down, since a release at this share would send the copy home before it
        // could be measured.
        DragTo(s, 0.5f, release: false);

        Assert.True(s.Drag.isDrag);
        Assert.Equal(0.5f, s.Drag.DragPercent, 3);
        // Half the screen way squared is 0.5 * 0.5 = 0.25 of the world way.
        var want = Vector3.Lerp(start, s.Item.Transform.Position, 0.25f);
        Assert.True(Vector3.Distance(want, s.Copy.Transform.Position) < 1e-3f);
        // Size follows the plain share: 0.75 lies halfway between the template's scale of 0.5 and
        // 1.
        Assert.Equal(0.75f, s.Copy.Transform.LocalScale.X, 3);
        Assert.Equal(MathUtil.Angle(startRot, s.Item.Transform.Rotation) / 2f, MathUtil.Angle(startRot, s.Copy.Transform.Rotation), 0);
    }

    [Fact]
    public void A_drag_that_leads_away_from_the_item_leaves_the_copy_in_place()
    {
        var s = OnOffer();
        var home = s.Copy.Transform.Position;
        var start = Begin(s);
        // Start minus 0.6 of the way to the item is a point on the far side of the start, where
        // Progress gives 0.
        var script = s.Rig.Engine.Input.Script.MoveTo(start - (s.To - start) * 0.6f, 4);
        s.Rig.RunUntil(() => script.IsIdle);

        Assert.Equal(0f, s.Drag.DragPercent);
        Assert.True(Vector3.Distance(home, s.Copy.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_copy_without_its_car_stays_on_the_item_and_counts_nothing()
    {
        var s = OnOffer();
        // The target is still set, so the copy can follow the pointer to the item; what is missing
        // is the car that would count the item out.
        s.Drag.car = null;

        DragTo(s, 1f);

        Assert.False(s.Item.IsDestroyed);
        Assert.Equal(1, s.Rig.Car.Counters.CompartmentContrabandCount);
        Assert.True(Vector3.Distance(s.Copy.Transform.Position, s.Item.Transform.Position) < 1e-4f);
        Assert.Equal(Layers.NameToLayer("DragKB"), s.Copy.Layer);
    }

    [Fact]
    public void A_drag_of_a_dropped_copy_only_toggles_isDrag_and_leaves_its_take_out_animation_running()
    {
        var s = OnOffer();
        // KB is the layer a copy gets when it is dropped, so this puts the copy on offer into the
        // dropped state without a real drop.
        s.Copy.Layer = Layers.NameToLayer("KB");
        var home = s.Copy.Transform.Position;
        bool gone = false;
        // The shake turns the copy without shifting it, so the position check below sees only what
        // the drag does. Its end callback proves that it ran to completion.
        s.Rig.Engine.Tweens.ShakeRotation(s.Copy.Transform, 5f, 10f).OnComplete(() => gone = true);
        var script = s.Rig.Engine.Input.Script.Press(s.From).MoveTo(s.To, 4);
        s.Rig.RunUntil(() => script.IsIdle);

        Assert.True(s.Drag.isDrag);
        // a killed animation would never end: the copy would stay and hold the check's next item back
        Assert.True(s.Rig.Engine.Tweens.IsTweening(s.Copy.Transform));
        Assert.Equal(home, s.Copy.Transform.Position);
        script.Release();
        s.Rig.Frames(2);
        Assert.False(s.Drag.isDrag);
        Assert.False(s.Item.IsDestroyed);
        // The limit of 6 outlasts the shake's 5, so a shake left alone has time to end.
        s.Rig.RunUntil(() => gone, 6);
        Assert.True(gone);
    }
    [Fact]
    public void A_release_without_a_move_after_the_camera_moved_leaves_the_copy_at_its_spot_in_front_of_the_camera()
    {
        var s = OnOffer();
        var spot = s.Copy.Transform.LocalPosition;
        // A first drag that falls short leaves the copy back home but with a drag behind it, so
        // values kept from that drag could show up in the next one.
        DragTo(s, 0.5f);
        // The copy hangs below the camera and moves with it. A home remembered in world space
        // would now be 0.3 off, which is why the local position is compared at the end.
        s.Rig.Camera.Transform.Position += new Vector3(0.3f, 0f, 0f);

        // The handlers are called directly so that no drag move comes between begin and end.
        var press = new PointerEvent(s.From);
        s.Drag.OnBeginDrag(press);
        s.Drag.OnEndDrag(press);

        Assert.False(s.Item.IsDestroyed);
        Assert.Same(s.Copy, s.Rig.Car.CurrentContraband);
        Assert.True(Vector3.Distance(spot, s.Copy.Transform.LocalPosition) < 1e-4f, $"copy at {s.Copy.Transform.LocalPosition}, its spot {spot}");
    }
}
