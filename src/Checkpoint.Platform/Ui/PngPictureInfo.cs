using System.Buffers.Binary;
using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Picture sizes read from the headers of the PNG files in a folder (NAME.png). Only the header is read;
/// sizes are cached. A name that is not a plain file name (a path, "..") is no picture.
/// </summary>
public sealed class PngPictureInfo : IPictureInfo
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly string folder;
    private readonly Dictionary<string, Vector2?> cache = new(StringComparer.Ordinal);

    /// <summary>Pictures from the folder at <paramref name="folder"/>.</summary>
    public PngPictureInfo(string folder) => this.folder = folder;

    /// <inheritdoc/>
    public bool TryGetSize(string picture, out Vector2 size)
    {
        if (!cache.TryGetValue(picture, out var known))
        {
            known = IsPlainName(picture) ? ReadHeader(Path.Combine(folder, picture + ".png")) : null;
            cache[picture] = known;
        }
        size = known ?? default;
        return known.HasValue;
    }

    /// <summary>The size in the IHDR chunk of a PNG file, or null when the file is missing or no PNG.</summary>
    public static Vector2? ReadHeader(string path)
    {
        Span<byte> head = stackalloc byte[24];
        if (FileKind.Target(path) != FileKindOf.Regular) return null;
        try
        {
            using var file = File.OpenRead(path);
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        if (!head[..8].SequenceEqual(Signature) || !head[12..16].SequenceEqual("IHDR"u8)) return null;
        uint width = BinaryPrimitives.ReadUInt32BigEndian(head[16..20]);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(head[20..24]);
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue) return null;
        return new Vector2(width, height);
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0', ':']) < 0;
}
