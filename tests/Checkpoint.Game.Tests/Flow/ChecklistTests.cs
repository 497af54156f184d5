/*
 * Tests the Checklist panel alone, with no car cycle around it. Panel builds a host and a
 * checklist whose templates are numbered, so that the names of rows and entries show which check
 * number was used. GenerateLevel then fills the panel, either from the level's checks or at
 * random, and SetNextCheckOK ticks rows from the top. Marks reads the result from the row objects
 * themselves.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Flow;

public class ChecklistTests
{
    /// <summary>
    /// Each template root carries its marks in a fixed order, pending as child 0 and done as child
    /// 1; Marks depends on that order. The min and max counts matter only for random generation.
    /// </summary>
    private static (HeadlessHost Host, Checklist Panel) Panel(int templates = 10, int min = 0, int max = 0, int seed = 1)
    {
        var host = new HeadlessHost(seed);
        var prefabs = new Template[templates];
        for (int i = 0; i < templates; i++)
        {
            var root = new SceneObject($"row{i}");
            root.CreateChild("pending");
            root.CreateChild("done");
            prefabs[i] = new Template($"Check{i}", root);
        }
        var panel = new Checklist { checkPrefabs = prefabs, checkCountMin = min, checkCountMax = max };
        host.Engine.CreateObject("panel").AddComponent(panel);
        return (host, panel);
    }

    /// <summary>
    /// An open row reads (true, false) and a ticked one (false, true).
    /// </summary>
    private static (bool Pending, bool Done) Marks(Checklist panel, int row)
    {
        var t = panel.Transform.GetChild(row);
        return (t.GetChild(0).Object.ActiveSelf, t.GetChild(1).Object.ActiveSelf);
    }

    [Fact]
    public void Rows_follow_the_level_checks_and_tick_forwards()
    {
        var (_, panel) = Panel();
        panel.GenerateLevel(new Level(7, 1, [1, 2, 0]), false);

        Assert.Equal(3, panel.CheckCount);
        Assert.Equal(["Check1", "Check2", "Check0"], panel.GetCheckList().Select(e => e.Name));
        Assert.Equal(["row1", "row2", "row0"], Enumerable.Range(0, 3).Select(i => panel.Transform.GetChild(i).Name));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal((true, false), Marks(panel, i)));

        panel.SetNextCheckOK();
        panel.SetNextCheckOK();
        Assert.Equal(2, panel.CurCheck);
        Assert.Equal((false, true), Marks(panel, 0));
        Assert.Equal((false, true), Marks(panel, 1));
        Assert.Equal((true, false), Marks(panel, 2));
        Assert.Same(panel.GetCheckList()[1], panel.FindCheckByName("Check2"));
        Assert.Null(panel.FindCheckByName("Check9"));
    }

    [Fact]
    public void A_new_generation_replaces_every_row_at_once()
    {
        var (host, panel) = Panel();
        panel.GenerateLevel(new Level(5, 4, [8, 7, 9]), false);
        panel.SetNextCheckOK();
        host.Frame();

        // Generated after the earlier rows have lived through a frame. The child count of 2 is
        // then checked without another frame, so the three old rows must leave the panel within
        // the call.
        panel.GenerateLevel(new Level(13, 1, [1, 0]), false);
        // ticking in the same frame must reach the new rows, not the ones on their way out
        panel.SetNextCheckOK();
        Assert.Equal(2, panel.Transform.ChildCount);
        Assert.Equal(["row1", "row0"], Enumerable.Range(0, 2).Select(i => panel.Transform.GetChild(i).Name));
        Assert.Equal((false, true), Marks(panel, 0));
        Assert.Equal(1, panel.CurCheck);

        panel.GenerateLevel(new Level(0, 0, []), false);
        Assert.Equal(0, panel.CheckCount);
        Assert.Equal(0, panel.CurCheck);
        host.Frame();
        Assert.Equal(0, panel.Transform.ChildCount);
        Assert.Null(host.Engine.Find("row8"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_generation_shuffles_every_template_and_draws_a_count_in_range(int seed)
    {
        var (_, panel) = Panel(templates: 4, min: 2, max: 4, seed: seed);
        // The level's checks are all 9, a number without a template here, so rows taken from them
        // instead of from the shuffle would show up at once.
        panel.GenerateLevel(new Level(1, 0, [9, 9, 9, 9, 9]), true);

        // Sorting proves that checkNumbers is a full permutation of the four templates, even when
        // fewer rows are drawn.
        Assert.Equal([0, 1, 2, 3], panel.checkNumbers.Order());
        Assert.InRange(panel.CheckCount, 2, 4);
        Assert.Equal(panel.CheckCount, panel.Transform.ChildCount);
        for (int i = 0; i < panel.CheckCount; i++)
        {
            Assert.Equal($"Check{panel.checkNumbers[i]}", panel.GetCheckName(i));
            Assert.Same(panel.GetCheckList()[i], panel.GetCheck(i));
        }
    }

    [Fact]
    public void A_check_number_without_a_template_is_logged_and_keeps_rows_in_step()
    {
        var (host, panel) = Panel(templates: 3);
        // Number 12 lies outside the three templates, yet it must still take up a child. Otherwise
        // row2 would be child 1 and the third tick would miss it.
        panel.GenerateLevel(new Level(1, 0, [0, 12, 2]), false);

        Assert.Equal(3, panel.Transform.ChildCount);
        Assert.Equal("row2", panel.Transform.GetChild(2).Name);
        panel.SetNextCheckOK();
        panel.SetNextCheckOK();
        panel.SetNextCheckOK();
        Assert.Equal((false, true), Marks(panel, 2));
        Assert.Contains(((MemoryLog)host.Log).Lines, l => l.Contains("check number 12"));
    }
}
