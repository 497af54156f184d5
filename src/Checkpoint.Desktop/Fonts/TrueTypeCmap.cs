/*
 * Finds which code points a font covers, so callers can test one or walk the ranges without
 * loading the font. Parse locates the 'cmap' table, ranks its subtables and hands the best one to
 * the reader for its format, which returns inclusive ranges. Those are sorted and kept unchanged,
 * and HasGlyph searches them. Positions are absolute byte offsets into the font, read as
 * big-endian numbers.
 */
using System.Buffers.Binary;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Fonts;

/// <summary>
/// The character map of a TrueType font: which code points have a glyph. Reads the Unicode subtables of
/// the 'cmap' table (formats 4 and 12), which is all the font loader needs to know up front.
/// </summary>
internal sealed class TrueTypeCmap
{
    /// <summary>
    /// Must be sorted before it gets here, because HasGlyph bisects it.
    /// </summary>
    private readonly List<(int First, int Last)> ranges;

    private TrueTypeCmap(List<(int First, int Last)> ranges) => this.ranges = ranges;

    /// <summary>The largest font file read (raylib reads it whole as well); the shipped one is under 1 MiB.</summary>
    public const int MaxFileBytes = 64 << 20;

    public static TrueTypeCmap Load(string path) => Parse(BoundedFile.ReadAllBytes(path, MaxFileBytes), path);

    /// <summary>Reads the map from the bytes of a font file; <paramref name="source"/> names it in errors.</summary>
    public static TrueTypeCmap Parse(ReadOnlySpan<byte> font, string source)
    {
        // The readers do no length checks of their own: a slice past the end throws, and the catch
        // below turns that into the InvalidDataException that callers such as CheckFont handle.
        try
        {
            int cmap = FindTable(font, "cmap");
            if (cmap < 0) throw new InvalidDataException($"{source}: the font has no 'cmap' table");
            int count = U16(font, cmap + 2);
            int best = -1, bestRank = 0;
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = U16(font, rec), encoding = U16(font, rec + 2);
                // Subtable offsets count from the start of 'cmap', not of the file.
                int offset = cmap + (int)U32(font, rec + 4);
                int format = U16(font, offset);
                // prefer the full Unicode map (format 12) over the basic-plane one (format 4)
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (3, 1, 4) or (0, 3, 4) => 2,
                    (0, _, 4) => 1,
                    _ => 0,
                };
                // Rank 0 can never win, so unsupported subtables are passed over; between equal
                // ranks the first one stays.
                if (rank > bestRank)
                {
                    best = offset;
                    bestRank = rank;
                }
            }
            if (best < 0) throw new InvalidDataException($"{source}: the font has no Unicode character map");
            var ranges = U16(font, best) == 12 ? ReadFormat12(font, best) : ReadFormat4(font, best);
            ranges.Sort();
            return new TrueTypeCmap(ranges);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{source}: the font file is cut short");
        }
    }

    /// <summary>Code points with a glyph, as sorted inclusive ranges.</summary>
    public IReadOnlyList<(int First, int Last)> Ranges => ranges;

    /// <summary>
    /// With ranges (32,126) and (160,255), 130 goes right of the first and left of the second, so
    /// the bounds cross and the result is false.
    /// </summary>
    public bool HasGlyph(int codePoint)
    {
        int lo = 0, hi = ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var (first, last) = ranges[mid];
            if (codePoint < first) hi = mid - 1;
            else if (codePoint > last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>
    /// Table records of 16 bytes follow a 12-byte header; the table's file offset is at byte 8 of
    /// its record. Gives -1 when the tag is absent.
    /// </summary>
    private static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (font[rec] == tag[0] && font[rec + 1] == tag[1] && font[rec + 2] == tag[2] && font[rec + 3] == tag[3])
            {
                return (int)U32(font, rec + 8);
            }
        }
        return -1;
    }

    private static List<(int, int)> ReadFormat4(ReadOnlySpan<byte> font, int at)
    {
        int segments = U16(font, at + 6) / 2;
        int ends = at + 14;
        // Two padding bytes separate the end codes from the start codes: with 3 segments, ends
        // begin at 14, starts at 22 and deltas at 28, relative to the subtable.
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int rangeOffsets = deltas + segments * 2;
        var result = new List<(int, int)>();
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = U16(font, deltas + s * 2);
            int rangeOffsetAt = rangeOffsets + s * 2;
            int rangeOffset = U16(font, rangeOffsetAt);
            // 0xFFFF is skipped because the format's closing segment uses it as a terminator.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits, which lets a delta act as negative: 0x41 + 0xFFE3
                    // gives glyph 0x24.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own position: at 100 with offset 8, the
                    // third code of a segment is read at 112.
                    int g = U16(font, rangeOffsetAt + rangeOffset + (c - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) Add(result, c);
            }
        }
        return result;
    }

    /// <summary>
    /// Groups are added in file order without joining neighbours. One that starts at glyph 0 loses
    /// its first code point, so 0x20–0x7E becomes 0x21–0x7E and a single-code group disappears.
    /// </summary>
    private static List<(int, int)> ReadFormat12(ReadOnlySpan<byte> font, int at)
    {
        int groups = (int)U32(font, at + 12);
        var result = new List<(int, int)>();
        for (int g = 0; g < groups; g++)
        {
            int rec = at + 16 + g * 12;
            int first = (int)U32(font, rec), last = (int)U32(font, rec + 4), glyph = (int)U32(font, rec + 8);
            // a group starting at glyph 0 maps its first code point to the missing-glyph box
            if (glyph == 0) first++;
            if (first <= last) result.Add((first, last));
        }
        return result;
    }

    /// <summary>
    /// Extends the last range when c directly follows it, so 65, 66, 68 become (65,66) and (68,68).
    /// Only the last range is looked at, so joining relies on ascending calls.
    /// </summary>
    private static void Add(List<(int First, int Last)> ranges, int c)
    {
        if (ranges.Count > 0 && ranges[^1].Last == c - 1) ranges[^1] = (ranges[^1].First, c);
        else ranges.Add((c, c));
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
