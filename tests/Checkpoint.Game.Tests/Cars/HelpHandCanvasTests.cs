using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

/// <summary>The help hand as the HUD holds it: a rectangle under a screen canvas, hidden until first needed.</summary>
public class HelpHandCanvasTests
{
    [Fact]
    public void The_hand_shown_for_the_first_time_is_over_its_part_not_at_the_screen_centre()
    {
        var stage = CarStage.Create("car_0", new Level(1, 0, [3]));
        var car = stage.Car;
        var cam = stage.Engine.MainCamera!;

        Assert.True(stage.Host.RunUntil(() => stage.Hand.ActiveInHierarchy, 10));

        var hood = car.hideHood[0];
        var expected = car.Hints.ClampToScreen(cam.WorldToScreenPoint(hood.GetComponent<Collider>()!.Bounds.Center));
        var shown = stage.Hand.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(shown.X, shown.Y), new Vector2(expected.X, expected.Y)) < 3f,
            $"hand first shown at {shown}, its part projects to {expected}");
    }
}
