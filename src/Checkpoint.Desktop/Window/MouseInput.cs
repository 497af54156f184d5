using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The mouse as the game's pointer: a left press, moves while it is held (a drag), the release; Escape is
/// the back key. Raylib counts y from the top of the window; the game from the bottom.
/// </summary>
internal sealed class MouseInput
{
    private Vector2 last;
    private bool held;

    /// <summary>Reads raylib's mouse and keyboard for this frame.</summary>
    public void Feed(InputState input, int screenHeight)
    {
        Apply(input, RL.GetMousePosition(), RL.IsMouseButtonPressed(MouseButton.Left), RL.IsMouseButtonDown(MouseButton.Left),
            RL.IsMouseButtonReleased(MouseButton.Left), screenHeight);
        if (RL.IsKeyPressed(KeyboardKey.Escape)) input.PressBack();
    }

    /// <summary>One frame of the left button: where the mouse is (pixels from the top-left) and what the button did.</summary>
    public void Apply(InputState input, Vector2 mouseFromTop, bool pressed, bool down, bool released, int screenHeight)
    {
        var p = new Vector2(mouseFromTop.X, screenHeight - mouseFromTop.Y);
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
}
