using System.Diagnostics;

namespace Checkpoint.Desktop.Tests.Window;

/// <summary>
/// Where a window test shows its window: the display of the session when there is one, else a virtual one
/// (xvfb-run around the app, or an Xvfb server of our own for the length of the test).
/// </summary>
internal sealed class WindowDisplay : IDisposable
{
    private const string Screen = "1280x1024x24";
    private readonly Process? server;

    private WindowDisplay(string[] prefix, Dictionary<string, string?> environment, Process? server)
    {
        Prefix = prefix;
        Environment = environment;
        this.server = server;
    }

    /// <summary>Put before the app's command line (xvfb-run and its options), or empty.</summary>
    public string[] Prefix { get; }

    /// <summary>Variables the app runs with (DISPLAY of our own server).</summary>
    public Dictionary<string, string?> Environment { get; }

    /// <summary>A display for the app, or null with the reason there is none.</summary>
    public static WindowDisplay? Open(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return new WindowDisplay([], new(), null);
        }
        if (AppProcess.OnPath("xvfb-run") is { } xvfbRun)
        {
            return new WindowDisplay([xvfbRun, "-a", "-s", $"-screen 0 {Screen}"], new(), null);
        }
        if (AppProcess.OnPath("Xvfb") is { } xvfb && StartServer(xvfb) is { } started)
        {
            return new WindowDisplay([], new() { ["DISPLAY"] = started.Display }, started.Server);
        }
        problem = "no display (DISPLAY is not set) and neither xvfb-run nor Xvfb on PATH; "
            + "install them (apt-get install xvfb xauth libgl1-mesa-dri) to run the window test";
        return null;
    }

    private static (string Display, Process Server)? StartServer(string xvfb)
    {
        for (int n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", Screen, "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var server = Process.Start(info);
            if (server == null) return null;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return ($":{n}", server);
                Thread.Sleep(50);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        return null;
    }

    public void Dispose()
    {
        if (server == null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
    }
}
