using System.Globalization;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// What the renderer's frames asked of the driver over a run: mesh draws a frame (the view's and the shadow
/// map's), how often a draw had to switch the shader or a texture, and the main thread's time in the renderer's
/// draw calls (mean and p99) split by phase, and the part of that time it ran on a core (its CPU time, which a busy
/// machine inflates far less than the wall clock). Recorded without allocating; summed up in one line of game.log.
/// </summary>
internal sealed class DrawFigures
{
    private readonly FrameTimes drawTimes = new();
    private readonly FrameTimes drawCpu = new();
    private long viewDraws, shadowDraws, switches;
    private int mostDraws;
    private double shadowMs, opaqueMs, transparentMs, uiMs;

    public int Frames => drawTimes.Count;

    /// <summary>One frame's figures: its draws, its shader and texture switches, its draw calls' time and the phases of it.</summary>
    public void Add(int view, int shadow, int stateSwitches, double drawMs, double drawCpuMs, FrameMarks<RenderMark> marks)
    {
        drawTimes.Add(drawMs);
        if (ThreadClock.Works) drawCpu.Add(drawCpuMs);
        viewDraws += view;
        shadowDraws += shadow;
        switches += stateSwitches;
        mostDraws = Math.Max(mostDraws, view + shadow);
        shadowMs += marks.Span(RenderMark.Shadows);
        opaqueMs += marks.Span(RenderMark.Opaque);
        transparentMs += marks.Span(RenderMark.Transparent);
        uiMs += marks.Span(RenderMark.Ui) + marks.Span(RenderMark.Overlay);
    }

    public override string ToString()
    {
        int n = Math.Max(drawTimes.Count, 1);
        var times = drawTimes.Summarize();
        var cpu = drawCpu.Summarize();
        return string.Create(CultureInfo.InvariantCulture,
            $"{(double)viewDraws / n:0.0} mesh draws a frame in the view and {(double)shadowDraws / n:0.0} in the shadow map (at most {mostDraws} in a frame), {(double)switches / n:0.0} shader or texture switches; draw calls on the main thread mean {times.MeanMs:0.00} ms, p99 {times.P99Ms:0.00} ms (shadow map {shadowMs / n:0.00}, opaque {opaqueMs / n:0.00}, transparent {transparentMs / n:0.00}, UI {uiMs / n:0.00}){(cpu.Frames > 0 ? $", of it on a core mean {cpu.MeanMs:0.00} ms, p99 {cpu.P99Ms:0.00} ms" : "")} over {drawTimes.Count} frames");
    }
}
