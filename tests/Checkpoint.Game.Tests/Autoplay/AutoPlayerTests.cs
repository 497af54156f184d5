/*
 * Lets the AutoPlayer work on single pieces of the game rather than a whole run: the checks of one
 * level on one car, a driver search that follows another check, and a lone ad on screen. Each test
 * sets up a small host, steps it until the goal is reached or a time limit runs out, and names the
 * place where the player got stuck if it failed.
 */
using Checkpoint.Game.Tests.Ads;
using Checkpoint.Platform;
using Checkpoint.Game.Tests.Cars;

namespace Checkpoint.Game.Tests.Autoplay;

public class AutoPlayerTests
{
    public static TheoryData<int, int> EasyLevels()
    {
        var data = new TheoryData<int, int>();
        // A throwaway host, needed because LevelCatalog is a component; it serves to count the
        // levels when the test cases are gathered.
        int count = new HeadlessHost(1).Engine.Add(new SceneObject("levels")).AddComponent<LevelCatalog>().GetLevelCount();
        for (int i = 0; i < count; i++)
        {
            // Two seeds for each level index, so a catalog of 15 levels would give 30 cases.
            data.Add(i, 1);
            data.Add(i, 7);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EasyLevels))]
    public void The_autoplayer_finishes_every_check_of_an_easy_level_on_its_car(int index, int seed)
    {
        var catalog = new HeadlessHost(seed).Engine.Add(new SceneObject("levels")).AddComponent<LevelCatalog>();
        var level = catalog.GetLevel(index);

        var stage = CarStage.Create(RealContent.CarNames[level.CarIndex], level, seed);
        stage.AddAutoPlayer();

        // Walk.Done ends the wait; after 600 seconds RunUntil gives up and the message below tells
        // which check, hint target and item it stopped at.
        bool done = stage.Host.RunUntil(() => stage.Walk.Done, 600);

        Assert.True(done, $"level {level.Number} on {RealContent.CarNames[level.CarIndex]} stuck at {stage.Walk.Current} " +
            $"(help target {stage.Car.HelpObject?.Path}, copy {stage.Car.CurrentContraband?.Name})");
    }

    [Theory]
    // the copies of these checks' items stay lying in the car; the driver's items must still come after them
    [InlineData(CarCheck.Hood)]
    [InlineData(CarCheck.Trunk)]
    [InlineData(CarCheck.Inside)]
    public void The_driver_search_right_after_a_check_whose_copies_stay_in_the_car_is_finished(int before)
    {
        // A made-up level of just two checks, with the driver search directly after the one under
        // test, so that leftovers from the first are still in the car when the second begins.
        var level = new Level(16, 0, [before, CarCheck.Self]);
        var stage = CarStage.Create("car_0", level, seed: 4);
        stage.AddAutoPlayer();

        bool done = stage.Host.RunUntil(() => stage.Walk.Done, 300);

        Assert.True(done, $"stuck at {stage.Walk.Current} (help target {stage.Car.HelpObject?.Path}, last copy {stage.Car.LastContraband?.Name})");
    }
}

/// <summary>
/// Puts up a 2 second ad in a host with nothing but a camera and the AutoPlayer, and records when
/// it closes and whether it paid.
/// </summary>
public class AutoPlayerAdTests
{
    [Theory]
    [InlineData(AdKind.Rewarded)]
    [InlineData(AdKind.Interstitial)]
    public void An_advertisement_is_closed_through_its_button_once_its_countdown_is_over(AdKind kind)
    {
        var host = new HeadlessHost(1);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        host.Engine.Add(cam);
        host.Engine.Add(new SceneObject("autoplayer")).AddComponent<AutoPlayer>();
        bool rewarded = false, closed = false;
        double closedAt = 0;
        OnScreenAd.Show(host.Engine, kind, 2f,
            paid: () => rewarded = true,
            closed: () => { closed = true; closedAt = host.Engine.Clock.Time; });

        Assert.True(host.RunUntil(() => closed, 5));

        // A rewarded ad can be closed before its countdown ends, so the lower bound shows that the
        // player waits for it; the upper bound shows that it closes the ad soon after.
        Assert.InRange(closedAt, 2.0, 2.5);
        // OnScreenAd invokes paid for the rewarded kind alone, when its countdown reaches zero.
        Assert.Equal(kind == AdKind.Rewarded, rewarded);
    }
}
