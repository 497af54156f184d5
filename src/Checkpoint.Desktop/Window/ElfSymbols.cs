/*
 * Finds function addresses by walking an ELF image by hand. Read loads the file; Parse checks its
 * identification bytes, goes through the section headers and, for each full symbol table, follows
 * the link to the section holding its names. A section or table range that does not fit the file
 * makes the whole result null, while a single unusable symbol is only skipped.
 */
using System.Buffers.Binary;
using System.Text;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The function symbols of a 64-bit little-endian ELF shared library, from its full symbol table: the local
/// ones too, which the dynamic table leaves out. Null for anything that is not such a file or has no table.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableSection = 2;
    private const int FunctionSymbol = 2;
    private const int SymbolSize = 24;

    /// <summary>Where each of the wanted functions lies in the file's own addresses; the names not found are left out.</summary>
    public static Dictionary<string, ulong>? Read(string path, IReadOnlyCollection<string> wanted)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file gives the same null as one that is not ELF.
            return null;
        }
        return Parse(file, wanted);
    }

    public static Dictionary<string, ulong>? Parse(ReadOnlySpan<byte> file, IReadOnlyCollection<string> wanted)
    {
        // "\x7FELF", 64-bit, little-endian
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F'
            || file[4] != 2 || file[5] != 1)
        {
            return null;
        }
        ulong sectionsAt = U64(file, 0x28);
        int sectionSize = U16(file, 0x3A), sections = U16(file, 0x3C);
        // A larger entry is accepted, since the loop strides by the file's own size and reads only
        // the first 64 bytes.
        if (sectionSize < 64) return null;
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < sections; i++)
        {
            if (Slice(file, sectionsAt + (ulong)(i * sectionSize), 64) is not { } header) return null;
            if (U32(file, header + 4) != SymbolTableSection) continue;
            ulong tableAt = U64(file, header + 0x18), tableSize = U64(file, header + 0x20);
            uint link = U32(file, header + 0x28);
            if (link >= sections || Slice(file, sectionsAt + link * (ulong)sectionSize, 64) is not { } names) return null;
            ulong namesAt = U64(file, names + 0x18), namesSize = U64(file, names + 0x20);
            if (Slice(file, namesAt, namesSize) is not { } nameStart || Slice(file, tableAt, tableSize) is null) return null;
            var nameTable = file.Slice(nameStart, (int)namesSize);
            // A partial entry at the end is ignored: 50 bytes hold two symbols.
            for (ulong at = tableAt; at + SymbolSize <= tableAt + tableSize; at += SymbolSize)
            {
                int s = (int)at;
                // The type is in the low four bits; the binding above them is masked off, so local
                // and global functions both match.
                if ((file[s + 4] & 0xF) != FunctionSymbol) continue;
                uint nameAt = U32(file, s);
                if (nameAt >= nameTable.Length) continue;
                var rest = nameTable[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                // -1 means the name has no terminator, 0 that it is empty.
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                // The first symbol of a repeated name wins.
                if (wanted.Contains(name)) found.TryAdd(name, U64(file, s + 8));
            }
        }
        // Empty, not null, when no wanted name was met.
        return found;
    }

    /// <summary>
    /// Subtracting instead of adding at and length keeps huge values from wrapping round: in a
    /// 100-byte file, 20 bytes at 90 fail because only 10 remain.
    /// </summary>
    private static int? Slice(ReadOnlySpan<byte> file, ulong at, ulong length) =>
        at <= (ulong)file.Length && length <= (ulong)file.Length - at ? (int)at : null;

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);

    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
