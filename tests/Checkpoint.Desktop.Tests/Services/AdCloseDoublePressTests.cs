using System.Numerics;
using Checkpoint.Desktop.Services;
using Checkpoint.Game.Ads;
using Checkpoint.Game.Hud;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Services;

/// <summary>The shipped game with house ads: a quick double press on an interstitial's close button, which lies over the HUD's restart button.</summary>
public class AdCloseDoublePressTests
{
    [Fact]
    public void The_second_press_of_a_double_press_on_the_close_button_does_not_restart_the_car_and_restart_works_again_after()
    {
        var log = new MemoryLog();
        var settings = ServiceSettings.Load([Path.Combine(TestFolders.Content, DesktopServices.SettingsFileName)], _ => null, log);
        var services = new ServiceRegistry();
        services.Register(settings);
        var net = new HouseAdNetwork(HouseAdOptions.From(settings), log);
        services.Register<IAdNetwork>(net);
        services.Register<IHaptics>(new NoHaptics());
        services.Register<IPictureInfo>(new PngPictureInfo(Path.Combine(TestFolders.Content, "pictures")));
        var host = new HeadlessHost(1, new MemoryKeyValueStore(), JsonSceneSource.FromDirectory(TestFolders.Content, typeof(CarCycle).Assembly), log, services: services);
        host.LoadScene(0);
        int Starts() => log.Lines.Count(l => l.EndsWith("] LevelStart", StringComparison.Ordinal) || l == "LevelStart");
        var hud = host.Engine.FindFirst<HudCanvas>()!;
        var restart = hud.restartButton!;
        // past the first minute, when an interstitial may show, with the car in its check and the level buttons up
        host.Step(61);
        Assert.True(restart.ActiveInHierarchy);
        int starts = Starts();
        Assert.True(starts >= 1, string.Join("\n", log.Lines));

        AdsManager.Of(host.Engine)!.InterstitialShow(null, "default");
        var ad = net.Showing!;
        Assert.True(host.RunUntil(() => ad.CanClose, 10));
        var (closeMin, closeSize) = ad.CloseButton.Object.GetComponent<UiRect>()!.ScreenRect;
        var (restartMin, restartSize) = restart.GetComponent<UiRect>()!.ScreenRect;
        var lo = Vector2.Max(closeMin, restartMin);
        var hi = Vector2.Min(closeMin + closeSize, restartMin + restartSize);
        // where the two overlap, or the close button's middle if they no longer do
        var at = lo.X < hi.X && lo.Y < hi.Y ? (lo + hi) * 0.5f : closeMin + closeSize * 0.5f;

        host.Engine.Input.Script.Tap(at);
        host.Frames(3);
        Assert.Null(net.Showing);
        host.Step(0.15);
        host.Engine.Input.Script.Tap(at);
        host.Frames(3);
        host.Step(1);

        Assert.Equal(starts, Starts());
        Assert.DoesNotContain(log.Lines, l => l.Contains("LevelRestart", StringComparison.Ordinal));

        // a moment later the restart button is the player's again
        var (min, size) = restart.GetComponent<UiRect>()!.ScreenRect;
        host.Engine.Input.Script.Tap(min + size * 0.5f);
        host.Frames(3);
        host.Step(1);
        Assert.Equal(starts + 1, Starts());
    }
}
