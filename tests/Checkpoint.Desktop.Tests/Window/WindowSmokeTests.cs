using System.Globalization;
using System.Text.RegularExpressions;

namespace Checkpoint.Desktop.Tests.Window;

/// <summary>The real window, run as a child process (raylib stays on the thread that opened it, never in the test runner).</summary>
public class WindowSmokeTests
{
    [Fact]
    public void The_sandbox_in_the_window_answers_presses_and_follows_a_resize()
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        File.WriteAllLines(temp.File("press.txt"),
        [
            "# the door, pressed where the camera shows it; the caption's button; then the window grows",
            "0.5 press Door",
            "1.0 press Toggle Button",
            "1.5 resize 720 1280",
        ]);

        var run = AppProcess.Run(display.Prefix,
            ["--scene", "sandbox", "--seconds", "3", "--seed", "1",
             "--window", "540x960", "--screenshot", shot, "--script", temp.File("press.txt"), "--data-dir", temp.File("data")],
            display.Environment);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Matches(@"^levels won: 0, level: 1, scene: sandbox, money: 0, frames: \d+, game time: 3\.\d s, mean frame: [\d.]+ ms\s*$", run.Stdout);
        var log = File.ReadAllText(temp.File("data/game.log"));
        Assert.Contains("sandbox: the door swings open", log);
        Assert.Contains("sandbox: the door came to rest at 100 degrees", log);
        Assert.Contains("sandbox: caption 'Двойной бонус'", log);

        // the screenshot is of the window as it is at the end, resized
        var image = PngImage.Read(shot);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        var colours = image.Pixels.Distinct().Count();
        Assert.True(colours > 200, $"the screenshot has only {colours} colours");
        // sky above, lit ground below: the 3D pass drew through the camera, not just a clear colour
        Assert.NotEqual(image.At(100, 300), image.At(100, 1250));
    }

    [Fact]
    public void The_frame_rate_option_caps_the_window_and_the_log_gives_the_frame_figures()
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();

        var run = AppProcess.Run(display.Prefix,
            ["--scene", "sandbox", "--seconds", "2", "--seed", "1", "--fps", "20", "--data-dir", temp.File("data")],
            display.Environment);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        // two seconds at 20 frames a second: about 40 frames, never the hundreds of an uncapped window
        var frames = int.Parse(Regex.Match(run.Stdout, @"frames: (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(frames, 3, 60);
        var log = File.ReadAllText(temp.File("data/game.log"));
        Assert.Matches(@"window: \d+ frames, mean [\d.]+ ms, p99 [\d.]+ ms, max [\d.]+ ms, 1 % low [\d.]+ fps \(capped at 20\)", log);
    }

    [Fact]
    public void What_culling_leaves_out_changes_not_one_pixel_of_a_level_with_light_and_shadows()
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();

        // the same frame of the same run twice: once culled, once with everything culled drawn after the rest
        string Shoot(string name, params string[] extra)
        {
            var shot = temp.File(name);
            var run = AppProcess.Run(display.Prefix,
                ["--fixed-frame", "--autoplay", "--seconds", "6", "--seed", "5", "--screenshot", shot, "--data-dir", temp.File(name + "-data"), .. extra],
                display.Environment);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
            return shot;
        }
        var culled = PngImage.Read(Shoot("culled.png"));
        var everything = PngImage.Read(Shoot("everything.png", "--no-culling"));

        Assert.True(culled.Pixels.Distinct().Count() > 200, "the level's picture has hardly any colours");
        int differing = culled.Pixels.Zip(everything.Pixels).Count(p => p.First != p.Second);
        Assert.Equal(0, differing);
    }

    [Fact]
    public void The_sky_fills_what_the_scene_leaves_empty_and_shadows_fall_only_where_they_are_drawn()
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        PngImage Shoot(string name, params string[] extra)
        {
            var shot = temp.File(name);
            var run = AppProcess.Run(display.Prefix,
                ["--scene", "sandbox", "--fixed-frame", "--seconds", "0.2", "--seed", "1", "--window", "540x960", "--screenshot", shot, "--data-dir", temp.File(name + "-data"), .. extra],
                display.Environment);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
            return PngImage.Read(shot);
        }
        static (int R, int G, int B) Rgb(uint p) => ((int)(p >> 24), (int)(p >> 16) & 255, (int)(p >> 8) & 255);
        var shadowed = Shoot("shadowed.png");
        var plain = Shoot("plain.png", "--no-shadows");

        // the sky is drawn after the opaque scene, only into pixels nothing was drawn into: above the horizon at
        // the left edge (clear of the captions) it is blue and shades down the screen, not one clear colour
        var sky = Enumerable.Range(40, 240).Select(y => shadowed.At(20, y)).ToList();
        Assert.All(sky, p => Assert.True(Rgb(p).B > Rgb(p).R, $"sky pixel {p:X8} is not blue"));
        Assert.True(sky.Distinct().Count() >= 5, $"the sky has {sky.Distinct().Count()} colours: no gradient was drawn");
        // what stands in front of it keeps its own colour: the crate's brown front, the green ground
        var crate = Rgb(shadowed.At(270, 500));
        Assert.True(crate.R > crate.B + 40, $"the crate's front is {crate}");
        var ground = Rgb(shadowed.At(30, 420));
        Assert.True(ground.G > ground.B, $"the ground is {ground}");

        // the crate's shadow on the ground to its left darkens it; without shadows the same ground is lit as
        // the open ground is (frames without shadows use a shader with the lookups left out)
        var inShadow = Rgb(shadowed.At(110, 600));
        var unshadowed = Rgb(plain.At(110, 600));
        Assert.True(inShadow.G < unshadowed.G - 30, $"no shadow beside the crate: {inShadow} against {unshadowed} without shadows");
        Assert.Equal(shadowed.At(30, 420), plain.At(30, 420));
    }

    [Fact]
    public void Shadow_lookups_that_gather_texels_light_every_pixel_as_single_texel_reads_do()
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        PngImage Shoot(string name, string[] run, params string[] extra)
        {
            var (picture, log) = FixedFrameShot(display, temp, name, [.. run, .. extra]);
            if (extra.Length == 0 && log.Contains("gathers no texels")) Assert.Skip("this driver gathers no texels");
            return picture;
        }

        // the crate's hard-edged shadow on open ground, and level 1's car standing in the booth's shade with the
        // officer's and the gate's shadows on it
        string[][] moments = [["--scene", "sandbox", "--seconds", "0.2"], ["--autoplay", "--seconds", "14"]];
        for (int i = 0; i < moments.Length; i++)
        {
            var gathered = Shoot($"gathered{i}.png", moments[i]);
            var single = Shoot($"single{i}.png", moments[i], "--no-gather");
            int differing = gathered.Pixels.Zip(single.Pixels).Count(p => p.First != p.Second);
            Assert.True(differing == 0, $"{differing} pixels differ at {string.Join(' ', moments[i])}");
        }
    }

    /// <summary>The window at 540x960, seed 5, frame by frame, with the options given: its last frame's picture and game.log.</summary>
    private static (PngImage Picture, string Log) FixedFrameShot(WindowDisplay display, TempFolder temp, string name, string[] options)
    {
        var shot = temp.File(name);
        var data = temp.File(name + "-data");
        var result = AppProcess.Run(display.Prefix,
            ["--fixed-frame", "--seed", "5", "--window", "540x960", "--screenshot", shot, "--data-dir", data, .. options],
            display.Environment);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Stderr}");
        return (PngImage.Read(shot), File.ReadAllText(Path.Combine(data, "game.log")));
    }

    [Fact]
    public void Draws_that_keep_the_shader_and_textures_of_the_draw_before_give_the_picture_of_draws_that_bind_their_own()
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        (PngImage Picture, string Log) Shoot(string name, string[] run, params string[] extra) => FixedFrameShot(display, temp, name, [.. run, .. extra]);
        static double Switches(string log) =>
            double.Parse(Regex.Match(log, @"window: draws: .*?([\d.]+) shader or texture switches").Groups[1].Value, CultureInfo.InvariantCulture);

        // the sandbox's pictured materials between untextured batches; level 1 with the plate's lettering, the
        // papers, and the hint target lit (raylib's own draws amid ours); the same without shadows
        string[][] moments = [["--scene", "sandbox", "--seconds", "1.5"], ["--autoplay", "--seconds", "3"], ["--seconds", "12"], ["--seconds", "12", "--no-shadows"]];
        for (int i = 0; i < moments.Length; i++)
        {
            var kept = Shoot($"kept{i}.png", moments[i]);
            var apart = Shoot($"apart{i}.png", moments[i], "--no-kept-state");
            int differing = kept.Picture.Pixels.Zip(apart.Picture.Pixels).Count(p => p.First != p.Second);
            Assert.True(differing == 0, $"{differing} pixels differ at {string.Join(' ', moments[i])}");
            Assert.True(Switches(kept.Log) < Switches(apart.Log), $"no switch saved at {string.Join(' ', moments[i])}: {Switches(kept.Log)} against {Switches(apart.Log)}");
        }
    }

    [Fact]
    public void The_hint_targets_outline_is_drawn_in_the_highlight_colour_with_or_without_shadows()
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        // nearly every draw takes a shader build without the hint's code: the hint target must still get the one with it
        int Outlined(string name, string seconds, params string[] extra)
        {
            var shot = temp.File(name);
            var run = AppProcess.Run(display.Prefix,
                ["--fixed-frame", "--seconds", seconds, "--seed", "5", "--screenshot", shot, "--data-dir", temp.File(name + "-data"), .. extra],
                display.Environment);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
            static bool Near(uint p, int r, int g, int b) =>
                Math.Abs((int)(p >> 24) - r) < 16 && Math.Abs((int)(p >> 16 & 255) - g) < 16 && Math.Abs((int)(p >> 8 & 255) - b) < 20;
            return PngImage.Read(shot).Pixels.Count(p => Near(p, 255, 219, 64));
        }

        // left alone in level 1, the help hand points at the bottle in the door pocket, which lights up
        Assert.True(Outlined("hint.png", "12") > 600, "no outline round the hint target");
        Assert.True(Outlined("hint-plain.png", "12", "--no-shadows") > 600, "no outline round the hint target without shadows");
        Assert.True(Outlined("before.png", "3") < 100, "the highlight colour shows before any hint");
    }

    [Fact]
    public void The_draw_benchmark_honours_no_shadows_and_a_played_run_is_set_against_bare_raylib()
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();

        // alone, the benchmark says whether its renderer drew a shadow map
        foreach (var (extra, said) in new[] { (Array.Empty<string>(), "with shadows"), (["--no-shadows"], "without shadows") })
        {
            var bench = AppProcess.Run(display.Prefix, ["--bench-draw", "20", .. extra], display.Environment);
            Assert.True(bench.ExitCode == 0, $"exit code {bench.ExitCode}\n{bench.Stderr}");
            Assert.Matches($@"^draw benchmark: 20 primitives at 540x960, {said}: our renderer [\d.]+ ms a frame, bare raylib DrawMesh [\d.]+ ms", bench.Stdout);
        }

        // after a played run, its frames against ours and against bare DrawCubeV of the same cubes, in one line
        var run = AppProcess.Run(display.Prefix,
            ["--autoplay", "--seconds", "2", "--fps", "0", "--bench-draw", "20", "--data-dir", temp.File("data")], display.Environment);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var line = Assert.Single(run.Stdout.Split('\n'), l => l.StartsWith("frame ratio: ", StringComparison.Ordinal));
        var figures = Regex.Match(line,
            @"^frame ratio: run ([\d.]+) ms mean, ([\d.]+) ms p99 against --bench-draw 20 ([\d.]+) ms: [\d.]+x mean, [\d.]+x p99; against bare raylib DrawCubeV of the same 20 cubes ([\d.]+) ms: ([\d.]+)x mean, ([\d.]+)x p99 \(");
        Assert.True(figures.Success, line);
        double Figure(int i) => double.Parse(figures.Groups[i].Value, CultureInfo.InvariantCulture);
        Assert.True(Figure(4) > 0, line);
        Assert.Equal(Figure(1) / Figure(4), Figure(5), 0.01 * Figure(5) + 0.006);
        Assert.Equal(Figure(2) / Figure(4), Figure(6), 0.01 * Figure(6) + 0.006);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void Without_a_display_the_app_says_so_in_one_line_and_suggests_xvfb_run_and_headless(string? display)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the display is probed on X11 systems only");
        if (display != null && File.Exists("/tmp/.X11-unix/X987")) Assert.Skip("display :987 exists on this machine");
        using var temp = new TempFolder();

        // no display at all, or one that nothing answers on (raylib itself would crash there)
        var run = AppProcess.Run([], ["--scene", "sandbox", "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Stdout);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run", line);
        Assert.Contains("--headless", line);
    }
}
