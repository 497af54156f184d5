/*
 * Sends pointer input through a headless engine and checks which objects hear presses, releases,
 * drags and clicks. Small handler components log or count what reaches them, on UI panels or on
 * colliders in front of a camera. A test queues a gesture, then runs enough frames for it to play
 * out, since input is delivered as frames run. Panels are placed in canvas units, two to a pointer
 * pixel: the pointer at 270,480 is at 540,960 on the canvas.
 */
using System.Numerics;
using Checkpoint.Platform.Tests.Ui;

namespace Checkpoint.Platform.Tests.Input;

public class PointerRouterTests
{
    /// <summary>
    /// Writes each call to a list that can be replaced, so several recorders can share one list and
    /// show the order of calls between them.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = new();

        public void OnPointerDown(PointerEvent e) => Add("down", e);
        public void OnPointerUp(PointerEvent e) => Add("up", e);
        public void OnBeginDrag(PointerEvent e) => Add($"begin from {e.PressPosition.X},{e.PressPosition.Y}", e);

        /// <summary>
        /// Logs before it spoils the position, so a change carried over into the next event would
        /// show there as an offset of 1000.
        /// </summary>
        public void OnDrag(PointerEvent e)
        {
            Add("drag", e);
            // handlers may change the event; the next one starts fresh
            e.Position += new Vector2(1000, 1000);
        }

        public void OnEndDrag(PointerEvent e) => Add("end", e);

        /// <summary>
        /// An entry reads like "f12 card.down at 20,20". The tests cut it at spaces and dots, so
        /// the object's name must contain neither, and the second word must stay "name.what".
        /// </summary>
        private void Add(string what, PointerEvent e) => Log.Add($"f{Clock.FrameCount} {Object.Name}.{what} at {e.Position.X},{e.Position.Y}");
    }

    /// <summary>
    /// Takes drags but no presses, and only counts, so it adds no allocations of its own to the
    /// test that measures them.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Begins, Drags, Ends;
        public void OnBeginDrag(PointerEvent e) => Begins++;
        public void OnDrag(PointerEvent e) => Drags++;
        public void OnEndDrag(PointerEvent e) => Ends++;
    }

    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("boom");
    }

    private sealed class HitReader : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// The engine's ray count as it stood inside each handler call, which tells a cast made
        /// before the handler from one made after it.
        /// </summary>
        public readonly List<long> CastsBefore = new();

        public void OnPointerDown(PointerEvent e) => Read("down", e);
        public void OnPointerUp(PointerEvent e) => Read("up", e);

        /// <summary>
        /// Turns the hits into text while the handler runs, so the checks made after the frame
        /// don't rely on the event any more. The cover question asks about the Car layer out to 20
        /// units.
        /// </summary>
        private void Read(string what, PointerEvent e)
        {
            var hits = string.Join(" ", e.Hits.ToArray().Select(h => $"{h.Object.Name}@{Layers.LayerToName(h.Object.Layer)}"));
            Seen.Add($"{what}: {hits} cover={e.HitsCover(Layers.GetMask("Car"), 20f)}");
            CastsBefore.Add(Engine.Physics.RaysCast);
        }
    }

    /// <summary>
    /// Swaps in the caller's list right after adding the component; do this before any input runs,
    /// or the first entries land in the recorder's own list.
    /// </summary>
    private static Recorder RecorderOn(Image image, List<string> log)
    {
        var r = image.Object.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    /// <summary>
    /// Columns are the name, the move in x and y, and the clicks and drags expected. The cases put
    /// the threshold above 4 pixels and no higher than 5. A negative x is no distance but picks the
    /// branch that releases elsewhere. The long drag ends at 90,80, still on the button, so it is
    /// the distance moved that costs the click.
    /// </summary>
    public static TheoryData<string, float, float, int, int> Gestures => new()
    {
        // moves (pixels) then releases there, or releases elsewhere without a move
        { "tap", 0, 0, 1, 0 },
        { "jitter under the threshold", 4, 0, 1, 0 },
        { "move at the threshold", 5, 0, 0, 1 },
        { "long drag", 40, 30, 0, 1 },
        { "released off the button", -1, 0, 0, 0 },
    };

    /// <summary>
    /// Click and drag are counted on the same object, so each case shows that one gesture never
    /// counts as both. The button must also let go of its pressed state however the gesture ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_release_is_a_click_unless_the_pointer_moved_past_the_drag_threshold(string gesture, float dx, float dy, int clicks, int drags)
    {
        var ui = new UiFixture();
        var image = ui.Panel("button", 0, 0, 200, 200);
        var button = image.Object.AddComponent<Button>();
        var dragger = image.Object.AddComponent<DragOnly>();
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);

        var press = new Vector2(50, 50);
        ui.Engine.Input.PointerDown(press);
        ui.Host.Frame();
        Assert.True(button.IsPressed);
        var release = press + new Vector2(dx, dy);
        if (dx >= 0)
        {
            // The move gets a frame of its own, so a drag has begun before the release arrives.
            ui.Engine.Input.PointerMove(release);
            ui.Host.Frame();
        }
        else
        {
            // The button is 200 canvas units wide, or 100 pixels, so 300,300 is well outside it.
            // With no move sent first, no drag begins either.
            release = new Vector2(300, 300);
        }
        ui.Engine.Input.PointerUp(release);
        ui.Host.Frame();

        // Compared through Assert.True so that a failure prints the name of the gesture.
        Assert.True(clicks == clicked, gesture);
        Assert.Equal(drags, dragger.Begins);
        Assert.Equal(drags, dragger.Ends);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// The 40 pixels over 4 frames give steps of 10. The first step already passes the threshold,
    /// so begin and drag come in the same frame, f + 2; begin still knows the press position 20,20
    /// while the pointer is at 30,20. The release has a frame of its own after the last move, and
    /// up comes before end.
    /// </summary>
    [Fact]
    public void A_scripted_drag_delivers_press_begin_moves_release_and_end_in_order_over_frames()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        RecorderOn(ui.Panel("card", 0, 0, 200, 200), log);
        ui.Host.Frame();
        int f = ui.Engine.Clock.FrameCount;

        ui.Engine.Input.Script.Drag(new Vector2(20, 20), new Vector2(60, 20), frames: 4);
        Assert.True(ui.Host.RunUntil(() => ui.Engine.Input.Script.IsIdle, 1));
        ui.Host.Frame();

        Assert.Equal(new[]
        {
            $"f{f + 1} card.down at 20,20",
            $"f{f + 2} card.begin from 20,20 at 30,20",
            $"f{f + 2} card.drag at 30,20",
            $"f{f + 3} card.drag at 40,20",
            $"f{f + 4} card.drag at 50,20",
            $"f{f + 5} card.drag at 60,20",
            $"f{f + 6} card.up at 60,20",
            $"f{f + 6} card.end at 60,20",
        }, log);
        Assert.Null(ui.Engine.Pointer.PressTarget);
    }

    /// <summary>
    /// The points are pixels and the panels canvas units: 75,75 is 150,150 on the canvas, inside
    /// "front", which spans 100 to 400. The expected name is that of the recorder that hears the
    /// press, or "-" when none does.
    /// </summary>
    [Theory]
    [InlineData(25, 25, "back")] // an image without a handler passes the press up to its parent
    [InlineData(75, 75, "front")] // the later sibling is on top
    [InlineData(150, 150, "front")] // a canvas with a lower sorting order is under, whenever it was made
    [InlineData(350, 350, "-")] // a plain image on a higher canvas blocks what is under it
    [InlineData(450, 450, "back")] // an image that takes no presses lets them through
    [InlineData(520, 900, "back")]
    public void A_press_goes_to_the_topmost_graphic_under_the_pointer(float x, float y, string expected)
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var back = ui.Panel("back", 0, 0, 1080, 1920);
        RecorderOn(back, log);
        ui.Panel("icon", 0, 0, 100, 100, back.Transform);
        RecorderOn(ui.Panel("front", 100, 100, 300, 300), log);
        var high = ui.AddCanvas("high", 5);
        ui.Panel("blocker", 600, 600, 200, 200, high.Transform);
        ui.Panel("glass", 800, 800, 200, 200, high.Transform).raycastTarget = false;
        var low = ui.AddCanvas("low", -1);
        RecorderOn(ui.Panel("under", 200, 200, 200, 200, low.Transform), log);

        ui.Engine.Input.Script.Tap(new Vector2(x, y));
        ui.Host.Frames(2);

        // From "f1 front.down at 75,75" the second word is "front.down", and the part before the
        // dot is the object.
        var got = log.Count == 0 ? "-" : log[0].Split(' ')[1].Split('.')[0];
        Assert.Equal(expected, got);
        // A tap that is heard leaves two entries, down and up, both with the one recorder that
        // took the press.
        Assert.Equal(expected == "-" ? 0 : 2, log.Count);
    }

    /// <summary>
    /// The recorder sits on the button's parent, where an unhandled press would climb to. It stays
    /// empty in both halves: the button keeps the press to itself whether or not it is
    /// interactable, and only the click depends on that.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_swallows_the_press()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var back = ui.Panel("back", 0, 0, 1080, 1920);
        RecorderOn(back, log);
        var image = ui.Panel("button", 100, 100, 200, 100, back.Transform);
        var button = image.Object.AddComponent<Button>();
        button.interactable = false;
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);

        ui.Engine.Input.Script.Tap(new Vector2(100, 75));
        ui.Host.Frames(2);
        Assert.Equal(0, clicked);
        Assert.Empty(log);

        button.interactable = true;
        ui.Engine.Input.Script.Tap(new Vector2(100, 75));
        ui.Host.Frames(2);
        Assert.Equal(1, clicked);
        Assert.Empty(log);
    }

    [Fact]
    public void A_failing_handler_is_reported_and_the_others_still_run()
    {
        // Errors must not be thrown out of the host here, or the tap would end at the first
        // handler and the Error event could not be checked.
        var ui = new UiFixture(throwOnErrors: false);
        var errors = new List<Exception>();
        ui.Engine.Error += errors.Add;
        var log = new List<string>();
        var image = ui.Panel("card", 0, 0, 200, 200);
        // Added before the recorder, on the same object, so the recorder's entry for the press
        // shows that the failure did not end the round of handlers.
        image.Object.AddComponent<Thrower>();
        RecorderOn(image, log);

        ui.Engine.Input.Script.Tap(new Vector2(10, 10));
        ui.Host.Frames(2);

        // The recorder hears down and up; the thrower handles only the press, hence a single
        // error, whose message names the component and the path of its object.
        Assert.Equal(2, log.Count);
        var error = Assert.Single(errors);
        Assert.Contains("Thrower on 'Canvas/card'", error.Message);
    }

    /// <summary>
    /// The door has the collider but no handler, and the car has the handler but no collider, so an
    /// entry in the log needs both the ray's hit and the climb to the parent. The later parts put
    /// something in front of the same door and tap the same point again.
    /// </summary>
    [Fact]
    public void Without_UI_under_it_a_press_goes_to_the_nearest_collider_and_bubbles_to_a_handler()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var camera = ui.Engine.CreateObject("camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var car = ui.Engine.CreateObject("car");
        car.AddComponent<Recorder>().Log = log;
        var door = car.CreateChild("door");
        door.Transform.Position = new Vector3(0, 0, 5);
        door.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.2f);
        // The middle of the screen, so the ray runs straight ahead along the line on which the
        // door and the copy are placed.
        var centre = new Vector2(270, 480);
        ui.Host.Frame();

        ui.Engine.Input.Script.Tap(centre);
        ui.Host.Frames(2);
        Assert.Equal(new[] { "car.down", "car.up" }, log.Select(Name));

        // a HUD panel over the car takes the press, though nothing on it handles presses
        log.Clear();
        // Spans 400 to 700 by 800 to 1100 on the canvas, and the tap lands at 540,960, inside it.
        var panel = ui.Panel("panel", 400, 800, 300, 300);
        ui.Engine.Input.Script.Tap(centre);
        ui.Host.Frames(2);
        Assert.Empty(log);

        // a drag copy floating in front of the camera is dragged; the car behind it hears nothing
        panel.Object.SetActive(false);
        var copy = camera.CreateChild("copy");
        copy.Transform.LocalPosition = new Vector3(0, 0, 2);
        copy.Layer = Layers.NameToLayer("DragKB");
        copy.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var drag = copy.AddComponent<DragOnly>();
        // Three frames of movement give one begin, three drags and one end. With the press and the
        // release that takes five frames, so six are enough.
        ui.Engine.Input.Script.Drag(centre, centre + new Vector2(0, -100), frames: 3);
        ui.Host.Frames(6);
        Assert.Equal((1, 3, 1), (drag.Begins, drag.Drags, drag.Ends));
        Assert.Empty(log);

        // layers outside the router's mask take no presses
        copy.Layer = Layers.NameToLayer("Ignore Raycast");
        ui.Engine.Input.Script.Tap(centre);
        ui.Host.Frames(2);
        Assert.Equal(new[] { "car.down", "car.up" }, log.Select(Name));
    }

    /// <summary>
    /// The parts are created out of order, at depths 9, 3, 5 and 7, so the expected list can only
    /// come from sorting by distance. The handler is on the car, above them all: the press goes to
    /// the nearest part and climbs from there.
    /// </summary>
    [Fact]
    public void A_press_casts_its_ray_once_and_hands_every_hit_sorted_to_its_handler()
    {
        var ui = new UiFixture();
        var camera = ui.Engine.CreateObject("camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var car = ui.Engine.CreateObject("car");
        var reader = car.AddComponent<HitReader>();
        // along the ray: a drag copy in front on its own layer, the door, a trigger, the seat behind, all under the car
        foreach (var (name, z, layer, trigger) in new[] { ("seat", 9f, "Car", false), ("copy", 3f, "DragKB", false), ("door", 5f, "Car", false), ("zone", 7f, "KB", true) })
        {
            var part = car.CreateChild(name);
            part.Layer = Layers.NameToLayer(layer);
            part.Transform.Position = new Vector3(0, 0, z);
            var box = part.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 2, 0.2f);
            box.isTrigger = trigger;
        }
        var ignored = car.CreateChild("ignored");
        // At depth 4 this box lies between the copy and the door, yet it must be missing from the
        // hits because its layer is outside the router's mask.
        ignored.Layer = Layers.NameToLayer("Ignore Raycast");
        ignored.Transform.Position = new Vector3(0, 0, 4);
        ignored.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.2f);
        var centre = new Vector2(270, 480);
        ui.Host.Frame();

        long before = ui.Engine.Physics.RaysCast;
        ui.Engine.Input.Script.Tap(centre);
        ui.Host.Frames(2);

        // The release hands on no hits, so its text has nothing between the two spaces and covers
        // nothing.
        Assert.Equal(new[] { "down: copy@DragKB door@Car zone@KB seat@Car cover=True", "up:  cover=False" }, reader.Seen);
        // Already one higher inside the press handler, so the cast came before the call. The same
        // total after the release shows that neither the release nor reading the hits cast another
        // ray.
        Assert.Equal(before + 1, reader.CastsBefore[0]);
        Assert.Equal(before + 1, ui.Engine.Physics.RaysCast);

        // a press on the UI casts nothing and hands no hits on
        reader.Seen.Clear();
        var panel = ui.Panel("panel", 400, 800, 300, 300);
        panel.Object.AddComponent<HitReader>();
        ui.Engine.Input.Script.Tap(centre);
        ui.Host.Frames(2);
        Assert.Equal("down:  cover=False", panel.Object.GetComponent<HitReader>()!.Seen[0]);
        Assert.Equal(before + 1, ui.Engine.Physics.RaysCast);
        panel.Object.SetActive(false);

        // the cast reached only as far as the router looks, so it covers no farther
        ui.Engine.Pointer.RaycastDistance = 8f;
        ui.Engine.Input.Script.Tap(centre);
        ui.Host.Frames(2);
        // The seat's near face is at 8.9, beyond the reach of 8, while the trigger's, at 6.9, is
        // within it. Cover is asked for out to 20, so it is now false.
        Assert.Equal("down: copy@DragKB door@Car zone@KB cover=False", reader.Seen[0]);
    }

    /// <summary>
    /// Both rounds must play the same gestures, since the second is only free of allocations if the
    /// first has already been through the same paths.
    /// </summary>
    [Fact]
    public void Taps_clicks_and_drags_allocate_nothing_once_warmed_up()
    {
        var ui = new UiFixture();
        var image = ui.Panel("button", 0, 0, 200, 200);
        var button = image.Object.AddComponent<Button>();
        var dragger = image.Object.AddComponent<DragOnly>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var camera = ui.Engine.CreateObject("camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var car = ui.Engine.CreateObject("car");
        var door = car.CreateChild("door");
        door.Transform.Position = new Vector3(0, 0, 5);
        door.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.2f);
        var pressed = door.AddComponent<DragOnly>();
        // One tap and one drag on the button, then one drag on the door in the world, so both the
        // UI and the ray path are measured. Each gesture gets enough frames to finish before the
        // next is queued.
        void Gestures()
        {
            ui.Engine.Input.Script.Tap(new Vector2(50, 50));
            ui.Host.Frames(3);
            ui.Engine.Input.Script.Drag(new Vector2(50, 50), new Vector2(150, 150), frames: 4);
            ui.Host.Frames(7);
            ui.Engine.Input.Script.Drag(new Vector2(270, 480), new Vector2(270, 380), frames: 4);
            ui.Host.Frames(7);
        }
        Gestures();

        // The count is for this thread only, so tests running on other threads don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Gestures();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two rounds, so two of each; without this the test would also pass if no gesture reached
        // its target.
        Assert.Equal((2, 2, 2), (clicks, dragger.Ends, pressed.Ends));
    }

    /// <summary>
    /// Drops the frame and position, which these tests don't compare: "f12 car.down at 270,480"
    /// gives "car.down".
    /// </summary>
    private static string Name(string entry) => entry.Split(' ')[1];
}
