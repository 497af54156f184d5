/*
 * Drives the car cycle through whole levels on a headless host and checks what outlives a single
 * car: the stored level number, the active week scene, the log and the level buttons. Each test
 * builds a FlowFixture, optionally with a stored level, runs frames so that the cycle starts, then
 * acts through CarCycle or HudCanvas. Results are read back from the key-value store, the scene
 * index and the log lines. Tests that expect a scene change at start-up run three frames before
 * looking, because the first controller has to be replaced.
 */
using Checkpoint.Platform;
namespace Checkpoint.Game.Tests.Flow;

public class CarCycleFlowTests
{
    [Fact]
    public void First_run_plays_level_one_in_scene_zero_and_writes_nothing()
    {
        var f = new FlowFixture();
        f.Host.Frame();
        Assert.Equal(1, f.Game.levelNumber);
        Assert.Equal(0, f.Game.carProgress);
        Assert.Equal(60, f.Engine.Clock.TargetFrameRate);
        Assert.Same(f.Game, f.Hud.Game);
        Assert.Equal(0, f.Engine.Scenes.ActiveSceneIndex);
        // Starting without a stored level plays level 1 as a default only; the keys stay absent
        // until a level is won or changed.
        Assert.False(f.Store.HasKey("levelNumber"));
        Assert.False(f.Store.HasKey("carProgress"));
        Assert.True(f.Car.HelpNow);
        Assert.Equal("car_0", f.Car.CarName);
        Assert.Same(f.Hud.vibro, f.Car.Vibro);
        Assert.Same(f.Game.camMove, f.Car.CamMove);
        Assert.Same(f.Hud.helpHand, f.Car.HelpHand);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void A_saved_level_below_one_is_named_in_one_log_line_and_level_one_is_played(int stored)
    {
        var f = new FlowFixture(storedLevel: stored);
        f.Host.Frames(3);
        // Three frames have run by now, so a warning repeated on each frame or by a second start
        // would break the single match.
        Assert.Single(f.Log, l => l.Contains("\"levelNumber\"") && l.Contains($"is {stored},"));
        Assert.Equal("Level 1", f.Hud.levelLabel!.text);
        Assert.Equal(1, f.Checks.CheckCount);
        Assert.Equal(0, f.Engine.Scenes.ActiveSceneIndex);
        // The bad value stays in the store; only the level being played is corrected to 1.
        Assert.Equal(stored, f.Store.GetInt("levelNumber"));
    }

    /// <summary>
    /// The expected scenes follow ((stored - 1) / 5) % 3, five levels to a week and three scenes in
    /// rotation. Level 21 gives 20 / 5 = 4 and 4 % 3 = 1, while level 16 gives 3 % 3 = 0 and so
    /// returns to the first scene. The last two rows start in scene 2 to show that the stored week
    /// wins over the loaded scene.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(6, 0, 1)]
    [InlineData(11, 0, 2)]
    [InlineData(16, 0, 0)]
    [InlineData(21, 2, 1)]
    [InlineData(4, 2, 0)]
    public void Start_up_plays_in_the_scene_of_the_stored_week(int stored, int startScene, int expectedScene)
    {
        var f = new FlowFixture(storedLevel: stored, startScene: startScene);
        // Taken before any frame runs, because f.Game looks the controller up afresh and would
        // return the new scene's one after a switch.
        var first = f.Engine.FindFirst<CarCycle>()!;
        f.Host.Frames(3);
        Assert.Equal(expectedScene, f.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(stored, f.Game.levelNumber);
        Assert.NotNull(f.Game.car);
        // a controller whose scene is being replaced never starts a car
        if (expectedScene != startScene) Assert.Null(first.car);
        // The help is on for levels 1 to 5 only, so of these rows it is on for 1, 5 and 4.
        Assert.Equal(stored <= 5, f.Car.HelpNow);
    }

    [Fact]
    public void The_highest_level_number_is_played_again_after_a_win_or_a_next_press_instead_of_wrapping_round()
    {
        // Adding one to int.MaxValue would overflow to a negative number, which start-up would
        // then treat as level 1. Sound is off so that no interstitial holds up the next car.
        var f = new FlowFixture(storedLevel: int.MaxValue, soundOn: false);
        f.Host.Frames(3);
        f.WinLevel();
        Assert.Equal(int.MaxValue, f.Store.GetInt("levelNumber"));
        Assert.True(f.Host.RunUntil(() => f.Game.car != null && f.Checks.CheckCount > 0, 10));
        f.Game.ChangeLevel(true);
        Assert.Equal(int.MaxValue, f.Store.GetInt("levelNumber"));
        f.Host.Frames(3);
        Assert.Equal("Level 2147483647", f.Hud.levelLabel!.text);
    }

    [Fact]
    public void Winning_level_five_switches_to_the_second_week()
    {
        var f = new FlowFixture(storedLevel: 5, soundOn: false);
        f.Host.Frame();
        f.WinLevel();
        // Level 6 is the first of the second week: (6 - 1) / 5 = 1.
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveSceneIndex == 1, 5));
        Assert.Equal(6, f.Store.GetInt("levelNumber"));
        f.Host.Frames(2);
        Assert.Equal(6, f.Game.levelNumber);
        Assert.Equal("Level 6", f.Hud.levelLabel!.text);
        // The count is read after the scene change, so it has to be kept outside the scene that
        // was replaced.
        Assert.Equal(1, RunCounters.Of(f.Engine).LevelsWon);
        // Each week scene of the fixture brings its own SceneSwitcher, so finding a single one
        // shows that they do not pile up when scenes change.
        Assert.Single(f.Engine.FindAll<SceneSwitcher>());
    }

    [Fact]
    public void Restart_replays_the_same_level_and_reports_the_progress()
    {
        var f = new FlowFixture();
        f.Host.Frame();
        var game = f.Game;
        // The level record and car index are swapped on the running controller, and RestartLevel
        // then plays exactly these: three rows and the template car_1.
        game.level = new Level(7, 1, [1, 2, 0]);
        game.carIndex = 1;
        game.RestartLevel(true);
        var level = game.level;
        var oldCar = f.Car;
        Assert.Equal("car_1", oldCar.CarName);
        // Two of three rows are ticked, and 2 * 100 / 3 is 66 when the fraction is dropped, which
        // is the progress expected in the log below.
        f.FinishChecksUntil(2);

        game.RestartLevel(true);
        Assert.Contains(f.Log, l => l.StartsWith("Analytics - LevelFailed", StringComparison.Ordinal) && l.EndsWith("progress: 66", StringComparison.Ordinal));
        // The old car is checked only after a frame has run; by then the new car is in place and
        // the rows are back at zero.
        f.Host.Frame();
        Assert.True(oldCar.IsDestroyed);
        Assert.Same(level, game.level);
        Assert.Equal("car_1", f.Car.CarName);
        Assert.Equal(0, f.Checks.CurCheck);
        Assert.Equal(3, f.Checks.CheckCount);
        Assert.True(f.Hud.restartButton!.ActiveSelf);
        Assert.Same(f.Car.DriverCameraPosition!.Transform, f.Engine.MainCamera!.Transform.Parent);
        Assert.False(f.Store.HasKey("levelNumber"));
    }

    [Fact]
    public void Level_change_moves_by_one_saves_at_once_and_goes_back_a_week_when_needed()
    {
        var f = new FlowFixture(storedLevel: 3);
        f.Host.Frame();
        f.Hud.ChangeLevel(true);
        // Read before another frame runs, so the new number must be stored inside the ChangeLevel
        // call itself.
        Assert.Equal(4, f.Store.GetInt("levelNumber"));
        Assert.Contains(f.Log, l => l.StartsWith("Analytics - LevelFailed", StringComparison.Ordinal) && l.EndsWith("progress: 0", StringComparison.Ordinal));
        f.Host.Frame();
        Assert.Equal("Level 4", f.Hud.levelLabel!.text);

        // A second game starts at the first level of week two, where one step back crosses the
        // week border: level 5 gives (5 - 1) / 5 = 0, hence scene 0.
        var g = new FlowFixture(storedLevel: 6);
        g.Host.Frames(3);
        Assert.Equal(1, g.Engine.Scenes.ActiveSceneIndex);
        g.Hud.ChangeLevel(false);
        Assert.Equal(5, g.Store.GetInt("levelNumber"));
        g.Host.Frames(3);
        Assert.Equal(0, g.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal("Level 5", g.Hud.levelLabel!.text);
    }

    [Fact]
    public void From_the_win_until_the_next_car_the_level_buttons_are_hidden_and_ignored()
    {
        var f = new FlowFixture(storedLevel: 2, soundOn: false);
        f.Host.Frame();
        var hud = f.Hud;
        SceneObject[] buttons = [hud.restartButton!, hud.nextLevelButton!, hud.prevLevelButton!];
        Assert.All(buttons, b => Assert.True(b.ActiveSelf));
        f.FinishChecks();
        // the checks are done: the level buttons go as the level ends, before the level number is raised; the
        // restart button stays until the salute but is ignored
        Assert.True(f.Host.RunUntil(() => f.Game.levelWon, 5));
        Assert.False(hud.nextLevelButton!.ActiveSelf || hud.prevLevelButton!.ActiveSelf);
        Assert.Equal(2, f.Game.levelNumber);
        hud.RestartLevel();
        Assert.True(f.Game.levelWon);
        // Each button gets its own wait of up to 5 seconds, since the level buttons are already
        // gone while the restart button goes later.
        Assert.All(buttons, b => Assert.True(f.Host.RunUntil(() => !b.ActiveSelf, 5)));
        Assert.True(f.Host.RunUntil(() => hud.moneyButton!.ActiveSelf, 20));
        Assert.Equal(3, f.Store.GetInt("levelNumber"));
        // The running cycle and the car are kept for comparison: a press that was not ignored
        // would start another cycle or bring another car.
        var cycle = f.Game.GameCor;
        var car = f.Car;

        hud.ChangeLevel(true);
        hud.ChangeLevel(false);
        hud.RestartLevel();
        f.Host.Frame();

        Assert.Equal(3, f.Store.GetInt("levelNumber"));
        Assert.Equal(3, f.Game.levelNumber);
        Assert.Same(cycle, f.Game.GameCor);
        Assert.Same(car, f.Car);
        Assert.False(f.Game.Play);
        Assert.True(hud.moneyButton!.ActiveSelf);
        Assert.DoesNotContain(f.Log, l => l.StartsWith("Analytics - LevelFailed", StringComparison.Ordinal));

        // the payout is not lost, and with the next car the buttons work as before
        hud.money!.PlayMoney(100);
        // The cycle needs both the released result screen and coins that have come to rest before
        // it brings the next car, hence the long limit of 30 seconds.
        hud.SetPlayTrue();
        Assert.True(f.Host.RunUntil(() => f.Car != car && hud.levelLabel!.text == "Level 3", 30));
        Assert.All(buttons, b => Assert.True(b.ActiveSelf));
        hud.ChangeLevel(true);
        Assert.Equal(4, f.Store.GetInt("levelNumber"));
    }

    [Fact]
    public void Going_back_from_level_one_changes_nothing()
    {
        var f = new FlowFixture();
        f.Host.Frame();
        // The same GameCor after the call means that the cycle was not restarted; comparing level
        // numbers alone would miss a restart of level 1.
        var cycle = f.Game.GameCor;
        var car = f.Car;
        f.Game.ChangeLevel(false);
        f.Host.Frame();
        Assert.Same(cycle, f.Game.GameCor);
        Assert.Same(car, f.Car);
        Assert.False(f.Store.HasKey("levelNumber"));
        Assert.DoesNotContain(f.Log, l => l.StartsWith("Analytics - LevelFailed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_back_key_is_left_to_the_pause_card_and_no_longer_quits_the_car_cycle()
    {
        var f = new FlowFixture();
        f.Host.Step(3);
        f.Engine.Input.PressBack();
        f.Host.Frame();
        Assert.False(f.Engine.QuitRequested);
    }

    /// <summary>
    /// RestartLevel clears granted within the call itself, so the zero is checked without running a
    /// frame.
    /// </summary>
    [Fact]
    public void Stamp_decision_is_recorded_and_reset_at_the_next_level()
    {
        var f = new FlowFixture();
        f.Host.Frame();
        f.Game.SetGranted(1);
        Assert.Equal(1, f.Game.granted);
        f.Game.RestartLevel(true);
        Assert.Equal(0, f.Game.granted);
    }

    [Fact]
    public void A_catalog_car_index_without_a_template_is_named_in_one_log_line()
    {
        // Two templates cover car indexes 0 and 1, so the catalog's indexes 2, 3 and 4 have none
        // and must share one log line.
        var f = new FlowFixture(carTemplates: 2);
        f.Host.Frame();
        Assert.Single(f.Log, l => l.Contains("car index 2, 3, 4"));
        f.Game.level = new Level(3, 3, [1]);
        f.Game.carIndex = 3;
        f.Game.RestartLevel(true);
        Assert.Contains(f.Log, l => l.Contains("needs car index 3"));
        f.Host.Frame();
        // With no template for index 3 no new car is made, and the previous one is gone after the
        // frame. The police car is a Car too, which is why it is the one name allowed here.
        Assert.All(f.Engine.FindAll<Car>(), c => Assert.Equal("police_car", c.Object.Name));
    }
}
