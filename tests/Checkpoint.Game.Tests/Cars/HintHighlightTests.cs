using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

/// <summary>The hint target lights up on a real car while the help hand shows, and nothing else does.</summary>
public class HintHighlightTests
{
    [Fact]
    public void Only_the_hint_target_and_what_is_under_it_pulse_while_the_hand_shows()
    {
        var stage = CarStage.Create("car_0", new Level(1, 0, [3]));
        var car = stage.Car;
        var hood = car.hideHood[0];

        Assert.True(stage.Host.RunUntil(() => stage.Hand.ActiveInHierarchy, 10));
        Assert.Same(hood, car.HelpObject);
        AssertLitExactly(stage, hood);

        // a soft pulse: it never goes dark while the hand shows, and it rises and falls
        var seen = new List<float>();
        for (int i = 0; i < 60 && stage.Hand.ActiveInHierarchy; i++)
        {
            stage.Host.Frame();
            seen.Add(hood.GetComponentInChildren<MeshRenderer>(true)!.Highlight);
        }
        Assert.True(seen.Min() >= 0.5f && seen.Max() - seen.Min() > 0.3f, $"highlight ranged {seen.Min()}..{seen.Max()}");

        // the hood opens: the hint moves on to the item inside, and the hood goes dark
        var joint = hood.GetComponent<HingeJoint>()!;
        joint.spring = joint.spring with { targetPosition = joint.limits.max };
        Assert.True(stage.Host.RunUntil(() => car.HelpObject != hood && stage.Hand.ActiveInHierarchy, 10));
        var item = car.HelpObject!;
        Assert.Contains(item, car.hoodContraband);
        AssertLitExactly(stage, item);

        // the player acts: the hand hides, and with it every highlight
        car.ResetLastTime = true;
        Assert.True(stage.Host.RunUntil(() => !stage.Hand.ActiveInHierarchy, 2));
        stage.Host.Frame();
        AssertLitExactly(stage, null);
    }

    [Fact]
    public void A_found_item_lying_in_the_place_the_hint_points_at_stays_unlit()
    {
        // every interior item there, the glove box's among them; played through by the autoplayer
        var stage = CarStage.Create("car_0", new Level(1, 0, [1]), everyItem: true);
        stage.AddAutoPlayer();
        var car = stage.Car;
        int seen = 0;
        for (int i = 0; i < 60 * 120 && !stage.Walk.Done; i++)
        {
            stage.Host.Frame();
            var target = car.Highlight.Target;
            if (target == null || !stage.Hand.ActiveInHierarchy) continue;
            foreach (var copy in target.GetComponentsInChildren<ContrabandDrag>())
            {
                if (copy.Object == target) continue;
                seen++;
                foreach (var r in copy.Object.GetComponentsInChildren<MeshRenderer>())
                {
                    Assert.True(r.Highlight == 0f, $"{copy.Object.Name}, taken out, lights up with {target.Name}");
                }
            }
        }
        Assert.True(stage.Walk.Done);
        Assert.True(seen > 0, "the hint never pointed at a place with a found item in it");
    }

    private static void AssertLitExactly(CarStage stage, SceneObject? target)
    {
        foreach (var r in stage.Engine.FindAll<MeshRenderer>())
        {
            bool under = target != null && (r.Transform.IsChildOf(target.Transform));
            Assert.True(under ? r.Highlight > 0f : r.Highlight == 0f,
                $"{r.Object.Name}: highlight {r.Highlight} while the hint target is {target?.Name ?? "none"}");
        }
        if (target != null) Assert.NotEmpty(target.GetComponentsInChildren<MeshRenderer>());
    }
}
