using System.Diagnostics;

namespace Checkpoint.Platform;

/// <summary>The moments of one frame a host can ask the engine to note, in the order they come.</summary>
public enum FrameMark
{
    /// <summary>The frame began.</summary>
    Begin,
    /// <summary>A pending scene load built the new scene's objects.</summary>
    SceneBuilt,
    /// <summary>The old scene's objects were torn down.</summary>
    OldSceneGone,
    /// <summary>The new scene's objects went live (created and enabled).</summary>
    SceneLive,
    /// <summary>Components that joined were started and the frame lists were filled.</summary>
    Joined,
    /// <summary>The physics steps were done.</summary>
    Physics,
    /// <summary>Pointer events were delivered.</summary>
    Input,
    /// <summary>Per-frame calls were made.</summary>
    Updated,
    /// <summary>Sequences, delayed calls and tweens ran.</summary>
    Sequences,
    /// <summary>After-frame calls and the overlay pass were made; the renderer comes next.</summary>
    BeforeDraw,
    /// <summary>The renderer returned.</summary>
    Drawn,
    /// <summary>The frame ended.</summary>
    End,
}

/// <summary>
/// Stopwatch readings at the marks (<typeparamref name="TMark"/>, an enum numbered 0, 1, 2, ...) of the last frame,
/// for taking a slow frame apart. A mark the frame did not pass holds the reading of the mark before it, so its span is 0.
/// </summary>
public class FrameMarks<TMark> where TMark : struct, Enum
{
    private readonly long[] stamps = new long[Enum.GetValues<TMark>().Length];

    private static int At(TMark mark) => System.Runtime.CompilerServices.Unsafe.As<TMark, int>(ref mark);

    /// <summary>Notes the moment of <paramref name="mark"/>.</summary>
    public virtual void Mark(TMark mark) => stamps[At(mark)] = Stopwatch.GetTimestamp();

    /// <summary>Marks every moment from <paramref name="from"/> up to <paramref name="to"/> with the reading of the mark before <paramref name="from"/>.</summary>
    public void Skip(TMark from, TMark to)
    {
        for (int m = At(from); m <= At(to); m++) stamps[m] = stamps[At(from) - 1];
    }

    /// <summary>Milliseconds from the mark before <paramref name="mark"/> to it (0 for the first mark).</summary>
    public double Span(TMark mark) => At(mark) == 0 ? 0 : Stopwatch.GetElapsedTime(stamps[At(mark) - 1], stamps[At(mark)]).TotalMilliseconds;
}

/// <summary>The engine's marks of the last frame, and the component whose start took longest in it.</summary>
public sealed class FrameStamps : FrameMarks<FrameMark>
{
    private long slowestStart;
    private Type? slowestStarter;

    /// <inheritdoc/>
    public override void Mark(FrameMark mark)
    {
        base.Mark(mark);
        if (mark != FrameMark.Begin) return;
        slowestStart = 0;
        slowestStarter = null;
    }

    /// <summary>A component's start hook ran from <paramref name="started"/> until now.</summary>
    internal void NoteStart(Component c, long started)
    {
        long ticks = Stopwatch.GetTimestamp() - started;
        if (ticks <= slowestStart) return;
        slowestStart = ticks;
        slowestStarter = c.GetType();
    }

    /// <summary>The component type whose start hook took longest in the last frame, and its milliseconds; null when none started.</summary>
    public (Type? Type, double Milliseconds) SlowestStart => (slowestStarter, slowestStart * 1000.0 / Stopwatch.Frequency);
}
