/*
 * Builds the documents panel from its JSON template on a headless engine and drives it by scripted
 * taps through one scenario: open, mark a row, stamp, close, open again. The steps depend on each
 * other, since the stamp can be pressed only in the open panel and the second opening needs the
 * verdict to have closed it. The host and the haptics recorder are shared by the whole scenario.
 */
using Checkpoint.Game.Tests.Ads;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Documents;

public class DocumentsTemplateTests
{
    private readonly HeadlessHost host = new(seed: 5);
    private readonly RecordingHaptics haptics = new();

    private void Tap(SceneObject target)
    {
        // The press lands on the middle of the target: a rectangle at (100, 40) of size (60, 20)
        // is tapped at (130, 50). The three frames let the press take effect before the caller
        // asserts.
        var (min, size) = target.GetComponent<UiRect>()!.ScreenRect;
        host.Engine.Input.Script.Tap(min + size * 0.5f);
        host.Frames(3);
    }

    [Fact]
    public void The_documents_button_opens_the_panel_a_stamp_gives_its_verdict_and_the_panel_closes_and_opens_again()
    {
        var source = JsonSceneSource.ForChecks(RepositoryContent.Folder, typeof(DocumentsCheck).Assembly);
        var root = host.Engine.Instantiate(source.LoadTemplate("documents"));
        host.Frame();
        var panelScr = root.GetComponent<DocumentsPanel>()!;
        var docs = root.GetComponent<DocumentsCheck>()!;
        Assert.False(panelScr.IsOpen);
        Assert.NotEqual(Vector3.Zero, docs.StartDocPos);

        Tap(root.Transform.Find("OpenDocsButton")!.Object);
        Assert.True(panelScr.IsOpen);
        Assert.True(docs.Generated);
        Assert.Equal(2, panelScr.Stamps.Count);

        // a row press through the pointer marks the row and the help points at the number row
        var nameButton = docs.checkNameButton!;
        Tap(nameButton);
        Assert.Equal("doc_check_right", docs.checkName!.sprite);
        Assert.Equal(docs.checkNumberButton!.Transform.Position, docs.HelpHand!.Transform.Position);
        host.Step(4.3);
        Assert.True(docs.HelpHand.ActiveInHierarchy);
        // the layout keeps the help where it was put
        Assert.Equal(docs.checkNumberButton.Transform.Position, docs.HelpHand.Transform.Position);
        Assert.Equal(docs.leftNumber!.Transform.Position, docs.leftHelp!.Transform.Position);
        Assert.Equal(docs.rightNumber!.Transform.Position, docs.rightHelp!.Transform.Position);

        // The car cycle and the HUD are not added to the engine; they only receive the verdict and
        // lead the stamp to the vibration component.
        var game = new SceneObject("game").AddComponent<CarCycle>();
        game.canvas = new SceneObject("hud").AddComponent<HudCanvas>();
        var registry = host.Engine.Services;
        registry.Register<IHaptics>(haptics);
        game.canvas.vibro = host.Engine.CreateObject("menu").AddComponent<Vibration>();
        game.canvas.vibro.VibroOn = true;
        var approve = panelScr.Stamps.Single(s => s.Approved == 1);
        approve.Game = game;
        var start = approve.Transform.Position;
        Tap(approve.Object);
        Assert.True(host.RunUntil(() => !panelScr.IsOpen, 5));
        Assert.Equal(1, game.granted);
        Assert.Equal(["light"], haptics.Calls);
        Assert.NotEqual(Vector3.Zero, start);

        Tap(root.Transform.Find("OpenDocsButton")!.Object);
        Assert.True(panelScr.IsOpen);
        // A stamp is destroyed by its own stamping, so two live ones here mean the panel has put a
        // new one in place of the used one.
        Assert.Equal(2, panelScr.Stamps.Count);
        Assert.All(panelScr.Stamps, s => Assert.False(s.IsDestroyed));
        Assert.Equal("doc_check_question", docs.checkName.sprite);
    }
}
