using Checkpoint.Desktop.Cli;
using Checkpoint.Desktop.Hosting;

namespace Checkpoint.Desktop;

/// <summary>Entry point of the <c>checkpoint</c> executable.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the command line with the given output streams; the exit code.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        CheckpointCommand.Invoke(args, stdout, stderr, options => GameRun.Execute(options, stdout, stderr));
}
