/*
 * Reads just enough of two executable formats, straight from their bytes, for packaging tests to
 * check what a build carries. For a Windows file it walks the resource tree into a flat list of
 * leaves, then picks the icon groups and the version resource out of that list. For a Mach-O file
 * it reads the header and steps through the load commands until one gives a minimum system
 * version. Numbers are read as little-endian throughout, and missing resources or versions come
 * back as empty or null.
 */
using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Checkpoint.Desktop.Tests.Packaging;

/// <summary>What a Windows executable carries in its resources: the icon's sizes and the version strings.</summary>
internal sealed record WindowsResources(Subsystem Subsystem, List<int> IconSizes, int IconImages, Version? FileVersion, Dictionary<string, string> VersionStrings)
{
    private const int IconType = 3, GroupIconType = 14, VersionType = 16;

    /// <summary>
    /// IconSizes comes from the group directories and IconImages from counting the image leaves, so
    /// a caller can compare what is announced with what is present.
    /// </summary>
    public static WindowsResources Read(byte[] exe)
    {
        using var pe = new PEReader(new MemoryStream(exe));
        var header = pe.PEHeaders.PEHeader ?? throw new InvalidDataException("no optional header");
        var directory = header.ResourceTableDirectory;
        if (directory.Size == 0) return new WindowsResources(header.Subsystem, [], 0, null, []);
        // The copy starts at the resource directory, so offsets stored in the tree index it
        // directly.
        var table = pe.GetSectionData(directory.RelativeVirtualAddress).GetContent(0, directory.Size).ToArray();

        // the resource tree: type, then name, then language; a leaf names its data by address
        var leaves = new List<(int Type, byte[] Data)>();
        void Walk(int offset, int depth, int type)
        {
            // A directory has a 16-byte header with its two entry counts at 12 and 14, followed by
            // 8-byte entries, named ones first.
            int named = BinaryPrimitives.ReadUInt16LittleEndian(table.AsSpan(offset + 12));
            int ids = BinaryPrimitives.ReadUInt16LittleEndian(table.AsSpan(offset + 14));
            for (int i = 0; i < named + ids; i++)
            {
                int entry = offset + 16 + 8 * i;
                uint name = BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(entry));
                uint target = BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(entry + 4));
                // Only the top level names the resource type; deeper levels pass it down to their
                // leaves.
                int thisType = depth == 0 ? (int)name : type;
                // The high bit marks a subdirectory and the rest is its offset: 0x80000018 leads
                // to the directory at 0x18.
                if ((target & 0x80000000) != 0)
                {
                    Walk((int)(target & 0x7FFFFFFF), depth + 1, thisType);
                    continue;
                }
                // Unlike the offsets in the tree, this address is relative to the image, so the
                // data is fetched through the PE reader.
                int rva = BinaryPrimitives.ReadInt32LittleEndian(table.AsSpan((int)target));
                int size = BinaryPrimitives.ReadInt32LittleEndian(table.AsSpan((int)target + 4));
                leaves.Add((thisType, pe.GetSectionData(rva).GetContent(0, size).ToArray()));
            }
        }
        Walk(0, 0, 0);

        var sizes = new List<int>();
        foreach (var (_, group) in leaves.Where(l => l.Type == GroupIconType))
        {
            // a group icon: a count, then 14 bytes per image, the first byte its width (0 for 256)
            int count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
            for (int i = 0; i < count; i++) sizes.Add(group[6 + 14 * i] == 0 ? 256 : group[6 + 14 * i]);
        }
        var strings = new Dictionary<string, string>();
        Version? fileVersion = null;
        // With no version leaf the default tuple has null Data, and the version stays null.
        if (leaves.FirstOrDefault(l => l.Type == VersionType).Data is { } version)
        {
            fileVersion = ReadVersionNode(version, 0, strings);
        }
        return new WindowsResources(header.Subsystem, sizes, leaves.Count(l => l.Type == IconType), fileVersion, strings);
    }

    /// <summary>
    /// One node of the version resource (its length, value length, kind, key, value and children, each on a
    /// four-byte boundary): the strings go into <paramref name="strings"/>; the root's fixed part gives the file version.
    /// </summary>
    private static Version? ReadVersionNode(byte[] data, int at, Dictionary<string, string> strings)
    {
        int length = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
        int valueLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 2));
        int kind = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 4));
        int keyEnd = at + 6;
        while (BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(keyEnd)) != 0) keyEnd += 2;
        var key = Encoding.Unicode.GetString(data, at + 6, keyEnd - at - 6);
        // The added 2 steps over the key's terminating zero character.
        int value = Align(keyEnd + 2);
        // a text value's length counts characters, a binary one's bytes
        int valueBytes = kind == 1 ? valueLength * 2 : valueLength;
        Version? fileVersion = null;
        if (key == "VS_VERSION_INFO" && valueLength >= 52 && BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(value)) == 0xFEEF04BD)
        {
            uint high = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(value + 8));
            uint low = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(value + 12));
            // Each 32-bit half packs two parts: 0x00010002 and 0x00030004 give 1.2.3.4.
            fileVersion = new Version((int)(high >> 16), (int)(high & 0xFFFF), (int)(low >> 16), (int)(low & 0xFFFF));
        }
        // All nodes share one dictionary, so a key repeated in a later string table replaces the
        // earlier value.
        if (kind == 1 && valueLength > 0) strings[key] = Encoding.Unicode.GetString(data, value, valueBytes).TrimEnd('\0');
        for (int child = Align(value + valueBytes); child < at + length;)
        {
            int childLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(child));
            // A zero length would leave the offset where it is and loop forever.
            if (childLength == 0) break;
            // Children only add strings; their returned version is ignored because the fixed part
            // belongs to the root.
            ReadVersionNode(data, child, strings);
            child = Align(child + childLength);
        }
        return fileVersion;
    }

    /// <summary>
    /// Rounds up to a multiple of four: 5 becomes 8, and 8 stays 8.
    /// </summary>
    private static int Align(int offset) => (offset + 3) & ~3;
}

/// <summary>The head of a 64-bit Mach-O file: its magic, its processor and the oldest macOS it runs on.</summary>
internal sealed record MachOHead(uint Magic, uint Processor, Version? MinimumSystem)
{
    public const uint Magic64 = 0xFEEDFACF;
    public const uint X64 = 0x01000007, Arm64 = 0x0100000C;
    private const uint BuildVersion = 0x32, VersionMinMacOS = 0x24;

    public static MachOHead Read(byte[] file)
    {
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(file);
        uint processor = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4));
        // The layout below holds only for this magic, so any other file gets no minimum version.
        if (magic != Magic64) return new MachOHead(magic, processor, null);
        int commands = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(16));
        // Load commands start right after the 32-byte header of a 64-bit file.
        int at = 32;
        for (int i = 0; i < commands; i++)
        {
            uint kind = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            int size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 4));
            // The two commands keep the minimum version at different offsets; -1 means the command
            // has none and is skipped by its size.
            int versionAt = kind == BuildVersion ? at + 12 : kind == VersionMinMacOS ? at + 8 : -1;
            if (versionAt > 0)
            {
                uint v = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(versionAt));
                // The major version is in the upper 16 bits and the minor in the next 8, so
                // 0x000B0300 gives 11.3; the lowest byte is dropped.
                return new MachOHead(magic, processor, new Version((int)(v >> 16), (int)((v >> 8) & 0xFF)));
            }
            at += size;
        }
        return new MachOHead(magic, processor, null);
    }
}
