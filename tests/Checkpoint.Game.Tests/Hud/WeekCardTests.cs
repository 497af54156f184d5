using Checkpoint.Game.Tests.Cars;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Hud;

/// <summary>The card between two weeks, on the real week scenes played by the AutoPlayer.</summary>
public class WeekCardTests
{
    [Fact]
    public void The_week_card_shows_what_the_week_came_to_as_analytics_has_it_and_a_press_goes_on_into_the_next_week()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("levelNumber", 3);
        var analytics = new RecordingAnalyticsSdk();
        var services = new ServiceRegistry();
        services.Register<IAnalyticsSdk>(analytics);
        var host = new HeadlessHost(6, store, RealContent.Source(), services: services);
        host.LoadScene(0);
        host.Engine.Add(new SceneObject("autoplayer")).AddComponent<AutoPlayer>();
        WeekCard? card = null;
        Assert.True(host.RunUntil(() => (card = host.Engine.FindFirst<HudCanvas>()?.weekCard) is { IsShowing: true }, 600), "no week card after level 5");

        var figures = card!.Figures;
        var week = Assert.Single(analytics.Events, e => e.Name == "WeekComplete").Parameters;
        Assert.Equal(1, figures.Week);
        Assert.Equal(figures.Week, week["week"]);
        Assert.Equal(figures.Coins, week["coins"]);
        Assert.Equal(figures.SeizedValue, week["seized_value"]);
        // levels 3, 4 and 5 were played this week: three cars, every item seized in them, every coin they paid
        var seized = analytics.Events.Where(e => e.Name == "ItemSeized").ToList();
        Assert.Equal(3, figures.Cars);
        Assert.Equal(seized.Count, figures.Seized);
        Assert.Equal(seized.Sum(e => (int)e.Parameters["value"]!), figures.SeizedValue);
        Assert.Equal((int)store.GetFloat(MoneyCounter.MoneyKey, 0f), figures.Coins);
        Assert.True(figures.NewBest);
        Assert.Equal(figures.Coins, store.GetInt(WeekTally.BestKey, -1));
        Assert.Equal("Week 1 complete", card.title!.text);
        Assert.Equal($"Coins earned: {figures.Coins:#,0}", card.coinsLine!.text);

        // the card holds the next week back until it is pressed
        host.Step(2);
        Assert.True(card.IsShowing);
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);
        var (min, size) = card.GetComponent<UiRect>()!.ScreenRect;
        host.Engine.Input.Script.Tap(min + size * 0.5f);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneIndex == 1, 120), "the next week's scene did not come");
    }

    [Fact]
    public void A_week_is_tallied_over_sittings_and_a_lesser_week_keeps_the_best()
    {
        var store = new MemoryKeyValueStore();
        var tally = new WeekTally(store);
        tally.Begin(0, 100f);
        tally.AddCar(2, 300);
        // a later sitting of the same week goes on from what was saved
        var again = new WeekTally(store);
        again.Begin(0, 500f);
        again.AddCar(1, 150);
        Assert.Equal((2, 3, 450), (again.Cars, again.Seized, again.SeizedValue));
        Assert.Equal(600, again.CoinsSince(700f));
        Assert.True(again.Complete(600));
        // the next week starts from nothing; a poorer week leaves the best as it was
        again.Begin(1, 700f);
        Assert.Equal((0, 0, 0), (again.Cars, again.Seized, again.SeizedValue));
        Assert.False(again.Complete(200));
        Assert.Equal(600, again.BestCoins);
    }
}
