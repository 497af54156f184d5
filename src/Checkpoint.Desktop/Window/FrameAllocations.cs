using System.Globalization;
using System.Text;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// What the window's frames allocate after the first ones (which load pictures, grow lists and compile code):
/// the whole frame on the main thread (input, the game's step, the drawing, the swap and the wait), the renderer's
/// share of it, and the whole process's over the same frames (the other threads included), with the frames that
/// allocated most kept by number and time, without allocating.
/// </summary>
internal sealed class FrameAllocations(int warmUpFrames, int kept = 6)
{
    private readonly (int Frame, double Time, long Bytes, long Renderer)[] largest = new (int, double, long, long)[kept];
    private int largestCount;
    private long frameStart, processStart = -1;

    /// <summary>Frames counted so far, and those that allocated anything.</summary>
    public int Frames { get; private set; }

    public int AllocatingFrames { get; private set; }

    /// <summary>Bytes the counted frames allocated on the main thread, and the renderer's part of them.</summary>
    public long Bytes { get; private set; }

    public long RendererBytes { get; private set; }

    /// <summary>Bytes the whole process (every thread) allocated from the first counted frame until now.</summary>
    public long ProcessBytes => processStart < 0 ? 0 : GC.GetTotalAllocatedBytes(precise: true) - processStart;

    /// <summary>A frame begins on the main thread.</summary>
    public void Begin() => frameStart = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>
    /// The frame <paramref name="frame"/> (numbered from 1) ended at <paramref name="gameTime"/>; the renderer
    /// allocated <paramref name="rendererBytes"/> of it.
    /// </summary>
    public void End(int frame, double gameTime, long rendererBytes)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
        if (frame <= warmUpFrames)
        {
            // the process's count starts where the counted frames do
            if (frame == warmUpFrames) processStart = GC.GetTotalAllocatedBytes(precise: true);
            return;
        }
        Frames++;
        Bytes += bytes;
        RendererBytes += rendererBytes;
        if (bytes <= 0) return;
        AllocatingFrames++;
        Keep((frame, gameTime, bytes, rendererBytes));
    }

    private void Keep((int Frame, double Time, long Bytes, long Renderer) f)
    {
        if (largestCount == largest.Length && f.Bytes <= largest[largestCount - 1].Bytes) return;
        int at = largestCount < largest.Length ? largestCount++ : largestCount - 1;
        while (at > 0 && largest[at - 1].Bytes < f.Bytes)
        {
            largest[at] = largest[at - 1];
            at--;
        }
        largest[at] = f;
    }

    /// <summary>The line for game.log: the frames' bytes, the renderer's and the process's, and the frames that allocated most.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        double perFrame = Frames > 0 ? (double)Bytes / Frames : 0;
        text.Append(CultureInfo.InvariantCulture,
            $"frames allocated {Bytes} B over {Frames} frames after the first {warmUpFrames} ({perFrame:0.#} B a frame), in {AllocatingFrames} of them; the renderer {RendererBytes} B; the whole process {ProcessBytes} B");
        for (int i = 0; i < largestCount; i++)
        {
            var f = largest[i];
            text.Append(i == 0 ? "; most in " : ", ");
            text.Append(CultureInfo.InvariantCulture, $"frame {f.Frame} at {f.Time:0.00} s {f.Bytes} B (renderer {f.Renderer})");
        }
        return text.ToString();
    }
}
