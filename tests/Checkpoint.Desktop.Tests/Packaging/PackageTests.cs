using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Checkpoint.Desktop.Tests.Window;

namespace Checkpoint.Desktop.Tests.Packaging;

/// <summary>
/// The four packages a player downloads, as tools/package.py makes them: their layout, the Windows executable's
/// header and resources, the macOS bundle's Info.plist and binaries, and the Linux package unpacked, played and
/// installed into a menu as a player would.
/// </summary>
public class PackageTests
{
    private const int Executable = 0b001_001_001;

    public static TheoryData<string, string[]> Layouts => new()
    {
        {
            "linux-x64",
            [
                "{top}/checkpoint*", "{top}/libraylib.so", "{top}/content/build.json", "{top}/content/fonts", "{top}/checkpoint.desktop",
                "{top}/install.sh*", "{top}/uninstall.sh*", "{top}/icons/hicolor/16x16/apps/checkpoint.png",
                "{top}/icons/hicolor/32x32/apps/checkpoint.png", "{top}/icons/hicolor/48x48/apps/checkpoint.png",
                "{top}/icons/hicolor/128x128/apps/checkpoint.png", "{top}/icons/hicolor/256x256/apps/checkpoint.png",
                "{top}/icons/hicolor/512x512/apps/checkpoint.png",
            ]
        },
        { "win-x64", ["{top}/checkpoint.exe", "{top}/raylib.dll", "{top}/content/build.json", "{top}/content/fonts"] },
        {
            "osx-arm64",
            [
                "Checkpoint.app/Contents/Info.plist", "Checkpoint.app/Contents/PkgInfo", "Checkpoint.app/Contents/MacOS/checkpoint*",
                "Checkpoint.app/Contents/Frameworks/libraylib.dylib", "Checkpoint.app/Contents/Resources/checkpoint.icns",
                "Checkpoint.app/Contents/Resources/content/build.json", "Checkpoint.app/Contents/Resources/content/fonts",
            ]
        },
        {
            "osx-x64",
            [
                "Checkpoint.app/Contents/Info.plist", "Checkpoint.app/Contents/PkgInfo", "Checkpoint.app/Contents/MacOS/checkpoint*",
                "Checkpoint.app/Contents/Frameworks/libraylib.dylib", "Checkpoint.app/Contents/Resources/checkpoint.icns",
                "Checkpoint.app/Contents/Resources/content/build.json", "Checkpoint.app/Contents/Resources/content/fonts",
            ]
        },
    };

    /// <summary>
    /// Each archive holds one folder (the game's, or the bundle) with the files its system needs, the programs
    /// marked as runnable, and matches the sum beside it. A name ending in * must be runnable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_package_unpacks_to_its_systems_layout_and_matches_its_sum(string rid, string[] expected)
    {
        var folder = Packages.Folder(out var problem);
        if (folder == null) Assert.Skip(problem);
        var name = Packages.FileName(rid);
        var archive = Path.Combine(folder, name);

        var sum = File.ReadAllText(archive + ".sha256");
        using (var file = File.OpenRead(archive))
        {
            Assert.Equal($"{Convert.ToHexStringLower(SHA256.HashData(file))}  {name}\n", sum);
        }
        var entries = Packages.List(archive).ToDictionary(e => e.Name);
        var top = name[..name.IndexOf(".", name.LastIndexOf('-'), StringComparison.Ordinal)];
        Assert.Single(entries.Keys.Select(n => n.Split('/')[0]).Distinct());
        foreach (var wanted in expected)
        {
            var path = wanted.Replace("{top}", top, StringComparison.Ordinal).TrimEnd('*');
            Assert.True(entries.TryGetValue(path, out var entry), $"{name} holds no {path}");
            if (wanted.EndsWith('*')) Assert.True((entry.Mode & Executable) == Executable, $"{path} is not runnable (mode {Convert.ToString(entry.Mode, 8)})");
        }
        // the whole content goes along: as many files as the published content folder has
        int contentFiles = Directory.GetFiles(TestFolders.Content, "*", SearchOption.AllDirectories).Length;
        Assert.Equal(contentFiles, entries.Values.Count(e => !e.IsFolder && e.Name.Contains("/content/", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_windows_executable_is_a_windowed_program_with_its_icon_and_version_information()
    {
        var folder = Packages.Folder(out var problem);
        if (folder == null) Assert.Skip(problem);
        var name = Packages.FileName("win-x64");
        var exe = Packages.Read(Path.Combine(folder, name), $"checkpoint-{Packages.Version}-win-x64/checkpoint.exe");

        var resources = WindowsResources.Read(exe);

        // a windowed program: Windows opens no console for it on a double-click
        Assert.Equal(Subsystem.WindowsGui, resources.Subsystem);
        // every size Explorer and the taskbar ask for, each an image of its own
        Assert.Superset(new HashSet<int> { 16, 24, 32, 48, 256 }, resources.IconSizes.ToHashSet());
        Assert.Equal(resources.IconSizes.Count, resources.IconImages);
        var version = new Version(Packages.Version);
        Assert.Equal(new Version(version.Major, version.Minor, Math.Max(version.Build, 0), 0), resources.FileVersion);
        Assert.Equal("Checkpoint", resources.VersionStrings["ProductName"]);
        Assert.Equal("Checkpoint", resources.VersionStrings["FileDescription"]);
        Assert.False(string.IsNullOrWhiteSpace(resources.VersionStrings["CompanyName"]));
        Assert.StartsWith(Packages.Version + "+", resources.VersionStrings["ProductVersion"]);
    }

    [Theory]
    [InlineData("osx-arm64", MachOHead.Arm64)]
    [InlineData("osx-x64", MachOHead.X64)]
    public void Each_app_bundle_has_a_valid_info_plist_and_binaries_for_its_processor(string rid, uint processor)
    {
        var folder = Packages.Folder(out var problem);
        if (folder == null) Assert.Skip(problem);
        var archive = Path.Combine(folder, Packages.FileName(rid));
        const string contents = "Checkpoint.app/Contents/";

        var plist = ReadPlist(Packages.Read(archive, contents + "Info.plist"));
        var exe = MachOHead.Read(Packages.Read(archive, contents + "MacOS/" + plist["CFBundleExecutable"]));
        var library = MachOHead.Read(Packages.Read(archive, contents + "Frameworks/libraylib.dylib"));
        var icon = Packages.Read(archive, contents + "Resources/" + plist["CFBundleIconFile"]);

        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("Checkpoint", plist["CFBundleName"]);
        Assert.Matches(@"^[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$", (string)plist["CFBundleIdentifier"]);
        Assert.Equal(Packages.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(true, plist["NSHighResolutionCapable"]);
        Assert.Equal("APPL????", Encoding.ASCII.GetString(Packages.Read(archive, contents + "PkgInfo")));
        foreach (var binary in new[] { exe, library })
        {
            Assert.Equal((MachOHead.Magic64, processor), (binary.Magic, binary.Processor));
            // the bundle asks for a macOS that both binaries run on
            Assert.NotNull(binary.MinimumSystem);
            Assert.True(Version.Parse((string)plist["LSMinimumSystemVersion"]) >= binary.MinimumSystem,
                $"LSMinimumSystemVersion {plist["LSMinimumSystemVersion"]} is older than a binary's {binary.MinimumSystem}");
        }
        // an icns: its magic, its own length, and PNG entries up to 512 pixels
        Assert.Equal("icns", Encoding.ASCII.GetString(icon, 0, 4));
        Assert.Equal(icon.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(4)));
        Assert.Contains("ic09", Encoding.ASCII.GetString(icon), StringComparison.Ordinal);
    }

    /// <summary>
    /// The Linux package as a player meets it: unpacked into a folder whose path has spaces, accents, CJK and the
    /// characters a menu entry must escape; the game plays from there with nothing on PATH, install.sh puts a valid
    /// menu entry and the icons under XDG_DATA_HOME, the entry's command runs the game (whose data then goes to
    /// XDG_DATA_HOME too), and uninstall.sh takes the entry away and leaves the progress.
    /// </summary>
    [Fact]
    public void The_linux_package_runs_from_an_awkward_path_and_installs_and_removes_its_menu_entry()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the Linux package runs on Linux");
        var folder = Packages.Folder(out var problem);
        if (folder == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        var place = Path.Combine(temp.Path, "Mes jeux — Prüfung 検問 100% $HOME \"x\"");
        Directory.CreateDirectory(place);
        using (var file = File.OpenRead(Path.Combine(folder, Packages.FileName("linux-x64"))))
        using (var gz = new GZipStream(file, CompressionMode.Decompress))
        {
            TarFile.ExtractToDirectory(gz, place, overwriteFiles: false);
        }
        var game = Path.Combine(place, $"checkpoint-{Packages.Version}-linux-x64");
        var xdg = Path.Combine(temp.Path, "xdg data");
        Directory.CreateDirectory(temp.File("bin"));
        // nothing of the machine's own: no dotnet on PATH, a home of its own
        var bare = new Dictionary<string, string?>
        {
            ["PATH"] = temp.File("bin"), ["HOME"] = temp.File("home"), ["XDG_DATA_HOME"] = xdg,
        };
        var shell = new Dictionary<string, string?>(bare) { ["PATH"] = "/usr/bin:/bin" };

        var play = AppProcess.RunBare(Path.Combine(game, "checkpoint"), [],
            ["--headless", "--autoplay", "--levels", "1", "--seed", "5", "--data-dir", temp.File("data")], bare);
        var install = AppProcess.RunBare("/bin/sh", [], [Path.Combine(game, "install.sh")], shell);
        var entryFile = Path.Combine(xdg, "applications", "checkpoint.desktop");
        var entry = File.ReadAllLines(entryFile);
        var command = DesktopExec(entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..]);
        var started = AppProcess.RunBare(command[0], [], [.. command[1..], "--headless", "--seconds", "1", "--seed", "5"], bare);
        var validator = AppProcess.OnPath("desktop-file-validate");
        var validated = validator == null ? null : AppProcess.RunBare(validator, [], [entryFile], shell);
        var installedIcons = Directory.GetFiles(Path.Combine(xdg, "icons"), "*", SearchOption.AllDirectories);
        var uninstall = AppProcess.RunBare("/bin/sh", [], [Path.Combine(game, "uninstall.sh")], shell);

        Assert.True(play.ExitCode == 0, $"exit code {play.ExitCode}\n{play.Stderr}");
        Assert.StartsWith("levels won: 1, level: 2, ", play.Stdout);
        Assert.Contains($"content {Path.Combine(game, "content")}", File.ReadAllText(temp.File("data/game.log")));
        Assert.True(install.ExitCode == 0, $"install.sh: exit code {install.ExitCode}\n{install.Stdout}{install.Stderr}");
        Assert.Equal([Path.Combine(game, "checkpoint")], command);
        Assert.Contains("Icon=checkpoint", entry);
        Assert.Contains("Categories=Game;", entry);
        if (validated != null) Assert.True(validated.ExitCode == 0 && validated.Stdout.Trim() == "", $"desktop-file-validate: {validated.Stdout}{validated.Stderr}");
        Assert.Equal(
            new[] { 16, 24, 32, 48, 64, 128, 256, 512 }.Select(s => Path.Combine(xdg, "icons", "hicolor", $"{s}x{s}", "apps", "checkpoint.png")).Order(),
            installedIcons.Order());
        Assert.True(started.ExitCode == 0, $"the menu entry's command: exit code {started.ExitCode}\n{started.Stderr}");
        // without --data-dir the progress goes where XDG_DATA_HOME says
        Assert.True(File.Exists(Path.Combine(xdg, "Checkpoint", "prefs.json")), "no prefs.json under XDG_DATA_HOME/Checkpoint");
        Assert.True(uninstall.ExitCode == 0, $"uninstall.sh: exit code {uninstall.ExitCode}\n{uninstall.Stderr}");
        Assert.False(File.Exists(entryFile));
        Assert.Empty(Directory.GetFiles(Path.Combine(xdg, "icons"), "*", SearchOption.AllDirectories));
        Assert.True(File.Exists(Path.Combine(xdg, "Checkpoint", "prefs.json")), "uninstall.sh removed the progress");
    }

    /// <summary>The words of a menu entry's Exec value, unescaped as a desktop reads it.</summary>
    private static List<string> DesktopExec(string value)
    {
        // the file's own escaping first (\\ is one backslash), then the quoting of the command line
        var text = Regex.Replace(value, @"\\(.)", m => m.Groups[1].Value switch { "s" => " ", "n" => "\n", "t" => "\t", "r" => "\r", var c => c });
        var words = new List<string>();
        var word = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted && c == '\\' && i + 1 < text.Length && text[i + 1] is '"' or '`' or '$' or '\\') word.Append(text[++i]);
            else if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (c == ' ' && !quoted)
            {
                if (any || word.Length > 0) words.Add(word.ToString());
                word.Clear();
                any = false;
            }
            else if (c == '%' && i + 1 < text.Length && text[i + 1] == '%') word.Append(text[++i]);
            else word.Append(c);
        }
        Assert.False(quoted, $"an unclosed quote in Exec={value}");
        if (any || word.Length > 0) words.Add(word.ToString());
        return words;
    }

    /// <summary>An XML property list's top dictionary: strings, booleans and integers by key; a malformed one fails.</summary>
    private static Dictionary<string, object> ReadPlist(byte[] bytes)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        using var reader = XmlReader.Create(new MemoryStream(bytes), settings);
        var doc = XDocument.Load(reader);
        Assert.Equal("plist", doc.Root!.Name.LocalName);
        Assert.Equal("1.0", (string?)doc.Root.Attribute("version"));
        var dict = Assert.Single(doc.Root.Elements());
        Assert.Equal("dict", dict.Name.LocalName);
        var values = new Dictionary<string, object>();
        var children = dict.Elements().ToList();
        Assert.True(children.Count % 2 == 0, "a key without a value in Info.plist");
        for (int i = 0; i < children.Count; i += 2)
        {
            Assert.Equal("key", children[i].Name.LocalName);
            var value = children[i + 1];
            values.Add(children[i].Value, value.Name.LocalName switch
            {
                "string" => value.Value,
                "true" => true,
                "false" => false,
                "integer" => long.Parse(value.Value, System.Globalization.CultureInfo.InvariantCulture),
                var other => throw new Xunit.Sdk.XunitException($"Info.plist: {children[i].Value} is a {other}"),
            });
        }
        return values;
    }
}
