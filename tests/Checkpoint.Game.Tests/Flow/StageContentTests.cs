/*
 * Instantiates the HUD and character templates from the repository's content folder and checks
 * that their references, rows, button bindings and animator states fit what the game code uses.
 * Content() finds that folder from wherever the test binaries run and also supplies the week scene
 * tests. Each test puts its template into a fresh headless host, so no state passes between them.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Flow;

/// <summary>The stage as the repository's scene data builds it.</summary>
public class StageContentTests
{
    internal static JsonSceneSource Content()
    {
        // Climbs from the test binaries until a folder holds the solution file. Parent is null at
        // the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Checkpoint.slnx"))) return JsonSceneSource.FromDirectory(content, typeof(CarCycle).Assembly);
        }
        throw new InvalidOperationException($"no Checkpoint.slnx above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void The_hud_holds_every_element_and_ten_check_rows_that_stack()
    {
        var host = new HeadlessHost(1);
        var hud = host.Engine.Instantiate(Content().LoadTemplate("hud")).GetComponent<HudCanvas>()!;

        // Reflection takes in public fields added to HudCanvas later, so a new one left unset in
        // the template fails here. Game is left out.
        var refs = typeof(HudCanvas).GetFields().Where(f => f.Name != "Game").ToList();
        Assert.All(refs, f => Assert.True(f.GetValue(hud) != null, $"HudCanvas.{f.Name} is not set"));
        var rows = hud.checkPoints!.checkPrefabs;
        Assert.Equal(10, rows.Length);
        Assert.All(rows, r => Assert.Equal(["Pending", "Done"], new[] { r.Root.Transform.GetChild(0).Name, r.Root.Transform.GetChild(1).Name }));

        // Three checks make three rows, each 100 below the one before.
        hud.checkPoints.GenerateLevel(new Level(7, 1, [1, 2, 0]), false);
        var y = Enumerable.Range(0, 3).Select(i => hud.checkPoints.Transform.GetChild(i).Object.GetComponent<UiRect>()!.anchoredPosition.Y).ToList();
        Assert.Equal(y[0] - 100, y[1]);
        Assert.Equal(y[1] - 100, y[2]);

        // Inactive objects are included because a button on a hidden panel would otherwise be
        // missed.
        var bound = hud.Object.GetComponentsInChildren<Button>(includeInactive: true).SelectMany(b => b.onClick.Bindings).Select(b => b.Operation).ToList();
        Assert.Contains("RestartLevel", bound);
        Assert.Contains("SetPlayTrue", bound);
        Assert.Equal(2, bound.Count(o => o == "ChangeLevel"));
    }

    [Theory]
    [InlineData("policeman")]
    [InlineData("driver")]
    public void Characters_play_a_state_for_each_trigger(string template)
    {
        var host = new HeadlessHost(1);
        var person = host.Engine.Instantiate(Content().LoadTemplate(template));
        var character = person.GetComponent<Character>()!;
        var animator = person.GetComponent<Animator>()!;
        Assert.Equal(template == "policeman", person.GetComponent<CameraMover>() != null);
        host.Frame();
        Assert.Equal("Idle", animator.CurrentState);

        var triggers = new (Action Do, string State)[]
        {
            (character.DoStopCar, "StopCar"), (character.DoHonor, "Honor"), (character.DoDance, "Dance"), (character.DoOpen, "Open"),
            (character.DoShootStart, "ShootStart"), (character.DoShoot, "Shoot"), (character.DoWalkStart, "WalkStart"), (character.DoIdle, "Idle"),
        };
        // The triggers run in turn on one animator, so each state is entered from the one before
        // it, such as Honor from StopCar. Reordering the list tests other transitions.
        foreach (var (play, state) in triggers)
        {
            play();
            host.Frames(2);
            Assert.Equal(state, animator.CurrentState);
        }
        // the salute and the stop signal return to standing by themselves
        character.DoHonor();
        host.Step(3);
        Assert.Equal("Idle", animator.CurrentState);
    }
}
