using System.Text.Json.Nodes;

namespace Checkpoint.Desktop.Tests.Window;

/// <summary>
/// The window as a desktop program: where it opens, full screen, its title and icon, and a pause while
/// minimised. Each runs the app as a subprocess on a virtual display.
/// </summary>
public class DesktopWindowTests
{
    private static JsonObject Remembered(string data) => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(data, "window.json")))!;

    private static void AssertRan(AppProcess.Result run) => Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");

    [Fact]
    public void The_window_opens_at_the_size_and_place_the_last_run_left_and_centred_when_that_is_off_every_monitor()
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var shot = temp.File("shot.png");
        AppProcess.Result Play(params string[] more) =>
            AppProcess.Run(display.Prefix, ["--scene", "sandbox", "--seconds", "1", "--seed", "1", "--data-dir", data, .. more], display.Environment);

        AssertRan(Play("--window", "610x830"));
        var first = Remembered(data);
        Assert.Equal((610, 830, false), ((int)first["width"]!, (int)first["height"]!, (bool)first["fullscreen"]!));

        // no --window: the size of the last run
        AssertRan(Play("--screenshot", shot));
        var image = PngImage.Read(shot);
        Assert.Equal((610, 830), (image.Width, image.Height));

        // a place on the 1280x1024 screen is kept
        File.WriteAllText(Path.Combine(data, "window.json"), """{"width": 610, "height": 830, "x": 100, "y": 50, "fullscreen": false}""");
        AssertRan(Play());
        var kept = Remembered(data);
        Assert.Equal((100, 50), ((int)kept["x"]!, (int)kept["y"]!));

        // a place on a monitor that is gone: centred on the one there is
        File.WriteAllText(Path.Combine(data, "window.json"), """{"width": 610, "height": 830, "x": 5000, "y": -3000, "fullscreen": false}""");
        AssertRan(Play());
        var centred = Remembered(data);
        Assert.Equal(((1280 - 610) / 2, (1024 - 830) / 2), ((int)centred["x"]!, (int)centred["y"]!));
        Assert.Contains("the remembered position 5000,-3000 is on no monitor now; centred", File.ReadAllText(Path.Combine(data, "game.log")));

        // a file that is not ours to read: the first run's window, and a warning naming the file
        File.WriteAllText(Path.Combine(data, "window.json"), """{"width": "wide"}""");
        AssertRan(Play("--screenshot", shot));
        Assert.Equal((540, 960), (PngImage.Read(shot).Width, PngImage.Read(shot).Height));
        Assert.Contains($"window: {Path.Combine(data, "window.json")} is not read", File.ReadAllText(Path.Combine(data, "game.log")));

        // a remembered size larger than the 1280x1024 screen: cut down to it, and remembered so
        File.WriteAllText(Path.Combine(data, "window.json"), """{"width": 16384, "height": 16384, "fullscreen": false}""");
        AssertRan(Play("--screenshot", shot));
        Assert.Equal((1280, 1024), (PngImage.Read(shot).Width, PngImage.Read(shot).Height));
        var fitted = Remembered(data);
        Assert.Equal((1280, 1024), ((int)fitted["width"]!, (int)fitted["height"]!));
    }

    [Fact]
    public async Task F11_fills_the_monitor_with_the_hud_in_its_corners_the_next_run_opens_full_screen_and_Alt_Enter_goes_back()
    {
        using var display = WindowDisplay.OpenShared(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var shot = temp.File("shot.png");

        var app = Task.Run(() => AppProcess.Run(display.Prefix,
            ["--seconds", "5", "--seed", "5", "--window", "540x960", "--screenshot", shot, "--data-dir", data], display.Environment));
        // the title is the game's name
        display.WindowOnceDrawn(Path.Combine(data, "game.log"), () => app.IsCompleted);
        display.XdoTool("key", "F11");
        var run = await app;

        AssertRan(run);
        var image = PngImage.Read(shot);
        Assert.Equal((1280, 1024), (image.Width, image.Height));
        // the money plate's gold coin stays in the top-left corner, as in the window
        int gold = 0;
        for (int y = 15; y < 60; y++)
        {
            for (int x = 15; x < 60; x++)
            {
                uint p = image.At(x, y);
                int r = (int)(p >> 24), g = (int)(p >> 16) & 0xFF, b = (int)(p >> 8) & 0xFF;
                if (r > 200 && g > 150 && b < 110) gold++;
            }
        }
        Assert.True(gold > 300, $"only {gold} gold pixels where the coin of the money plate goes");
        var remembered = Remembered(data);
        Assert.Equal((540, 960, true), ((int)remembered["width"]!, (int)remembered["height"]!, (bool)remembered["fullscreen"]!));

        var again = AppProcess.Run(display.Prefix, ["--scene", "sandbox", "--seconds", "1", "--screenshot", shot, "--data-dir", data], display.Environment);
        AssertRan(again);
        Assert.Equal((1280, 1024), (PngImage.Read(shot).Width, PngImage.Read(shot).Height));

        // Alt+Enter: back from full screen to the window it was
        // the last run's game.log, first frame and all, stays until this run starts its own: it goes first
        var log = Path.Combine(data, "game.log");
        File.Delete(log);
        var back = Task.Run(() => AppProcess.Run(display.Prefix,
            ["--scene", "sandbox", "--seconds", "3", "--screenshot", shot, "--data-dir", data], display.Environment));
        display.WindowOnceDrawn(log, () => back.IsCompleted);
        // Alt's press a frame or more before Enter, and its release right after Enter's: the two come to the
        // window in different frames, and Alt is up again when Enter's frame reads its keys
        display.XdoTool("keydown", "alt", "sleep", "0.2", "keydown", "--delay", "0", "Return", "keyup", "--delay", "0", "Return+alt");
        AssertRan(await back);
        Assert.Equal((540, 960), (PngImage.Read(shot).Width, PngImage.Read(shot).Height));
        Assert.False((bool)Remembered(data)["fullscreen"]!);

        // a size asked for on the command line is a window of that size
        var asked = AppProcess.Run(display.Prefix, ["--scene", "sandbox", "--seconds", "1", "--window", "600x700", "--screenshot", shot, "--data-dir", data], display.Environment);
        AssertRan(asked);
        Assert.Equal((600, 700), (PngImage.Read(shot).Width, PngImage.Read(shot).Height));
    }

    [Fact]
    public async Task A_display_that_goes_away_ends_the_run_with_one_line_the_summary_window_json_and_exit_code_2()
    {
        using var display = WindowDisplay.OpenReachable(out var problem);
        if (display == null) Assert.Skip(problem);
        if (!display.OwnServer) Assert.Skip("the test kills the X server under the window: it needs an Xvfb of its own, not the session's display");
        using var temp = new TempFolder();
        var data = temp.File("data");
        var log = Path.Combine(data, "game.log");
        var app = Task.Run(() => AppProcess.Run([], ["--autoplay", "--seconds", "600", "--seed", "2", "--data-dir", data], display.Environment, timeoutSeconds: 90));
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && TestFolders.ReadShared(log).Contains(WindowDisplay.FirstFrameLine, StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < until && !app.IsCompleted, "no first frame");
            await Task.Delay(50, TestContext.Current.CancellationToken);
        }
        await Task.Delay(1000, TestContext.Current.CancellationToken);

        Assert.True(display.KillServer());
        var run = await app;

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains("the display went away", StringComparison.Ordinal));
        Assert.DoesNotContain("XIO", run.Stderr);
        Assert.StartsWith("levels won: 0, level: 1, scene: week1,", run.Stdout);
        Assert.Equal(540, (int)Remembered(data)["width"]!);
        Assert.EndsWith("checkpoint: run ended (the display went away)", File.ReadAllText(log).TrimEnd());
    }

    [Fact]
    public async Task Minimised_the_game_holds_its_time_and_goes_on_from_the_same_moment_when_restored()
    {
        using var display = WindowDisplay.OpenShared(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        var data = temp.File("data");

        var app = Task.Run(() => AppProcess.Run(display.Prefix,
            ["--scene", "sandbox", "--seconds", "4", "--seed", "1", "--data-dir", data], display.Environment));
        var window = ulong.Parse(display.WindowOnceDrawn(Path.Combine(data, "game.log"), () => app.IsCompleted, focus: false));
        // the icon drawn by the picture generator, at its largest size first
        if (AppProcess.OnPath("xprop") != null)
        {
            // the window gets its name before its icon: wait for the icon rather than racing it
            var icon = Xprop(display, window, "_NET_WM_ICON");
            for (int i = 0; i < 100 && !icon.Contains("Icon (", StringComparison.Ordinal); i++)
            {
                await Task.Delay(100, TestContext.Current.CancellationToken);
                icon = Xprop(display, window, "_NET_WM_ICON");
            }
            Assert.Contains("Icon (128 x 128)", icon);
        }
        await Task.Delay(500, TestContext.Current.CancellationToken);
        WindowManagerStandIn.Minimise(display.Display!, window);
        await Task.Delay(2000, TestContext.Current.CancellationToken);
        WindowManagerStandIn.Restore(display.Display!, window);
        var run = await app;

        AssertRan(run);
        Assert.Matches(@"game time: 4\.0 s", run.Stdout);
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        var paused = System.Text.RegularExpressions.Regex.Match(log, @"window: minimised at ([\d.]+) s of game time");
        var resumed = System.Text.RegularExpressions.Regex.Match(log, @"window: restored at ([\d.]+) s of game time after ([\d.]+) s away");
        Assert.True(paused.Success && resumed.Success, log);
        Assert.Equal(paused.Groups[1].Value, resumed.Groups[1].Value);
        Assert.True(double.Parse(resumed.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1.5, resumed.Value);
    }

    [Fact]
    public async Task At_twice_the_density_the_picture_has_twice_the_pixels_and_a_click_lands_where_it_is_seen()
    {
        using var display = WindowDisplay.OpenShared(out var problem, "2560x2048x24");
        if (display == null) Assert.Skip(problem);
        if (!display.OwnServer) Assert.Skip("the display scale is only changed on an Xvfb server of the test's own");
        using var density = WindowManagerStandIn.Density(display.Display!, 192);
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");

        var app = Task.Run(() => AppProcess.Run(display.Prefix,
            ["--seconds", "5", "--seed", "5", "--window", "400x600", "--screenshot", shot, "--data-dir", temp.File("data")], display.Environment));
        // the HUD is laid out from the first frame on: click once frames are running, however slow the start
        var log = temp.File("data/game.log");
        var window = display.WindowOnceDrawn(log, () => app.IsCompleted, focus: false);
        await Task.Delay(500, TestContext.Current.CancellationToken);
        // the documents button, top right: (373, 106) in the window's 400x600, so (747, 212) in the display's pixels
        display.XdoTool("mousemove", "--window", window, "747", "212");
        display.XdoTool("mousedown", "1");
        await Task.Delay(100, TestContext.Current.CancellationToken);
        display.XdoTool("mouseup", "1");
        var run = await app;

        AssertRan(run);
        var written = File.ReadAllText(log);
        // 400x600 in the desktop's units, 800x1200 pixels, centred on the 2560x2048 screen by its pixels
        Assert.Contains("window: 400x600 at 880,424, render size 800x1200", written);
        var image = PngImage.Read(shot);
        Assert.Equal((800, 1200), (image.Width, image.Height));
        // the documents panel: its brown frame and cream papers fill the middle of the picture
        int panel = 0, all = 0;
        for (int y = 150; y < 720; y += 2)
        {
            for (int x = 100; x < 700; x += 2)
            {
                uint p = image.At(x, y);
                int r = (int)(p >> 24), g = (int)(p >> 16) & 0xFF, b = (int)(p >> 8) & 0xFF;
                bool brown = Math.Abs(r - 93) < 10 && Math.Abs(g - 70) < 10 && Math.Abs(b - 50) < 10;
                bool cream = r > 240 && g > 235 && b > 215 && b < 245;
                if (brown || cream) panel++;
                all++;
            }
        }
        Assert.True(panel > all * 2 / 5, $"only {panel} of {all} pixels of the documents panel: the click did not land on its button");
    }


    private static string Xprop(WindowDisplay display, ulong window, string property)
    {
        var info = new System.Diagnostics.ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-id", window.ToString(System.Globalization.CultureInfo.InvariantCulture), property }) info.ArgumentList.Add(a);
        foreach (var (key, value) in display.Environment) info.Environment[key] = value;
        using var p = System.Diagnostics.Process.Start(info)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}
