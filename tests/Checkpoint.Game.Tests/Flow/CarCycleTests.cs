/*
 * Follows single levels of the car cycle second by second: arrival, the checks, the salute, the
 * result screen and the next car. Time is simulated, so a test notes Clock.Time at one event, runs
 * the host until the next and compares the difference with a tolerance of one and a half frames at
 * 60 a second. Most tests swap in their own level record through WithLevel and finish hiding
 * places by setting the car's CurCheck. The stop mode is drawn from the seed, so tests that depend
 * on it either read stopMode or run several seeds.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Flow;

public class CarCycleTests
{
    /// <summary>
    /// Compares by straight distance, not per axis, so tol is the radius of a sphere around the
    /// expected point.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>Plays level <paramref name="checks"/> from a fresh start with the level record given.</summary>
    private static FlowFixture WithLevel(int[] checks, int seed = 1, bool soundOn = true)
    {
        // One frame has to run first so that the stored level starts; the record put in afterwards
        // is then picked up by RestartLevel(true). The number 99 belongs to the record only, and
        // levelNumber stays 1.
        var f = new FlowFixture(seed, soundOn: soundOn);
        f.Host.Frame();
        f.Game.level = new Level(99, 0, checks);
        f.Game.RestartLevel(true);
        return f;
    }

    /// <summary>
    /// The two runs differ at the end: with sound on an interstitial opens and holds the cycle,
    /// with sound off none is asked for.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Easy_level_one_runs_from_arrival_to_the_next_car(bool soundOn)
    {
        var f = new FlowFixture(seed: 1, soundOn: soundOn);
        f.RecordInterstitials();
        f.Host.Frame();
        double start = f.Now;
        var game = f.Game;
        var car = f.Car;

        Assert.Equal("LevelStart", f.Log.First(l => l == "LevelStart"));
        Assert.Equal("Level 1", f.Hud.levelLabel!.text);
        Assert.True(f.Hud.levelLabel.Object.ActiveSelf);
        Assert.False(car.Driver!.Object.ActiveSelf);
        Assert.Same(car.DriverCameraPosition!.Transform, f.Engine.MainCamera!.Transform.Parent);
        Assert.Equal(1, f.Checks.CheckCount);

        // the panel comes when the car has arrived: 5 s, or 6 s behind a police car
        Assert.True(f.Host.RunUntil(() => f.Checks.Object.ActiveSelf, 10));
        double arrival = game.stopMode == CarCycle.StopCarMode.PoliceCar ? 6 : 5;
        Assert.Equal(arrival, f.Now - start, 1.5 / 60);
        AssertNear(FlowFixture.CheckAt, car.Transform.Position, 0.01f);
        Assert.Null(f.Engine.MainCamera!.Transform.Parent);
        Assert.False(f.Hud.levelLabel.Object.ActiveSelf);

        var visited = new List<string>();
        // The car offers its first place only after arrival, and CheckIn tells that the place
        // belongs to the inside check.
        Assert.True(f.RunToNextPlace());
        Assert.True(car.Counters.CheckIn);
        f.FinishChecks(visited);
        Assert.Equal(["hideInside0", "hideInside1"], visited);
        Assert.False(car.Counters.CheckIn);
        Assert.False(car.Outside);

        Assert.True(f.Host.RunUntil(() => f.Hud.winImage!.ActiveSelf, 10));
        Assert.Equal(2, f.Store.GetInt("levelNumber"));
        Assert.Equal(1, RunCounters.Of(f.Engine).LevelsWon);
        Assert.False(game.Play);
        Assert.True(f.Hud.money2XButton!.ActiveSelf);
        Assert.True(car.Driver.Object.ActiveSelf);
        Assert.False(f.Hud.restartButton!.ActiveSelf);
        Assert.False(f.Hud.moneyButton!.ActiveSelf);
        // The plain money button is still hidden when the result appears and must show within
        // about two seconds; the 0.05 is a margin of three frames.
        f.Host.Step(2.05);
        Assert.True(f.Hud.moneyButton.ActiveSelf);

        // the cycle holds on the result screen, then on the coins
        f.Host.Step(5);
        Assert.Same(car, f.Car);
        // A value of 1 makes the coins count as still moving. SetPlayTrue has released the result
        // screen by then, so what holds the cycle is MoneyMove, until it is set back to 0.
        f.Hud.money!.MoneyMove = 1;
        f.Hud.SetPlayTrue();
        f.Host.Step(1);
        Assert.True(f.Hud.weekBar!.Object.ActiveSelf);
        Assert.Empty(f.Interstitials);
        f.Hud.money.MoneyMove = 0;
        f.Host.Frames(2);
        Assert.False(f.Hud.weekBar.Object.ActiveSelf);
        Assert.False(f.Hud.winImage!.ActiveSelf);

        if (soundOn)
        {
            Assert.Equal(["default"], f.Interstitials);
            // Three seconds pass with the interstitial still open and the car must not change;
            // only the close report lets the cycle go on.
            f.Host.Step(3);
            Assert.Same(car, f.Car);
            f.CloseInterstitial();
        }
        else
        {
            Assert.Empty(f.Interstitials);
        }
        f.Host.Frames(2);
        Assert.NotSame(car, f.Car);
        Assert.True(car.IsDestroyed);
        Assert.Equal("Level 2", f.Hud.levelLabel.text);
        Assert.Equal(2, f.Log.Count(l => l == "LevelStart"));
    }

    /// <summary>
    /// One row for each check number from 0 to 9. The camera jumps for the checks that end with
    /// Outside true, except check 9, which waits 2 seconds before its first place instead.
    /// </summary>
    public static TheoryData<int, bool, double, bool, double> CheckTable => new()
    {
        // check, Outside afterwards, pause after the last place, camera jumps to the first place, wait before it
        { 0, false, 0.5, false, 0 },
        { 1, false, 0, false, 0 },
        { 2, false, 0, false, 0 },
        { 3, true, 0, true, 0 },
        { 4, true, 0.3, true, 0 },
        { 5, false, 0.3, false, 0 },
        { 6, false, 0.3, false, 0 },
        { 7, true, 0.3, true, 0 },
        { 8, true, 0.3, true, 0 },
        { 9, true, 0, false, 2 },
    };

    [Theory]
    [MemberData(nameof(CheckTable))]
    public void Each_check_walks_its_places_then_sets_Outside_and_pauses(int check, bool outside, double pause, bool jumps, double wait)
    {
        // The check under test is followed by check 1, whose first place, hideInside0, marks the
        // moment when the pause is over.
        var f = WithLevel([check, 1]);
        var car = f.Car;
        var places = FlowFixture.Arrays[check];
        var cam = f.Game.camMove!.Transform;

        Assert.True(f.Host.RunUntil(() => f.Checks.Object.ActiveSelf, 10));
        double raised = f.Now;
        // The array is fetched by field name, because the name comes from the check table; child 0
        // of a place is its viewpoint.
        var first = (SceneObject[])typeof(Car).GetField(places)!.GetValue(car)!;
        if (jumps) AssertNear(first[0].Transform.GetChild(0).Position, cam.Position);

        Assert.True(f.RunToNextPlace());
        Assert.Equal(wait, f.Now - raised, 1.5 / 60);
        Assert.Equal(places + "0", car.ActiveObject!.Name);
        // Setting CurCheck reports the current place as finished, and the cycle then offers the
        // next one or ticks the row.
        car.CurCheck = true;
        Assert.True(f.RunToNextPlace());
        Assert.Equal(places + "1", car.ActiveObject!.Name);
        car.CurCheck = true;

        Assert.True(f.Host.RunUntil(() => f.Checks.CurCheck == 1, 1));
        double ticked = f.Now;
        Assert.True(f.Host.RunUntil(() => car.Counters.CheckIn && car.ActiveObject!.Name == "hideInside0", 2));
        // Counts from the tick of the row to the first place of the next check, so check 0 must
        // take 0.5 seconds and check 9 none.
        Assert.Equal(pause, f.Now - ticked, 1.5 / 60);
        Assert.Equal(outside, car.Outside);
        // Check 1 is left out because the row after it is check 1 again, which has raised the same
        // flag once more.
        if (check != 1) Assert.False((bool)typeof(InspectionCounters).GetProperty(CheckFlag(check))!.GetValue(car.Counters)!);
    }

    private static string CheckFlag(int check) => CarCheck.All[check].FlagName;

    [Fact]
    public void Engine_gas_tank_and_driver_search_frame_the_camera_as_Outside_says()
    {
        // The order matters: check 8 starts from the driver's seat, so the camera jumps, and it
        // leaves Outside true, so check 7 must glide instead. Check 9 comes last and frames the
        // driver.
        var f = WithLevel([8, 7, 9]);
        var car = f.Car;
        var cam = f.Game.camMove!;
        Assert.True(f.Host.RunUntil(() => car.Counters.CheckEngine, 10));
        AssertNear(car.hideEngine[0].Transform.GetChild(0).Position, cam.Transform.Position);

        car.CurCheck = true;
        f.RunToNextPlace();
        car.CurCheck = true;
        Assert.True(f.Host.RunUntil(() => car.Counters.CheckGasTank, 2));
        // from outside the camera glides to the gas tank
        Assert.True(car.Outside);
        Assert.True(cam.isMoving);
        // The glide is still under way here, so the target is compared and not the camera's
        // present position.
        Assert.Equal(car.hideGasTank[0].Transform.GetChild(0).Position, cam.GetTargetPos());

        f.RunToNextPlace();
        car.CurCheck = true;
        f.RunToNextPlace();
        car.CurCheck = true;
        Assert.True(f.Host.RunUntil(() => car.Counters.CheckSelf, 2));
        Assert.True(car.Driver!.Object.ActiveSelf);
        // The driver search is viewed from the car's outlook position, not from a viewpoint of a
        // hiding place.
        Assert.Equal(car.OutLookCameraPosition!.Transform.Position, cam.GetTargetPos());
    }

    [Theory]
    // last check, Outside after it, seconds the camera takes back to the driver's seat
    [InlineData(1, false, 1.0)]
    [InlineData(9, true, 0.0)]
    public void The_level_ends_with_the_seat_view_the_salute_and_then_the_dance(int check, bool outside, double toSeat)
    {
        var f = WithLevel([check]);
        f.FinishChecks();
        double ticked = f.Now;
        var car = f.Car;
        var cam = f.Game.camMove!.Transform;
        var seat = car.DriverCameraPosition!.Transform;
        Assert.Equal(outside, car.Outside);
        Assert.False(car.Driver!.Object.ActiveSelf);
        if (outside) AssertNear(seat.Position, cam.Position);

        Assert.True(f.Host.RunUntil(() => !f.Hud.restartButton!.ActiveSelf, 5));
        // The restart button goes with the salute, one second after the camera is back in the
        // seat: 2 seconds after the last tick for check 1, and 1 second for check 9, where the
        // camera is there at once.
        Assert.Equal(toSeat + 1, f.Now - ticked, 1.5 / 60);
        AssertNear(seat.Position, cam.Position);
        // A camera looking at the policeman has a forward vector equal to the normalised direction
        // to him; the tolerance allows a small turning error.
        AssertNear(Vector3.Normalize(f.Game.policemanObject!.Transform.Position - cam.Position), cam.Forward, 0.02f);
        Assert.False(f.Checks.Object.ActiveSelf);
        // At the salute the win is not stored yet; the number is written by the time the result
        // screen shows.
        Assert.False(f.Store.HasKey("levelNumber"));

        Assert.True(f.Host.RunUntil(() => f.Hud.winImage!.ActiveSelf, 5));
        // The result comes 2.5 seconds after the salute, so 4.5 seconds after the tick for check 1
        // and 3.5 for check 9.
        Assert.Equal(toSeat + 3.5, f.Now - ticked, 1.5 / 60);
        AssertNear(car.OutLookCameraPosition!.Transform.Position, cam.Position);
        Assert.True(car.Driver.Object.ActiveSelf);
        // The stored number grows from the level number 1, not from the 99 of the swapped record.
        Assert.Equal(2, f.Store.GetInt("levelNumber"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_stage_follows_the_stop_mode_table(int seed)
    {
        var f = new FlowFixture(seed);
        f.Host.Frame();
        var game = f.Game;
        var policeman = game.policemanObject!;
        var police = game.policeCarObject!;
        var spots = f.Engine.Find("Spots")!.Transform;
        Vector3 At(string spot) => spots.Find(spot)!.Position;

        // Expected stage for each mode: where the policeman and the police car stand, whether each
        // is visible, and whether a block post exists. The default arm is the police car mode, in
        // which the policeman waits unseen at the spot where the driver will get out.
        var (policemanSpot, policemanShown, blockPost, policeSpot, policeShown) = game.stopMode switch
        {
            CarCycle.StopCarMode.Simple => ("Policeman", true, false, "Police", true),
            CarCycle.StopCarMode.Blockpost => ("Policeman", true, true, "SpawnPolice", false),
            _ => ("DriverPolice", false, false, "SpawnPolice", true),
        };
        AssertNear(At(policemanSpot), policeman.Transform.Position);
        Assert.Equal(policemanShown, policeman.ActiveSelf);
        Assert.Equal(blockPost, game.blockPostObject != null);
        if (blockPost) AssertNear(At("BlockPost"), game.blockPostObject!.Transform.Position);
        // in the police car mode it is already on its way
        AssertNear(At(policeSpot), police.Transform.Position, 0.5f);
        Assert.Equal(policeShown, police.ActiveSelf);
        Assert.True(game.PoliceCar!.FlashLights[0].GetComponent<ParticleEffect>()!.IsPlaying);

        // The second light must be playing a little over half a second after the start, while the
        // first was already on in the first frame.
        f.Host.Step(0.55);
        Assert.True(game.PoliceCar.FlashLights[1].GetComponent<ParticleEffect>()!.IsPlaying);
        var policeRig = policeman.GetComponent<CameraMover>()!;
        if (game.stopMode == CarCycle.StopCarMode.PoliceCar)
        {
            Assert.Null(policeRig.watchObject);
            // About 1.05 seconds have passed by now, and the camera must be following the police
            // car.
            f.Host.Step(0.5);
            Assert.Same(police, game.camMove!.watchObject);
            // The policeman appears when the driver inside the police car is hidden, so the two
            // are not shown together.
            Assert.True(f.Host.RunUntil(() => policeman.ActiveSelf, 6));
            Assert.False(game.PoliceCar.Driver!.Object.ActiveSelf);
        }
        else
        {
            Assert.Same(game.camMove!.Object, policeRig.watchObject);
            Assert.Same(policeman, game.camMove.watchObject);
            // With X and Z of the quaternion at zero the rotation is purely about the vertical
            // axis: he turns towards the camera without tilting.
            Assert.True(policeman.Transform.Rotation.X == 0 && policeman.Transform.Rotation.Z == 0);
        }
    }

    [Fact]
    public void All_three_stop_modes_come_up_over_a_few_seeds()
    {
        var modes = new HashSet<CarCycle.StopCarMode>();
        // The loop stops as soon as the three modes have been seen, so the limit of 12 seeds is
        // used up only if one of them stays missing.
        for (int seed = 1; seed <= 12 && modes.Count < 3; seed++)
        {
            var f = new FlowFixture(seed);
            f.Host.Frame();
            modes.Add(f.Game.stopMode);
        }
        Assert.Equal(3, modes.Count);
    }

    [Fact]
    public void An_empty_hood_array_is_logged_naming_the_car_and_the_row_is_ticked()
    {
        // The last argument names check 3, so hideHood is an empty array while the other checks
        // keep two places each.
        var f = new FlowFixture(1, car: i => FlowFixture.MakeCar($"car_{i}", 2, false, 3));
        f.Host.Frame();
        f.Game.level = new Level(3, 0, [3, 1]);
        f.Game.RestartLevel(true);
        // No place is offered for the empty check, so the first one to come belongs to check 1,
        // with the first row already ticked.
        Assert.True(f.RunToNextPlace(12));
        Assert.True(f.Car.Counters.CheckIn);
        Assert.Equal(1, f.Checks.CurCheck);
        Assert.Contains(f.Log, l => l.Contains("car 'car_0'") && l.Contains("hideHood"));
    }

    [Fact]
    public void A_refused_interstitial_lets_the_next_car_come_at_once()
    {
        // The fixture turns this flag into a first-ad timer of 1000, so the interstitial is
        // refused although sound is on.
        var f = new FlowFixture(1, interstitialReady: false);
        f.Host.Frame();
        var first = f.Car;
        f.WinLevel();
        // CloseInterstitial is not called here; the next car must come within 3 seconds without
        // it.
        Assert.True(f.Host.RunUntil(() => f.Game.car != first, 3));
        Assert.Contains(f.Log, l => l.StartsWith("[MyAds] InterstitialShow", StringComparison.Ordinal));
    }
}
