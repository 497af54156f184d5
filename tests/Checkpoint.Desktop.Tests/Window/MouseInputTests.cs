using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Window;

public class MouseInputTests
{
    [Fact]
    public void A_press_drag_and_release_become_pointer_events_counted_from_the_bottom_of_the_window()
    {
        var input = new InputState();
        var mouse = new MouseInput();
        const int height = 960;

        mouse.Apply(input, new Vector2(300, 200), pressed: false, down: false, released: false, height);
        Assert.Equal(0, input.PendingEvents);

        mouse.Apply(input, new Vector2(100, 50), pressed: true, down: true, released: false, height);
        Assert.Equal((1, true, new Vector2(100, 910)), (input.PendingEvents, input.PointerHeld, input.PointerPosition));

        mouse.Apply(input, new Vector2(120, 60), pressed: false, down: true, released: false, height);
        mouse.Apply(input, new Vector2(120, 60), pressed: false, down: true, released: false, height);
        Assert.Equal((2, new Vector2(120, 900)), (input.PendingEvents, input.PointerPosition));

        mouse.Apply(input, new Vector2(130, 60), pressed: false, down: false, released: true, height);
        Assert.Equal((3, false, new Vector2(130, 900)), (input.PendingEvents, input.PointerHeld, input.PointerPosition));

        // a release with no press of ours (the press was outside the window) is no event
        mouse.Apply(input, new Vector2(130, 60), pressed: false, down: false, released: true, height);
        Assert.Equal(3, input.PendingEvents);
    }

    [Fact]
    public void Button_events_within_one_frame_are_each_a_pointer_event_in_order()
    {
        var input = new InputState();
        var mouse = new MouseInput();
        const int height = 960;

        // two whole clicks between two frames, the second one elsewhere
        mouse.Replay(input, [new(true, new(100, 50)), new(false, new(100, 50)), new(true, new(200, 60)), new(false, new(200, 60))],
            new Vector2(200, 60), height);
        Assert.Equal((4, false, new Vector2(200, 900)), (input.PendingEvents, input.PointerHeld, input.PointerPosition));

        // a press, then the held mouse moves on before the frame: the press where it was, then the move
        mouse.Replay(input, [new(true, new(10, 10))], new Vector2(30, 10), height);
        Assert.Equal((6, true, new Vector2(30, 950)), (input.PendingEvents, input.PointerHeld, input.PointerPosition));

        // released elsewhere in the next frame: it moves there, then goes up; a stray release is no event
        mouse.Replay(input, [new(false, new(40, 10)), new(false, new(40, 10))], new Vector2(40, 10), height);
        Assert.Equal((8, false, new Vector2(40, 950)), (input.PendingEvents, input.PointerHeld, input.PointerPosition));
    }
}
