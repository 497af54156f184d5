using System.Diagnostics;
using System.Runtime.InteropServices;
using Checkpoint.Desktop.Tests.Window;

namespace Checkpoint.Desktop.Tests.Packaging;

/// <summary>
/// The game as a player gets it: the folder of <c>dotnet publish -r RID</c>. CI publishes it before the tests
/// and names it in CHECKPOINT_PUBLISHED; without that variable the first test that needs it publishes it once
/// into a temporary folder.
/// </summary>
internal static class PublishedGame
{
    public const string FolderVariable = "CHECKPOINT_PUBLISHED";

    private static readonly Lazy<string> folder = new(Locate, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The published folder: the executable, raylib's library and content/.</summary>
    public static string Folder => folder.Value;

    public static string Executable => Path.Combine(Folder, OperatingSystem.IsWindows() ? "checkpoint.exe" : "checkpoint");

    /// <summary>The portable runtime identifier of this machine (linux-x64, win-x64, osx-arm64, ...).</summary>
    public static string Rid
    {
        get
        {
            var system = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
            return $"{system}-{RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}";
        }
    }

    private static string Locate()
    {
        if (Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } given)
        {
            var full = Path.GetFullPath(given);
            if (!File.Exists(Path.Combine(full, OperatingSystem.IsWindows() ? "checkpoint.exe" : "checkpoint")))
            {
                throw new InvalidOperationException($"{FolderVariable}={given} holds no published checkpoint");
            }
            return full;
        }
        var output = Path.Combine(Path.GetTempPath(), "checkpoint-published-" + Guid.NewGuid().ToString("N")[..12]);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(output, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        var info = new ProcessStartInfo(AppProcess.Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = TestFolders.Repository,
        };
        foreach (var a in new[]
        {
            "publish", Path.Combine("src", "Checkpoint.Desktop"), "-c", "Release", "-r", Rid,
            "-o", output, "-nologo", "-v", "q",
        })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet publish");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("dotnet publish did not finish within 10 minutes");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"dotnet publish failed ({process.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        return output;
    }
}
