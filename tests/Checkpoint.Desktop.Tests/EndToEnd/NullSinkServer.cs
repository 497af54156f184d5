using System.Diagnostics;
using System.Globalization;
using Checkpoint.Desktop.Tests.Window;

namespace Checkpoint.Desktop.Tests.EndToEnd;

/// <summary>
/// A PulseAudio server of the test's own (its own runtime folder, so it never meets a desktop's or another
/// test run's) with one null sink, whose monitor is recorded with parec and measured with sox.
/// </summary>
internal sealed class NullSinkServer : IDisposable
{
    public const string Sink = "checkpoint_test";
    public const int Rate = 22050;

    private readonly TempFolder folder;
    private Process? recorder;
    private Task? copying;
    private FileStream? recording;
    private long recorded;

    private NullSinkServer(TempFolder folder) => this.folder = folder;

    private string Runtime => folder.File("run");

    private string Home => folder.File("home");

    /// <summary>What the game needs to play into this server.</summary>
    public Dictionary<string, string?> Environment => new()
    {
        ["XDG_RUNTIME_DIR"] = Runtime,
        ["HOME"] = Home,
        ["PULSE_SERVER"] = "unix:" + Path.Combine(Runtime, "pulse", "native"),
        ["PULSE_SINK"] = Sink,
    };

    /// <summary>A running server, or null with the reason there is none (a tool missing, or it did not start).</summary>
    public static NullSinkServer? Start(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) return Fail("the audio test drives PulseAudio, on Linux only", out problem);
        foreach (var tool in new[] { "pulseaudio", "pactl", "parec", "sox" })
        {
            if (AppProcess.OnPath(tool) == null)
                return Fail($"{tool} is not on PATH (apt-get install pulseaudio pulseaudio-utils sox)", out problem);
        }
        var server = new NullSinkServer(new TempFolder());
        Directory.CreateDirectory(server.Runtime);
        Directory.CreateDirectory(server.Home);
        File.SetUnixFileMode(server.Runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // -n: none of the system's default modules; the server stays up until killed. As root it warns and runs.
        // the daemon keeps whatever it inherits open, so its output is not read here
        var info = server.Info("pulseaudio", "-D", "-n", "--exit-idle-time=-1", "--use-pid-file=yes",
            $"--load=module-null-sink sink_name={Sink} rate={Rate} channels=1",
            "--load=module-native-protocol-unix auth-anonymous=1");
        info.RedirectStandardError = false;
        using (var daemon = Process.Start(info)!)
        {
            if (!daemon.WaitForExit(15000) || daemon.ExitCode != 0)
            {
                server.Dispose();
                return Fail("pulseaudio did not start a server (see the test output)", out problem);
            }
        }
        for (int i = 0; i < 50; i++)
        {
            if (server.Tool("pactl", "list", "short", "sinks").Output.Contains(Sink, StringComparison.Ordinal)) return server;
            Thread.Sleep(100);
        }
        server.Dispose();
        return Fail("pulseaudio started, but its null sink never showed up", out problem);
    }

    /// <summary>Stops (true) or continues the server process, by the id in its pid file: a server that accepts and never answers.</summary>
    public void Freeze(bool frozen)
    {
        var pid = File.ReadAllText(Path.Combine(Runtime, "pulse", "pid")).Trim();
        var result = Tool("kill", frozen ? "-STOP" : "-CONT", pid);
        if (result.ExitCode != 0) throw new InvalidOperationException($"kill {pid}: {result.Output}");
    }

    /// <summary>The playback streams the server holds now (one per client that plays).</summary>
    public int Streams() => Tool("pactl", "list", "short", "sink-inputs").Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;

    /// <summary>
    /// Starts recording the sink's monitor (mono, 16-bit) into a raw file and waits until samples flow (the null
    /// sink streams silence, so they flow from the start); the local time of the recording's first sample.
    /// </summary>
    public DateTime Record()
    {
        var info = Info("parec", "-d", Sink + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--raw", "--latency-msec=50");
        info.RedirectStandardOutput = true;
        recorder = Process.Start(info)!;
        var file = recording = File.Create(folder.File("recording.raw"));
        var from = recorder.StandardOutput.BaseStream;
        Interlocked.Exchange(ref recorded, 0);
        copying = Task.Run(() =>
        {
            var buffer = new byte[4096];
            int n;
            while ((n = from.Read(buffer)) > 0)
            {
                file.Write(buffer, 0, n);
                Interlocked.Add(ref recorded, n);
            }
        });
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Interlocked.Read(ref recorded) < Rate / 5 && DateTime.UtcNow < deadline) Thread.Sleep(10);
        return DateTime.Now - TimeSpan.FromSeconds(Interlocked.Read(ref recorded) / 2.0 / Rate);
    }

    /// <summary>Stops the recording; the raw file.</summary>
    public string StopRecording()
    {
        if (recorder != null && !recorder.HasExited) recorder.Kill();
        recorder?.WaitForExit(5000);
        copying?.Wait(5000);
        recording?.Dispose();
        recorder?.Dispose();
        recorder = null;
        return folder.File("recording.raw");
    }

    /// <summary>sox's peak and RMS of the recording from <paramref name="from"/> for <paramref name="seconds"/> (all when null).</summary>
    public static (double Peak, double Rms) Measure(string raw, double from = 0, double? seconds = null)
    {
        var args = new List<string> { "-t", "raw", "-r", Rate.ToString(CultureInfo.InvariantCulture), "-e", "signed", "-b", "16", "-c", "1", raw, "-n" };
        if (from > 0 || seconds != null)
        {
            args.Add("trim");
            args.Add(from.ToString("0.###", CultureInfo.InvariantCulture));
            if (seconds != null) args.Add(seconds.Value.ToString("0.###", CultureInfo.InvariantCulture));
        }
        args.Add("stat");
        var info = new ProcessStartInfo("sox") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var sox = Process.Start(info)!;
        sox.StandardOutput.ReadToEnd();
        string stat = sox.StandardError.ReadToEnd();
        sox.WaitForExit();
        double Value(string label)
        {
            var line = stat.Split('\n').FirstOrDefault(l => l.StartsWith(label, StringComparison.Ordinal))
                ?? throw new InvalidOperationException($"sox printed no '{label}':\n{stat}");
            return double.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
        }
        return (Math.Max(Value("Maximum amplitude"), -Value("Minimum amplitude")), Value("RMS     amplitude"));
    }

    public void Dispose()
    {
        StopRecording();
        // the server of this folder only: its pid file is in our runtime folder
        Tool("pulseaudio", "--kill");
        folder.Dispose();
    }

    private ProcessStartInfo Info(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (key, value) in Environment) info.Environment[key] = value;
        return info;
    }

    private (int ExitCode, string Output) Tool(string tool, params string[] args)
    {
        var info = Info(tool, args);
        info.RedirectStandardOutput = true;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(15000))
        {
            p.Kill();
            return (-1, $"{tool} did not finish");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    private static NullSinkServer? Fail(string reason, out string problem)
    {
        problem = reason;
        return null;
    }
}
