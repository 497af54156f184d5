/*
 * Walks a cursor, Position, over a borrowed span of bytes, and each read moves it past what it
 * took. Fixed-size reads check the remaining length through Need first, while Int, Count and Text
 * build on Varint, which goes byte by byte. Pass the reader by ref, since a copy advances only its
 * own Position.
 */
using System.Buffers.Binary;
using System.Text;

namespace Checkpoint.Desktop.Replays;

/// <summary>Reads the records of one block; running past its end is a <see cref="FormatException"/>, never a wrong value.</summary>
internal ref struct RecordReader
{
    private readonly ReadOnlySpan<byte> data;

    public RecordReader(ReadOnlySpan<byte> data) => this.data = data;

    public int Position { get; private set; }

    public readonly bool AtEnd => Position >= data.Length;

    public byte Byte()
    {
        Need(1);
        return data[Position++];
    }

    /// <summary>
    /// Seven bits a byte, lowest group first; a byte under 0x80 ends the number. AC 02 gives 0x2C +
    /// (2 &lt;&lt; 7) = 300.
    /// </summary>
    public ulong Varint()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw new FormatException("a number runs on past ten bytes");
    }

    /// <summary>A zigzag varint that must fit an int.</summary>
    public int Int()
    {
        long v = ReplayFormat.UnZigZag(Varint());
        if (v is < int.MinValue or > int.MaxValue) throw new FormatException($"the number {v} is out of range");
        return (int)v;
    }

    /// <summary>An unsigned varint no larger than <paramref name="max"/>.</summary>
    public int Count(int max)
    {
        ulong v = Varint();
        if (v > (ulong)max) throw new FormatException($"the count {v} is above {max}");
        return (int)v;
    }

    /// <summary>
    /// NaN and infinities come back as they are, so callers must check the range.
    /// </summary>
    public float Float()
    {
        Need(4);
        float f = BinaryPrimitives.ReadSingleLittleEndian(data[Position..]);
        Position += 4;
        return f;
    }

    public ulong UInt64()
    {
        Need(8);
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(data[Position..]);
        Position += 8;
        return v;
    }

    /// <summary>
    /// A byte count, then UTF-8; malformed bytes decode to replacement characters instead of
    /// throwing.
    /// </summary>
    public string Text()
    {
        int length = Count(data.Length - Position);
        var text = Encoding.UTF8.GetString(data.Slice(Position, length));
        Position += length;
        return text;
    }

    /// <summary>
    /// Only checks; the caller moves Position after reading.
    /// </summary>
    private readonly void Need(int bytes)
    {
        if (Position + bytes > data.Length) throw new FormatException("a record runs past the end of its block");
    }
}
