using System.Security.Cryptography;
using System.Text;

namespace Checkpoint.Desktop.Replays;

/// <summary>
/// One SHA-256 over the content folder: every file's path (relative, with forward slashes), its length and its
/// bytes, in ordinal order of the paths. Two folders with the same digest play the same; one changed picture, table
/// or scene changes it.
/// </summary>
internal static class ContentDigest
{
    public static string Of(string contentDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var root = Path.GetFullPath(contentDir);
        // only regular files: reading a FIFO would wait for ever (the content's own checks name such a file)
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => Checkpoint.Platform.FileKind.Target(f) == Checkpoint.Platform.FileKindOf.Regular)
            .Select(f => (Full: f, Relative: Path.GetRelativePath(root, f).Replace('\\', '/')))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        Span<byte> length = stackalloc byte[8];
        // a piece at a time: a file of any size costs the digest one buffer, not its size in memory
        var chunk = new byte[1 << 16];
        foreach (var (full, relative) in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(relative + "\n"));
            using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(length, file.Length);
            sha.AppendData(length);
            for (int n = file.Read(chunk); n > 0; n = file.Read(chunk)) sha.AppendData(chunk, 0, n);
        }
        return "sha256:" + Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
