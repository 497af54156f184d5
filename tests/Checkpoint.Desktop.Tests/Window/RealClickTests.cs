namespace Checkpoint.Desktop.Tests.Window;

/// <summary>Real X input (xdotool) on the window: clicks with no hold at all, which arrive between two frames.</summary>
public class RealClickTests
{
    [Fact]
    public void Every_click_with_no_hold_counts_on_a_door_and_on_a_button()
    {
        using var display = WindowDisplay.OpenShared(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        var log = temp.File("data/game.log");

        using var app = AppProcess.Start(
            ["--scene", "sandbox", "--seconds", "60", "--seed", "1", "--window", "540x960", "--data-dir", temp.File("data")],
            display.Environment);
        var window = display.WindowOnceDrawn(log, () => app.HasExited, focus: false);

        // the sandbox at 540x960: the door fills the middle of the view, the caption's button sits at the bottom
        display.XdoTool("mousemove", "--window", window, "270", "530", "click", "1");
        for (int i = 0; i < 3; i++)
        {
            Thread.Sleep(300);
            display.XdoTool("mousemove", "--window", window, "270", "848", "mousedown", "1", "mouseup", "1");
        }
        Thread.Sleep(1000);
        display.XdoTool("windowfocus", "--sync", window, "key", "Escape");
        var run = AppProcess.Finish(app);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var lines = File.ReadAllLines(log);
        Assert.Single(lines, l => l.Contains("sandbox: the door swings open"));
        Assert.Equal(3, lines.Count(l => l.Contains("sandbox: caption")));
        Assert.Contains(lines, l => l.Contains("mouse: every button event is seen"));
        // Escape tapped with no hold ends the run at once, well before its 60 seconds
        Assert.Contains("run ended (the game quit)", lines[^1]);
    }
}
