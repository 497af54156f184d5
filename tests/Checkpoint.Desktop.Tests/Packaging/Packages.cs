using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection;

namespace Checkpoint.Desktop.Tests.Packaging;

/// <summary>
/// The packages of tools/package.py, read where CHECKPOINT_PACKAGES says (CI makes them before the tests).
/// Making all four takes minutes, so a run without that variable skips their tests and says how to make them.
/// </summary>
internal static class Packages
{
    public const string FolderVariable = "CHECKPOINT_PACKAGES";

    /// <summary>The version the packages are named after: the game's own, without the commit it was built from.</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];

    /// <summary>The folder of the packages, or null with the reason there is none.</summary>
    public static string? Folder(out string problem)
    {
        problem = "";
        if (Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } given) return Path.GetFullPath(given);
        problem = $"{FolderVariable} is not set: run python3 tools/package.py and set it to out/packages to check the packages (.ci/run does)";
        return null;
    }

    public static string FileName(string rid) => $"checkpoint-{Version}-{rid}{(rid.StartsWith("linux-", StringComparison.Ordinal) ? ".tar.gz" : ".zip")}";

    /// <summary>One entry of an archive: its name, its Unix permission bits, and whether it is a folder.</summary>
    public sealed record Entry(string Name, int Mode, bool IsFolder);

    /// <summary>Every entry of a package, folders included.</summary>
    public static List<Entry> List(string archive)
    {
        var entries = new List<Entry>();
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var file = File.OpenRead(archive);
            using var gz = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gz);
            while (tar.GetNextEntry() is { } e)
            {
                entries.Add(new Entry(e.Name.TrimEnd('/'), (int)e.Mode, e.EntryType == TarEntryType.Directory));
            }
            return entries;
        }
        using var zip = ZipFile.OpenRead(archive);
        foreach (var e in zip.Entries)
        {
            entries.Add(new Entry(e.FullName.TrimEnd('/'), (e.ExternalAttributes >> 16) & 0xFFF, e.FullName.EndsWith('/')));
        }
        return entries;
    }

    /// <summary>The bytes of one file of a zip package.</summary>
    public static byte[] Read(string archive, string name)
    {
        using var zip = ZipFile.OpenRead(archive);
        var entry = zip.GetEntry(name) ?? throw new FileNotFoundException($"{archive} holds no {name}");
        using var stream = entry.Open();
        var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
