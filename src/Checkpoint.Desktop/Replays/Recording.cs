using System.Buffers.Binary;
using System.Globalization;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Replays;

/// <summary>One input of a recorded frame: a pointer event, the back key, the screen size, the overlay, minimise and restore.</summary>
internal readonly record struct ReplayEvent(byte Kind, float X, float Y);

/// <summary><see cref="Count"/> frames in a row with the same time; the first of them takes the events <see cref="FirstEvent"/> on.</summary>
internal readonly record struct FrameRun(float Seconds, int Count, int FirstEvent, int EventCount);

/// <summary>How a recorded run ended.</summary>
internal sealed record RecordingEnd(int Frames, string Reason, string Summary);

/// <summary>
/// A recording read whole into memory and checked before anything is played (docs/replay-format.md): every
/// block's CRC, every record. A file that is not a recording, of another format version, damaged or cut inside a
/// block fails with a <see cref="FormatException"/> of one line. A file that ends between two blocks without its
/// end record is the recording of a run that was killed: it plays to its last whole frame.
/// </summary>
internal sealed class Recording
{
    private Recording(string path, RecordingHeader header) => (Path, Header) = (path, header);

    public string Path { get; }

    public RecordingHeader Header { get; }

    public List<FrameRun> Runs { get; } = [];

    public List<ReplayEvent> Events { get; } = [];

    /// <summary>The recorded state after the frames they name, in frame order.</summary>
    public List<(int Frame, StateDigest Digest)> Digests { get; } = [];

    /// <summary>The text widths the run measured.</summary>
    public Dictionary<(string Text, float Size), float> Measures { get; } = [];

    /// <summary>Every frame of the recording.</summary>
    public int FrameCount { get; private set; }

    /// <summary>How the run ended; null when it was killed (or the recording filled up) first.</summary>
    public RecordingEnd? End { get; private set; }

    /// <summary>The recording reached its size limit and stops before the run did.</summary>
    public bool Full { get; private set; }

    /// <summary>Where a block cut short begins, when the file ends inside one (a copy cut short, a power loss).</summary>
    public long? TornAt { get; private set; }

    /// <summary>Most frames a recording may hold: more than a week of play at 60 frames a second.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 24 * 8;

    /// <summary>Reads and checks the recording at <paramref name="path"/>; what is wrong with it, in a few words, as a <see cref="FormatException"/>.</summary>
    public static Recording Load(string path)
    {
        if (FileKind.NotRegular(path, followLink: true) is { } kind) throw new FormatException($"is {kind}, not a recording");
        if (!File.Exists(path)) throw new FormatException("does not exist");
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > ReplayFormat.MaxFileBytes)
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture,
                    $"is {stream.Length / (1024.0 * 1024.0):0.#} MB, more than a recording can be ({ReplayFormat.MaxFileBytes / (1024 * 1024)} MB)"));
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"cannot be read ({ex.Message.TrimEnd('.')})");
        }
        return Parse(path, bytes);
    }

    public static Recording Parse(string path, ReadOnlySpan<byte> bytes)
    {
        var magic = ReplayFormat.Magic;
        if (bytes.Length < magic.Length + 1 || !bytes[..magic.Length].SequenceEqual(magic))
        {
            throw new FormatException(bytes.Length < magic.Length && magic.StartsWith(bytes) && bytes.Length > 0
                ? "is cut short before its header"
                : "is not a recording of this game (it does not start with CPREPLAY)");
        }
        byte version = bytes[magic.Length];
        if (version != ReplayFormat.Version)
        {
            throw new FormatException($"is a recording of format version {version}; this game reads version {ReplayFormat.Version}");
        }
        Recording? recording = null;
        var state = new ParseState();
        int at = magic.Length + 1;
        while (at < bytes.Length)
        {
            int blockStart = at;
            var lengthReader = new RecordReader(bytes[at..Math.Min(bytes.Length, at + 10)]);
            ulong length;
            try
            {
                length = lengthReader.Varint();
            }
            catch (FormatException)
            {
                if (recording == null) throw new FormatException("is cut short inside its header");
                recording.TornAt = blockStart;
                break;
            }
            if (length == 0 || length > ReplayFormat.MaxBlockBytes) throw Damaged(blockStart, $"a block length of {length}");
            at += lengthReader.Position;
            if ((ulong)(bytes.Length - at) < length + 4)
            {
                if (recording == null) throw new FormatException("is cut short inside its header");
                recording.TornAt = blockStart;
                break;
            }
            var block = bytes.Slice(at, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + (int)length)..]);
            if (ReplayFormat.Crc32(block) != crc) throw Damaged(blockStart, "a block that fails its check");
            at += (int)length + 4;
            if (recording == null)
            {
                if (block[0] != ReplayFormat.Header) throw Damaged(blockStart, "no header first");
                recording = new Recording(path, RecordingHeader.FromJson(block[1..]));
                state.LastSeconds = recording.Header.FrameTime;
                continue;
            }
            if (recording.End != null || recording.Full) throw Damaged(blockStart, "more after the end of the run");
            try
            {
                recording.ReadRecords(block, ref state);
            }
            catch (FormatException ex)
            {
                throw Damaged(blockStart, ex.Message);
            }
        }
        if (recording == null) throw new FormatException("is cut short before its header");
        return recording;
    }

    private static FormatException Damaged(int at, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"is damaged: {what} at byte {at}"));

    private struct ParseState
    {
        public float LastSeconds;
        public long LastMicroseconds;
        public int PendingFirstEvent;
    }

    private void ReadRecords(ReadOnlySpan<byte> block, ref ParseState state)
    {
        var r = new RecordReader(block);
        while (!r.AtEnd)
        {
            if (End != null) throw new FormatException("records after the end of the run");
            byte tag = r.Byte();
            switch (tag)
            {
                case ReplayFormat.Frame:
                    AddFrames(state.LastSeconds, 1, ref state);
                    break;
                case ReplayFormat.FrameMicroseconds:
                    state.LastMicroseconds += ReplayFormat.UnZigZag(r.Varint());
                    if (state.LastMicroseconds is < 0 or > 10_000_000) throw new FormatException($"a frame of {state.LastMicroseconds} microseconds");
                    state.LastSeconds = ReplayFormat.FromMicroseconds(state.LastMicroseconds);
                    AddFrames(state.LastSeconds, 1, ref state);
                    break;
                case ReplayFormat.FrameFloat:
                    float seconds = r.Float();
                    if (!float.IsFinite(seconds) || seconds < 0 || seconds > 10) throw new FormatException($"a frame of {seconds} s");
                    state.LastSeconds = seconds;
                    AddFrames(seconds, 1, ref state);
                    break;
                case ReplayFormat.IdleFrames:
                    AddFrames(state.LastSeconds, r.Count(MaxFrames), ref state);
                    break;
                case ReplayFormat.PointerDown or ReplayFormat.PointerMove or ReplayFormat.PointerUp:
                    float x = r.Float(), y = r.Float();
                    if (!float.IsFinite(x) || !float.IsFinite(y)) throw new FormatException("a pointer position that is not a number");
                    Events.Add(new ReplayEvent(tag, x, y));
                    break;
                case ReplayFormat.Back or ReplayFormat.Minimised or ReplayFormat.Restored:
                    Events.Add(new ReplayEvent(tag, 0, 0));
                    break;
                case ReplayFormat.Screen:
                    int w = r.Count(Cli.WindowSize.Max), h = r.Count(Cli.WindowSize.Max);
                    if (w < 1 || h < 1) throw new FormatException($"a screen of {w}x{h}");
                    Events.Add(new ReplayEvent(tag, w, h));
                    break;
                case ReplayFormat.Overlay:
                    Events.Add(new ReplayEvent(tag, r.Byte() != 0 ? 1 : 0, 0));
                    break;
                case ReplayFormat.Measure:
                    float size = r.Float(), width = r.Float();
                    Measures[(r.Text(), size)] = width;
                    break;
                case ReplayFormat.Digest:
                    Digests.Add((FrameCount, StateDigest.ReadFrom(ref r)));
                    break;
                case ReplayFormat.Full:
                    Full = true;
                    if (!r.AtEnd) throw new FormatException("records after the recording filled up");
                    break;
                case ReplayFormat.End:
                    int frames = r.Count(MaxFrames);
                    string reason = r.Text(), summary = r.Text();
                    if (frames > FrameCount || frames < FrameCount - 1) throw new FormatException($"an end after {frames} frames in a recording of {FrameCount}");
                    End = new RecordingEnd(frames, reason, summary);
                    break;
                default:
                    throw new FormatException($"an unknown record 0x{tag:X2}");
            }
        }
    }

    private void AddFrames(float seconds, int count, ref ParseState state)
    {
        if (count == 0) return;
        if ((long)FrameCount + count > MaxFrames) throw new FormatException($"more than {MaxFrames} frames");
        int events = Events.Count - state.PendingFirstEvent;
        Runs.Add(new FrameRun(seconds, count, state.PendingFirstEvent, events));
        state.PendingFirstEvent = Events.Count;
        FrameCount += count;
    }
}
