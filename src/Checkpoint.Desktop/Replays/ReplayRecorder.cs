using System.Text;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Replays;

/// <summary>
/// Writes the recording of a run as it plays (docs/replay-format.md). Before each frame it takes what the host
/// handed the game for it (pointer events, the back key, the screen size, the overlay switch) and the frame's
/// time; after it, once a second of game time, the state; a text's width the first time it is measured. Records
/// gather in a buffer that goes to the file as one block with its CRC, at most <see cref="FramesPerBlock"/> frames
/// apart, so a kill loses no more than those frames and never leaves half a block. Nothing is allocated per
/// frame: the buffer and every encoding are its own. Past its size limit it stops (one <see cref="ReplayFormat.Full"/>
/// record, one log line) and the run goes on.
/// </summary>
internal sealed class ReplayRecorder : IDisposable
{
    /// <summary>Most frames between two writes to the file: what a kill can lose (a tenth of a second at 60 frames a second).</summary>
    public const int FramesPerBlock = 6;

    /// <summary>The session's own recording stops at this size (about eight hours of play in the window).</summary>
    public const long SessionLimit = 4L * 1024 * 1024;

    private readonly Stream file;
    private readonly ILog log;
    private readonly long limit;
    // the records of the block under way start after room for its length, which is written in front of them
    private const int Head = 5;
    private byte[] buffer = new byte[16 * 1024];
    private int length = Head;
    private long written;
    private int framesInBlock;
    private int idleFrames;
    private uint lastFrameBits;
    private long lastMicroseconds;
    private int screenWidth = -1;
    private int screenHeight = -1;
    private bool overlayShown;
    private long nextDigestSecond = 1;
    private CarCycle? cycle;
    private bool stopped;
    private bool ended;

    private ReplayRecorder(Stream file, string path, RecordingHeader header, long limit, ILog log)
    {
        this.file = file;
        this.log = log;
        this.limit = limit;
        Path = path;
        lastFrameBits = BitConverter.SingleToUInt32Bits(header.FrameTime);
        overlayShown = header.FrameTimeShown;
        Span<byte> start = stackalloc byte[ReplayFormat.Magic.Length + 1];
        ReplayFormat.Magic.CopyTo(start);
        start[^1] = ReplayFormat.Version;
        file.Write(start);
        written = start.Length;
        var json = header.ToJson();
        Reserve(json.Length + 1 + 4);
        buffer[length++] = ReplayFormat.Header;
        json.CopyTo(buffer, length);
        length += json.Length;
        WriteBlock();
    }

    /// <summary>The file being written.</summary>
    public string Path { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>True once the size limit stopped the recording.</summary>
    public bool Full => stopped;

    /// <summary>
    /// Starts a recording at <paramref name="path"/>. <paramref name="replace"/>: a file there is overwritten (the
    /// --record file the player named); else the file must be new (the game's own names in the data folder, where
    /// a link left in the way must not be written through).
    /// </summary>
    public static ReplayRecorder Create(string path, RecordingHeader header, long limit, bool replace, ILog log)
    {
        // unbuffered: each block is one write of its own, which a kill of the process cannot cut in two
        var stream = new FileStream(path, replace ? FileMode.Create : FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
        try
        {
            return new ReplayRecorder(stream, path, header, limit, log);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Records what the host handed the game for the frame about to run, and its time.</summary>
    public void BeforeFrame(Engine engine, float seconds, FrameTimeSwitch? overlay)
    {
        if (stopped) return;
        int before = length;
        var input = engine.Input;
        var screen = engine.Screen;
        if (screen.Width != screenWidth || screen.Height != screenHeight)
        {
            Idle();
            Reserve(1 + 10);
            buffer[length++] = ReplayFormat.Screen;
            length += ReplayFormat.WriteVarint(buffer.AsSpan(length), (uint)screen.Width);
            length += ReplayFormat.WriteVarint(buffer.AsSpan(length), (uint)screen.Height);
            screenWidth = screen.Width;
            screenHeight = screen.Height;
        }
        if (overlay != null && overlay.Shown != overlayShown)
        {
            Idle();
            overlayShown = overlay.Shown;
            Reserve(2);
            buffer[length++] = ReplayFormat.Overlay;
            buffer[length++] = overlayShown ? (byte)1 : (byte)0;
        }
        if (input.PendingEvents > 0)
        {
            Idle();
            foreach (var e in input.Pending)
            {
                Reserve(9);
                buffer[length++] = e.Kind switch
                {
                    PointerInputKind.Down => ReplayFormat.PointerDown,
                    PointerInputKind.Move => ReplayFormat.PointerMove,
                    _ => ReplayFormat.PointerUp,
                };
                ReplayFormat.WriteFloat(buffer.AsSpan(length), e.Position.X);
                ReplayFormat.WriteFloat(buffer.AsSpan(length + 4), e.Position.Y);
                length += 8;
            }
        }
        if (input.BackPressed)
        {
            Idle();
            Reserve(1);
            buffer[length++] = ReplayFormat.Back;
        }
        uint bits = BitConverter.SingleToUInt32Bits(seconds);
        bool quiet = length == before;
        if (bits == lastFrameBits && quiet)
        {
            idleFrames++;
            Frames++;
            return;
        }
        Idle();
        Reserve(1 + 10);
        if (bits == lastFrameBits)
        {
            buffer[length++] = ReplayFormat.Frame;
        }
        else if (ReplayFormat.TryMicroseconds(seconds, out long us))
        {
            buffer[length++] = ReplayFormat.FrameMicroseconds;
            length += ReplayFormat.WriteVarint(buffer.AsSpan(length), ReplayFormat.ZigZag(us - lastMicroseconds));
            lastMicroseconds = us;
        }
        else
        {
            buffer[length++] = ReplayFormat.FrameFloat;
            ReplayFormat.WriteFloat(buffer.AsSpan(length), seconds);
            length += 4;
        }
        lastFrameBits = bits;
        Frames++;
    }

    /// <summary>After a frame: the state once a second of game time, and the block to the file when it is due.</summary>
    public void AfterFrame(Engine engine)
    {
        if (stopped) return;
        framesInBlock++;
        if (engine.Clock.UnscaledTime >= nextDigestSecond)
        {
            nextDigestSecond = (long)Math.Floor(engine.Clock.UnscaledTime) + 1;
            WriteDigest(engine);
        }
        // idle frames wait in a count: a run without input writes once a second, with its state
        if (framesInBlock >= FramesPerBlock && length > Head) WriteBlock();
    }

    /// <summary>The window was minimised (true) or restored.</summary>
    public void Minimised(bool minimised)
    {
        if (stopped) return;
        Idle();
        Reserve(1);
        buffer[length++] = minimised ? ReplayFormat.Minimised : ReplayFormat.Restored;
    }

    /// <summary>A text width the run's measurer gave for the first time.</summary>
    public void Measured(string text, float fontSize, float width)
    {
        if (stopped) return;
        int bytes = Encoding.UTF8.GetByteCount(text);
        Reserve(1 + 8 + 5 + bytes);
        buffer[length++] = ReplayFormat.Measure;
        ReplayFormat.WriteFloat(buffer.AsSpan(length), fontSize);
        ReplayFormat.WriteFloat(buffer.AsSpan(length + 4), width);
        length += 8;
        length += ReplayFormat.WriteVarint(buffer.AsSpan(length), (uint)bytes);
        length += Encoding.UTF8.GetBytes(text, buffer.AsSpan(length));
    }

    /// <summary>
    /// The run is over: the last state, then how it ended (<paramref name="frames"/> frames played, the reason, the
    /// summary line), all on the disk before this returns. A recording that is already full gets nothing more.
    /// </summary>
    public void End(Engine engine, int frames, string reason, string summary)
    {
        if (ended) return;
        ended = true;
        if (stopped) return;
        WriteDigest(engine);
        int bytes = Encoding.UTF8.GetByteCount(reason) + Encoding.UTF8.GetByteCount(summary);
        Reserve(1 + 5 + 10 + bytes);
        buffer[length++] = ReplayFormat.End;
        length += ReplayFormat.WriteVarint(buffer.AsSpan(length), (uint)frames);
        length += WriteText(reason);
        length += WriteText(summary);
        WriteBlock();
        Sync();
    }

    /// <summary>What is gathered so far goes to the file (before a kill the game does itself, say).</summary>
    public void Flush()
    {
        if (!stopped && (length > Head || idleFrames > 0)) WriteBlock();
        Sync();
    }

    private void Sync()
    {
        try
        {
            file.Flush();
        }
        catch (IOException ex)
        {
            Stop($"could not write {Path} ({ex.Message.TrimEnd('.')})");
        }
    }

    private int WriteText(string text)
    {
        int n = ReplayFormat.WriteVarint(buffer.AsSpan(length), (uint)Encoding.UTF8.GetByteCount(text));
        return n + Encoding.UTF8.GetBytes(text, buffer.AsSpan(length + n));
    }

    private void WriteDigest(Engine engine)
    {
        Idle();
        Reserve(1 + StateDigest.MaxBytes);
        buffer[length++] = ReplayFormat.Digest;
        length += StateDigest.Read(engine, ref cycle).Write(buffer.AsSpan(length));
    }

    /// <summary>The frames counted as idle so far become one record.</summary>
    private void Idle()
    {
        if (idleFrames == 0) return;
        Reserve(1 + 5);
        if (idleFrames == 1)
        {
            buffer[length++] = ReplayFormat.Frame;
        }
        else
        {
            buffer[length++] = ReplayFormat.IdleFrames;
            length += ReplayFormat.WriteVarint(buffer.AsSpan(length), (uint)idleFrames);
        }
        idleFrames = 0;
    }

    private void Reserve(int bytes)
    {
        if (length + bytes <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + bytes));
    }

    private void WriteBlock()
    {
        Idle();
        framesInBlock = 0;
        int records = length - Head;
        if (records == 0) return;
        if (written + Head + records + 4 + 16 > limit)
        {
            // the last block says why the recording stops here
            stopped = true;
            records = 1;
            buffer[Head] = ReplayFormat.Full;
            log.Warning($"replay: {Path} reached its limit of {limit / (1024 * 1024)} MB at frame {Frames}; the rest of the run is not recorded");
        }
        Reserve(4);
        Span<byte> head = stackalloc byte[Head];
        int headBytes = ReplayFormat.WriteVarint(head, (uint)records);
        int start = Head - headBytes;
        head[..headBytes].CopyTo(buffer.AsSpan(start));
        uint crc = ReplayFormat.Crc32(buffer.AsSpan(Head, records));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(Head + records), crc);
        int total = headBytes + records + 4;
        length = Head;
        try
        {
            // a block is its length, its records and their CRC, written in one go
            file.Write(buffer, start, total);
            written += total;
        }
        catch (IOException ex)
        {
            Stop($"could not write {Path} ({ex.Message.TrimEnd('.')})");
        }
    }

    private void Stop(string why)
    {
        if (stopped) return;
        stopped = true;
        length = Head;
        idleFrames = 0;
        log.Warning($"replay: {why}; the rest of the run is not recorded");
    }

    public void Dispose() => file.Dispose();
}
