/*
 * Starts the built app as a separate process, sends it a named signal with kill and checks that it
 * shuts down in order. The signal waits until the preferences file exists, which shows the app has
 * got as far as writing its level. After the exit the test checks the exit code, the summary, the
 * log and the saved level.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Checkpoint.Desktop.Tests.Hosting;

/// <summary>The app as a child process, stopped from outside the way a session or a time-out stops it.</summary>
public class StopSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public async Task A_polite_kill_ends_the_run_with_the_summary_and_the_store_saved(string signal)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("signals by name are sent with kill(1) on Linux only");
        using var data = new TempFolder();
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { TestFolders.App, "--headless", "--scene", "sandbox", "--level", "5", "--data-dir", data.Path }) info.ArgumentList.Add(a);
        using var app = Process.Start(info)!;
        // Both pipes are read from the start, since a child that fills an unread pipe would block
        // and never exit.
        var stdout = app.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = app.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);

        // running frames once the level set before the start has been written
        var prefs = data.File("prefs.json");
        // The wait also ends if the app exits early or 30 seconds pass, so a failed start cannot
        // hang the test.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(prefs) && !app.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
        using (var kill = Process.Start("kill", ["-" + signal, app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!app.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            // Without this the child would outlive the failed test.
            app.Kill();
            Assert.Fail("the app went on running after SIG" + signal);
        }
        var output = await stdout;
        var log = await stderr;

        Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}\n{log}");
        Assert.StartsWith("levels won: 0, level: 5, scene: sandbox,", output);
        Assert.Contains("run ended (stopped)", File.ReadAllText(data.File("game.log")));
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        // The 5 comes from --level.
        Assert.Equal(5, saved.RootElement.GetProperty("data").GetProperty("ints").GetProperty("levelNumber").GetInt32());
    }
}
