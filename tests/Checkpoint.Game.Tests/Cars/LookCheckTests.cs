/*
 * Exercises LookCheck, a panel that shows a defect marker and an OK marker for each of six points
 * of a car, through SetCheck, ResetChecks and GetCheckCount. Each test builds its own panel with
 * Panel(), acts on it, then reads marker visibility and the find count back. The tests share no
 * state, so their order does not matter.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

public class LookCheckTests
{
    private static (LookCheck Panel, Engine Engine) Panel()
    {
        var engine = new Engine { ThrowOnErrors = true };
        var root = new SceneObject("look");
        var panel = new LookCheck();
        root.AddComponent(panel);
        SceneObject Marker(string name, bool active)
        {
            var m = root.CreateChild(name);
            m.SetActive(active);
            return m;
        }
        // The light defects start hidden and the OK markers shown, the reverse of what creation
        // must produce, so a panel that did nothing would fail. The bumper defects start one shown
        // and one hidden, which proves that both states are kept.
        panel.checkLeftHL = Marker("lhl", false);
        panel.checkLeftHLOK = Marker("lhl_ok", true);
        panel.checkRightHL = Marker("rhl", false);
        panel.checkRightHLOK = Marker("rhl_ok", true);
        panel.checkLeftTL = Marker("ltl", false);
        panel.checkLeftTLOK = Marker("ltl_ok", true);
        panel.checkRightTL = Marker("rtl", false);
        panel.checkRightTLOK = Marker("rtl_ok", true);
        panel.checkFrontB = Marker("fb", true);
        panel.checkFrontBOK = Marker("fb_ok", true);
        panel.checkRearB = Marker("rb", false);
        panel.checkRearBOK = Marker("rb_ok", true);
        // Added to the engine last, so the markers are already assigned when the panel starts.
        engine.Add(root);
        return (panel, engine);
    }

    [Fact]
    public void Creation_shows_the_light_defects_hides_every_ok_marker_and_keeps_the_bumpers()
    {
        var (p, _) = Panel();

        Assert.All([p.checkLeftHL, p.checkRightHL, p.checkLeftTL, p.checkRightTL], m => Assert.True(m!.ActiveSelf));
        Assert.All([p.checkLeftHLOK, p.checkRightHLOK, p.checkLeftTLOK, p.checkRightTLOK, p.checkFrontBOK, p.checkRearBOK],
            m => Assert.False(m!.ActiveSelf));
        Assert.True(p.checkFrontB!.ActiveSelf);
        Assert.False(p.checkRearB!.ActiveSelf);
        Assert.Equal(0, p.GetCheckCount());
    }

    [Fact]
    public void Finds_count_once_asking_changes_nothing_and_rear_points_wait_for_two_finds()
    {
        var (p, _) = Panel();

        // No finds yet and the second argument true: the rear point is refused and its OK marker
        // stays hidden.
        Assert.False(p.SetCheck(LookPoint.leftTailLight, true, false));
        Assert.False(p.checkLeftTLOK!.ActiveSelf);

        // With the third argument true the call only asks: it answers true, but neither marker nor
        // count changes.
        Assert.True(p.SetCheck(LookPoint.rightHeadLight, false, true));
        Assert.False(p.checkRightHLOK!.ActiveSelf);
        Assert.Equal(0, p.GetCheckCount());

        Assert.True(p.SetCheck(LookPoint.frontBumper, false, false));
        Assert.False(p.SetCheck(LookPoint.frontBumper, false, false));
        Assert.Equal(1, p.GetCheckCount());

        // This is the second find; the tail light after it makes three.
        Assert.True(p.SetCheck(LookPoint.leftHeadLight, false, false));
        Assert.True(p.SetCheck(LookPoint.leftTailLight, false, false));
        Assert.Equal(3, p.GetCheckCount());
        // a point with no defect is marked looked at without counting
        Assert.False(p.SetCheck(LookPoint.rearBumper, false, false));
        Assert.True(p.checkRearBOK!.ActiveSelf);
        Assert.Equal(3, p.GetCheckCount());
    }

    [Fact]
    public void Reset_with_variants_shows_exactly_the_defects_whose_broken_variant_is_active()
    {
        var (p, _) = Panel();
        var looks = new SceneObject[6][];
        for (int i = 0; i < 6; i++)
        {
            var broken = new SceneObject($"broken{i}");
            // Points 2 and 4 get an active broken variant. In the order asserted below they are
            // the front bumper and the right tail light.
            broken.SetActive(i is 2 or 4);
            looks[i] = [new SceneObject($"whole{i}"), broken];
        }
        // One find beforehand gives the reset a marker and a count to clear.
        p.SetCheck(LookPoint.frontBumper, false, false);

        p.ResetChecks(looks);

        Assert.Equal([false, false, true, false, true, false],
            new[] { p.checkLeftHL, p.checkRightHL, p.checkFrontB, p.checkLeftTL, p.checkRightTL, p.checkRearB }.Select(m => m!.ActiveSelf));
        Assert.False(p.checkFrontBOK!.ActiveSelf);
        Assert.Equal(0, p.GetCheckCount());
    }
}
