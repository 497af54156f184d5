/*
 * Runs the car's hint loop on a small built car and checks what it points at, when the hand
 * appears and which drag copy is offered. Build makes the parts with their hidden items, a hand
 * that starts hidden and the HelpNow setting; a test then puts one part into the wanted state,
 * sets it as ActiveObject and runs frames. The loop answers through the car's HelpObject,
 * CurrentContraband, CurCheck and ActiveObject, which the tests read back. An item is found by its
 * tag and stays inactive until the loop makes it the target, so a test empties a part by setting
 * the item's tag to Untagged.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

/// <summary>The hint loop: its target for each kind of step, its delays, the drag copy and the hand's place.</summary>
public class HelpHandTests
{
    /// <summary>A car with one part of every kind in front of the camera, each holding one hidden item.</summary>
    private sealed class Parts
    {
        /// <summary>
        /// Build fills these fields inside the rig's setup callback, so they are usable once Build
        /// has returned.
        /// </summary>
        public CarRig Rig = null!;
        public SceneObject Door = null!, DoorItem = null!, Lid = null!, LidItem = null!, Hood = null!, HoodItem = null!;
        public SceneObject Fridge = null!, FridgeItem = null!, Window = null!, WindowItem = null!, Cap = null!, CapItem = null!;
        public SceneObject Self = null!, SelfItem = null!, Plate = null!, PlateItem = null!, Seat = null!, SeatItem = null!;
        public SceneObject[] Screws = [];
        public SceneObject Hand = null!;
    }

    /// <summary>
    /// Gives the object a cube collider and returns the same object, so that it can wrap the call
    /// that creates it.
    /// </summary>
    private static SceneObject WithBox(SceneObject o, float size = 0.3f)
    {
        o.AddComponent(new BoxCollider { size = new Vector3(size) });
        return o;
    }

    /// <summary>
    /// The optional callback runs last in the car's setup, after the standard parts are in place,
    /// so it can add to the car's lists and materials or replace them.
    /// </summary>
    private static Parts Build(bool helpNow = true, Action<SceneObject, Car>? more = null)
    {
        var p = new Parts();
        p.Rig = CarRig.Create((root, car) =>
        {
            SceneObject Place(string name, string tag, bool hinge)
            {
                var o = WithBox(CarRig.Part(root, name, tag));
                // Only hinged parts can be passed to Open; the fridge, window, cap and driver have
                // no joint, and the loop treats them by other rules.
                if (hinge) CarRig.Swing(o);
                return o;
            }
            // The items share the name kb_test and differ by tag, so one drag template fits
            // whichever of them is revealed.
            SceneObject Item(SceneObject parent, string tag) => WithBox(CarRig.Item(parent, "kb_test", tag), 0.1f);
            p.Door = Place("door_fl", "Door", true);
            p.DoorItem = Item(p.Door, "FLDoorKB");
            car.doors = [p.Door];
            p.Lid = Place("arm_rest", "Interior", true);
            p.LidItem = Item(p.Lid, "ArmRestKB");
            car.armRestCap = p.Lid;
            car.insideContraband = [p.DoorItem, p.LidItem];
            p.Hood = Place("hood", "Hood", true);
            p.HoodItem = Item(p.Hood, "HoodKB");
            car.hoodContraband = [p.HoodItem];
            p.Fridge = Place("fridge", "Fridge", false);
            p.FridgeItem = Item(p.Fridge, "FridgeKB");
            car.fridgeContraband = [p.FridgeItem];
            car.hideFridge = [p.Fridge];
            p.Window = Place("window", "Window", false);
            p.WindowItem = Item(p.Window, "WindowKB");
            car.windowContraband = [p.WindowItem];
            p.Cap = Place("engine_cap", "EngineCap", false);
            p.CapItem = Item(p.Cap, "EngineKB");
            car.engineContraband = [p.CapItem];
            p.Self = Place("driver", "Self", false);
            p.SelfItem = Item(p.Self, "SelfKB");
            car.selfContraband = [p.SelfItem];
            p.Plate = Place("trunk_plate", "TrunkPlate", true);
            p.PlateItem = Item(p.Plate, "TrunkKB");
            car.trunkContraband = [p.PlateItem];
            car.trunkPlate = p.Plate;
            // Their order matters: the hint asks for screw_0 first and for screw_1 once the first
            // is out.
            p.Screws = [WithBox(CarRig.Part(root, "screw_0", "Screw")), WithBox(CarRig.Part(root, "screw_1", "Screw"))];
            car.screws = p.Screws;
            var seat = CarRig.Seat(root, "seat_fl");
            p.Seat = WithBox(seat.Object);
            // The seat's item is a plain part on the KB layer without a collider, unlike the items
            // made by the local Item function.
            p.SeatItem = CarRig.Part(p.Seat, "kb_test", "SeatKB", "KB");
            car.seats = [p.Seat];
            car.seatContraband = [p.SeatItem];
            more?.Invoke(root, car);
        }, help: true);
        var car = p.Rig.Car;
        // The lists must be complete before this runs. The tests count on the value 1 keeping the
        // listed items in the car, since they expect to find any of them.
        foreach (var list in new[] { car.insideContraband, car.hoodContraband, car.fridgeContraband, car.windowContraband, car.engineContraband, car.selfContraband, car.trunkContraband, car.seatContraband })
        {
            car.GenerateContraband(list, 1f);
        }
        // Created inactive, so a test that waits for ActiveSelf sees the moment when the loop
        // first shows it.
        p.Hand = p.Rig.Engine.CreateObject("hand");
        p.Hand.SetActive(false);
        car.HelpHand = p.Hand;
        car.HelpNow = helpNow;
        return p;
    }

    /// <summary>
    /// Marks a hinged part as open by moving its spring's target to the upper limit. The part must
    /// have a HingeJoint. The changed spring has to be assigned back, because the with expression
    /// makes a copy.
    /// </summary>
    private static void Open(SceneObject part)
    {
        var j = part.GetComponent<HingeJoint>()!;
        j.spring = j.spring with { targetPosition = j.limits.max };
    }

    /// <summary>
    /// An emptied part ends its step only when it is shut again: the open lid still gets the hint,
    /// the closed one finishes. Some states hold an item back although it is there: the seat check
    /// for the door, the engine check for the hood, and a LastContraband that still exists for the
    /// cap and the driver.
    /// </summary>
    public static TheoryData<string, string, bool> Targets => new()
    {
        // case, expected target ("part", "item", or a name), step ends
        { "door with an item", "item", false },
        { "door without an item", "part", true },
        { "door during the seat check", "part", false },
        { "closed lid with an item", "part", false },
        { "open lid with an item", "item", false },
        { "open lid, emptied", "part", false },
        { "closed lid, emptied", "part", true },
        { "closed hood", "part", false },
        { "open hood", "item", false },
        { "open hood during the engine check", "part", false },
        { "fridge without a joint", "item", false },
        { "window", "item", false },
        { "cap on", "part", false },
        { "cap off", "item", false },
        { "cap off, a dropped copy still going", "part", false },
        { "driver", "item", false },
        { "driver, a dropped copy still going", "part", false },
        { "plate with screws in", "screw_0", false },
        { "plate, first screw out", "screw_1", false },
        { "plate, every screw out", "part", false },
        { "open plate", "item", false },
        { "whole seat with an item", "part", false },
        { "cut seat with an item", "item", false },
        { "whole seat, emptied", "part", true },
        { "half-closed seat, emptied", "part", false },
    };

    /// <summary>
    /// Sets up one row's state, lets the loop run and compares its target, whether the item is
    /// shown and whether the step has ended.
    /// </summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void The_hint_target_follows_the_steps_part_and_what_is_left_in_it(string situation, string expected, bool ends)
    {
        var p = Build();
        var car = p.Rig.Car;
        SceneObject part, item;
        // A new row in Targets needs its own case here, because a name that matches none takes the
        // last one, the emptied and half-closed seat.
        switch (situation)
        {
            case "door with an item": (part, item) = (p.Door, p.DoorItem); break;
            case "door without an item": (part, item) = (p.Door, p.DoorItem); p.DoorItem.Tag = "Untagged"; break;
            case "door during the seat check": (part, item) = (p.Door, p.DoorItem); car.Counters.CheckSeat = true; break;
            case "closed lid with an item": (part, item) = (p.Lid, p.LidItem); break;
            case "open lid with an item": (part, item) = (p.Lid, p.LidItem); Open(p.Lid); break;
            case "open lid, emptied": (part, item) = (p.Lid, p.LidItem); Open(p.Lid); p.LidItem.Tag = "Untagged"; break;
            case "closed lid, emptied": (part, item) = (p.Lid, p.LidItem); p.LidItem.Tag = "Untagged"; break;
            case "closed hood": (part, item) = (p.Hood, p.HoodItem); break;
            case "open hood": (part, item) = (p.Hood, p.HoodItem); Open(p.Hood); break;
            case "open hood during the engine check": (part, item) = (p.Hood, p.HoodItem); Open(p.Hood); car.Counters.CheckEngine = true; break;
            case "fridge without a joint": (part, item) = (p.Fridge, p.FridgeItem); break;
            case "window": (part, item) = (p.Window, p.WindowItem); break;
            case "cap on": (part, item) = (p.Cap, p.CapItem); break;
            case "cap off": (part, item) = (p.Cap, p.CapItem); car.capOpen = true; break;
            case "cap off, a dropped copy still going": (part, item) = (p.Cap, p.CapItem); car.capOpen = true; car.LastContraband = new SceneObject("copy"); break;
            case "driver": (part, item) = (p.Self, p.SelfItem); break;
            case "driver, a dropped copy still going": (part, item) = (p.Self, p.SelfItem); car.LastContraband = new SceneObject("copy"); break;
            case "plate with screws in": (part, item) = (p.Plate, p.PlateItem); break;
            case "plate, first screw out": (part, item) = (p.Plate, p.PlateItem); p.Screws[0].Tag = "Untagged"; break;
            case "plate, every screw out": (part, item) = (p.Plate, p.PlateItem); foreach (var s in p.Screws) s.Tag = "Untagged"; break;
            case "open plate": (part, item) = (p.Plate, p.PlateItem); car.trunkPlateOpen = true; break;
            case "whole seat with an item": (part, item) = (p.Seat, p.SeatItem); break;
            case "cut seat with an item": (part, item) = (p.Seat, p.SeatItem); Cut(p.Seat, 0f); break;
            case "whole seat, emptied": (part, item) = (p.Seat, p.SeatItem); p.SeatItem.Tag = "Untagged"; break;
            default: (part, item) = (p.Seat, p.SeatItem); p.SeatItem.Tag = "Untagged"; Cut(p.Seat, 40f); break;
        }
        // Set after the state is prepared, so the loop never sees the part in its untouched state.
        car.ActiveObject = part;

        p.Rig.Frames(8);

        // Any word other than part or item is the name of an object below the rig's root; the
        // screw rows use this.
        var want = expected switch { "part" => part, "item" => item, _ => p.Rig.Root.Transform.Find(expected)!.Object };
        Assert.Same(want, car.HelpObject);
        // The item is revealed exactly when it is the target. Behind a closed lid or a screwed
        // plate it must stay inactive.
        Assert.Equal(expected == "item", item.ActiveSelf);
        // The end of a step shows in two places at once: CurCheck becomes true and ActiveObject is
        // cleared.
        Assert.Equal(ends, car.CurCheck);
        Assert.Equal(ends, car.ActiveObject == null);
    }

    /// <summary>
    /// Weight 0 is the cut seat. A seat from CarRig.Seat starts whole, and 40 leaves it in between,
    /// which is not enough to end its step.
    /// </summary>
    private static void Cut(SceneObject seat, float weight) => seat.GetComponent<SkinnedMeshRenderer>()!.SetBlendShapeWeight(0, weight);

    /// <summary>
    /// The delay is 1 second with HelpNow and 4 without it, counted from the last action.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0)]
    [InlineData(false, 4.0)]
    public void The_hand_shows_over_the_part_after_the_hint_delay_and_hides_again_on_an_action(bool helpNow, double delay)
    {
        var p = Build(helpNow);
        var car = p.Rig.Car;
        car.ActiveObject = p.Hood;
        // Resetting the time and running one frame gives the delay a known start, which is then
        // read from the engine's clock.
        car.ResetLastTime = true;
        p.Rig.Frames(1);
        double start = p.Rig.Engine.Clock.Time;

        Assert.True(p.Rig.RunUntil(() => p.Hand.ActiveSelf, 6));

        // The extra quarter second allows for the loop reacting a little after the delay is over,
        // while the lower bound catches a hand that comes too early.
        Assert.InRange(p.Rig.Engine.Clock.Time - start, delay, delay + 0.25);
        // While the hint is on a part, CurrentContraband is an object named NULL, not a null
        // reference. A null reference is what an item without a matching template leaves.
        Assert.Equal("NULL", car.CurrentContraband!.Name);
        // The same flag that started the wait also stands for a new action by the player, and it
        // takes the hand away.
        car.ResetLastTime = true;
        p.Rig.Frames(8);
        Assert.False(p.Hand.ActiveSelf);
    }

    [Fact]
    public void Over_a_part_the_hand_stays_25_pixels_inside_the_screen_and_pulses()
    {
        var p = Build();
        var car = p.Rig.Car;
        // Far out to the lower right, so its screen point lies beyond two edges and both
        // coordinates have to be clamped.
        p.Hood.Transform.LocalPosition = new Vector3(40f, -40f, 0f);
        car.ActiveObject = p.Hood;

        Assert.True(p.Rig.RunUntil(() => p.Hand.ActiveSelf, 3));

        // The screen is 540 wide, so x stops at 540 - 25 = 515; y counts from the bottom and stops
        // at 25.
        Assert.Equal(new Vector2(540f - 25f, 25f), new Vector2(p.Hand.Transform.Position.X, p.Hand.Transform.Position.Y));
        p.Rig.Frames(20);
        // The pulse changes the hand's scale, so after some frames it must have left its full size
        // of 1.
        Assert.True(p.Hand.Transform.LocalScale.Y < 1f);
    }

    [Fact]
    public void A_revealed_item_gets_a_drag_copy_under_the_camera_and_the_hand_leads_from_copy_to_item()
    {
        var copyTemplate = DragTemplate("kb_test");
        var other = DragTemplate("kb_other");
        var glow = new Material("glow", new Color(1f, 1f, 0f, 0.3f));
        var p = Build(more: (root, car) =>
        {
            // The template that does not fit comes first, so the search has to get past it and
            // clean up its trial copy.
            car.contrabandKinds = [other, copyTemplate];
            car.transparentMaterial = glow;
        });
        var car = p.Rig.Car;
        // The window has no lid to open, so its item is the target right away and the copy appears
        // within the frames below.
        car.ActiveObject = p.Window;
        p.Rig.Frames(8);

        var copy = car.CurrentContraband!;
        Assert.Equal("kb_test", copy.Name);
        Assert.Same(p.Rig.Camera.Transform, copy.Transform.Parent);
        Assert.Equal(Layers.NameToLayer("DragKB"), copy.Layer);
        var drag = copy.GetComponent<ContrabandDrag>()!;
        Assert.Same(car, drag.car);
        Assert.Same(p.WindowItem.Transform, drag.TargetContraband);
        // This is the template's own local position: the copy keeps it below the camera, which
        // puts it at a fixed spot in front of the view.
        Assert.Equal(new Vector3(0f, -0.1f, 0.5f), drag.StartLocalPos);
        // one copy per template was tried; only the match is left
        Assert.Single(p.Rig.Camera.Transform.Object.GetComponentsInChildren<ContrabandDrag>());

        Assert.True(p.Rig.RunUntil(() => p.Hand.ActiveSelf, 3));
        var cam = p.Rig.Camera;
        var from = cam.WorldToScreenPoint(copy.Transform.Position);
        Assert.Equal(from.X, p.Hand.Transform.Position.X, 1);
        var to = cam.WorldToScreenPoint(p.WindowItem.Transform.Position);
        float nearest = float.MaxValue;
        // The hand travels back and forth, so the test keeps its smallest distance to the item
        // over 100 frames instead of looking at one moment.
        for (int i = 0; i < 100; i++)
        {
            p.Rig.Frames(1);
            var h = p.Hand.Transform.Position;
            nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(h.X, h.Y), new Vector2(to.X, to.Y)));
        }
        // within a pass of one and a half seconds it arrives over the item
        Assert.True(nearest < 1f, $"the hand came no closer than {nearest} px");
        // The copy is itself animated while it waits to be dragged.
        Assert.True(p.Rig.Engine.Tweens.IsTweening(copy.Transform));
    }

    [Fact]
    public void A_copy_on_offer_goes_back_to_the_pool_when_the_hint_moves_to_another_item()
    {
        var p = Build(more: (root, car) => car.contrabandKinds = [DragTemplate("kb_test")]);
        var car = p.Rig.Car;
        // Opened before it becomes the active part, so that the loop offers the item's copy
        // instead of asking for the lid.
        Open(p.Lid);
        car.ActiveObject = p.Lid;
        p.Rig.Frames(8);
        var offered = car.CurrentContraband!;
        Assert.Same(p.Rig.Camera.Transform, offered.Transform.Parent);

        // the player shuts the lid on its item instead of dragging the copy out, and the walk goes on to the window
        Assert.Equal(1, car.Open(p.Lid.GetComponent<HingeJoint>()!, 0));
        p.Rig.Frames(2);
        car.ActiveObject = p.Window;
        // The name is checked too, because CurrentContraband may for a while be the NULL object,
        // which is not a copy.
        Assert.True(p.Rig.RunUntil(() => car.HelpObject == p.WindowItem && car.CurrentContraband is { Name: "kb_test" }, 5));

        var hanging = p.Rig.Camera.Transform.Object.GetComponentsInChildren<ContrabandDrag>();
        Assert.Single(hanging);
        // The target tells the new offer from the old one. Comparing the objects would not, since
        // the pool may hand out the same copy again.
        Assert.Same(p.WindowItem.Transform, hanging[0].TargetContraband);
        // One copy out means that the lid's copy was given back and not merely hidden.
        Assert.Equal(1, car.DragCopies.OutCount);
    }

    [Fact]
    public void An_item_without_a_matching_template_gets_no_copy_and_leaves_no_trial_copies()
    {
        var p = Build(more: (root, car) => car.contrabandKinds = [DragTemplate("kb_other")]);
        var car = p.Rig.Car;
        car.ActiveObject = p.Window;
        p.Rig.Frames(3);
        // Counted when the loop has already begun trying templates, so copies left behind by later
        // rounds would raise the number.
        int objects = p.Rig.Engine.CountObjects();

        p.Rig.Frames(30);

        Assert.Null(car.CurrentContraband);
        // The item remains the hint's target even though there is nothing to drag.
        Assert.Same(p.WindowItem, car.HelpObject);
        Assert.Equal(objects, p.Rig.Engine.CountObjects());
    }

    [Fact]
    public void The_translucent_material_blinks_between_0_and_0_3_every_half_second()
    {
        var glow = new Material("glow", new Color(1f, 1f, 0f, 0f));
        // No step is started here, so the blinking must run without an active part.
        var p = Build(more: (root, car) => car.transparentMaterial = glow);

        var alphas = new List<float>();
        // Eight samples spread over time are enough to meet both ends of the blink; the starting
        // alpha of 0 means that a high value can only come from the loop.
        for (int i = 0; i < 8; i++)
        {
            p.Rig.Frames(33);
            alphas.Add(glow.Alpha);
        }

        Assert.Contains(alphas, a => a > 0.25f);
        Assert.Contains(alphas, a => a < 0.05f);
        // The upper bound is slightly above 0.3 to allow for float rounding.
        Assert.All(alphas, a => Assert.InRange(a, 0f, 0.3001f));
    }

    /// <summary>
    /// Also used by DragTests. The name must equal the item's name for the loop to choose it, the
    /// local position becomes the copy's spot below the camera, and the scale of 0.5 is the size a
    /// drag starts from.
    /// </summary>
    internal static Template DragTemplate(string name)
    {
        var root = new SceneObject(name) { Layer = Layers.NameToLayer("KB") };
        root.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.5f);
        root.Transform.LocalScale = new Vector3(0.5f);
        // The collider lets a pointer press hit the copy, and ContrabandDrag receives the drag
        // that follows.
        root.AddComponent(new BoxCollider { size = new Vector3(0.1f) });
        root.AddComponent<ContrabandDrag>();
        root.CreateChild("look");
        return new Template(name, root);
    }
}
