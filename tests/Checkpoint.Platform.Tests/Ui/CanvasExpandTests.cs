/*
 * Checks that a canvas in Expand mode scales by the smaller of the width and height ratios to its
 * 1080x1920 reference, so a reference-sized rectangle fits the screen and touches it along at
 * least one axis.
 */
using System.Numerics;

namespace Checkpoint.Platform.Tests.Ui;

public class CanvasExpandTests
{
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1000, 700, 700f / 1920f)]
    [InlineData(400, 960, 400f / 1080f)]
    [InlineData(2160, 1920, 1f)]
    public void An_expanding_canvas_keeps_the_whole_reference_area_on_the_screen(int width, int height, float scale)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.screenMatchMode = ScreenMatchMode.Expand;
        var area = ui.Rect("area", new Vector2(1080, 1920));
        ui.Host.Frame();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);
        // At 1000x700 the ratios are 0.926 and 0.365, so the canvas grows to about 2743x1920
        // units.
        Assert.Equal(new Vector2(width, height) / scale, ui.Canvas.Size);
        var (min, size) = area.ScreenRect;
        var max = min + size;
        Assert.True(min.X >= -0.01f && min.Y >= -0.01f && max.X <= width + 0.01f && max.Y <= height + 0.01f, $"{min} .. {max}");
        // it fills the screen one way
        Assert.True(MathF.Abs(size.X - width) < 0.01f || MathF.Abs(size.Y - height) < 0.01f, $"{size}");
    }
}
