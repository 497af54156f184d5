using System.Runtime.InteropServices;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens no console behind the game. Started from a
/// console (cmd, PowerShell, a terminal), it joins that console instead, so that --help, --version, errors and the
/// summary line still print where the player typed the command. Output sent to a file or a pipe stays there:
/// the console only takes the place of streams that were not handed over.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;

    /// <summary>Joins the console of the process that started us; nothing on other systems or when there is none.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        // fails when started from Explorer (no console to join) or when already in one (a console build): both fine
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
