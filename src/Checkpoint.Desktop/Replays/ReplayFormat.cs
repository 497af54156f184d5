using System.Buffers.Binary;

namespace Checkpoint.Desktop.Replays;

/// <summary>
/// The constants and the small encodings of a recording file (docs/replay-format.md): the magic and format
/// version, the record tags, unsigned and zigzag varints, little-endian floats and the blocks' CRC-32.
/// </summary>
internal static class ReplayFormat
{
    /// <summary>The first eight bytes of every recording.</summary>
    public static ReadOnlySpan<byte> Magic => "CPREPLAY"u8;

    /// <summary>The format version written after the magic; a reader refuses any other.</summary>
    public const byte Version = 1;

    /// <summary>The extension of recordings the game writes of itself (the session's, a crash's).</summary>
    public const string Extension = ".replay";

    /// <summary>The largest recording read; a bigger file is refused before it is read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The largest block; one frame's records are a few dozen bytes, a header a few kilobytes.</summary>
    public const int MaxBlockBytes = 1024 * 1024;

    // ---- record tags (the first byte of every record in a block) ----

    /// <summary>The block is the header: the rest of it is UTF-8 JSON.</summary>
    public const byte Header = (byte)'H';

    /// <summary>A frame with the frame time of the frame before.</summary>
    public const byte Frame = 0x01;

    /// <summary>A frame whose time is whole microseconds, a zigzag varint added to the last such count.</summary>
    public const byte FrameMicroseconds = 0x02;

    /// <summary>A frame whose time is any float (four bytes).</summary>
    public const byte FrameFloat = 0x03;

    /// <summary>A varint count of frames, each with the frame time of the frame before and no input.</summary>
    public const byte IdleFrames = 0x04;

    public const byte PointerDown = 0x10;
    public const byte PointerMove = 0x11;
    public const byte PointerUp = 0x12;
    public const byte Back = 0x13;

    /// <summary>The screen's size in pixels, two varints.</summary>
    public const byte Screen = 0x14;

    /// <summary>The frame-time overlay shown (1) or hidden (0).</summary>
    public const byte Overlay = 0x15;

    public const byte Minimised = 0x16;
    public const byte Restored = 0x17;

    /// <summary>A text's width as the run measured it: font size, width, then the text (varint length, UTF-8).</summary>
    public const byte Measure = 0x20;

    /// <summary>The state after the last frame (<see cref="StateDigest"/>).</summary>
    public const byte Digest = 0x30;

    /// <summary>The recording stops here: it reached its size limit while the run went on.</summary>
    public const byte Full = 0x31;

    /// <summary>The run's end: frames played, why it ended and its summary (three strings after the varint).</summary>
    public const byte End = 0x3F;

    // ---- encodings ----

    public static int WriteVarint(Span<byte> to, ulong value)
    {
        int n = 0;
        while (value >= 0x80)
        {
            to[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        to[n++] = (byte)value;
        return n;
    }

    public static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    public static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    public static void WriteFloat(Span<byte> to, float value) => BinaryPrimitives.WriteSingleLittleEndian(to, value);

    public static float ReadFloat(ReadOnlySpan<byte> from) => BinaryPrimitives.ReadSingleLittleEndian(from);

    /// <summary>A frame time of whole microseconds as the game gets it; the window rounds its frames to these.</summary>
    public static float FromMicroseconds(long microseconds) => (float)(microseconds / 1_000_000.0);

    /// <summary>The frame time rounded to whole microseconds, the way the window hands it to the game.</summary>
    public static float RoundToMicroseconds(float seconds) => FromMicroseconds((long)Math.Round(seconds * 1_000_000.0));

    /// <summary>The whole microseconds of a frame time, when it is exactly such a count.</summary>
    public static bool TryMicroseconds(float seconds, out long microseconds)
    {
        microseconds = (long)Math.Round(seconds * 1_000_000.0);
        return microseconds >= 0 && FromMicroseconds(microseconds) == seconds;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 (the one of zip and PNG) of <paramref name="data"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
