using Checkpoint.Desktop.Cli;
using Checkpoint.Desktop.Hosting;

namespace Checkpoint.Desktop;

/// <summary>Entry point of the <c>checkpoint</c> executable.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartUpTimes.Entered();
        // before anything touches the console: the streams are taken from it once
        ParentConsole.Attach();
        FillClosedStandardStreams();
        AppLayout.ResolveRaylib(AppContext.BaseDirectory, typeof(Raylib_cs.Raylib).Assembly, typeof(Program).Assembly);
        return Run(args, new SafeConsoleWriter(Console.Out), new SafeConsoleWriter(Console.Error));
    }

    /// <summary>
    /// A launcher may start us with standard input, output or error closed. The next file opened would then take
    /// that number, and the console would write into game.log or a save; so the free numbers among the first
    /// three are taken by /dev/null first, and are never given back.
    /// </summary>
    private static void FillClosedStandardStreams()
    {
        if (OperatingSystem.IsWindows()) return;
        var taken = new List<FileStream>();
        try
        {
            while (taken.Count < 3)
            {
                var devNull = new FileStream("/dev/null", FileMode.Open, FileAccess.ReadWrite);
                if (devNull.SafeFileHandle.DangerousGetHandle() > 2)
                {
                    devNull.Dispose();
                    break;
                }
                taken.Add(devNull);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        HeldStandardStreams = taken;
    }

    // kept reachable so the streams that fill closed standard numbers are never closed by the collector
    private static List<FileStream>? HeldStandardStreams;

    /// <summary>Runs the command line with the given output streams; the exit code.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        CheckpointCommand.Invoke(args, stdout, stderr, options => GameRun.Execute(options, stdout, stderr));
}
