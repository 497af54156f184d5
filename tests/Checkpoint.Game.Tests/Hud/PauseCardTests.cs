/*
 * Plays a real content scene in a headless host to check what each back press closes, that the
 * pause card freezes the game, and that resuming goes on from the same clock time. Both tests
 * build their own host through Start, so neither sees the other's store or engine. Escape sends
 * one press and plays one frame, because the game reacts to input during a frame and not at the
 * press itself.
 */
using Checkpoint.Game.Tests.Cars;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Hud;

/// <summary>Escape on the real week scene: what is open closes first, then the pause card, then the quit.</summary>
public class PauseCardTests
{
    private static HeadlessHost Start(MemoryKeyValueStore store)
    {
        var host = new HeadlessHost(5, store, RealContent.Source());
        host.LoadScene(0);
        // The tests begin with the scene already running, so the panels and the car they look up
        // exist.
        host.Step(6.5);
        return host;
    }

    private static void Escape(HeadlessHost host)
    {
        host.Engine.Input.PressBack();
        host.Frame();
    }

    [Fact]
    public void Escape_closes_the_documents_then_the_settings_then_pauses_the_game_and_quits_on_the_next_press_with_the_save_kept()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("levelNumber", 2);
        var host = Start(store);
        var engine = host.Engine;
        var documents = engine.FindFirst<DocumentsPanel>()!;
        var menu = engine.FindFirst<HudCanvas>()!.menu!;
        var pause = engine.FindFirst<PauseCard>()!;
        documents.Open();
        // Documents and settings are both open before the first press, so the closing order is the
        // game's choice and not the test's.
        menu.MenuClick();
        host.Frame();

        Escape(host);
        Assert.False(documents.IsOpen);
        Assert.True(menu.openMenu);
        Escape(host);
        Assert.False(menu.openMenu);
        Assert.False(pause.IsShowing);

        Escape(host);
        Assert.True(pause.IsShowing);
        Assert.True(engine.Paused);
        Assert.False(engine.QuitRequested);
        // standing still: no game time passes, the car and the camera stay, the checks wait
        var car = engine.FindFirst<CarCycle>()!.car!;
        // Taken while paused and compared exactly after 120 frames, so even a tiny drift fails.
        var (time, carAt, camAt) = (engine.Clock.Time, car.Transform.Position, engine.MainCamera!.Transform.Position);
        host.Frames(120);
        Assert.Equal(time, engine.Clock.Time);
        Assert.Equal(carAt, car.Transform.Position);
        Assert.Equal(camAt, engine.MainCamera.Transform.Position);

        Escape(host);
        Assert.True(engine.QuitRequested);
        Assert.Equal(2, store.GetInt("levelNumber", 0));
    }

    [Fact]
    public void Resume_goes_on_from_where_the_game_stood_and_the_sound_button_is_the_settings_switch()
    {
        var store = new MemoryKeyValueStore();
        var host = Start(store);
        var engine = host.Engine;
        var pause = engine.FindFirst<PauseCard>()!;
        var menu = engine.FindFirst<HudCanvas>()!.menu!;
        Escape(host);
        Assert.True(pause.IsShowing);
        double time = engine.Clock.Time;

        pause.ToggleSound();
        Assert.False(menu.GetSound());
        // The fallback of 1 differs from the expected 0, so a value that was never written fails
        // too.
        Assert.Equal(0, store.GetInt(SettingsMenu.SoundKey, 1));
        Assert.Equal("Sound: off", pause.soundCaption!.text);

        pause.Resume();
        Assert.False(engine.Paused);
        host.Frames(60);
        // Sixty frames add one second; time spent paused must not be added on top.
        Assert.Equal(time + 1.0, engine.Clock.Time, 3);
        Assert.False(engine.QuitRequested);
    }
}
