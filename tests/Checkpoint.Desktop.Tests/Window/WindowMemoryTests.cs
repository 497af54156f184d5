using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Window;

public class WindowMemoryTests
{
    // two monitors side by side: 1920x1080 at the origin, 1280x1024 to its right
    private static readonly (int, int, int, int)[] Monitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 50, true)]
    [InlineData(2500, 100, true)]           // on the second monitor
    [InlineData(1900, 100, true)]           // across the seam
    [InlineData(-450, 100, true)]           // mostly off to the left, 90 pixels of it still to grab
    [InlineData(-500, 100, false)]          // only 40 pixels left on the screen
    [InlineData(2500, 1010, false)]         // the title strip below the second monitor's bottom edge
    [InlineData(100, -40, false)]           // the title strip above the top
    [InlineData(5000, 5000, false)]
    public void A_remembered_place_counts_while_the_top_of_the_window_is_on_a_monitor(int x, int y, bool kept)
    {
        var memory = new WindowMemory(540, 960, x, y, false);

        Assert.Equal(kept ? (x, y) : null, memory.PositionOn(Monitors));
    }

    [Fact]
    public void No_remembered_place_or_no_monitor_means_centred()
    {
        Assert.Null(WindowMemory.Default.PositionOn(Monitors));
        Assert.Null(new WindowMemory(540, 960, 10, 10, false).PositionOn([]));
    }

    [Theory]
    [InlineData("a duplicate key", "Duplicate property 'width'")]
    [InlineData("a gigabyte, sparse", "larger than 64 KiB")]
    public void A_window_file_the_game_cannot_use_is_one_warning_and_the_first_runs_window(string what, string said)
    {
        using var data = new TempFolder();
        var path = data.File(WindowMemory.FileName);
        if (what == "a duplicate key")
        {
            File.WriteAllText(path, """{"width": 540, "width": 300, "height": 960}""");
        }
        else
        {
            using var file = new FileStream(path, FileMode.CreateNew);
            file.SetLength(1100L << 20);
        }
        var log = new MemoryLog();

        var memory = WindowMemory.Load(data.Path, log);

        Assert.Equal(WindowMemory.Default, memory);
        var warning = Assert.Single(log.Lines);
        Assert.StartsWith($"window: {path} is not read (", warning);
        Assert.Contains(said, warning);
    }
}
