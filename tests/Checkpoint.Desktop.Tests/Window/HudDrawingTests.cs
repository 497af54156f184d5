/*
 * Runs the app as a separate process with a fixed seed and an input script, then judges its
 * screenshot by counting pixels of known colours in fixed rectangles. Shoot makes the run and
 * hands back the picture, and Near compares a pixel with a colour through Rgb. The rectangles are
 * absolute pixel positions and no window size is passed, so a change to the default size or the
 * HUD layout means new coordinates here.
 */
namespace Checkpoint.Desktop.Tests.Window;

/// <summary>HUD panels as the window draws them, over the first level's checklist and with the documents open.</summary>
public class HudDrawingTests
{
    /// <summary>
    /// Skips the calling test when no display can be opened, and fails it with the app's error
    /// output on a nonzero exit code, so a caller only measures a picture from a run that ended
    /// well.
    /// </summary>
    private static PngImage Shoot(string seconds, params string[] script)
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        File.WriteAllLines(temp.File("script.txt"), script);
        var run = AppProcess.Run(display.Prefix,
            ["--seconds", seconds, "--seed", "5", "--screenshot", shot, "--script", temp.File("script.txt"), "--data-dir", temp.File("data")],
            display.Environment);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        return PngImage.Read(shot);
    }

    /// <summary>
    /// The pixel holds red in its top byte and alpha in its lowest, which is dropped: 0x1B2B38FF
    /// gives (27, 43, 56).
    /// </summary>
    private static (int R, int G, int B) Rgb(uint p) => ((int)(p >> 24), (int)(p >> 16) & 0xFF, (int)(p >> 8) & 0xFF);

    /// <summary>
    /// Each channel is compared on its own, so tolerance 2 around a red of 27 takes 25 to 29.
    /// </summary>
    private static bool Near(uint p, (int R, int G, int B) c, int tolerance)
    {
        var (r, g, b) = Rgb(p);
        return Math.Abs(r - c.R) <= tolerance && Math.Abs(g - c.G) <= tolerance && Math.Abs(b - c.B) <= tolerance;
    }

    [Fact]
    public void The_open_settings_panel_lies_above_the_checklist_and_leaves_its_rows_in_view()
    {
        // the checklist's "Interior" row shows from 5 s on; the panel opens above it
        var image = Shoot("7.5", "5.5 press Menu");
        // the panel picture's own colour
        var panel = (27, 43, 56);
        int onPanel = 0, panelArea = 0, rowAsPanel = 0, rowArea = 0;
        // under the vibration caption, inside the panel
        for (int y = 182; y < 195; y++)
        {
            for (int x = 80; x < 160; x++)
            {
                panelArea++;
                if (Near(image.At(x, y), panel, 2)) onPanel++;
            }
        }
        // the row's caption, below the panel
        for (int y = 205; y < 238; y++)
        {
            for (int x = 92; x < 128; x++)
            {
                rowArea++;
                if (Near(image.At(x, y), panel, 2)) rowAsPanel++;
            }
        }
        // The area is 13 rows of 80 pixels, 1040 in all, so at least 937 must match; the rest
        // leaves room for stray pixels.
        Assert.True(onPanel > panelArea * 9 / 10, $"only {onPanel} of {panelArea} pixels inside the open panel have its colour {panel}");
        Assert.True(rowAsPanel < rowArea / 2, $"{rowAsPanel} of {rowArea} pixels of the checklist row have the settings panel's colour: the panel covers the row");
    }

    [Fact]
    public void The_documents_divider_lines_run_between_the_rows_not_through_their_labels()
    {
        var image = Shoot("3", "1.0 press OpenDocsButton");
        var line = (204, 199, 184);
        int lines = 0;
        // the left document's paper, below its header
        for (int y = 190; y < 560; y++)
        {
            int onLine = 0, span = 0;
            for (int x = 40; x < 210; x++)
            {
                span++;
                if (Near(image.At(x, y), line, 12)) onLine++;
            }
            // With a span of 170, a row under 102 matching pixels is no divider. One with 102 to
            // 163 is a divider broken by text and fails below; 164 or more passes.
            if (onLine < span * 6 / 10) continue;
            lines++;
            Assert.True(onLine >= span * 97 / 100, $"the divider line at y {y} is broken by {span - onLine} pixels: it runs through a row's text");
        }
        Assert.True(lines >= 5, $"only {lines} pixel rows of divider lines found on the document");
    }
}
