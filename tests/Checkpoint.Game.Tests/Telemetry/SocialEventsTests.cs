
/*
 * Checks what becomes of app events reported before, at and after the social service's start. A
 * rig made with socialReady false leaves the init open, so a test can raise level events first and
 * then complete or fail it.
 */
namespace Checkpoint.Game.Tests.Telemetry;

public class SocialEventsTests
{
    [Fact]
    public void Only_the_last_report_before_the_social_service_is_ready_reaches_it()
    {
        var rig = new AnalyticsRig(socialReady: false);
        rig.Start(1);
        rig.Win();
        rig.Start(2);
        // Three reports were made, but only one is held: each replaces the one before, so the last
        // game_start is what goes out after the activation.
        Assert.Equal(["init"], rig.Social.Calls);

        rig.Social.CompleteInit();
        Assert.Equal(["init", "activate", "event:game_start"], rig.Social.Calls);
        Assert.Equal("Facebook SDK - Initialized", rig.Log.Lines.Single(l => l.StartsWith("Facebook", StringComparison.Ordinal)));

        // Once the service is ready, a report goes straight through.
        rig.Win();
        Assert.Equal("event:game_end", rig.Social.Calls[^1]);
    }

    [Fact]
    public void A_service_ready_before_any_report_gets_only_the_activation()
    {
        var rig = new AnalyticsRig();
        Assert.Equal(["init", "activate"], rig.Social.Calls);

        // a second starter after the service is ready only reports the activation again
        rig.Host.Engine.CreateObject("again").AddComponent<SocialEvents>();
        Assert.Equal(["init", "activate", "activate"], rig.Social.Calls);
    }

    [Fact]
    public void A_failed_start_is_logged_and_later_reports_are_held()
    {
        var rig = new AnalyticsRig(socialReady: false);
        rig.Social.CompleteInit(success: false);
        rig.Start(1);
        Assert.Contains("Failed to Initialize the Facebook SDK", rig.Log.Lines);
        Assert.Equal(["init"], rig.Social.Calls);
        // After a failed init the report stays in savedMessage and nothing is sent.
        Assert.Equal("game_start", SocialEvents.Of(rig.Host.Engine)!.savedMessage);
    }
}
