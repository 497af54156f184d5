namespace Checkpoint.Desktop.Tests.Window;

/// <summary>The frame-time overlay in the real window: hidden until F3, then light text on a dark backing.</summary>
public class FrameTimeOverlayTests
{
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    // the way autoplay runs and tests start with it on; F3 still hides it
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public async Task The_overlay_is_off_in_the_window_until_F3_is_tapped(bool frameTimeOption, bool tapF3, bool shown)
    {
        using var display = WindowDisplay.OpenShared(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");

        var app = Task.Run(() => AppProcess.Run(display.Prefix,
            ["--seconds", "6", "--seed", "5", "--screenshot", shot, "--data-dir", temp.File("data"), .. (frameTimeOption ? new[] { "--frame-time" } : [])],
            display.Environment));
        if (tapF3)
        {
            display.WindowOnceDrawn(temp.File("data/game.log"), () => app.IsCompleted);
            // xdotool's own key tap: down and up within a few milliseconds, often inside one frame
            display.XdoTool("key", "F3");
        }
        var run = await app;

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var image = PngImage.Read(shot);
        // the label's corner: x 250 from the left, the top 18 rows
        int dark = 0, light = 0, navy = 0, all = 0;
        for (int y = 1; y < 18; y++)
        {
            for (int x = 252; x < 370; x++)
            {
                uint p = image.At(x, y);
                int r = (int)(p >> 24), g = (int)(p >> 16) & 0xFF, b = (int)(p >> 8) & 0xFF;
                if (r < 70 && g < 70 && b < 90) dark++;
                if (r > 200 && g > 200 && b > 200) light++;
                // the old always-on label's ink
                if (r < 40 && g < 40 && b > 70) navy++;
                all++;
            }
        }
        if (shown)
        {
            Assert.True(dark > all / 2, $"only {dark} of {all} pixels dark: no backing behind the label");
            Assert.True(light > 40, $"only {light} light pixels: no text on the backing");
        }
        else
        {
            // the view behind may be dark or light as the camera moves; the backing with its light text is not there
            Assert.True(!(dark > all / 2 && light > 40) && navy < 10,
                $"{dark} dark, {light} light and {navy} navy pixels: something is drawn where the hidden label goes");
        }
    }
}
