using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// A scripted pointer for tests, the autoplayer and the window smoke test: presses, moves along a path over
/// several frames and releases, queued now and fed into the <see cref="InputState"/> one frame at a time, at
/// the start of each input phase. Each call takes one frame or more, so gestures queued one after another
/// play in order. Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerScript
{
    private readonly InputState input;
    private readonly Queue<Step> steps = new();
    private Vector2 cursor;
    private int positionalSteps;

    internal PointerScript(InputState input) => this.input = input;

    /// <summary>Nothing is left to play.</summary>
    public bool IsIdle => steps.Count == 0;

    /// <summary>Press at a point (this frame).</summary>
    public PointerScript Press(Vector2 position)
    {
        Add(PointerInputKind.Down, position);
        return EndFrame();
    }

    /// <summary>Move in a straight line from where the script left the pointer to <paramref name="position"/>, one step per frame.</summary>
    public PointerScript MoveTo(Vector2 position, int frames = 1)
    {
        frames = System.Math.Max(1, frames);
        var from = Start();
        for (int i = 1; i <= frames; i++)
        {
            Add(PointerInputKind.Move, Vector2.Lerp(from, position, (float)i / frames));
            EndFrame();
        }
        return this;
    }

    /// <summary>Move through every point of <paramref name="path"/> in turn, <paramref name="framesPerSegment"/> frames for each leg.</summary>
    public PointerScript Along(IEnumerable<Vector2> path, int framesPerSegment = 1)
    {
        foreach (var p in path) MoveTo(p, framesPerSegment);
        return this;
    }

    /// <summary>Release where the pointer is.</summary>
    public PointerScript Release()
    {
        Add(PointerInputKind.Up, Start());
        return EndFrame();
    }

    /// <summary>Let <paramref name="frames"/> frames pass with no pointer event.</summary>
    public PointerScript Wait(int frames)
    {
        for (int i = 0; i < frames; i++) EndFrame();
        return this;
    }

    /// <summary>Press and release at a point, on two frames in a row: a click.</summary>
    public PointerScript Tap(Vector2 position) => Press(position).Release();

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="frames"/> frames, release there.</summary>
    public PointerScript Drag(Vector2 from, Vector2 to, int frames = 10) => Press(from).MoveTo(to, frames).Release();

    /// <summary>Drops what is still queued; a pointer the script left held stays held until a release.</summary>
    public void Clear()
    {
        steps.Clear();
        positionalSteps = 0;
    }

    /// <summary>Hands this frame's events to the input queue.</summary>
    internal void Advance()
    {
        while (steps.TryDequeue(out var step))
        {
            if (step.FrameEnd) return;
            positionalSteps--;
            switch (step.Kind)
            {
                case PointerInputKind.Down: input.PointerDown(step.Position); break;
                case PointerInputKind.Move: input.PointerMove(step.Position); break;
                default: input.PointerUp(step.Position); break;
            }
        }
    }

    // where the queued steps leave the pointer
    private Vector2 Start() => positionalSteps > 0 ? cursor : input.PointerPosition;

    private void Add(PointerInputKind kind, Vector2 position)
    {
        steps.Enqueue(new Step(kind, position, false));
        cursor = position;
        positionalSteps++;
    }

    private PointerScript EndFrame()
    {
        steps.Enqueue(new Step(default, default, true));
        return this;
    }

    private readonly record struct Step(PointerInputKind Kind, Vector2 Position, bool FrameEnd);
}
