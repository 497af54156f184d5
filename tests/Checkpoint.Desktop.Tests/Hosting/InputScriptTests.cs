/*
 * Checks how InputScript.Parse treats lines it cannot use: malformed ones raise a FormatException
 * that starts with file and line number, while comments and blanks leave no step behind.
 */
using Checkpoint.Desktop.Hosting;

namespace Checkpoint.Desktop.Tests.Hosting;

public class InputScriptTests
{
    [Theory]
    [InlineData("soon tap 1 2", "test.txt:2: 'soon' is not a time in seconds")]
    [InlineData("1 wave", "test.txt:2: unknown command 'wave'")]
    [InlineData("1 tap 10", "test.txt:2: wrong arguments for 'tap'")]
    [InlineData("1 move 10 x", "test.txt:2: '10 x' is not a point in pixels")]
    [InlineData("1 move 10 20 0", "test.txt:2: '0' is not a number of frames")]
    [InlineData("0.5 back", "test.txt:2: times must not go backwards")]
    [InlineData("1 resize 0 960", "test.txt:2: '0 960' is not a window size")]
    [InlineData("1 resize 540.5 960", "test.txt:2: '540.5 960' is not a window size")]
    public void A_bad_line_names_the_file_and_line(string line, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(["1 press Door", line], "test.txt"));
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped()
    {
        var script = InputScript.Parse(["# a press on the door", "", "  "], "test.txt");
        // With no steps parsed, the script is finished before any frame has run.
        Assert.True(script.Finished);
    }
}
