/*
 * Lets the autoplayer play fifteen catalog levels, each under two seeds, and fails when a level's
 * checks are not all done within the limit. The level comes from a catalog on a throwaway host;
 * the stage is then built for that level's car with the same seed.
 */
using Checkpoint.Game.Tests.Car;

namespace Checkpoint.Game.Tests.Autoplay;

[Collection("ClassWide")]
public class AutoPlayerTests
{
    public static TheoryData<int, int> EasyLevels()
    {
        var data = new TheoryData<int, int>();
        // Fifteen indexes with seeds 1 and 7 make thirty cases.
        for (int i = 0; i < 15; i++)
        {
            data.Add(i, 1);
            data.Add(i, 7);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EasyLevels))]
    public void The_autoplayer_finishes_every_check_of_an_easy_level_on_its_car(int index, int seed)
    {
        var levels = new LevelsScr();
        var holder = new Checkpoint.Platform.SceneObject("levels");
        holder.AddComponent(levels);
        // This host serves only to hold the catalog while the level is fetched; the play happens
        // on the stage's own host.
        var probe = new Checkpoint.Platform.HeadlessHost(seed);
        probe.Engine.Add(holder);
        var level = levels.GetLevel(index);

        var stage = CarStage.Create($"car_{level.CarIndex}", level, seed);
        stage.AddAutoPlayer();

        // The limit turns a stuck check into false instead of an endless run, and the message then
        // names the check and the target it hung on.
        bool done = stage.Host.RunUntil(() => stage.Walk.Done, 600);

        Assert.True(done, $"level {level.Number} on car_{level.CarIndex} stuck at {stage.Walk.Current} " +
            $"(help target {stage.Car.HelpObject?.Path}, copy {stage.Car.CurrentKB?.Name})");
    }
}
