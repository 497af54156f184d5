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

    public void Feed(InputState input, int screenHeight)
    {
        var m = RL.GetMousePosition();
        var p = new Vector2(m.X, screenHeight - m.Y);
        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PointerDown(p);
            held = true;
        }
        else if (held && RL.IsMouseButtonDown(MouseButton.Left) && p != last)
        {
            input.PointerMove(p);
        }
        if (held && RL.IsMouseButtonReleased(MouseButton.Left))
        {
            input.PointerUp(p);
            held = false;
        }
        last = p;
        if (RL.IsKeyPressed(KeyboardKey.Escape)) input.PressBack();
    }
}
