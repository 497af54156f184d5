using Checkpoint.Desktop.Tests.Window;

namespace Checkpoint.Desktop.Tests.EndToEnd;

/// <summary>The game itself in the real window, played by --autoplay as a subprocess (under Xvfb where there is no display).</summary>
public class WindowPlayTests
{
    [Fact]
    public void Autoplay_wins_level_one_in_the_window_and_the_screenshot_shows_the_result_screen()
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        var shot = temp.File("result.png");

        var run = AppProcess.Run(display.Prefix,
            ["--autoplay", "--levels", "1", "--seconds", "90", "--seed", "5", "--screenshot", shot, "--data-dir", temp.File("data")],
            display.Environment);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.StartsWith("levels won: 1, level: 2, scene: week1, ", run.Stdout);
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        int colours = image.Pixels.Distinct().Count();
        Assert.True(colours > 500, $"the screenshot has only {colours} colours");
        // the result screen's gold double bonus button lies in the lower half, over the lit scene
        int gold = image.Pixels.Skip(image.Width * image.Height / 2).Count(IsGold);
        Assert.True(gold > 5000, $"only {gold} gold pixels in the lower half: no double bonus button on the screen");
        Assert.NotEqual(image.At(20, 200), image.At(20, 900));

        // the caption "x2 bonus 200" sits in the middle of its button (x 130 to 410, centre 270)
        long sumX = 0;
        int ink = 0;
        for (int y = 615; y < 675; y++)
        {
            for (int x = 135; x < 405; x++)
            {
                uint p = image.At(x, y);
                int r = (int)(p >> 24), g = (int)(p >> 16) & 0xFF, b = (int)(p >> 8) & 0xFF;
                if (r < 130 && g < 100 && b < 90)
                {
                    sumX += x;
                    ink++;
                }
            }
        }
        Assert.True(ink > 200, $"only {ink} caption pixels on the double bonus button");
        Assert.InRange(sumX / (double)ink, 262, 278);
        // the level buttons are gone from the top row while the result is up
        Assert.False(IsBlue(image.At(350, 100)) || IsBlue(image.At(414, 100)), "a level button shows on the result screen");
    }

    private static bool IsBlue(uint rgba)
    {
        int r = (int)(rgba >> 24), g = (int)(rgba >> 16) & 0xFF, b = (int)(rgba >> 8) & 0xFF;
        return b > 180 && r < 90 && g > 90 && g < 160;
    }

    private static bool IsGold(uint rgba)
    {
        int r = (int)(rgba >> 24), g = (int)(rgba >> 16) & 0xFF, b = (int)(rgba >> 8) & 0xFF;
        return r > 200 && g > 150 && g < 230 && b < 110;
    }
}
