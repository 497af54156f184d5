using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The mouse as the game's pointer: a left press, moves while it is held (a drag), the release. Raylib counts
/// y from the top of the window; the game from the bottom.
/// </summary>
internal sealed class MouseInput
{
    private readonly List<ButtonEvent> events = [];
    private Vector2 last;
    private bool held;

    /// <summary>Reads this frame's mouse: every button event when they are seen, else raylib's state of the frame.</summary>
    public void Feed(InputState input, int screenHeight)
    {
        if (MouseButtonEvents.Installed)
        {
            MouseButtonEvents.TakeInto(events);
            Replay(input, events, RL.GetMousePosition(), screenHeight);
            events.Clear();
        }
        else
        {
            Apply(input, RL.GetMousePosition(), RL.IsMouseButtonPressed(MouseButton.Left), RL.IsMouseButtonDown(MouseButton.Left),
                RL.IsMouseButtonReleased(MouseButton.Left), screenHeight);
        }
    }

    /// <summary>
    /// One frame of button events in the order they came, each where the mouse was then, and where the mouse is
    /// now (all pixels from the top-left). A press and its release in the same frame are a whole click.
    /// </summary>
    public void Replay(InputState input, IReadOnlyList<ButtonEvent> frameEvents, Vector2 mouseFromTop, int screenHeight)
    {
        foreach (var e in frameEvents)
        {
            var p = FromBottom(e.MouseFromTop, screenHeight);
            if (e.Pressed && !held)
            {
                input.PointerDown(p);
                held = true;
            }
            else if (!e.Pressed && held)
            {
                if (p != last) input.PointerMove(p);
                input.PointerUp(p);
                held = false;
            }
            last = p;
        }
        var now = FromBottom(mouseFromTop, screenHeight);
        if (held && now != last) input.PointerMove(now);
        last = now;
    }

    /// <summary>One frame of the left button: where the mouse is (pixels from the top-left) and what the button did.</summary>
    public void Apply(InputState input, Vector2 mouseFromTop, bool pressed, bool down, bool released, int screenHeight)
    {
        var p = FromBottom(mouseFromTop, screenHeight);
        if (pressed)
        {
            input.PointerDown(p);
            held = true;
        }
        else if (held && down && p != last)
        {
            input.PointerMove(p);
        }
        if (held && released)
        {
            input.PointerUp(p);
            held = false;
        }
        last = p;
    }

    private static Vector2 FromBottom(Vector2 fromTop, int screenHeight) => new(fromTop.X, screenHeight - fromTop.Y);
}
