/*
 * Covers how a car is filled and set up: which items stay, which counter each one raises, which
 * lists a level draws, and what creation, driving and copying do to the car. Items and parts are
 * built in the CarRig.Create callback, and where chance matters a ScriptedRandom supplies the
 * draws in a fixed order. GenerateContraband handles one list, while GenerateCar picks the lists
 * from the level's checks, so the tests read the counters and the state of the items afterwards. A
 * removed item is destroyed, a kept one is hidden and counted, and one in a list that was not
 * drawn is left as it was built.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

public class CarPlacementTests
{
    /// <summary>
    /// The rows sit right at the limit: with chance 0.5 a draw of 0.5 stays and 0.5001 goes. A
    /// chance of 0 still keeps an item whose draw is exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.5001f, false)]
    [InlineData(0.5f, 0.2f, true)]
    public void An_item_stays_exactly_when_its_draw_is_at_most_the_chance(float chance, float draw, bool kept)
    {
        SceneObject item = null!;
        var rig = CarRig.Create((root, car) =>
        {
            item = CarRig.Item(root, "kb_pack", "CompKB");
            car.insideContraband = [item];
        }, new ScriptedRandom(draw));

        rig.Car.GenerateContraband(rig.Car.insideContraband, chance);

        Assert.Equal(kept, !item.IsDestroyed);
        Assert.Equal(kept ? 1 : 0, rig.Car.Counters.CompartmentContrabandCount);
        // Kept items are switched off by placement, so tests that press on an item have to show it
        // first.
        if (kept) Assert.False(item.ActiveSelf);
    }

    [Fact]
    public void Kept_items_count_by_their_own_tag_and_seat_items_by_list_position()
    {
        var rig = CarRig.Create((root, car) =>
        {
            // a front right door item counts as such whatever list it is in
            car.insideContraband = [CarRig.Item(root, "a", "FRDoorKB"), CarRig.Item(root, "b", "FRDoorKB"), CarRig.Item(root, "c", "ArmRestKB")];
            car.hoodContraband = [CarRig.Item(root, "d", "FRDoorKB")];
            car.seatContraband = [CarRig.Item(root, "e", "SeatKB"), CarRig.Item(root, "f", "Untagged"), CarRig.Item(root, "g", "SeatKB")];
        });

        rig.Car.GenerateContraband(rig.Car.insideContraband, 1f);
        rig.Car.GenerateContraband(rig.Car.hoodContraband, 1f);
        rig.Car.GenerateContraband(rig.Car.seatContraband, 1f);

        // Two from the inside list and one from the hood list. The tag alone picks the counter,
        // which is why the hood counter stays at 0.
        Assert.Equal(3, rig.Car.Counters.FrontRightDoorContrabandCount);
        Assert.Equal(1, rig.Car.Counters.ArmRestContrabandCount);
        Assert.Equal(0, rig.Car.Counters.HoodContrabandCount);
        // Indices 0 and 2 carry SeatKB and raise their own slots. The untagged item at index 1
        // raises nothing but still takes up its place, so the last item counts for slot 2 and not
        // slot 1.
        Assert.Equal([1, 0, 1, 0], rig.Car.Counters.SeatContrabandCount);
    }

    [Fact]
    public void GenerateCar_draws_only_the_lists_of_the_levels_checks()
    {
        // checks 1, 2, 0: insideContraband and seatContraband with their chances, windows always
        var rig = CarRig.Create((root, car) =>
        {
            car.insideContrabandChance = 0.5f;
            car.seatContrabandChance = 0.5f;
            car.insideContraband = [CarRig.Item(root, "i0", "CompKB"), CarRig.Item(root, "i1", "CompKB")];
            car.seatContraband = [CarRig.Item(root, "s0", "SeatKB")];
            car.windowContraband = [CarRig.Item(root, "w0", "WindowKB"), CarRig.Item(root, "w1", "WindowKB")];
            car.trunkContraband = [CarRig.Item(root, "t0", "TrunkKB")];
        }, new ScriptedRandom(0.9f, 0.1f, 0.5f, 1f, 1f));

        // The draws are used up in list order. 0.9 is above 0.5 and removes i0, 0.1 keeps i1, and
        // 0.5 just keeps s0. The two draws of 1 keep the window items, which works only with a
        // chance of 1.
        rig.Car.GenerateCar(new Level(1, 0, [1, 2, 0]));

        Assert.True(rig.Car.insideContraband[0].IsDestroyed);
        Assert.Equal(1, rig.Car.Counters.CompartmentContrabandCount);
        Assert.Equal([1, 0, 0, 0], rig.Car.Counters.SeatContrabandCount);
        Assert.Equal(2, rig.Car.Counters.WindowContrabandCount);
        // the trunk list is not drawn: its item keeps the template's state, uncounted
        Assert.True(rig.Car.trunkContraband[0].ActiveSelf);
        Assert.Equal(0, rig.Car.Counters.TrunkContrabandCount);
    }

    [Fact]
    public void Fridge_contraband_shows_the_fridge_and_a_car_without_fridge_places_stops_the_list()
    {
        SceneObject fridge = null!;
        var rig = CarRig.Create((root, car) =>
        {
            fridge = CarRig.Part(root, "fridge", "Untagged");
            fridge.SetActive(false);
            // The list holds the door, yet its parent, the fridge, is the object that has to
            // become active.
            car.hideFridge = [CarRig.Part(fridge, "fridge_door", "FridgeDoor")];
            car.fridgeContraband = [CarRig.Item(root, "f0", "FridgeKB")];
            car.microwaveContraband = [CarRig.Item(root, "m0", "CompKB"), CarRig.Item(root, "m1", "MicrowaveKB"), CarRig.Item(root, "m2", "CompKB")];
        });

        // Checks 5 and 6 lead to the fridge and microwave lists.
        rig.Car.GenerateCar(new Level(4, 0, [5, 6]));

        Assert.True(fridge.ActiveSelf);
        Assert.Equal(1, rig.Car.Counters.FridgeContrabandCount);
        // no microwave hiding place: placement stops at the first microwave item
        Assert.Equal(1, rig.Car.Counters.CompartmentContrabandCount);
        Assert.Equal(0, rig.Car.Counters.MicrowaveContrabandCount);
        // Still active means never reached, since placement hides what it keeps. m0 was counted
        // before the stop at m1, and m2 comes after it.
        Assert.True(rig.Car.microwaveContraband[2].ActiveSelf);
    }

    [Fact]
    public void GenerateCar_paints_the_shared_material_with_a_drawn_colour()
    {
        // Painting changes this Material object itself, so the colour can be read from the
        // reference the test kept, and whatever shares the material changes with it.
        var paint = new Material("paint", Color.White);
        var rig = CarRig.Create((root, car) =>
        {
            car.carMaterial = paint;
            car.carColors = [Color.Red, Color.Green];
        });

        rig.Car.GenerateCar(new Level(1, 0, []));

        Assert.Equal(Color.Red, paint.Color);
    }

    [Fact]
    public void Creation_mounts_one_drawn_wheel_model_on_every_point_and_parks_the_knife()
    {
        var wheelA = new Template("wheel_a", new SceneObject("wheel_a"));
        var wheelB = new Template("wheel_b", new SceneObject("wheel_b"));
        var knife = new Template("knife", new SceneObject("knife"));
        var rig = CarRig.Create((root, car) =>
        {
            var p0 = CarRig.Part(root, "p0", "Untagged", "Default");
            // Position and scale are unusual on purpose, so that a wheel which ignored its point
            // would be noticed.
            p0.Transform.LocalPosition = new(1f, 0f, 2f);
            p0.Transform.LocalScale = new(2f, 2f, 2f);
            var p1 = CarRig.Part(root, "p1", "Untagged", "Default");
            car.wheelsPoints = [p0, p1];
            car.wheelPrefs = [wheelA, wheelB];
            var seatsGroup = CarRig.Part(root, "seats", "Untagged", "Default");
            car.seats = [CarRig.Seat(seatsGroup, "seat0").Object];
            car.knife = knife;
        });

        var car = rig.Car;
        Assert.Equal(2, car.wheels.Length);
        // Both wheels have the same model although two were offered: the draw is made once for the
        // car, not once per point.
        Assert.All(car.wheels, w => Assert.Equal("wheel_a", w.Name));
        Assert.Same(rig.Root.Transform, car.wheels[0].Transform.Parent);
        // The point's local z of 2 becomes 7 in world space because the car's root stands at z 5.
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 7f), car.wheels[0].Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(2f, 2f, 2f), car.wheels[0].Transform.LocalScale);
        Assert.NotNull(car.newKnife);
        // The knife is placed under the seats' parent, next to the seats, and stays inactive until
        // a cut needs it.
        Assert.Same(car.seats[0].Transform.Parent, car.newKnife!.Transform.Parent);
        Assert.False(car.newKnife.ActiveSelf);
        Assert.True(car.TrunkPlateOK);
    }

    [Fact]
    public void MoveTo_smokes_only_while_the_car_drives_and_a_later_drive_replaces_the_first()
    {
        ParticleEffect smoke = null!;
        var rig = CarRig.Create((root, car) =>
        {
            smoke = CarRig.Part(root, "exhaust", "Untagged", "Default").AddComponent<ParticleEffect>();
            car.smokes = [smoke.Object];
        });
        var car = rig.Car;
        var target = new System.Numerics.Vector3(0f, 0f, 20f);

        car.MoveTo(new System.Numerics.Vector3(10f, 0f, 5f), 4f);
        rig.Frames(60);
        // One second into a four-second drive a new drive of two seconds takes over. Smoke has to
        // go on across the change.
        car.MoveTo(target, 2f);
        Assert.True(smoke.IsPlaying);
        // 100 of the second drive's 120 frames, so the car is still moving. The 30 after that take
        // it past the end.
        rig.Frames(100);
        Assert.True(smoke.IsPlaying);
        rig.Frames(30);

        Assert.False(smoke.IsPlaying);
        Assert.True(System.Numerics.Vector3.Distance(target, rig.Root.Transform.Position) < 1e-3f);
        // the first drive, stopped, never ends the smoke of the second or pulls the car back
        rig.Frames(120);
        Assert.True(System.Numerics.Vector3.Distance(target, rig.Root.Transform.Position) < 1e-3f);

        // This call comes before a copy has been set and must simply go through. The second call
        // has a copy to take down with the car.
        car.DestroyCar();
        car.CurrentContraband = rig.Engine.CreateObject("copy");
        car.DestroyCar();
        Assert.True(car.CurrentContraband.IsDestroyed);
    }

    [Fact]
    public void Part_queries_answer_null_out_of_range()
    {
        var rig = CarRig.Create((root, car) =>
        {
            car.mainCar = CarRig.Part(root, "body", "Untagged");
            car.seats = [CarRig.Seat(root, "seat0").Object];
        });
        var car = rig.Car;

        Assert.Same(car.mainCar!.Transform, car.GetBottom(0));
        // Callers have to check for null: an index without a part gives null and not an exception,
        // and so does GetTrunk on a car without trunks.
        Assert.Null(car.GetBottom(1));
        Assert.Null(car.GetBottom(2));
        Assert.Same(car.seats[0].Transform, car.GetSeat(0));
        Assert.Null(car.GetSeat(1));
        Assert.Null(car.GetTrunk());
    }

    [Fact]
    public void A_copy_of_a_live_car_counts_points_its_hint_and_moves_its_parts_on_its_own()
    {
        SceneObject item = null!, place = null!;
        var rig = CarRig.Create((root, car) =>
        {
            place = CarRig.Part(root, "place", "Window");
            item = CarRig.Item(place, "kb_pack", "WindowKB");
            car.windowContraband = [item];
        });
        var source = rig.Car;
        source.GenerateContraband(source.windowContraband, 1f);
        source.Counters.CheckWindow = true;
        source.ActiveObject = place;

        // The source has a count, a raised check flag and an active object at this moment, so
        // anything the copy shared or took over would show.
        var copy = rig.Engine.Instantiate(source.Object).GetComponent<Car>()!;

        Assert.NotSame(source.Counters, copy.Counters);
        Assert.Equal((0, false), (copy.Counters.WindowContrabandCount, copy.Counters.CheckWindow));
        // Two on the copy's counter against one on the source's: the values differ so that a
        // shared counter could not pass unnoticed.
        copy.Counters.CountTag("WindowKB", +2);
        Assert.Equal(1, source.Counters.WindowContrabandCount);

        // The copy's own place is looked up by name under its transform, because the variable
        // place still refers to the source's part.
        copy.ActiveObject = copy.Transform.Find("place")!.Object;
        copy.Hints.Stop();
        Assert.Null(copy.ActiveObject);
        Assert.Same(place, source.ActiveObject);

        var screw = new SceneObject("screw");
        rig.Engine.Add(screw);
        // The sequence is started for the copy with the copy's Animations, so the screw must be
        // counted on the copy and leave the source at 0.
        var turn = rig.Engine.Sequences.Start(copy, copy.Animations.Unscrew(screw.Transform));
        Assert.True(rig.RunUntil(() => turn.IsDone, 2));
        Assert.Equal((1, 0), (copy.screwCount, source.screwCount));
    }
}
