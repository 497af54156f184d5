using System.Diagnostics;

namespace Checkpoint.Desktop.Tests.Window;

/// <summary>
/// Where a window test shows its window: the display of the session when there is one, else a virtual one
/// (an Xvfb server of our own for the length of the test, or xvfb-run around the app where Xvfb cannot be started alone).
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
        // a server of our own first: xvfb-run -a finds its free display by trying, which two runs that start at
        // the same moment can both win ("Failed to open display" in one of them)
        if (AppProcess.OnPath("Xvfb") is { } xvfb && StartServer(xvfb) is { } started)
        {
            return new WindowDisplay([], new() { ["DISPLAY"] = started.Display }, started.Server);
        }
        if (AppProcess.OnPath("xvfb-run") is { } xvfbRun)
        {
            return new WindowDisplay([xvfbRun, "-a", "-s", $"-screen 0 {Screen}"], new(), null);
        }
        problem = "no display (DISPLAY is not set) and neither xvfb-run nor Xvfb on PATH; "
            + "install them (apt-get install xvfb xauth libgl1-mesa-dri) to run the window test";
        return null;
    }

    /// <summary>
    /// A display that other X clients can reach too (xdotool sending keys and clicks to the app's window): the
    /// session's own, else an Xvfb server of ours; null with the reason when there is neither.
    /// </summary>
    public static WindowDisplay? OpenShared(out string problem, string screen = Screen)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) return Fail("X input is sent with xdotool, on Linux only", out problem);
        if (AppProcess.OnPath("xdotool") == null) return Fail("xdotool is not on PATH (apt-get install xdotool)", out problem);
        return OpenReachable(out problem, screen);
    }

    /// <summary>
    /// A display the test itself can name to the app (an app run with a bare environment gets DISPLAY and
    /// nothing else): the session's, else an Xvfb server of our own, never xvfb-run.
    /// </summary>
    public static WindowDisplay? OpenReachable(out string problem, string screen = Screen)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) return new WindowDisplay([], new(), null);
        if (System.Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } own)
        {
            return new WindowDisplay([], new() { ["DISPLAY"] = own }, null);
        }
        if (AppProcess.OnPath("Xvfb") is { } xvfb && StartServer(xvfb, screen) is { } started)
        {
            return new WindowDisplay([], new() { ["DISPLAY"] = started.Display }, started.Server);
        }
        return Fail("no display (DISPLAY is not set) and no Xvfb on PATH (apt-get install xvfb libgl1-mesa-dri)", out problem);
    }

    /// <summary>True when the display is an Xvfb server of this test's own (its settings may be changed freely).</summary>
    public bool OwnServer => server != null;

    /// <summary>The X display name the app gets (":93"), or null when it inherits one (xvfb-run, a system without X).</summary>
    public string? Display => Environment.TryGetValue("DISPLAY", out var d) ? d : null;

    private static WindowDisplay? Fail(string reason, out string problem)
    {
        problem = reason;
        return null;
    }

    /// <summary>
    /// Runs xdotool on this display with <paramref name="args"/>; its standard output. A command that fails (a
    /// focus on a window that is not mapped, say) throws: input it was to send would be lost without a word.
    /// </summary>
    public string XdoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (key, value) in Environment) info.Environment[key] = value;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start xdotool");
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result.Trim()}");
        return output;
    }

    /// <summary>
    /// The app's window once it takes input: its first frame is drawn (the line the app writes to
    /// <paramref name="log"/>, its game.log), so the window is mapped and its frames run; then it has the
    /// keyboard focus. Its X window id. The window carries its name from before it is mapped, and X drops what
    /// is sent to an unmapped window (a focus there fails, a key goes to the root), so finding it by name is
    /// not enough. <paramref name="ended"/> says the app has exited, which stops the wait at once.
    /// </summary>
    public string WindowOnceDrawn(string log, Func<bool> ended, bool focus = true)
    {
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (!(File.Exists(log) && TestFolders.ReadShared(log).Contains(FirstFrameLine, StringComparison.Ordinal)))
        {
            if (ended()) throw new InvalidOperationException($"the app ended before its first frame was drawn\n{(File.Exists(log) ? TestFolders.ReadShared(log) : "(no game.log)")}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"no first frame in {log} within 120 s");
            Thread.Sleep(50);
        }
        var window = XdoTool("search", "--onlyvisible", "--name", "^Checkpoint$").Split('\n')[0].Trim();
        if (focus) XdoTool("windowfocus", "--sync", window);
        return window;
    }

    /// <summary>What the app writes to its game.log once its first frame is on the screen.</summary>
    public const string FirstFrameLine = "window: first frame drawn";

    private static (string Display, Process Server)? StartServer(string xvfb, string screen = Screen)
    {
        // -displayfd: the server picks a free display number itself and writes it to its standard output, so
        // test runs side by side (in this process or others) never race for the same number
        var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // -noreset: the server stays as it is when its last client leaves (a probe of the display that connects and
        // leaves again, say), instead of resetting under the window that opens next
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
        var server = Process.Start(info);
        if (server == null) return null;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int n) && !server.HasExited)
        {
            return ($":{n}", server);
        }
        if (!server.HasExited) server.Kill();
        server.Dispose();
        return null;
    }

    /// <summary>Kills this test's own X server under whatever runs on it (a display that goes away); false when the server is not ours.</summary>
    public bool KillServer()
    {
        if (server == null || server.HasExited) return false;
        server.Kill();
        server.WaitForExit(5000);
        return true;
    }

    public void Dispose()
    {
        if (server == null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
    }
}
