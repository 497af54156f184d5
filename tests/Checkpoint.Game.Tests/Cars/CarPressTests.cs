/*
 * Presses on parts and items of a car and checks what the press handler lets happen. Press
 * projects a world point to the screen and calls OnPointerDown directly, while the router test
 * sends a tap through the engine's input. What a press does depends on state the tests set up by
 * hand: the hint target in HelpObject, the step's part in ActiveObject, the check flags in
 * Counters and the item counts made by GenerateContraband. A successful press destroys an item or
 * moves a part, and CurCheck tells whether the step ended with it.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

/// <summary>The press handler's rules, pressed through the camera's ray on a car built of boxes in front of it.</summary>
public class CarPressTests
{
    /// <summary>
    /// The ray can meet only objects with a collider, so a box goes on just those parts that a
    /// press should reach or be held up by.
    /// </summary>
    private static BoxCollider Box(SceneObject o, Vector3 size)
    {
        var c = new BoxCollider { size = size };
        o.AddComponent(c);
        return c;
    }

    private static void Press(CarRig rig, SceneObject at) => Press(rig, at.Transform.Position);

    /// <summary>
    /// Calls the handler without input or frames, so results can be checked right after the call.
    /// The target must be in the camera's view.
    /// </summary>
    private static void Press(CarRig rig, Vector3 world)
    {
        var p = rig.Camera.WorldToScreenPoint(world);
        rig.Car.OnPointerDown(new PointerEvent(new Vector2(p.X, p.Y)));
    }

    /// <summary>A revealed item on layer "KB" with a box, made the hint target.</summary>
    private static SceneObject Revealed(CarRig rig, SceneObject item)
    {
        // Placement has hidden the item, and the ray would pass an inactive object.
        item.SetActive(true);
        rig.Car.HelpObject = item;
        // The item must have a parent, which becomes the step's active part.
        rig.Car.ActiveObject = item.Transform.Parent!.Object;
        return item;
    }

    /// <summary>
    /// Each row gives the item's tag, the flag that must be raised before it can be taken, and the
    /// counter that goes down. ArmRestKB and CompKB share CheckIn but have counters of their own.
    /// Names are passed with nameof because the test reaches the properties by reflection.
    /// </summary>
    public static TheoryData<string, string, string> RevealedItemTags => new()
    {
        { "WindowKB", nameof(InspectionCounters.CheckWindow), nameof(InspectionCounters.WindowContrabandCount) },
        { "EngineKB", nameof(InspectionCounters.CheckEngine), nameof(InspectionCounters.EngineContrabandCount) },
        { "GasTankKB", nameof(InspectionCounters.CheckGasTank), nameof(InspectionCounters.GasTankContrabandCount) },
        { "SelfKB", nameof(InspectionCounters.CheckSelf), nameof(InspectionCounters.SelfContrabandCount) },
        { "ArmRestKB", nameof(InspectionCounters.CheckIn), nameof(InspectionCounters.ArmRestContrabandCount) },
        { "CompKB", nameof(InspectionCounters.CheckIn), nameof(InspectionCounters.CompartmentContrabandCount) },
        { "TrunkKB", nameof(InspectionCounters.CheckTrunk), nameof(InspectionCounters.TrunkContrabandCount) },
        { "HoodKB", nameof(InspectionCounters.CheckHood), nameof(InspectionCounters.HoodContrabandCount) },
        { "FridgeKB", nameof(InspectionCounters.CheckFridge), nameof(InspectionCounters.FridgeContrabandCount) },
        { "MicrowaveKB", nameof(InspectionCounters.CheckMicrowave), nameof(InspectionCounters.MicrowaveContrabandCount) },
    };

    [Theory]
    [MemberData(nameof(RevealedItemTags))]
    public void A_pressed_item_counts_out_only_while_its_check_runs(string tag, string flag, string counter)
    {
        SceneObject item = null!;
        var rig = CarRig.Create((root, car) =>
        {
            var place = CarRig.Part(root, "place", "Interior");
            item = CarRig.Item(place, "kb_pack", tag);
            item.AddComponent(new BoxCollider { size = new Vector3(0.3f) });
            // A second item, without a box, keeps the count above zero, so that taking the first
            // one does not end the step.
            var other = CarRig.Item(place, "kb_other", tag);
            // Putting the same two items in all these lists lets one setup serve every tag in the
            // table.
            car.insideContraband = car.windowContraband = car.engineContraband = car.gasTankContraband = car.selfContraband = car.trunkContraband = car.hoodContraband =
                car.fridgeContraband = car.microwaveContraband = [item, other];
            // Fridge and microwave items need a hiding place, since placement stops at an item
            // whose place is not there.
            car.hideFridge = car.hideMicrowave = [place];
        });
        var car = rig.Car;
        car.GenerateContraband([item, rig.Car.insideContraband[1]], 1f);
        Revealed(rig, item);
        // Reads the property anew on each call, so the value before and after a press can be
        // compared.
        int Count() => (int)typeof(InspectionCounters).GetProperty(counter)!.GetValue(car.Counters)!;

        // The flag is still down: the item stays and both remain counted, but the press does
        // restart the hint delay.
        Press(rig, item);
        Assert.Equal(2, Count());
        Assert.False(item.IsDestroyed);
        Assert.True(car.ResetLastTime);

        typeof(InspectionCounters).GetProperty(flag)!.SetValue(car.Counters, true);
        // Cleared so that the check further down sees the effect of the second press and not of
        // the first.
        car.ResetLastTime = false;
        Press(rig, item);
        Assert.Equal(1, Count());
        Assert.True(item.IsDestroyed);
        Assert.Equal("Untagged", item.Tag);
        Assert.True(car.ResetLastTime);
        // One item is left, so the step goes on.
        Assert.False(car.CurCheck);
    }

    [Fact]
    public void Taking_out_the_last_window_item_ends_the_step_at_once_and_the_copy_jumps_away_in_a_second()
    {
        SceneObject item = null!, copy = null!;
        var rig = CarRig.Create((root, car) =>
        {
            var window = CarRig.Part(root, "window", "Window");
            item = CarRig.Item(window, "kb_pack", "WindowKB");
            Box(item, new Vector3(0.3f));
            car.windowContraband = [item];
        });
        var car = rig.Car;
        car.GenerateContraband(car.windowContraband, 1f);
        Revealed(rig, item);
        car.Counters.CheckWindow = true;
        // Built by hand next to the item, where it plays the last hint copy that the press has to
        // send away.
        copy = new SceneObject("kb_pack");
        copy.Transform.SetParent(item.Transform.Parent, false);
        car.LastContraband = copy;

        Press(rig, item);

        // Checked with no frame in between: the step ends within the press itself, while the copy
        // is still on its way out.
        Assert.True(car.CurCheck);
        Assert.Null(car.ActiveObject);
        rig.Frames(30);
        Assert.False(copy.IsDestroyed);
        // Sixty-five frames in all, a little over the second that the jump lasts. At 30 the copy
        // was still there.
        rig.Frames(35);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void The_last_driver_item_ends_the_step_a_second_after_it_is_taken_out()
    {
        SceneObject item = null!;
        var rig = CarRig.Create((root, car) =>
        {
            var self = CarRig.Part(root, "driver", "Self");
            item = CarRig.Item(self, "kb_pack", "SelfKB");
            Box(item, new Vector3(0.3f));
            car.selfContraband = [item];
            car.engineCap = CarRig.Part(root, "engine_cap", "EngineCap");
        });
        var car = rig.Car;
        car.GenerateContraband(car.selfContraband, 1f);
        Revealed(rig, item);
        car.Counters.CheckSelf = true;

        Press(rig, item);
        Assert.Equal(0, car.Counters.SelfContrabandCount);
        // The counter is already 0, but the end of the step is delayed, unlike for a window item.
        Assert.False(car.CurCheck);
        Assert.True(rig.RunUntil(() => car.CurCheck, 2));
        // Allows some slack around one second, because the wait can end only on a frame.
        Assert.InRange(rig.Engine.Clock.Time, 0.95, 1.1);
    }

    [Fact]
    public void Hidden_items_cannot_be_hit_while_a_drag_copy_is_on_offer_and_a_miss_only_restarts_the_delay()
    {
        SceneObject item = null!;
        var rig = CarRig.Create((root, car) =>
        {
            var place = CarRig.Part(root, "place", "Interior");
            item = CarRig.Item(place, "kb_pack", "CompKB");
            Box(item, new Vector3(0.3f));
            car.insideContraband = [item];
        });
        var car = rig.Car;
        car.GenerateContraband(car.insideContraband, 1f);
        Revealed(rig, item);
        car.Counters.CheckIn = true;
        // With a copy on offer the press must leave the item alone, although the flag is raised
        // and the item is the hint target.
        car.CurrentContraband = new SceneObject("kb_pack");

        Press(rig, item);
        Assert.Equal(1, car.Counters.CompartmentContrabandCount);

        // A point away from the only box, so the ray hits nothing.
        Press(rig, new Vector3(3f, 3f, 5f));
        Assert.Equal(1, car.Counters.CompartmentContrabandCount);
        Assert.True(car.ResetLastTime);

        // the hint placeholder does not count as a copy on offer
        car.CurrentContraband = new SceneObject("NULL");
        Press(rig, item);
        Assert.Equal(0, car.Counters.CompartmentContrabandCount);
    }

    [Theory]
    [InlineData("FLDoorKB")]
    [InlineData("FRDoorKB")]
    [InlineData("BRDoorKB")]
    [InlineData("BLDoorKB")]
    public void A_door_item_pressed_directly_goes_without_moving_a_counter(string tag)
    {
        SceneObject item = null!;
        var rig = CarRig.Create((root, car) =>
        {
            // no door panel in front: the ray meets the item first, as a drop's press can
            var door = CarRig.Part(root, "door_fl", "Door");
            item = CarRig.Item(door, "kb_pack", tag);
            Box(item, new Vector3(0.3f));
            // The second item has the same tag but no box. It keeps the door from being empty.
            car.insideContraband = [item, CarRig.Item(door, "kb_other", tag)];
        });
        var car = rig.Car;
        car.GenerateContraband(car.insideContraband, 1f);
        Revealed(rig, item);
        car.Counters.CheckIn = true;
        // Builds a new array on each call, so the values saved before the press cannot change with
        // it.
        int[] Counters() => [car.Counters.FrontLeftDoorContrabandCount, car.Counters.FrontRightDoorContrabandCount, car.Counters.BackRightDoorContrabandCount, car.Counters.BackLeftDoorContrabandCount];
        var before = Counters();

        Press(rig, item);

        Assert.True(item.IsDestroyed);
        Assert.Equal(before, Counters());
        // Shows that both items had been counted. Without this, four zeros before and after would
        // pass the comparison as well.
        Assert.Equal(2, before.Sum());
        Assert.False(car.CurCheck);
    }

    /// <summary>
    /// The rows keep two conditions apart. The front left door is emptied and ends its step. The
    /// front right one still has an item and goes on. Both back doors are emptied, and their step
    /// goes on all the same.
    /// </summary>
    [Theory]
    [InlineData("FLDoorKB", 1, true)]
    [InlineData("FRDoorKB", 2, false)]
    [InlineData("BRDoorKB", 1, false)]
    [InlineData("BLDoorKB", 1, false)]
    public void An_item_behind_a_door_panel_counts_out_and_only_a_front_door_ends_its_step(string tag, int items, bool ends)
    {
        SceneObject item = null!, door = null!;
        var rig = CarRig.Create((root, car) =>
        {
            door = CarRig.Part(root, "door_fl", "Door");
            // The panel is deeper than the item, 0.6 against 0.2 around the same centre, so the
            // ray meets the door first and the item second.
            Box(door, new Vector3(1f, 1f, 0.6f));
            item = CarRig.Item(door, "kb_pack", tag);
            Box(item, new Vector3(0.2f));
            // Adds items - 1 more without boxes: none for a row with 1, one for the row with 2.
            car.insideContraband = [item, .. Enumerable.Range(1, items - 1).Select(i => CarRig.Item(door, $"kb{i}", tag))];
        });
        var car = rig.Car;
        car.GenerateContraband(car.insideContraband, 1f);
        Revealed(rig, item);
        car.Counters.CheckIn = true;

        Press(rig, item);

        Assert.True(item.IsDestroyed);
        Assert.Equal(items - 1, tag switch
        {
            "FLDoorKB" => car.Counters.FrontLeftDoorContrabandCount,
            "FRDoorKB" => car.Counters.FrontRightDoorContrabandCount,
            "BRDoorKB" => car.Counters.BackRightDoorContrabandCount,
            _ => car.Counters.BackLeftDoorContrabandCount,
        });
        Assert.Equal(ends, car.CurCheck);
        // Ending the step also clears the active object, so the two always agree here.
        Assert.Equal(ends, car.ActiveObject == null);
    }

    [Fact]
    public void An_item_in_a_cut_seat_counts_out_and_a_whole_seat_is_cut_instead()
    {
        SkinnedMeshRenderer seat = null!;
        SceneObject item = null!;
        var rig = CarRig.Create((root, car) =>
        {
            seat = CarRig.Seat(root, "seat_rr");
            // The seat's box encloses the item's, so the press meets the seat first and has to
            // look behind it for the item.
            Box(seat.Object, new Vector3(1f, 1f, 0.6f));
            item = CarRig.Part(seat.Object, "kb_pack", "SeatKB", "KB");
            Box(item, new Vector3(0.2f));
            car.seats = [CarRig.Seat(root, "seat_fl").Object, seat.Object];
            car.seatContraband = [null!, item];
        });
        var car = rig.Car;
        car.GenerateContraband(car.seatContraband, 1f);
        // Shown although the seat is still whole, so that the ray could reach the item. What holds
        // the item back is the state of the seat.
        item.SetActive(true);
        car.Counters.CheckSeat = true;
        car.ActiveObject = car.HelpObject = seat.Object;

        // whole: the press goes on to the seat itself and starts the cut
        Press(rig, item);
        Assert.NotNull(car.moveSeat);
        // The first press started the cut and took nothing out.
        Assert.Equal(1, car.Counters.SeatContrabandCount[1]);
        Assert.True(rig.RunUntil(() => car.moveSeat == null));

        // Only the hint target changes, and the seat stays the active part. The same press now
        // takes the item out, because the cut is finished.
        car.HelpObject = item;
        Press(rig, item);
        Assert.Equal(0, car.Counters.SeatContrabandCount[1]);
        Assert.True(item.IsDestroyed);
        Assert.Equal("Untagged", item.Tag);
    }

    [Fact]
    public void A_press_on_a_part_other_than_the_hinted_one_by_name_or_tag_is_ignored()
    {
        HingeJoint door = null!;
        var rig = CarRig.Create((root, car) =>
        {
            door = CarRig.Swing(CarRig.Part(root, "door_fl", "Door"));
            Box(door.Object, new Vector3(1f, 1f, 0.2f));
        });
        var car = rig.Car;
        var hood = new SceneObject("hood") { Tag = "Hood" };
        // Both references point at the hood, so the pressed door differs from the hinted part in
        // name and in tag.
        car.ActiveObject = car.HelpObject = hood;

        Press(rig, door.Object);
        Assert.Equal(0f, door.spring.targetPosition);

        // the tag matches, but the hint target is not the step's part
        hood.Tag = "Door";
        car.ActiveObject = new SceneObject("door_fr") { Tag = "Door" };
        Press(rig, door.Object);
        Assert.Equal(0f, door.spring.targetPosition);
        // Open vibrates even when it refuses, so a total of 0 shows that neither press got as far
        // as Open.
        Assert.Equal(0, rig.Selections);
    }

    /// <summary>
    /// A door ends its step when it closes and not when it opens. The hood appears twice because
    /// opening it goes on to a check while CheckHood is raised and ends the step otherwise.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> HingedParts => new()
    {
        // tag, open before, check hood, step ends
        { "Door", true, false, true },
        { "Door", false, false, false },
        { "Interior", false, false, false },
        { "Hood", false, true, false },
        { "Hood", false, false, true },
        { "GasDoor", false, false, true },
        { "FridgeDoor", false, false, true },
        { "MicrowaveDoor", false, false, true },
        { "Trunk", false, false, true },
    };

    [Theory]
    [MemberData(nameof(HingedParts))]
    public void A_press_on_the_steps_hinged_part_opens_or_closes_it(string tag, bool open, bool checkHood, bool ends)
    {
        HingeJoint part = null!, lid = null!;
        var rig = CarRig.Create((root, car) =>
        {
            part = CarRig.Swing(CarRig.Part(root, "part", tag));
            Box(part.Object, new Vector3(1f, 1f, 0.2f));
            // A separate trunk lid shows what the press does to the lids, whichever part was
            // pressed.
            lid = CarRig.Swing(CarRig.Part(root, "lid", "Trunk"));
            car.trunks = [lid.Object];
        });
        var car = rig.Car;
        if (open)
        {
            // Part and lid both start at their open limit, so for the closing row the lid has
            // something to shut.
            part.spring = part.spring with { targetPosition = part.limits.max };
            lid.spring = lid.spring with { targetPosition = lid.limits.max };
        }
        car.ActiveObject = car.HelpObject = part.Object;
        car.Counters.CheckHood = checkHood;
        // Gives the camera a target it has not reached, as no frame runs. Opening a part must
        // store this target and not the camera's present position.
        rig.CamMove.SetCamPosition(new Vector3(1f, 2f, 3f), Quaternion.Identity, false);

        Press(rig, part.Object);

        // The press turns the state round: closed before means at the limit after, and open before
        // means away from it.
        Assert.Equal(!open, part.spring.targetPosition == part.limits.max);
        Assert.Equal(ends, car.CurCheck);
        // closing a part shuts the trunk lids; opening the trunk opens them all
        Assert.Equal(tag == "Trunk" && !open, lid.spring.targetPosition == lid.limits.max);
        // Opening the trunk is the one case that lowers TrunkPlateOK. In the other rows it is true
        // after the press.
        Assert.Equal(!(tag == "Trunk" && !open), car.TrunkPlateOK);
        // Only opening stores the camera pose, so the closing row has nothing to compare.
        if (!open) Assert.Equal(new Vector3(1f, 2f, 3f), car.lastCamPos);
    }

    [Fact]
    public void Screws_and_the_trunk_plate_answer_only_during_the_trunk_check()
    {
        SceneObject screw = null!;
        HingeJoint plate = null!;
        var rig = CarRig.Create((root, car) =>
        {
            plate = CarRig.Swing(CarRig.Part(root, "trunk_plate", "TrunkPlate"));
            Box(plate.Object, new Vector3(2f, 1f, 0.2f));
            // The plate lies one unit behind the screw, so a press on the screw meets the screw
            // first.
            plate.Object.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
            screw = CarRig.Part(root, "screw0", "Screw");
            Box(screw, new Vector3(0.2f));
            car.screws = [screw];
            car.trunkPlate = plate.Object;
        });
        var car = rig.Car;
        car.ActiveObject = plate.Object;
        car.HelpObject = screw;

        Press(rig, screw);
        rig.Frames(5);
        // CheckTrunk is down, so five frames later the tag is unchanged and no unscrewing has
        // begun.
        Assert.Equal("Screw", screw.Tag);

        car.Counters.CheckTrunk = true;
        // Set through reflection to the value that opening the trunk leaves behind, since the test
        // does not go through that step.
        typeof(Car).GetProperty(nameof(Car.TrunkPlateOK))!.SetValue(car, false);
        Press(rig, screw);
        // The tag is cleared within the press, before the screw has turned.
        Assert.Equal("Untagged", screw.Tag);
        Assert.True(rig.RunUntil(() => car.screwCount == 1));

        car.HelpObject = plate.Object;
        Press(rig, plate.Object);
        // One screw out of one makes the count complete, so the plate may open now.
        Assert.True(car.trunkPlateOpen);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(21f, false)] // 26 units from the camera: past the press's reach, though the router's ray goes on
    public void A_press_through_the_router_is_cast_once_and_the_car_reads_its_layers_past_another_layers_hit_in_front(float itemZ, bool takenOut)
    {
        SceneObject item = null!, door = null!;
        var rig = CarRig.Create((root, car) =>
        {
            // a pane on the default layer in front of the door: the router's nearest hit, and it bubbles to the car
            var pane = CarRig.Part(root, "pane", "Untagged", "Default");
            // In front of the door but on another layer: the router's nearest hit is the pane, yet
            // the car has to find the door and the item behind it.
            pane.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
            Box(pane, new Vector3(1f, 1f, 0.1f));
            door = CarRig.Part(root, "door_fl", "Door");
            Box(door, new Vector3(1f, 1f, 0.1f));
            item = CarRig.Item(door, "kb_pack", "FLDoorKB");
            // Offset from the door, which stands at the car's origin: 0.1 puts the item just
            // behind the panel, 21 far beyond it on the same line.
            item.Transform.LocalPosition = new Vector3(0f, 0f, itemZ);
            Box(item, new Vector3(0.2f));
            car.insideContraband = [item];
        });
        var car = rig.Car;
        car.GenerateContraband(car.insideContraband, 1f);
        Revealed(rig, item);
        car.Counters.CheckIn = true;
        rig.Frames(1);
        var p = rig.Camera.WorldToScreenPoint(door.Transform.Position);

        // RaysCast is a running total, so the rays of the tap are the difference from this value.
        long before = rig.Engine.Physics.RaysCast;
        rig.Engine.Input.Script.Tap(new Vector2(p.X, p.Y));
        rig.Frames(2);

        // One ray serves both router and car: the handler works from the hits already found and
        // does not cast again.
        Assert.Equal(1, rig.Engine.Physics.RaysCast - before);
        Assert.Equal(takenOut, item.IsDestroyed);
        Assert.Equal(takenOut ? 0 : 1, car.Counters.FrontLeftDoorContrabandCount);
        // The item is the last one in a front door, so taking it ends the step. Out of reach, it
        // leaves counter and step alone.
        Assert.Equal(takenOut, car.CurCheck);
    }

    [Theory]
    // from before every box, and from past the nearest one, so that the two twins at equal distance fill the buffer
    [InlineData(-5f, new[] { "near", "twin" })]
    [InlineData(4f, new[] { "twin", "twin" })]
    public void A_press_reads_the_nearest_two_hits_and_equal_distances_keep_the_physics_order(float from, string[] first)
    {
        var rig = CarRig.Create((root, car) =>
        {
            // Created out of order, with the farthest first, so creation order cannot pass for
            // distance. The twins fill the same space and are hit at the same distance.
            foreach (var (name, z) in new[] { ("far", 2f), ("twin_a", 0f), ("twin_b", 0f), ("near", -2f) })
            {
                var o = CarRig.Part(root, name, "Untagged");
                o.Transform.LocalPosition = new Vector3(0f, 0f, z);
                Box(o, new Vector3(0.5f));
            }
        });
        // With the car's root at z 5 the nearest box is around z 3 and the twins around z 5. A
        // start at 4 therefore leaves near behind the ray.
        var ray = new Ray(new Vector3(0f, 0f, from), Vector3.UnitZ);
        // The full list from the physics, with the same ray and mask, is the reference for the
        // order of equal distances.
        var physics = rig.Engine.Physics.RaycastAll(ray, 20f, CarTags.CarMask).Select(h => h.Object.Name).ToArray();

        var hits = rig.Car.NearestHits(ray, CarTags.CarMask).ToArray().Select(h => h.Object.Name).ToArray();

        Assert.Equal(physics.Take(2), hits);
        // The twins are reduced to one name, because which of them comes first is for the physics
        // to decide. The line above has already compared their real names.
        Assert.Equal(first, hits.Select(n => n.StartsWith("twin") ? "twin" : n));
        // The first box created is the last one hit, which confirms that the reference list runs
        // by distance and that the car had more than two hits to choose from.
        Assert.Equal("far", physics[^1]);
    }
}
