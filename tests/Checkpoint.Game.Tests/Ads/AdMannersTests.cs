/*
 * Plays the real week scene headless with an on-screen ad network, in-memory saves and recorded
 * audio. The autoplayer carries the run until the double bonus can be pressed; the test then opens
 * the rewarded ad itself and closes it before its countdown ends. What follows is checked on the
 * HUD, the audio level and the stored money.
 */
using Checkpoint.Game.Tests.Cars;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Ads;

/// <summary>The game's manners around full-window ads, on the real week scene with a network that shows them.</summary>
public class AdMannersTests
{
    [Fact]
    public void A_rewarded_ad_closed_early_says_so_keeps_the_double_bonus_offered_and_the_sound_ducks_under_it_and_comes_back()
    {
        var log = new MemoryLog();
        var settings = ServiceSettings.Load([Path.Combine(RepositoryContent.Folder, "services.json")], _ => null, log);
        var services = new ServiceRegistry();
        services.Register(settings);
        services.Register<IAdNetwork>(new OnScreenAdNetwork());
        var audio = new RecordingAudio();
        services.Register<IAudio>(audio);
        var store = new MemoryKeyValueStore();
        var host = new HeadlessHost(5, store, RealContent.Source(), log, services: services);
        host.LoadScene(0);
        var player = host.Engine.Add(new SceneObject("autoplayer")).AddComponent(new AutoPlayer { playPapers = false });
        HudCanvas? hud = null;
        Button? Bonus() => hud?.money2XButton is { ActiveInHierarchy: true } b ? b.GetComponent<Button>() : null;
        // The predicate assigns hud before Bonus() reads it, so the order of the two operands
        // matters.
        Assert.True(host.RunUntil(() => (hud = host.Engine.FindFirst<HudCanvas>()) != null && Bonus() is { interactable: true }, 200), "no double bonus to press");
        // the player takes over from here
        player.Enabled = false;
        hud!.SetRewardedTrue();
        IAdOnScreen? ad = null;
        // Stops in the stretch where the ad can already be closed but its countdown still runs; a
        // close after the countdown would not be an early one.
        Assert.True(host.RunUntil(() => (ad = host.Engine.FindFirst<IAdOnScreen>()) is { CanClose: true }, 5), "no rewarded ad came up");
        Assert.False(ad!.CountdownOver);
        Assert.Equal(0.25f, audio.Level);

        // Read while the ad is still up, so the equality at the end proves that closing early paid
        // nothing.
        float money = store.GetFloat(MoneyCounter.MoneyKey, 0f);
        ad.Close();
        host.Frame();
        var manners = hud.GetComponent<AdManners>()!;
        Assert.Equal(1f, audio.Level);
        Assert.True(manners.earlyCloseNote!.ActiveInHierarchy);
        Assert.Equal("Watch to the end for the bonus", manners.earlyCloseNote.GetComponentInChildren<Text>()!.text);
        // the double bonus is offered again (pressable once the next ad has loaded), the plain result beside it
        Assert.True(hud.money2XButton!.ActiveInHierarchy);
        Assert.True(hud.moneyButton!.ActiveInHierarchy);
        Assert.True(host.RunUntil(() => Bonus() is { interactable: true }, 5), "the double bonus did not come back");
        // Long enough for the note to go away by itself.
        host.Step(3.5);
        Assert.False(manners.earlyCloseNote.ActiveInHierarchy);
        Assert.Equal(money, store.GetFloat(MoneyCounter.MoneyKey, 0f));
    }
}
