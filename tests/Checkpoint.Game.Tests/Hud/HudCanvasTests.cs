/*
 * Checks how the HUD's result buttons behave around rewarded advertisements and how they hand
 * control back to the car cycle. Each test builds its own Rig, a small HUD put together by hand on
 * the engine of an AdsRig whose network is scripted. The tests press by calling SetRewardedTrue or
 * SetPlayTrue directly, then play the network's part with Display, Reward and HideRewarded in that
 * order, leaving Reward out for an unrewarded close. ShowResult sets the stage first, because the
 * rig starts with its buttons hidden.
 */
using Checkpoint.Game.Tests.Ads;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Hud;

public class HudCanvasTests
{
    private const string Bonus = "Двойной бонус";

    /// <summary>The HUD root with its result buttons, the haptics front and a money counter, beside the ads facade on a scripted network.</summary>
    private sealed class Rig
    {
        public Rig(bool loaded)
        {
            Ads = new AdsRig();
            // An advertisement loaded here is reported before the HUD exists, so the HUD has to
            // pick up the current state when it joins the engine, not just later changes.
            if (loaded) Ads.Loaded();
            Ads.Host.Engine.Services.Register<IHaptics>(Haptics);
            var root = new SceneObject("HUD");
            // Starts unpressable, so a later true on this flag must have come from the HUD.
            Bonus2X = Button(root, "Money2XButton", interactable: false);
            Plain = Button(root, "MoneyButton", interactable: true);
            var menu = root.CreateChild("Menu");
            var vibro = menu.AddComponent<Vibration>();
            menu.AddComponent<SettingsMenu>();
            Money = root.CreateChild("Money").AddComponent<MoneyCounter>();
            Hud = new HudCanvas
            {
                money2XButton = Bonus2X.Object,
                money2XImage = root.CreateChild("Money2XImage"),
                moneyButton = Plain.Object,
                vibro = vibro,
                money = Money,
                Game = new CarCycle(),
            };
            root.AddComponent(Hud);
            Ads.Host.Engine.Add(root);
            Ads.Host.Frame();
        }

        public AdsRig Ads { get; }
        public RecordingHaptics Haptics { get; } = new();
        public HudCanvas Hud { get; }
        public Button Bonus2X { get; }
        public Button Plain { get; }
        public MoneyCounter Money { get; }
        public CarCycle Game => Hud.Game!;
        public HeadlessHost Host => Ads.Host;

        /// <summary>The result screen as the car cycle puts it up.</summary>
        public void ShowResult()
        {
            Bonus2X.Object.SetActive(true);
            Hud.money2XImage!.SetActive(true);
            Plain.Object.SetActive(true);
            Game.Play = false;
            // Forgets earlier calls, so that a test's haptics list holds just what its own press
            // caused.
            Haptics.Calls.Clear();
        }

        public bool ButtonsShown => Bonus2X.Object.ActiveSelf && Plain.Object.ActiveSelf;

        /// <summary>
        /// Not the opposite of ButtonsShown: with one button up and the other down both are false,
        /// so a half-done switch fails either check.
        /// </summary>
        public bool ButtonsHidden => !Bonus2X.Object.ActiveSelf && !Plain.Object.ActiveSelf;

        private static Button Button(SceneObject root, string name, bool interactable)
        {
            var o = root.CreateChild(name);
            o.AddComponent<UiRect>();
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            b.interactable = interactable;
            o.SetActive(false);
            return b;
        }
    }

    [Fact]
    public void The_double_bonus_button_can_be_pressed_exactly_while_an_advertisement_is_loaded()
    {
        var rig = new Rig(loaded: false);
        Assert.False(rig.Bonus2X.interactable);

        rig.Ads.Loaded();
        // hidden or not, only the flag changes
        Assert.True(rig.Bonus2X.interactable);
        Assert.False(rig.Bonus2X.Object.ActiveSelf);

        rig.Hud.Enabled = false;
        rig.Hud.Enabled = true;
        Assert.True(rig.Bonus2X.interactable);
        rig.Hud.Enabled = false;
        rig.Ads.Ads.RewardedLoaded(false);
        // While disabled the HUD does not hear of the loss, so the flag keeps its old value until
        // it is enabled again.
        Assert.True(rig.Bonus2X.interactable);

        // enabled again: told at once nothing is loaded (no call), then told of each change by one registration
        rig.Hud.Enabled = true;
        rig.Ads.Ads.RewardedLoaded(false);
        Assert.False(rig.Bonus2X.interactable);
        rig.Hud.Enabled = false;
        rig.Ads.Ads.RewardedLoaded(true);
        // A second registration left over from enabling twice would still be listening here and
        // would turn the flag to true.
        Assert.False(rig.Bonus2X.interactable);
    }

    [Fact]
    public void A_granted_double_bonus_pays_two_hundred_once_and_lets_the_cycle_go_on()
    {
        var rig = new Rig(loaded: true);
        rig.ShowResult();

        rig.Hud.SetRewardedTrue();
        Assert.Equal(["light"], rig.Haptics.Calls);
        Assert.True(rig.ButtonsHidden);
        Assert.False(rig.Bonus2X.interactable);
        Assert.Equal([$"show reward {Bonus}"], rig.Ads.Net.CallsOf("show"));
        // The press alone does not release the cycle; Play stays false while the outcome of the
        // advertisement is open.
        Assert.False(rig.Game.Play);

        rig.Ads.Net.Display(AdsRig.Reward);
        rig.Ads.Net.Reward(AdsRig.Reward);
        rig.Ads.Net.HideRewarded(AdsRig.Reward);
        Assert.True(rig.Game.Play);
        Assert.True(rig.Money.MoneyMove > 0);
        Assert.True(rig.ButtonsHidden);

        Assert.True(rig.Host.RunUntil(() => rig.Money.MoneyMove == 0, 10));
        // The extra second gives a mistaken second payout time to show up before the balance is
        // compared with 200.
        rig.Host.Step(1);
        Assert.Equal(200f, rig.Money.Balance);
        Assert.Equal(200f, rig.Host.Engine.Store.GetFloat("money"));
        Assert.True(rig.ButtonsHidden);
    }

    [Fact]
    public void A_double_bonus_closed_without_the_reward_brings_both_buttons_back_until_a_new_ad_loads()
    {
        var rig = new Rig(loaded: true);
        rig.ShowResult();
        rig.Hud.SetRewardedTrue();
        rig.Ads.Net.Display(AdsRig.Reward);
        // Closing without a preceding Reward is what marks the bonus as not earned.
        rig.Ads.Net.HideRewarded(AdsRig.Reward);

        Assert.True(rig.ButtonsShown);
        // The advertisement has been used up, so the button is visible again but stays unpressable
        // until the next load succeeds.
        Assert.False(rig.Bonus2X.interactable);
        Assert.False(rig.Game.Play);
        Assert.Equal(0, rig.Money.MoneyMove);

        rig.Ads.Net.LoadRewardedResult(AdsRig.Reward, true);
        Assert.True(rig.Bonus2X.interactable);
    }

    [Fact]
    public void A_double_bonus_the_facade_cannot_show_brings_both_buttons_back_at_once()
    {
        var rig = new Rig(loaded: true);
        rig.ShowResult();
        rig.Hud.SetRewardedTrue();
        rig.Ads.Net.Display(AdsRig.Reward);

        // a second press while the first advertisement is still up, and one with nothing loaded
        rig.ShowResult();
        rig.Hud.SetRewardedTrue();
        Assert.True(rig.ButtonsShown);
        rig.Ads.Net.HideRewarded(AdsRig.Reward);
        rig.Hud.SetRewardedTrue();
        Assert.True(rig.ButtonsShown);

        // One show call in total proves that neither refused press reached the network.
        Assert.Single(rig.Ads.Net.CallsOf("show"));
        Assert.False(rig.Bonus2X.interactable);
        Assert.False(rig.Game.Play);
        Assert.Contains(rig.Ads.Log.Lines, l => l.Contains("[HudCanvas] no rewarded advertisement", StringComparison.Ordinal));
    }

    [Fact]
    public void The_plain_result_and_the_interstitial_close_both_let_the_cycle_go_on()
    {
        var rig = new Rig(loaded: false);
        rig.ShowResult();
        rig.Hud.SetPlayTrue();
        Assert.True(rig.Game.Play);
        Assert.True(rig.ButtonsHidden);
        Assert.False(rig.Hud.money2XImage!.ActiveSelf);

        // as the closing callback of the interstitial, with everything already hidden
        rig.Game.Play = false;
        // Drops the first press's "light", so the single entry expected below belongs to the
        // second call.
        rig.Haptics.Calls.Clear();
        rig.Hud.SetPlayTrue();
        Assert.True(rig.Game.Play);
        Assert.True(rig.ButtonsHidden);
        Assert.Equal(["light"], rig.Haptics.Calls);
        // SetPlayTrue starts no payout of its own, so the interstitial's closing callback cannot
        // bring in money.
        Assert.Equal(0, rig.Money.MoneyMove);
    }
}
