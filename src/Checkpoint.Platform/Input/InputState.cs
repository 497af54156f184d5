using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// What the host's input devices did since the last frame: pointer (mouse or touch) and the back key.
/// Pointer positions are screen pixels, origin at the bottom-left, y up. The events queue up in order and
/// the engine hands them out in the input phase of the next frame (see <see cref="PointerRouter"/>).
/// Tests and the autoplayer drive the same queue through <see cref="Script"/>.
/// </summary>
public sealed class InputState
{
    private readonly Queue<PointerInput> queue = new();

    /// <summary>Input with nothing pressed.</summary>
    public InputState() => Script = new PointerScript(this);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>The pointer is held down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Last known pointer position in screen pixels (origin bottom-left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Scripted presses, moves and releases, fed in one frame at a time.</summary>
    public PointerScript Script { get; }

    /// <summary>Pointer events waiting for the next input phase.</summary>
    public int PendingEvents => queue.Count;

    /// <summary>The pointer events waiting for the next input phase, oldest first, left in place (a recording of the run reads them).</summary>
    public PendingPointerInput Pending => new(queue);

    /// <summary>The host reports a press of the back key.</summary>
    public void PressBack() => BackPressed = true;

    /// <summary>The host reports the pointer going down at a screen position.</summary>
    public void PointerDown(Vector2 position) => Enqueue(PointerInputKind.Down, position);

    /// <summary>The host reports the held pointer moving.</summary>
    public void PointerMove(Vector2 position) => Enqueue(PointerInputKind.Move, position);

    /// <summary>The host reports the pointer going up.</summary>
    public void PointerUp(Vector2 position) => Enqueue(PointerInputKind.Up, position);

    private void Enqueue(PointerInputKind kind, Vector2 position)
    {
        queue.Enqueue(new PointerInput(kind, position));
        PointerPosition = position;
        PointerHeld = kind switch
        {
            PointerInputKind.Down => true,
            PointerInputKind.Up => false,
            _ => PointerHeld,
        };
    }

    internal bool TryDequeue(out PointerInput input) => queue.TryDequeue(out input);

    internal void EndFrame() => BackPressed = false;
}

/// <summary>What the pointer did: went down, moved while held, came up.</summary>
public enum PointerInputKind
{
    /// <summary>The pointer went down.</summary>
    Down,
    /// <summary>The held pointer moved.</summary>
    Move,
    /// <summary>The pointer came up.</summary>
    Up,
}

/// <summary>One pointer event as the host reported it, at screen pixels (origin bottom-left).</summary>
public readonly record struct PointerInput(PointerInputKind Kind, Vector2 Position);

/// <summary>The queued pointer events of <see cref="InputState"/>, walked without copying them.</summary>
public readonly struct PendingPointerInput
{
    private readonly Queue<PointerInput> queue;

    internal PendingPointerInput(Queue<PointerInput> queue) => this.queue = queue;

    /// <summary>How many events wait.</summary>
    public int Count => queue.Count;

    /// <summary>The events, oldest first.</summary>
    public Queue<PointerInput>.Enumerator GetEnumerator() => queue.GetEnumerator();
}
