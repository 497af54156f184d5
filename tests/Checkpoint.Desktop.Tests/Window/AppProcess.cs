using System.Diagnostics;

namespace Checkpoint.Desktop.Tests.Window;

/// <summary>Runs the built app as a child process, on the display of the test machine or under Xvfb.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs the app with <paramref name="args"/>; <paramref name="prefix"/> wraps it (xvfb-run), <paramref name="environment"/> edits its variables (null removes one).</summary>
    public static Result Run(string[] prefix, IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        return RunCommand(prefix.Concat([Dotnet, TestFolders.App]).Concat(args).ToList(), environment, timeoutSeconds, clearEnvironment: false);
    }

    /// <summary>
    /// Runs an executable of its own (the published game) with nothing of the test's environment but
    /// <paramref name="environment"/>: no PATH to a dotnet, no DOTNET_ROOT.
    /// </summary>
    public static Result RunBare(string executable, string[] prefix, IEnumerable<string> args, IDictionary<string, string?> environment, int timeoutSeconds = 120) =>
        RunCommand(prefix.Concat([executable]).Concat(args).ToList(), environment, timeoutSeconds, clearEnvironment: true);

    /// <summary>Starts the app without waiting, for tests that act on its window while it runs.</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var info = Info([Dotnet, TestFolders.App, .. args], environment, clearEnvironment: false);
        return Process.Start(info) ?? throw new InvalidOperationException($"could not start {Dotnet}");
    }

    /// <summary>Waits for a process of <see cref="Start"/> and collects what it printed.</summary>
    public static Result Finish(Process process, int timeoutSeconds = 120)
    {
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not finish within {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static ProcessStartInfo Info(List<string> command, IDictionary<string, string?>? environment, bool clearEnvironment)
    {
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        if (clearEnvironment) info.Environment.Clear();
        if (environment != null)
        {
            foreach (var (key, value) in environment)
            {
                if (value == null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        }
        return info;
    }

    private static Result RunCommand(List<string> command, IDictionary<string, string?>? environment, int timeoutSeconds, bool clearEnvironment)
    {
        var info = Info(command, environment, clearEnvironment);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {command[0]}");
        return Finish(process, timeoutSeconds);
    }

    /// <summary>The dotnet that runs the tests.</summary>
    internal static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    internal static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
