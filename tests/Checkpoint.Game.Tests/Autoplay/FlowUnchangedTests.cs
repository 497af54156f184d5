using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Autoplay;

/// <summary>
/// What the game shows on top of the checks (the evidence tray, the result's lines) changes nothing of the
/// checks themselves: a seeded autoplay plays the same checks with the same timings with and without them.
/// </summary>
public class FlowUnchangedTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void The_same_checks_come_at_the_same_moments_with_or_without_the_new_moments(int seed)
    {
        var full = FlowTrace.Play(seed, 7);
        var bare = FlowTrace.Play(seed, 7, WithoutTheNewMoments);
        Assert.Equal(7, full.Levels);
        Assert.Equal(bare.Text, full.Text);
    }

    /// <summary>The week scene as it was before the tray and the result's lines: the HUD without them.</summary>
    private static void WithoutTheNewMoments(HeadlessHost host)
    {
        host.Engine.FrameEnded += () =>
        {
            var hud = host.Engine.FindFirst<HudCanvas>();
            if (hud == null) return;
            hud.evidenceTray = null;
            hud.resultLedger = null;
        };
    }
}
