using System.Numerics;

namespace Checkpoint.Game.Tests.Cars;

public class DragProgressTests
{
    [Theory]
    // start (0,0), item at (100,0)
    [InlineData(0f, 0f, 0f)]
    [InlineData(50f, 0f, 0.5f)]
    [InlineData(100f, 0f, 1f)]
    [InlineData(150f, 0f, 1.5f)]
    // heading away from the item
    [InlineData(-30f, 0f, 0f)]
    [InlineData(0f, -120f, 0f)]
    // off the line but nearer the item than the start is
    [InlineData(60f, 80f, 1f)]
    public void Progress_is_the_share_of_the_way_and_zero_when_heading_away(float x, float y, float expected)
    {
        Assert.Equal(expected, ContrabandDrag.Progress(Vector2.Zero, new Vector2(100f, 0f), new Vector2(x, y)), 5);
    }

    [Fact]
    public void An_item_on_the_start_point_keeps_the_copy_home()
    {
        Assert.Equal(0f, ContrabandDrag.Progress(new Vector2(5f, 5f), new Vector2(5f, 5f), new Vector2(40f, 9f)));
    }
}
