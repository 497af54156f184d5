using System.Numerics;
using Checkpoint.Desktop.Window;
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
}
