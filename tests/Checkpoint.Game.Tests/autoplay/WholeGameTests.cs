/*
 * Plays the game from scene 0 with an AutoPlayer component as the only player, once per seed,
 * until fifteen levels are won or RunUntil gives up at its limit of 3000. The polled condition
 * also records the stop mode of each level, and the asserts read that record together with the
 * stored level number.
 */
using Checkpoint.Game.Tests.Car;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Autoplay;

/// <summary>The real week scenes played headless by the AutoPlayer alone, through pointer input.</summary>
[Collection("ClassWide")]
public class WholeGameTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_autoplayer_wins_the_fifteen_easy_levels_in_every_stop_mode(int seed)
    {
        var store = new MemoryKeyValueStore();
        var host = new HeadlessHost(seed, store, RealContent.Source());
        host.LoadScene(0);
        host.Engine.Add(new SceneObject("autoplayer")).AddComponent<AutoPlayer>();
        var modes = new HashSet<GameScr.StopCarMode>();
        GameScr? seen = null;
        int level = 0;

        bool won = host.RunUntil(() =>
        {
            var game = host.Engine.FindFirst<GameScr>();
            // Polled repeatedly, so a level is recorded only when its car exists and the GameScr
            // or its level number differs from the last one recorded.
            if (game != null && game.car != null && (game != seen || game.levelNumber != level))
            {
                seen = game;
                level = game.levelNumber;
                modes.Add(game.stopMode);
            }
            return GameScr.LevelsWonThisRun >= 15;
        }, 3000);

        Assert.True(won, $"seed {seed}: {GameScr.LevelsWonThisRun} levels won, stuck on level {level} " +
            $"at {seen?.car?.ActiveObject?.Path} (hint {seen?.car?.HelpObject?.Path})");
        // The default of 0 makes a key that was never written fail here too.
        Assert.Equal(16, store.GetInt("levelNumber", 0));
        Assert.Equal(3, modes.Count);
    }
}
