/*
 * Exercises the parts of a car that move: hinged and sliding joints, seats, the engine cap, screws
 * and the trunk plate. The callback given to CarRig.Create builds the parts and hands them to the
 * car, and the test then calls the car or its Animations and lets frames run until the sequence is
 * done. Whether a part may move depends on how many items are counted for it, so several tests
 * call GenerateContraband first to get a count above zero. rig.Selections adds up the vibrations
 * and so shows how many steps or calls took place.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

public class CarPartTests
{
    /// <summary>
    /// A count of 0 lets the part move either way, 1 refuses to close it and -1 refuses to open it.
    /// Open answers -1 when it opened the part, 1 when it closed it and 0 when it refused: an open
    /// door with count 1 gives 0 and stays at 75.
    /// </summary>
    [Theory]
    // open?, ContrabandCount, result, open after
    [InlineData(false, 0, -1, true)]
    [InlineData(false, 1, -1, true)]
    [InlineData(false, -1, 0, false)]
    [InlineData(true, 0, 1, false)]
    [InlineData(true, -1, 1, false)]
    [InlineData(true, 1, 0, true)]
    public void A_swinging_part_opens_and_closes_unless_the_count_forbids_it(bool open, int contrabandCount, int result, bool openAfter)
    {
        // Assigned inside the callback, which runs during Create, so the variable is set by the
        // time the test body uses it.
        HingeJoint joint = null!;
        var rig = CarRig.Create((root, car) => joint = CarRig.Swing(CarRig.Part(root, "door", "Door"), 75f));
        // The spring is replaced as a whole value, and a target of 75, the joint's limit, makes
        // the door count as open without running any physics.
        if (open) joint.spring = joint.spring with { targetPosition = 75f };

        Assert.Equal(result, rig.Car.Open(joint, contrabandCount));

        Assert.Equal(openAfter ? 75f : 0f, joint.spring.targetPosition);
        // The spring force, the released body and the single vibration are expected in all six
        // rows, so a refused call has these effects too.
        Assert.Equal(50f, joint.spring.spring);
        Assert.False(joint.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(1, rig.Selections);
    }

    [Fact]
    public void A_sliding_part_slides_out_by_49_fiftieths_and_back_home_ending_its_step()
    {
        HingeJoint joint = null!;
        var rig = CarRig.Create((root, car) => joint = CarRig.Slide(CarRig.Part(root, "compartment", "Interior"), new Vector3(0f, 0f, 0.5f)));
        var part = joint.Object;
        // The slide is relative to where the part was built, so its resting place is noted before
        // anything moves.
        var home = part.Transform.LocalPosition;
        rig.Car.ActiveObject = part;

        // A closed part with count -1 is refused, as a hinged one is. The next call, with count 0,
        // opens it.
        Assert.Equal(0, rig.Car.Open(joint, -1));
        Assert.Equal(-1, rig.Car.Open(joint, 0));
        // On a sliding part limits.max serves as the open mark, 1 when out and 0 when home. It is
        // set by the call itself, before the part has moved.
        Assert.Equal(1f, joint.limits.max);
        rig.Frames(60);
        // The part stops just short of the full offset: 0.5 * 49 / 50 = 0.49 beyond home.
        Assert.Equal(home.Z + 0.5f * 49f / 50f, part.Transform.LocalPosition.Z, 5);
        Assert.False(rig.Car.CurCheck);

        Assert.Equal(0, rig.Car.Open(joint, 1));
        Assert.Equal(1, rig.Car.Open(joint, 0));
        rig.Frames(60);
        Assert.Equal(home.Z, part.Transform.LocalPosition.Z, 5);
        Assert.Equal(0f, joint.limits.max);
        // Coming home is what ends the step and clears the active object. Sliding out left
        // CurCheck false.
        Assert.True(rig.Car.CurCheck);
        Assert.Null(rig.Car.ActiveObject);
    }

    [Fact]
    public void A_seat_is_cut_only_with_items_inside_and_closed_only_when_emptied()
    {
        SkinnedMeshRenderer mesh = null!;
        SceneObject item = null!;
        var rig = CarRig.Create((root, car) =>
        {
            mesh = CarRig.Seat(root, "seat_rl");
            car.seats = [CarRig.Seat(root, "seat_fl").Object, mesh.Object];
            item = CarRig.Item(mesh.Object, "kb_pack", "SeatKB");
            car.seatContraband = [item];
        });
        var car = rig.Car;
        var seat = mesh.Object;
        // The item is in the list but has not been counted yet, so there is nothing to cut for.
        Assert.False(car.OpenSeat(seat));

        // the seat item is counted by its list position, the cut by the seat's name
        car.seatContraband = [null!, item];
        // Index 1 is also the place of seat_rl in car.seats. A chance of 1 keeps the item and
        // raises the count that allows the cut.
        car.GenerateContraband(car.seatContraband, 1f);
        Assert.True(car.OpenSeat(seat));
        // A second call straight after the first, with the cut under way, is refused.
        Assert.False(car.OpenSeat(seat));
        Assert.True(rig.RunUntil(() => car.moveSeat == null));
        // Blend weight 100 is a whole seat and 0 a fully cut one.
        Assert.Equal(0f, mesh.GetBlendShapeWeight(0));

        // The cut is over but the item is still counted, so the seat may not be closed and the
        // weight stays at 0.
        Assert.False(car.OpenSeat(seat));
        Assert.Equal(0f, mesh.GetBlendShapeWeight(0));
    }

    [Fact]
    public void A_cut_without_a_knife_runs_51_blend_steps_at_once_with_a_vibration_each()
    {
        SkinnedMeshRenderer mesh = null!;
        var rig = CarRig.Create((root, car) => mesh = CarRig.Seat(root, "seat"));
        var weights = new List<float>();
        // The wrapper reads the weight after each step, which gives the whole course of the blend
        // and not just its end.
        var seq = rig.Start(Record(rig.Car.Animations.CutSeat(mesh, true, 1), () => weights.Add(mesh.GetBlendShapeWeight(0))));

        Assert.True(rig.RunUntil(() => seq.IsDone));

        // Fifty-one values going down by 2: i = 0 gives 100, i = 25 gives 50 and i = 50 gives 0.
        Assert.Equal(Enumerable.Range(0, 51).Select(i => 100f - 2 * i), weights);
        // One more than the 51 recorded steps.
        Assert.Equal(52, rig.Selections);
        Assert.True(rig.Car.ResetLastTime);
    }

    [Fact]
    public void Cutting_the_right_seat_sets_the_knife_to_state_4_fires_the_cars_trigger_and_shows_it_half_a_second_later()
    {
        var knifeRoot = new SceneObject("knife");
        // The single transition needs both the car_test trigger and State equal to 4, so reaching
        // cut4 proves that the car set the two together.
        knifeRoot.AddComponent(new Animator
        {
            controller = new AnimatorController
            {
                defaultState = "idle",
                states = [new AnimatorState { name = "idle" }, new AnimatorState { name = "cut4", clip = new AnimationClip { length = 1f } }],
                transitions = [new AnimatorTransition { to = "cut4", trigger = "car_test", intParameter = "State", intEquals = 4 }],
            },
        });
        var blade = knifeRoot.CreateChild("blade").AddComponent<MeshRenderer>();
        // The blade starts out invisible, so that the test can tell an active knife object from a
        // knife that is shown.
        blade.Enabled = false;
        SkinnedMeshRenderer right = null!;
        var rig = CarRig.Create((root, car) =>
        {
            var seats = CarRig.Part(root, "seats", "Untagged", "Default");
            right = CarRig.Seat(seats, "seat_fr");
            car.seats = [CarRig.Seat(seats, "seat_fl").Object, CarRig.Seat(seats, "seat_rl").Object, CarRig.Seat(seats, "seat_rr").Object, right.Object];
            // The item is at index 3, where seat_fr stands in car.seats, so the count belongs to
            // the seat that gets cut.
            car.seatContraband = [null!, null!, null!, CarRig.Item(right.Object, "kb", "SeatKB")];
            car.knife = new Template("knife", knifeRoot);
        });
        var car = rig.Car;
        car.GenerateContraband(car.seatContraband, 1f);

        Assert.True(car.OpenSeat(right.Object));
        var knife = car.newKnife!;
        var animator = knife.GetComponent<Animator>()!;
        Assert.True(knife.ActiveSelf);
        rig.Frames(2);
        Assert.Equal(4, animator.GetInteger("State"));
        Assert.Equal("cut4", animator.CurrentState);
        Assert.False(knife.GetComponentInChildren<MeshRenderer>(true)!.Enabled);
        // Brings the total to 32 frames, just past half a second. The knife is visible by now, but
        // the seat is still whole at weight 100.
        rig.Frames(30);
        Assert.True(knife.GetComponentInChildren<MeshRenderer>(true)!.Enabled);
        Assert.Equal(100f, right.GetBlendShapeWeight(0));

        Assert.True(rig.RunUntil(() => car.moveSeat == null));
        Assert.Equal(0f, right.GetBlendShapeWeight(0));
        // The knife is put away by deactivating it, so the object remains after the cut.
        Assert.False(knife.ActiveSelf);
    }

    /// <summary>Runs a routine and calls <paramref name="after"/> after each of its steps.</summary>
    private static System.Collections.IEnumerator Record(System.Collections.IEnumerator routine, Action after)
    {
        while (routine.MoveNext())
        {
            after();
            // Passes on what the routine yielded, so the engine waits as it would without the
            // wrapper. Work done after the last yield is not recorded, because MoveNext then
            // returns false and the loop ends.
            yield return routine.Current;
        }
    }

    [Fact]
    public void A_cap_comes_off_in_20_physics_steps_and_going_back_on_returns_camera_and_step_to_the_lid()
    {
        SceneObject cap = null!, hood = null!;
        var rig = CarRig.Create((root, car) =>
        {
            hood = CarRig.Part(root, "hood", "Hood");
            cap = CarRig.Part(root, "engine_cap", "EngineCap");
            car.hideEngine = [hood, cap];
            car.engineCap = cap;
        });
        var car = rig.Car;
        // Set by hand to a pose the rig does not have, so that the camera's return to it can be
        // recognised at the end.
        car.lastCamPos = new Vector3(0f, 3f, 1f);
        car.lastCamRot = MathUtil.Euler(30f, 0f, 0f);

        var off = rig.Start(car.Animations.OpenCap(cap, hood));
        // No frame has run yet: Start carries the routine to its first wait, and by then the tag
        // is already cleared. It comes back once the cap is off.
        Assert.Equal("Untagged", cap.Tag);
        Assert.True(rig.RunUntil(() => off.IsDone));
        Assert.Equal(20, rig.Selections);
        Assert.Equal(0.1f, cap.Transform.LocalPosition.Y, 4);
        Assert.False(cap.ActiveSelf);
        Assert.Equal("EngineCap", cap.Tag);
        Assert.True(car.capOpen);

        // The first run left the cap hidden, so it is shown again before it goes back on.
        cap.SetActive(true);
        car.LastContraband = new SceneObject("copy");
        // The same call now runs the other way, with capOpen left true by the first run. At its
        // end the cap stays visible and untagged, the hood is the active part again and the
        // leftover copy is dropped.
        var on = rig.Start(car.Animations.OpenCap(cap, hood));
        Assert.True(rig.RunUntil(() => on.IsDone));
        Assert.Equal(0f, cap.Transform.LocalPosition.Y, 4);
        Assert.True(cap.ActiveSelf);
        Assert.Equal("Untagged", cap.Tag);
        Assert.Same(hood, car.ActiveObject);
        Assert.Null(car.LastContraband);
        Assert.False(car.capOpen);
        Assert.Equal(car.lastCamPos, rig.CamMove.GetTargetPos());
    }

    [Fact]
    public void Screws_come_out_one_by_one_and_after_the_last_goes_back_in_the_trunk_lid_is_the_step_again()
    {
        SceneObject[] screws = null!;
        SceneObject lid = null!;
        var rig = CarRig.Create((root, car) =>
        {
            lid = CarRig.Part(root, "trunk", "Trunk");
            car.trunks = [lid];
            screws = [CarRig.Part(root, "s0", "Screw"), CarRig.Part(root, "s1", "Screw")];
            car.screws = screws;
        });
        var car = rig.Car;
        car.lastCamPos = new Vector3(0f, 2f, -3f);

        foreach (var s in screws)
        {
            var seq = rig.Start(car.Animations.Unscrew(s.Transform));
            Assert.True(rig.RunUntil(() => seq.IsDone));
            Assert.False(s.ActiveSelf);
            Assert.Equal(0.2f, s.Transform.LocalPosition.Y, 4);
        }
        Assert.Equal(2, car.screwCount);
        // Two screws at 20 physics steps each, with a vibration per step.
        Assert.Equal(40, rig.Selections);

        // This flag turns Unscrew round, so that screws go back in and screwCount falls. In the
        // plate test below it is the closing of the plate that sets it.
        car.screwOpen = true;
        foreach (var s in screws)
        {
            s.SetActive(true);
            var seq = rig.Start(car.Animations.Unscrew(s.Transform));
            Assert.True(rig.RunUntil(() => seq.IsDone));
            Assert.True(s.ActiveSelf);
            Assert.Equal(0f, s.Transform.LocalPosition.Y, 4);
        }
        Assert.Equal(0, car.screwCount);
        // Reached with the count back at 0: the plate is settled, the trunk lid is the active part
        // and the camera heads for the stored pose.
        Assert.True(car.TrunkPlateOK);
        Assert.Same(lid, car.ActiveObject);
        Assert.Equal(car.lastCamPos, rig.CamMove.GetTargetPos());
    }

    [Fact]
    public void The_trunk_plate_opens_only_with_every_screw_out_and_closes_only_when_emptied()
    {
        HingeJoint plate = null!;
        SceneObject[] screws = null!;
        var rig = CarRig.Create((root, car) =>
        {
            plate = CarRig.Swing(CarRig.Part(root, "trunk_plate", "TrunkPlate"));
            car.trunkPlate = plate.Object;
            // The screws start untagged, so the Screw tag found later must come from opening the
            // plate.
            screws = [CarRig.Part(root, "s0", "Untagged"), CarRig.Part(root, "s1", "Untagged")];
            car.screws = screws;
            car.trunkContraband = [CarRig.Item(root, "kb", "TrunkKB")];
        });
        var car = rig.Car;
        car.GenerateContraband(car.trunkContraband, 1f);

        // One of two screws is out. The plate answers only when screwCount equals the number of
        // screws.
        car.screwCount = 1;
        car.OpenTrunkPlate();
        Assert.Equal(0f, plate.spring.targetPosition);

        car.screwCount = 2;
        car.OpenTrunkPlate();
        Assert.True(car.trunkPlateOpen);
        // opening hides the screws at once and tags them for the way back
        Assert.All(screws, s => Assert.False(s.ActiveSelf));
        Assert.All(screws, s => Assert.Equal("Screw", s.Tag));

        // The counted item forbids closing: the press gets as far as Open, is refused there, and
        // screwOpen stays false.
        car.OpenTrunkPlate();
        Assert.True(car.trunkPlateOpen);
        Assert.False(car.screwOpen);
        // one for each press, one for each Open it reached
        Assert.Equal(5, rig.Selections);
    }

    [Fact]
    public void Closing_the_plate_shows_the_screws_after_a_physics_step_and_a_hundredth_once_it_rests()
    {
        HingeJoint plate = null!;
        SceneObject screw = null!;
        var rig = CarRig.Create((root, car) =>
        {
            plate = CarRig.Swing(CarRig.Part(root, "trunk_plate", "TrunkPlate"));
            car.trunkPlate = plate.Object;
            screw = CarRig.Part(root, "s0", "Untagged");
            screw.SetActive(false);
            car.screws = [screw];
        });
        var car = rig.Car;
        // Sets up by hand what opening leaves behind: every screw counted as out, the screw
        // hidden, the joint at its open target and the flag set.
        car.screwCount = 1;
        plate.spring = plate.spring with { targetPosition = 80f };
        car.trunkPlateOpen = true;

        car.OpenTrunkPlate();
        Assert.False(car.trunkPlateOpen);
        Assert.True(car.screwOpen);
        // The plate is marked closed at once, but the screw has to wait for the plate to come to
        // rest, otherwise it would appear while the plate is still swinging.
        Assert.False(screw.ActiveSelf);
        // keep the plate still so that only the fixed waits count
        plate.Velocity = 0f;
        plate.GetComponent<Rigidbody>()!.isKinematic = true;
        // the first physics step falls in frame 2, the hundredth ends in frame 3
        rig.Frames(2);
        Assert.False(screw.ActiveSelf);
        rig.Frames(1);
        Assert.True(screw.ActiveSelf);
        Assert.Equal("Screw", screw.Tag);
    }
}
