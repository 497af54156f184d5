/*
 * Plays the real scenes from start to finish with the AutoPlayer and watches the game from
 * outside. The condition handed to RunUntil doubles as the observer: each time it is evaluated it
 * notes the current car, checklist or result screen, then says whether enough levels are won. The
 * assertions afterwards use those notes together with the key-value store, where the game keeps
 * its level number.
 */
using Checkpoint.Game.Tests.Cars;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Autoplay;

/// <summary>The real week scenes played headless by the AutoPlayer alone, through pointer input.</summary>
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
        var modes = new HashSet<CarCycle.StopCarMode>();
        CarCycle? seen = null;
        int level = 0;

        bool won = host.RunUntil(() =>
        {
            var game = host.Engine.FindFirst<CarCycle>();
            // Notes a level once its car exists. Comparing the CarCycle as well as the number also
            // catches the new instance that comes with another scene.
            if (game != null && game.car != null && (game != seen || game.levelNumber != level))
            {
                seen = game;
                level = game.levelNumber;
                modes.Add(game.stopMode);
            }
            return RunCounters.Of(host.Engine).LevelsWon >= 15;
        }, 3000);

        // On failure the message gives the last level noted and the part and hint the player was
        // held at.
        Assert.True(won, $"seed {seed}: {RunCounters.Of(host.Engine).LevelsWon} levels won, stuck on level {level} " +
            $"at {seen?.car?.ActiveObject?.Path} (hint {seen?.car?.HelpObject?.Path})");
        // The store starts empty and play begins at level 1, so fifteen wins leave 16 as the next
        // level.
        Assert.Equal(16, store.GetInt("levelNumber", 0));
        // The set drops repeats, so this asks for three different stop modes within the fifteen
        // levels of each seed.
        Assert.Equal(3, modes.Count);
    }

    [Fact]
    public void A_checklist_row_counts_the_items_found_of_those_hidden_until_it_is_ticked()
    {
        var host = new HeadlessHost(5, new MemoryKeyValueStore(), RealContent.Source());
        host.LoadScene(0);
        host.Engine.Add(new SceneObject("autoplayer")).AddComponent<AutoPlayer>();
        var shown = new List<string>();
        // Minus one means not counted yet; the real number is taken together with the progress
        // label.
        int hidden = -1;
        Text? progress = null;

        bool won = host.RunUntil(() =>
        {
            var game = host.Engine.FindFirst<CarCycle>();
            var checks = game?.canvas?.checkPoints;
            // Waits until the car and at least one checklist row exist. The progress test makes
            // this run once, which keeps the label on the first row.
            if (game?.car != null && checks != null && checks.Transform.ChildCount > 0 && progress == null)
            {
                progress = checks.Transform.GetChild(0).GetChild(0).Find(Checklist.ProgressName)!.Object.GetComponent<Text>();
                // Counted as soon as the row appears, before the player has taken anything out, so
                // it is the full number hidden.
                hidden = game.car.insideContraband.Count(CarTags.Exists);
            }
            // Keeps a text when it differs from the last one kept, so a figure that stays up for
            // many frames is listed once.
            if (progress != null && progress.Object.ActiveInHierarchy && (shown.Count == 0 || shown[^1] != progress.text))
            {
                shown.Add(progress.text);
            }
            return RunCounters.Of(host.Engine).LevelsWon >= 1;
        }, 300);

        Assert.True(won);
        // With nothing hidden the sequence below would not test any counting, so such a seed is
        // rejected here.
        Assert.True(hidden > 0, "level 1 hid nothing with this seed");
        // from "0/n" up by one at each take-out, then the tick takes the figure away
        Assert.Equal(Enumerable.Range(0, hidden + 1).Select(found => $"{found}/{hidden}"), shown.Where(t => t.Length > 0));
        // The label was captured from the first row, and by the time the level is won that row has
        // been ticked.
        Assert.False(progress!.Object.ActiveInHierarchy);
    }

    [Fact]
    public void After_a_win_that_ends_with_the_driver_search_no_help_hand_shows_until_the_next_car()
    {
        // level 5 ends with the driver search; its win switches to the second week's scene
        var store = new MemoryKeyValueStore();
        // Starts the run at level 5 directly, without playing the four before it.
        store.SetInt("levelNumber", 5);
        var host = new HeadlessHost(2, store, RealContent.Source());
        host.LoadScene(0);
        host.Engine.Add(new SceneObject("autoplayer")).AddComponent<AutoPlayer>();
        int wonFrames = 0, handFrames = 0;

        bool next = host.RunUntil(() =>
        {
            var game = host.Engine.FindFirst<CarCycle>();
            if (game is { levelWon: true })
            {
                // Counts the evaluations during which the level is won, and separately those in
                // which the hand is visible.
                wonFrames++;
                if (game.canvas!.helpHand!.ActiveInHierarchy) handFrames++;
            }
            // Waiting for scene 1 as well as the win keeps the watch going through the whole
            // result screen.
            return RunCounters.Of(host.Engine).LevelsWon >= 1 && host.Engine.Scenes.ActiveSceneIndex == 1;
        }, 600);

        Assert.True(next, "level 5 was not won");
        // Guards the zero below: had the result screen hardly been seen, no hand frames would
        // prove nothing.
        Assert.True(wonFrames > 60, $"the result screen lasted only {wonFrames} frames");
        Assert.Equal(0, handFrames);
    }
}
